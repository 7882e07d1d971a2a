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
/// name from the sprite atlas. A name that is offered but not rendered yet is asked for when an image
/// first wants it (and draws nothing until then); its renderer makes it before a later frame. The
/// textures stay with whoever rendered them.
/// </summary>
public sealed class RenderedSprites
{
    private readonly Dictionary<string, RenderedSprite> pictures = new(StringComparer.Ordinal);
    private readonly HashSet<string> offered = new(StringComparer.Ordinal);
    private readonly List<string> wanted = new();

    /// <summary>A name that can be rendered when an image asks for it.</summary>
    public void Offer(string name) => offered.Add(name);

    public bool IsOffered(string? name) => name is not null && offered.Contains(name);

    /// <summary>Adds or replaces a picture; a render texture's picture is upside down, so flipped turns it back.</summary>
    public void Register(string name, Texture2D texture, bool flipped)
    {
        var source = flipped ? new Rectangle(0, texture.Height, texture.Width, -texture.Height) : new Rectangle(0, 0, texture.Width, texture.Height);
        pictures[name] = new RenderedSprite(texture, source);
        wanted.Remove(name);
    }

    public void Remove(string name)
    {
        pictures.Remove(name);
        offered.Remove(name);
        wanted.Remove(name);
    }

    /// <summary>The picture of a name; a miss on an offered name asks for it.</summary>
    public bool TryGet(string? name, out RenderedSprite picture)
    {
        if (name is not null && pictures.TryGetValue(name, out picture)) return true;
        picture = default;
        if (name is not null && offered.Contains(name) && !wanted.Contains(name)) wanted.Add(name);
        return false;
    }

    /// <summary>The oldest name an image asked for that is not rendered yet.</summary>
    public bool TryTakeWanted(out string name)
    {
        if (wanted.Count == 0)
        {
            name = "";
            return false;
        }
        name = wanted[0];
        wanted.RemoveAt(0);
        return true;
    }

    /// <summary>The oldest name an image asked for, not rendered yet, that isMine accepts (so that each renderer takes only its own).</summary>
    public bool TryTakeWanted(Func<string, bool> isMine, out string name)
    {
        for (int i = 0; i < wanted.Count; i++)
        {
            if (!isMine(wanted[i])) continue;
            name = wanted[i];
            wanted.RemoveAt(i);
            return true;
        }
        name = "";
        return false;
    }

    public bool Contains(string name) => pictures.ContainsKey(name);
}
