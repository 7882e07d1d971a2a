namespace Shredline.Engine.Looks;

/// <summary>
/// An interface sprite that follows its object through the world (an emoji over a car), drawn over the
/// world where its object (plus <see cref="Offset"/>) lands on the screen, at <see cref="Size"/> times
/// its object's scale.
/// </summary>
public sealed class WorldSpriteLook : Look
{
    /// <summary>Name of the interface sprite.</summary>
    public string Sprite = "";

    public Color Tint = Color.White;

    /// <summary>Side of the sprite in interface units (the 1080 x 1920 canvas) at scale 1.</summary>
    public float Size = 120f;

    /// <summary>World offset from the object's position.</summary>
    public Vector3 Offset;
}
