namespace Shredline.Engine.Looks;

/// <summary>
/// A text that follows its object through the world (a name over a car, a popup), drawn over the
/// world at the point where its object (plus <see cref="Offset"/>) lands on the screen.
/// </summary>
public sealed class WorldLabelLook : Look
{
    public string Text = "";
    public Color Color = Color.White;

    /// <summary>Height of the text in interface units (the 1080 x 1920 canvas).</summary>
    public float Size = 48f;

    public bool Bold = true;

    /// <summary>World offset from the object's position.</summary>
    public Vector3 Offset;
}
