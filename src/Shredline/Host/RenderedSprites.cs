using Raylib_cs;

namespace Shredline.Host;

/// <summary>A picture the window rendered itself, drawn by the interface where an image names it.</summary>
public readonly record struct RenderedSprite(Texture2D Texture, Rectangle Source)
{
    public float Aspect => Source.Height != 0f ? MathF.Abs(Source.Width / Source.Height) : 1f;
}

/// <summary>
/// Pictures the window renders into textures (a map's preview, for one), by the sprite name the
/// scene's images give them. The interface draws a name found here from its texture and any other
/// name from the sprite atlas. The textures stay with whoever rendered them.
/// </summary>
public sealed class RenderedSprites
{
    private readonly Dictionary<string, RenderedSprite> pictures = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a picture; a render texture's picture is upside down, so flipped turns it back.</summary>
    public void Register(string name, Texture2D texture, bool flipped)
    {
        var source = flipped ? new Rectangle(0, texture.Height, texture.Width, -texture.Height) : new Rectangle(0, 0, texture.Width, texture.Height);
        pictures[name] = new RenderedSprite(texture, source);
    }

    public void Remove(string name) => pictures.Remove(name);

    public bool TryGet(string? name, out RenderedSprite picture)
    {
        if (name is not null && pictures.TryGetValue(name, out picture)) return true;
        picture = default;
        return false;
    }

    public bool Contains(string name) => pictures.ContainsKey(name);
}
