using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Shredline.Host;

/// <summary>
/// Pictures the window paints into render textures of its own and lends to the interface by sprite
/// name (through <see cref="RenderedSprites"/>): the garage's car pictures, the maps' previews, the
/// garage camera's view. A set paints a picture between <see cref="BeginPicture"/> and
/// <see cref="EndPicture"/> (call them between frames, outside drawing); pictures that are painted once,
/// when an image first asks for them, are offered with <see cref="Offer"/> and painted by
/// <see cref="Paint"/> from <see cref="RenderWanted"/>. The set owns the textures and unloads them.
/// Needs an open window.
/// </summary>
public abstract class PaintedPictures : IDisposable
{
    private readonly Dictionary<string, RenderTexture2D> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> offered = new(StringComparer.Ordinal);
    private readonly Func<string, bool> isOffered;
    private string painting = "";
    private bool fresh;

    protected PaintedPictures(RenderedSprites into)
    {
        Into = into;
        isOffered = offered.Contains;
    }

    protected RenderedSprites Into { get; }

    protected bool Disposed { get; private set; }

    /// <summary>How many pictures have been painted (each counted once, however often it is repainted).</summary>
    public int Rendered => textures.Count;

    /// <summary>Paints the offered pictures that images have asked for.</summary>
    public void RenderWanted()
    {
        while (!Disposed && Into.TryTakeWanted(isOffered, out string name))
        {
            if (!Into.Contains(name)) Paint(name);
        }
    }

    /// <summary>A name that <see cref="Paint"/> paints when an image first asks for it.</summary>
    protected void Offer(string name)
    {
        offered.Add(name);
        Into.Offer(name);
    }

    /// <summary>Paints an offered picture (between <see cref="BeginPicture"/> and <see cref="EndPicture"/>).</summary>
    protected virtual void Paint(string name)
    {
    }

    /// <summary>
    /// Makes the picture's texture the drawing target, cleared to the colour: a new texture the first
    /// time, or when the size changes, and the same one after that.
    /// </summary>
    protected void BeginPicture(string name, int width, int height, RColor clear)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        fresh = false;
        if (!textures.TryGetValue(name, out var target) || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (textures.ContainsKey(name)) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            textures[name] = target;
            fresh = true;
        }
        painting = name;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
    }

    /// <summary>Ends the picture begun last and lends it to the interface (a new texture once, with its filter).</summary>
    protected void EndPicture(TextureFilter filter, bool mipmaps = false)
    {
        Raylib.EndTextureMode();
        if (!textures.TryGetValue(painting, out var target)) return;
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref target.Texture);
            textures[painting] = target;
        }
        if (!fresh && !mipmaps) return;
        Raylib.SetTextureFilter(target.Texture, filter);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        // A render texture's picture is upside down.
        Into.Register(painting, target.Texture, flipped: true);
    }

    public virtual void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        foreach (var (name, target) in textures)
        {
            Into.Remove(name);
            Raylib.UnloadRenderTexture(target);
        }
        textures.Clear();
        foreach (var name in offered) Into.Remove(name);
        offered.Clear();
    }
}
