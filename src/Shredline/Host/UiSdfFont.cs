using System.Numerics;
using Raylib_cs;
using Shredline.Engine;
using Shredline.Render;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Shredline.Host;

/// <summary>One glyph of the distance-field font: its cell in the atlas and where the cell sits.</summary>
public readonly struct SdfGlyph
{
    public SdfGlyph(Rectangle cell, Vector2 offset, float advance)
    {
        Cell = cell;
        Offset = offset;
        Advance = advance;
    }

    /// <summary>The cell in atlas pixels, with the field's margin around the glyph.</summary>
    public Rectangle Cell { get; }

    /// <summary>Top left of the cell from the pen position at the top of the line, in base pixels.</summary>
    public Vector2 Offset { get; }

    /// <summary>Pen advance, in base pixels.</summary>
    public float Advance { get; }
}

/// <summary>
/// The interface fonts (regular and bold) as signed distance fields in one atlas: rasterised large,
/// turned into distances and stored at <see cref="BaseSize"/>, so that text stays sharp at any size
/// and the shader can draw its outline and drop shadow in the same pass as its face. Needs an open
/// window; <see cref="TryLoad"/> returns null when the font files or the shader are not there.
/// </summary>
public sealed unsafe class UiSdfFont : IDisposable
{
    /// <summary>Line-box size of the stored glyphs, in atlas pixels.</summary>
    public const int BaseSize = 64;

    /// <summary>Distance covered by the field on either side of an edge, in base pixels (also each cell's margin).</summary>
    public const int Spread = 10;

    /// <summary>Outline width and shadow offset, as fractions of the text size.</summary>
    public const float OutlineEm = 0.07f, ShadowDownEm = 0.055f, ShadowRightEm = 0.02f;

    /// <summary>Strength of the drop shadow.</summary>
    public const float ShadowAlpha = 0.5f;

    private const int Oversample = 2;
    private const int AtlasWidth = 2048;
    private const int Gap = 6;
    private const int TableSize = 0x2200;

    private readonly SdfGlyph[] glyphs;
    private readonly short[] regularTable;
    private readonly short[] boldTable;
    private readonly int regularFallback, boldFallback;
    private bool loaded;

    /// <summary>
    /// Added to the u texture coordinate of a glyph quad to have <see cref="Shader"/> draw its face in the
    /// vertex colour, or its dark outline and drop shadow (the vertex colour's alpha fades them). Quads
    /// with u in [0, 1] are drawn as plain textured quads, as the default shader draws them.
    /// </summary>
    public const float FaceU = 2f, RingU = 4f;

    // One shader for the whole interface, so that labels and images follow each other in one batch (a
    // shader switch would flush it). A quad's u coordinate tells the three kinds apart: plain textured
    // (the sprites), the face of a glyph, or the outline and shadow around it, left out where the face
    // will cover it so that fading text does not darken.
    private const string InterfaceShader = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 outlineColor;
uniform float outlineWidth;
uniform vec2 shadowOffset;
uniform float shadowAlpha;
out vec4 finalColor;
void main()
{
    vec2 uv = fragTexCoord;
    if (uv.x < 1.5)
    {
        finalColor = texture(texture0, uv) * colDiffuse * fragColor;
        return;
    }
    bool ring = uv.x >= 3.0;
    uv.x -= ring ? 4.0 : 2.0;
    float d = texture(texture0, uv).a;
    float aa = max(length(vec2(dFdx(d), dFdy(d))) * 0.75, 0.002);
    if (!ring)
    {
        float face = smoothstep(0.5 - aa, 0.5 + aa, d);
        if (face <= 0.0001) discard;
        finalColor = vec4(fragColor.rgb, face * fragColor.a);
        return;
    }
    float edge = 0.5 - outlineWidth;
    float line = smoothstep(edge - aa, edge + aa, d) * outlineColor.a;
    float s = texture(texture0, uv - shadowOffset).a;
    float shadow = smoothstep(edge - 0.14, edge + 0.04, s) * shadowAlpha;
    float a = line + shadow * (1.0 - line);
    vec3 rgb = outlineColor.rgb * line / max(a, 0.0001);
    a *= 1.0 - smoothstep(0.5 + aa, 0.5 + 3.0 * aa, d);
    if (a <= 0.0001) discard;
    finalColor = vec4(rgb, a * fragColor.a);
}";

