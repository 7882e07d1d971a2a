using Shredline.Engine.Looks;

namespace Shredline.Game.Track;

/// <summary>
/// Scrolls the texture of its object: <see cref="offset"/> moves by <see cref="offsetVector"/> texture
/// units per second, kept within (-1, 1) on each axis, and is handed every frame to the object's model
/// look (its material, taken at start), which draws its pattern that far along.
/// </summary>
public sealed class OffsetTexture : Component
{
    /// <summary>Texture units per second.</summary>
    public Vector2 offsetVector = new(0f, 1f);

    public bool playAtStart = true;
    public bool isPlaying;

    /// <summary>The texture's current offset.</summary>
    public Vector2 offset;

    /// <summary>The object's own look, whose texture scrolls; none leaves the offset to whoever reads it.</summary>
    public ModelLook? mat;

    protected override void Start()
    {
        mat = GetComponent<ModelLook>();
        if (mat is not null) mat.TextureOffset = offset;
        if (playAtStart) Play();
    }

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    protected override void Update()
    {
        if (!isPlaying) return;
        float dt = Time.DeltaTime;
        // The remainder keeps the sign of the dividend, as the offset of a texture may run either way.
        offset = new Vector2((offset.X + offsetVector.X * dt) % 1f, (offset.Y + offsetVector.Y * dt) % 1f);
        if (mat is not null) mat.TextureOffset = offset;
    }
}
