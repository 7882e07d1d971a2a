using Raylib_cs;
using Shredline.Engine;
using Shredline.Render;
using Color = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Shredline.Host;

/// <summary>Where a named sprite lies in the atlas and how it stretches.</summary>
public readonly struct SpriteFrame
{
    public SpriteFrame(Rectangle source, Rectangle overlay, bool hasOverlay, float borderPixels, float borderUnits)
    {
        Source = source;
        Overlay = overlay;
        HasOverlay = hasOverlay;
        BorderPixels = borderPixels;
        BorderUnits = borderUnits;
    }

    /// <summary>The tinted base, in atlas pixels.</summary>
    public Rectangle Source { get; }

    /// <summary>The untinted light layer drawn over the base (same size), when <see cref="HasOverlay"/>.</summary>
    public Rectangle Overlay { get; }

    public bool HasOverlay { get; }

    /// <summary>Nine-slice border in atlas pixels (the same on all sides); 0 for a sprite that stretches whole.</summary>
    public float BorderPixels { get; }

    /// <summary>Size of that border on the canvas (it shrinks when the element is smaller than two borders).</summary>
    public float BorderUnits { get; }

    public bool IsSliced => BorderPixels > 0f;

    /// <summary>Width over height.</summary>
    public float Aspect => Source.Height > 0f ? Source.Width / Source.Height : 1f;
}

/// <summary>
/// The interface's named sprites (see <see cref="Shredline.Game.Content.SpriteNames"/>) painted at
/// start-up into one atlas texture, looked up by name. A name nobody painted logs one warning and
/// draws as a plain rounded plate in the image's colour. Needs an open window.
/// </summary>
public sealed class NamedSprites : IDisposable
{
    /// <summary>Width of the atlas; its height is what the sprites need.</summary>
    public const int AtlasWidth = 2048;

    /// <summary>Clear pixels around every sprite, so that filtering and mipmaps do not bleed between them.</summary>
    public const int Padding = 8;

    private readonly Dictionary<string, SpriteFrame> frames = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly SpriteFrame fallback;
    private bool loaded;

    public NamedSprites()
    {
        var recipes = UiSpriteArt.All();

        // Shelf packing, tallest first. It needs only the sizes, so it is worked out before any painting.
        var order = new List<(int Recipe, bool Overlay)>(recipes.Count * 2);
        for (int i = 0; i < recipes.Count; i++)
        {
            order.Add((i, false));
            if (recipes[i].Overlay is not null) order.Add((i, true));
        }

        order.Sort((a, b) =>
        {
            int h = recipes[b.Recipe].Height.CompareTo(recipes[a.Recipe].Height);
            return h != 0 ? h : a.Recipe != b.Recipe ? a.Recipe.CompareTo(b.Recipe) : a.Overlay.CompareTo(b.Overlay);
        });
        var at = new (int X, int Y)[order.Count];
        int x = Padding, y = Padding, shelf = 0;
        for (int k = 0; k < order.Count; k++)
        {
            var recipe = recipes[order[k].Recipe];
            if (x + recipe.Width + Padding > AtlasWidth)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }

            at[k] = (x, y);
            x += recipe.Width + Padding;
            shelf = Math.Max(shelf, recipe.Height);
        }

        int height = (y + shelf + Padding + 3) & ~3;
        var sources = new Rectangle[recipes.Count];
        var overlaySources = new Rectangle[recipes.Count];
        for (int k = 0; k < order.Count; k++)
        {
            var (recipe, isOverlay) = order[k];
            var rect = new Rectangle(at[k].X, at[k].Y, recipes[recipe].Width, recipes[recipe].Height);
            if (isOverlay) overlaySources[recipe] = rect;
            else sources[recipe] = rect;
        }

        // Painting takes a good part of a second, so the painted atlas is kept between runs.
        RImage image = Raylib.GenImageColor(AtlasWidth, height, new Color(255, 255, 255, 0));
        ArtCache.Fill(CacheName, CacheKey(recipes), image, into => Paint(recipes, order, at, into));