    private UiSdfFont(Texture2D texture, SdfGlyph[] glyphs, short[] regularTable, short[] boldTable, Shader shader)
    {
        Texture = texture;
        this.glyphs = glyphs;
        this.regularTable = regularTable;
        this.boldTable = boldTable;
        regularFallback = Math.Max(0, (int)regularTable['?']);
        boldFallback = Math.Max(0, (int)boldTable['?']);
        Shader = shader;
        loaded = true;
    }

    public Texture2D Texture { get; }

    /// <summary>Draws the interface: plain textured quads, and glyph faces and outlines marked by <see cref="FaceU"/> and <see cref="RingU"/>.</summary>
    public Shader Shader { get; }

    /// <summary>The glyph of a codepoint in a weight (the question mark when the font lacks it).</summary>
    public ref readonly SdfGlyph Glyph(int codepoint, bool bold)
    {
        var table = bold ? boldTable : regularTable;
        int i = (uint)codepoint < TableSize ? table[codepoint] : -1;
        return ref glyphs[i >= 0 ? i : bold ? boldFallback : regularFallback];
    }

    /// <summary>Pen advance of a codepoint at a text size.</summary>
    public float Advance(int codepoint, bool bold, float size) => Glyph(codepoint, bold).Advance * (size / BaseSize);

    /// <summary>
    /// Loads the system's DejaVu Sans and Sans Bold (the fonts the bitmap set uses) as distance fields;
    /// null, with a warning, when they or the shader cannot be had.
    /// </summary>
    public static UiSdfFont? TryLoad(RColor outline)
    {
        string? regularPath = FontSet.FindSystemFont(false);
        string? boldPath = FontSet.FindSystemFont(true) ?? regularPath;
        if (regularPath is null || boldPath is null) return null;
        try
        {
            int[] codepoints = FontSet.Codepoints();
            string key = CacheKey(regularPath, boldPath, codepoints);
            List<FieldGlyph>? regular = null, bold = null;
            if (ArtCache.TryRead(CacheName, key) is { } cached) (regular, bold) = Unpack(cached);
            if (regular is null || bold is null)
            {
                regular = Rasterise(regularPath, codepoints);
                bold = Rasterise(boldPath, codepoints);
                if (regular is not null && bold is not null) ArtCache.Write(CacheName, key, Pack(regular, bold));
            }

            if (regular is null || bold is null)
            {
                Log.Warning("The interface font could not be read for distance-field text; using bitmap text.");
                return null;
            }

            var shader = LoadShader(InterfaceShader);
            if (shader is null)
            {
                Log.Warning("The distance-field text shader did not compile; using bitmap text.");
                return null;
            }

            return Build(regular, bold, shader.Value, outline);
        }
        catch (IOException e)
        {
            Log.Warning("The interface font could not be read (" + e.Message + "); using bitmap text.");
            return null;
        }
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        Raylib.UnloadTexture(Texture);
        Raylib.UnloadShader(Shader);
    }

    // ---- the cache ----

    /// <summary>The distance fields' entry in the art cache.</summary>
    public const string CacheName = "ui-font-fields.bin";

    // Building the fields takes a good part of a second, so they are kept between runs under a key of
    // everything they are made from: this build, both font files as they are on disk, and the characters.
    private static string CacheKey(string regularPath, string boldPath, int[] codepoints)
    {
        var key = new System.Text.StringBuilder(ArtCache.BuildKey).Append('|').Append(BaseSize).Append('/').Append(Oversample).Append('/').Append(Spread);
        foreach (string path in new[] { regularPath, boldPath })
        {
            var file = new FileInfo(path);
            key.Append('|').Append(file.FullName).Append(':').Append(file.Length).Append(':').Append(file.LastWriteTimeUtc.Ticks);
        }

        key.Append('|');
        foreach (int c in codepoints) key.Append(c.ToString("x", System.Globalization.CultureInfo.InvariantCulture)).Append(',');
        return key.ToString();
    }

