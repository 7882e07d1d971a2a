using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// A small software canvas that paints shapes given as signed distance functions, with exact
/// anti-aliasing, gradients, outlines and soft glows. Used at load time to make the interface art.
/// </summary>
public sealed class SdfCanvas
{
    /// <summary>Signed distance in pixels from a point to a shape's edge: negative inside.</summary>
    public delegate float Shape(Vector2 p);

    /// <summary>Colour of a shape at a point.</summary>
    public delegate Vector4 Paint(Vector2 p);

    private readonly Vector4[] pixels;

    public SdfCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints a shape in a flat colour, only within the given pixel rectangle.</summary>
    public void Fill(Shape shape, Color color, int x0, int y0, int x1, int y1, float softness = 1f)
    {
        Vector4 c = ToLinear(color);
        Fill(shape, _ => c, x0, y0, x1, y1, softness);
    }

    /// <summary>Paints a shape with a per-pixel paint, composited over what is there (premultiplied).</summary>
    public void Fill(Shape shape, Paint paint, int x0, int y0, int x1, int y1, float softness = 1f)
    {
        x0 = Math.Clamp(x0, 0, Width);
        x1 = Math.Clamp(x1, 0, Width);
        y0 = Math.Clamp(y0, 0, Height);
        y1 = Math.Clamp(y1, 0, Height);
        float soft = Math.Max(0.01f, softness);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Vector2 p = new(x + 0.5f, y + 0.5f);
                float d = shape(p);
                float coverage = Math.Clamp(0.5f - d / soft, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                Vector4 c = paint(p);
                float a = c.W * coverage;
                ref Vector4 dst = ref pixels[y * Width + x];
                dst = new Vector4(c.X * a, c.Y * a, c.Z * a, a) + dst * (1f - a);
            }
        }
    }

    /// <summary>Writes the canvas into an image at the given offset (straight alpha, edges bled so filtering stays clean).</summary>
    public unsafe void CopyTo(ref Image image, int offsetX, int offsetY)
    {
        Color* data = (Color*)image.Data;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int ix = x + offsetX, iy = y + offsetY;
                if (ix < 0 || iy < 0 || ix >= image.Width || iy >= image.Height)
                {
                    continue;
                }

                Vector4 c = Bled(x, y);
                data[iy * image.Width + ix] = new Color(
                    (byte)Math.Clamp(c.X * 255f + 0.5f, 0f, 255f),
                    (byte)Math.Clamp(c.Y * 255f + 0.5f, 0f, 255f),
                    (byte)Math.Clamp(c.Z * 255f + 0.5f, 0f, 255f),
                    (byte)Math.Clamp(c.W * 255f + 0.5f, 0f, 255f));
            }
        }
    }

    private Vector4 Bled(int x, int y)
    {
        Vector4 p = pixels[y * Width + x];
        if (p.W > 0.002f)
        {
            return new Vector4(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
        }

        // A clear pixel takes the colour of its most opaque neighbour, with no alpha.
        Vector4 best = Vector4.Zero;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= Width || ny >= Height)
                {
                    continue;
                }

                Vector4 n = pixels[ny * Width + nx];
                if (n.W > best.W)
                {
                    best = n;
                }
            }
        }

        return best.W > 0.002f ? new Vector4(best.X / best.W, best.Y / best.W, best.Z / best.W, 0f) : new Vector4(1f, 1f, 1f, 0f);
    }

    public static Vector4 ToLinear(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>A vertical gradient between two colours over [y0, y1].</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1)
    {
        Vector4 a = ToLinear(top), b = ToLinear(bottom);
        return p => Vector4.Lerp(a, b, Math.Clamp((p.Y - y0) / Math.Max(1e-3f, y1 - y0), 0f, 1f));
    }

    // Shapes --------------------------------------------------------------------------------------------

    public static Shape Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Shape Ellipse(Vector2 c, Vector2 r) => p =>
    {
        Vector2 q = (p - c) / r;
        float k = q.Length();
        return (k - 1f) * MathF.Min(r.X, r.Y);
    };

    /// <summary>A rectangle of half-size h around c, with rounded corners of radius r, turned by angle radians.</summary>
    public static Shape RoundedBox(Vector2 c, Vector2 h, float r, float angle = 0f) => p =>
    {
        Vector2 q = Rotate(p - c, -angle);
        Vector2 d = Vector2.Abs(q) - h + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    };

    /// <summary>A thick line with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>A closed polygon (any winding).</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    };

    /// <summary>A ring between two radii.</summary>
    public static Shape Ring(Vector2 c, float inner, float outer) => p =>
    {
        float d = Vector2.Distance(p, c);
        float mid = (inner + outer) * 0.5f, half = (outer - inner) * 0.5f;
        return MathF.Abs(d - mid) - half;
    };

    /// <summary>A five (or n) pointed star.</summary>
    public static Shape Star(Vector2 c, float outer, float inner, int points = 5, float rotation = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = rotation - MathF.PI / 2f + MathF.PI * i / points;
            float r = (i & 1) == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return Polygon(v);
    }

    public static Shape Union(Shape a, Shape b) => p => MathF.Min(a(p), b(p));

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (Shape s in shapes)
        {
            d = MathF.Min(d, s(p));
        }

        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    /// <summary>The shape grown (positive) or shrunk (negative) by a distance: outlines and insets.</summary>
    public static Shape Grow(Shape a, float by) => p => a(p) - by;

    public static Shape Move(Shape a, Vector2 by) => p => a(p - by);

    private static Vector2 Rotate(Vector2 v, float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