        Texture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref Texture);
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        Raylib.UnloadImage(image);
        loaded = true;

        for (int i = 0; i < recipes.Count; i++)
        {
            var recipe = recipes[i];
            frames[recipe.Name] = new SpriteFrame(sources[i], overlaySources[i], recipe.Overlay is not null, recipe.BorderPixels, recipe.BorderUnits);
        }

        fallback = frames[UiSpriteArt.FallbackName];
    }

    /// <summary>The atlas's entry in the art cache.</summary>
    public const string CacheName = "ui-sprites.bin";

    // The atlas's key besides the build (the painters are code) and its size: the layout.
    private static string CacheKey(IReadOnlyList<UiSpriteRecipe> recipes)
    {
        var key = new System.Text.StringBuilder().Append(Padding);
        foreach (var r in recipes) key.Append('|').Append(r.Name).Append(':').Append(r.Width).Append('x').Append(r.Height).Append(r.Overlay is null ? "" : "+");
        return key.ToString();
    }

    /// <summary>Paints every sprite and overlay into its place in the image.</summary>
    private static void Paint(IReadOnlyList<UiSpriteRecipe> recipes, List<(int Recipe, bool Overlay)> order, (int X, int Y)[] at, RImage image)
    {
        var bases = new SdfCanvas[recipes.Count];
        var overlays = new SdfCanvas?[recipes.Count];
        Parallel.For(0, recipes.Count, i =>
        {
            var recipe = recipes[i];
            var canvas = new SdfCanvas(recipe.Width, recipe.Height);
            recipe.Paint(canvas);
            bases[i] = canvas;
            if (recipe.Overlay is { } overlay)
            {
                var top = new SdfCanvas(recipe.Width, recipe.Height);
                overlay(top);
                overlays[i] = top;
            }
        });

        // The sprites' rectangles do not overlap, so they can be written side by side.
        Parallel.For(0, order.Count, k =>
        {
            var (recipe, isOverlay) = order[k];
            var canvas = isOverlay ? overlays[recipe]! : bases[recipe];
            var into = image;
            canvas.CopyTo(ref into, at[k].X, at[k].Y);
        });

        BleedColours(image);
    }

    /// <summary>The atlas.</summary>
    public Texture2D Texture;

    /// <summary>Every name with a sprite.</summary>
    public IEnumerable<string> Names => frames.Keys;

    public bool Contains(string name) => frames.ContainsKey(name);

    public bool TryGet(string name, out SpriteFrame frame) => frames.TryGetValue(name, out frame);

    /// <summary>The sprite of a name; for a name without one, the plain plate (and one warning per name).</summary>
    public SpriteFrame Get(string name)
    {
        if (frames.TryGetValue(name, out var frame)) return frame;
        if (warned.Add(name)) Log.Warning("No interface sprite is named '" + name + "'; it is drawn as a plain plate.");
        return fallback;
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        Raylib.UnloadTexture(Texture);
    }

    // Gives the clear pixels near a sprite the colour of the nearest painted one (their alpha stays 0),
    // so that filtering and mipmaps blend an edge with its own colour instead of the clear white around it.
    private static unsafe void BleedColours(RImage image)
    {
        int w = image.Width, h = image.Height;
        var px = (Color*)image.Data;
        var done = new bool[w * h];
        var current = new List<int>(1 << 16);
        var next = new List<int>(1 << 16);
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                int i = row + x;
                if (px[i].A == 0) continue;
                done[i] = true;
                // Only the painted pixels on an edge can pass their colour on.
                if ((x > 0 && px[i - 1].A == 0) || (x + 1 < w && px[i + 1].A == 0) || (y > 0 && px[i - w].A == 0) || (y + 1 < h && px[i + w].A == 0))
                    current.Add(i);
            }
        }

        for (int step = 0; step < Padding * 2 && current.Count > 0; step++)
        {
            next.Clear();
            foreach (int i in current)
            {
                int cx = i % w, cy = i / w;
                var c = px[i];
                for (int n = 0; n < 4; n++)
                {
                    int nx = cx + (n == 0 ? 1 : n == 1 ? -1 : 0), ny = cy + (n == 2 ? 1 : n == 3 ? -1 : 0);
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    int j = ny * w + nx;
                    if (done[j]) continue;
                    done[j] = true;
                    px[j] = new Color(c.R, c.G, c.B, (byte)0);
                    next.Add(j);
                }
            }

            (current, next) = (next, current);
        }
    }
}