    private static byte[] Pack(List<FieldGlyph> regular, List<FieldGlyph> bold)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            foreach (var list in new[] { regular, bold })
            {
                w.Write(list.Count);
                foreach (var g in list)
                {
                    w.Write(g.Codepoint);
                    w.Write(g.Width);
                    w.Write(g.Height);
                    w.Write(g.Offset.X);
                    w.Write(g.Offset.Y);
                    w.Write(g.Advance);
                    w.Write(g.Field);
                }
            }
        }

        return buffer.ToArray();
    }

    /// <summary>The two glyph lists of a cache entry; nulls when it does not hold two whole lists.</summary>
    private static (List<FieldGlyph>?, List<FieldGlyph>?) Unpack(byte[] data)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, writable: false));
            var lists = new List<FieldGlyph>[2];
            for (int l = 0; l < 2; l++)
            {
                int count = r.ReadInt32();
                if (count is < 0 or > 0x10000) return (null, null);
                var list = lists[l] = new List<FieldGlyph>(count);
                for (int i = 0; i < count; i++)
                {
                    var g = new FieldGlyph { Codepoint = r.ReadInt32(), Width = r.ReadInt32(), Height = r.ReadInt32() };
                    g.Offset = new Vector2(r.ReadSingle(), r.ReadSingle());
                    g.Advance = r.ReadSingle();
                    if (g.Width is < 0 or > 4096 || g.Height is < 0 or > 4096) return (null, null);
                    g.Field = r.ReadBytes(g.Width * g.Height);
                    if (g.Field.Length != g.Width * g.Height) return (null, null);
                    list.Add(g);
                }
            }

            return r.BaseStream.Position == data.Length ? (lists[0], lists[1]) : (null, null);
        }
        catch (EndOfStreamException)
        {
            return (null, null);
        }
    }

    // ---- building ----

    /// <summary>A glyph's distance field before packing.</summary>
    private sealed class FieldGlyph
    {
        public int Codepoint;
        public int Width, Height;
        public byte[] Field = Array.Empty<byte>();
        public Vector2 Offset;
        public float Advance;
    }

    private static List<FieldGlyph>? Rasterise(string path, int[] codepoints)
    {
        byte[] file = File.ReadAllBytes(path);
        int size = BaseSize * Oversample;
        GlyphInfo* infos;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            infos = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        }

        if (infos == null) return null;
        var result = new FieldGlyph[codepoints.Length];
        var bitmaps = new (byte[] Pixels, int W, int H)[codepoints.Length];
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                int w = Math.Max(0, image.Width), h = Math.Max(0, image.Height);
                var pixels = new byte[w * h];
                if (w > 0 && h > 0 && image.Data != null && image.Format == PixelFormat.UncompressedGrayscale)
                    new ReadOnlySpan<byte>(image.Data, w * h).CopyTo(pixels);
                bitmaps[i] = (pixels, w, h);
                result[i] = new FieldGlyph
                {
                    Codepoint = info.Value,
                    Advance = (info.AdvanceX != 0 ? info.AdvanceX : w) / (float)Oversample,
                    Offset = new Vector2(info.OffsetX, info.OffsetY) / Oversample - new Vector2(Spread),
                };
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }

        Parallel.For(0, result.Length, i => MakeField(bitmaps[i].Pixels, bitmaps[i].W, bitmaps[i].H, result[i]));
        return new List<FieldGlyph>(result);
    }

    // Distances from the coverage bitmap (rasterised at twice the base size), averaged down to the base size.
    private static void MakeField(byte[] coverage, int w, int h, FieldGlyph glyph)
    {
        int pad = Spread * Oversample;
        int pw = w + 2 * pad, ph = h + 2 * pad;
        pw += pw % Oversample;
        ph += ph % Oversample;
        int n = pw * ph;
        var inside = new float[n];
        var outside = new float[n];
        var cover = new float[n];
        for (int y = 0; y < ph; y++)
        {
            for (int x = 0; x < pw; x++)
            {
                int sx = x - pad, sy = y - pad;
                float c = sx >= 0 && sy >= 0 && sx < w && sy < h ? coverage[sy * w + sx] / 255f : 0f;
                int i = y * pw + x;
                cover[i] = c;
                bool isIn = c >= 0.5f;
                outside[i] = isIn ? 0f : Infinity;
                inside[i] = isIn ? Infinity : 0f;
            }
        }

        DistanceTransform(outside, pw, ph);
        DistanceTransform(inside, pw, ph);

        int bw = pw / Oversample, bh = ph / Oversample;
        var field = new byte[bw * bh];
        for (int by = 0; by < bh; by++)
        {
            for (int bx = 0; bx < bw; bx++)
            {
                float sum = 0f;
                for (int oy = 0; oy < Oversample; oy++)
                {
                    for (int ox = 0; ox < Oversample; ox++)
                    {
                        int i = (by * Oversample + oy) * pw + bx * Oversample + ox;
                        float c = cover[i];
                        float d = c >= 0.5f ? -(MathF.Sqrt(inside[i]) - 0.5f) : MathF.Sqrt(outside[i]) - 0.5f;
                        // Pixels the edge runs through know its place better from their coverage.
                        if (c > 0f && c < 1f) d = 0.5f - c;
                        sum += d;
                    }
                }

                float dist = sum / (Oversample * Oversample) / Oversample; // base pixels, positive outside
                float v = Math.Clamp(0.5f - dist / (2f * Spread), 0f, 1f);
                field[by * bw + bx] = (byte)(v * 255f + 0.5f);
            }
        }

        glyph.Width = bw;
        glyph.Height = bh;
        glyph.Field = field;
    }

    private const float Infinity = 1e20f;

    // Exact squared Euclidean distance to the nearest zero, columns then rows (Felzenszwalb and Huttenlocher).
    private static void DistanceTransform(float[] grid, int w, int h)
    {
        int m = Math.Max(w, h);
        var f = new float[m];
        var d = new float[m];
        var v = new int[m];
        var z = new float[m + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            Transform1D(f, h, d, v, z);
            for (int y = 0; y < h; y++) grid[y * w + x] = d[y];
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = grid[y * w + x];
            Transform1D(f, w, d, v, z);
            for (int x = 0; x < w; x++) grid[y * w + x] = d[x];
        }
    }

    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -Infinity;
        z[1] = Infinity;
        for (int q = 1; q < n; q++)
        {
            float s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Infinity;
        }

        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            d[q] = (q - v[k]) * (float)(q - v[k]) + f[v[k]];
        }
    }

    private static UiSdfFont Build(List<FieldGlyph> regular, List<FieldGlyph> bold, Shader ring, RColor outline)
    {
        var all = new List<FieldGlyph>(regular.Count + bold.Count);
        all.AddRange(regular);
        all.AddRange(bold);
        var order = new int[all.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => all[b].Height != all[a].Height ? all[b].Height.CompareTo(all[a].Height) : a.CompareTo(b));

        var cells = new Rectangle[all.Count];
        int x = Gap, y = Gap, shelf = 0;
        foreach (int i in order)
        {
            var g = all[i];
            if (x + g.Width + Gap > AtlasWidth)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }

            cells[i] = new Rectangle(x, y, g.Width, g.Height);
            x += g.Width + Gap;
            shelf = Math.Max(shelf, g.Height);
        }

        int height = (y + shelf + Gap + 3) & ~3;
        RImage image = Raylib.GenImageColor(AtlasWidth, height, new RColor(255, 255, 255, 0));
        var px = (RColor*)image.Data;
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            int cx = (int)cells[i].X, cy = (int)cells[i].Y;
            for (int gy = 0; gy < g.Height; gy++)
            {
                for (int gx = 0; gx < g.Width; gx++)
                    px[(cy + gy) * AtlasWidth + cx + gx] = new RColor((byte)255, (byte)255, (byte)255, g.Field[gy * g.Width + gx]);
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

        var glyphs = new SdfGlyph[all.Count];
        var regularTable = new short[TableSize];
        var boldTable = new short[TableSize];
        Array.Fill(regularTable, (short)-1);
        Array.Fill(boldTable, (short)-1);
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            glyphs[i] = new SdfGlyph(cells[i], g.Offset, g.Advance);
            var table = i < regular.Count ? regularTable : boldTable;
            if ((uint)g.Codepoint < TableSize && table[g.Codepoint] < 0) table[g.Codepoint] = (short)i;
        }

        var colour = new Vector4(outline.R / 255f, outline.G / 255f, outline.B / 255f, 0.92f);
        Raylib.SetShaderValue(ring, Raylib.GetShaderLocation(ring, "outlineColor"), colour, ShaderUniformDataType.Vec4);
        // Field values fall by 0.5 over the spread: the outline's width in those units.
        Raylib.SetShaderValue(ring, Raylib.GetShaderLocation(ring, "outlineWidth"), OutlineEm * BaseSize * 0.5f / Spread, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(ring, Raylib.GetShaderLocation(ring, "shadowAlpha"), ShadowAlpha, ShaderUniformDataType.Float);
        var shadow = new Vector2(ShadowRightEm * BaseSize / AtlasWidth, ShadowDownEm * BaseSize / height);
        Raylib.SetShaderValue(ring, Raylib.GetShaderLocation(ring, "shadowOffset"), shadow, ShaderUniformDataType.Vec2);
        return new UiSdfFont(texture, glyphs, regularTable, boldTable, ring);
    }

    private static Shader? LoadShader(string source)
    {
        Shader shader;
        var code = System.Text.Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* fs = code)
        {
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        }

        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return shader;
    }
}
