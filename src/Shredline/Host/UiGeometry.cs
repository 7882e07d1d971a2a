using System.Numerics;
using Shredline.Engine;
using Shredline.Engine.UI;

namespace Shredline.Host;

/// <summary>
/// The shapes an interface image is cut into, worked out in the element's own space (y up, the
/// rectangle as the layout gives it) before anything is turned or scaled: fill cuts, the pie of a
/// radial fill, nine-slice grids and aspect fitting. Sprite fractions are y up too (0 bottom, 1 top).
/// </summary>
public static class UiGeometry
{
    /// <summary>Most points <see cref="RadialFan"/> writes: the centre, both ends and four corners.</summary>
    public const int MaxFanPoints = 8;

    /// <summary>
    /// The part of a rectangle that a horizontal or vertical fill shows, and the matching fraction of
    /// the sprite (x0, y0, x1, y1 in 0..1). Horizontal origin 0 fills from the left, 1 from the right;
    /// vertical origin 0 from the bottom, 1 from the top.
    /// </summary>
    public static Rect LinearFill(Rect rect, FillMethod method, int origin, float amount, out Vector4 fraction)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Vertical)
        {
            float h = rect.Height * amount;
            if (origin == 1)
            {
                fraction = new Vector4(0f, 1f - amount, 1f, 1f);
                return new Rect(rect.X, rect.YMax - h, rect.Width, h);
            }

            fraction = new Vector4(0f, 0f, 1f, amount);
            return new Rect(rect.X, rect.Y, rect.Width, h);
        }

        float w = rect.Width * amount;
        if (origin == 1)
        {
            fraction = new Vector4(1f - amount, 0f, 1f, 1f);
            return new Rect(rect.XMax - w, rect.Y, w, rect.Height);
        }

        fraction = new Vector4(0f, 0f, amount, 1f);
        return new Rect(rect.X, rect.Y, w, rect.Height);
    }

    /// <summary>
    /// The pie that a 360° radial fill shows, as a fan: points[0] is the rectangle's centre, then the
    /// points along the rectangle's edge from the start of the sweep to its end, corners included.
    /// Origin 0 starts at the bottom, 1 the right, 2 the top, 3 the left; clockwise as seen on screen.
    /// Angles are those of the unit square stretched onto the rectangle. Returns how many points were
    /// written (0 for an empty fill; a full fill is the plain rectangle and is not asked for here).
    /// </summary>
    public static int RadialFan(Rect rect, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (points.Length < MaxFanPoints) throw new ArgumentException("Needs room for " + MaxFanPoints + " points.", nameof(points));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        float sweep = 360f * amount;
        float start = OriginDegrees(origin);
        float dir = clockwise ? -1f : 1f;
        var centre = rect.Center;
        var half = rect.Size * 0.5f;

        int n = 0;
        points[n++] = centre;
        points[n++] = centre + OnSquare(start) * half;
        // The square's corners lie at 45°, 135°, 225° and 315°: add the ones the sweep passes, in order.
        float at = start, travelled = 0f;
        float next = NextCorner(start, clockwise);
        while (true)
        {
            float gap = clockwise ? Wrap(at - next) : Wrap(next - at);
            if (gap <= 0f) gap = 90f;
            if (travelled + gap >= sweep - 1e-3f) break;
            travelled += gap;
            points[n++] = centre + OnSquare(next) * half;
            at = next;
            next = Wrap(next + dir * 90f);
        }

        points[n++] = centre + OnSquare(start + dir * sweep) * half;
        return n;
    }

    /// <summary>
    /// The nine-slice grid of a rectangle: the x and y edges of the columns and rows. Borders are in
    /// the element's units (left, bottom, right, top); when the rectangle is too small for two borders
    /// side by side, all of them shrink by the same factor, so that rounded corners stay round.
    /// </summary>
    public static void NineSlice(Rect rect, Vector4 border, Span<float> xs, Span<float> ys)
    {
        float l = MathF.Max(0f, border.X), b = MathF.Max(0f, border.Y), r = MathF.Max(0f, border.Z), t = MathF.Max(0f, border.W);
        float k = 1f;
        if (l + r > 0f) k = MathF.Min(k, MathF.Abs(rect.Width) / (l + r));
        if (b + t > 0f) k = MathF.Min(k, MathF.Abs(rect.Height) / (b + t));
        l *= k; r *= k; b *= k; t *= k;
        xs[0] = rect.XMin;
        xs[1] = rect.XMin + l;
        xs[2] = rect.XMax - r;
        xs[3] = rect.XMax;
        ys[0] = rect.YMin;
        ys[1] = rect.YMin + b;
        ys[2] = rect.YMax - t;
        ys[3] = rect.YMax;
    }

    /// <summary>The largest rectangle of the given aspect (width / height) centred in rect.</summary>
    public static Rect FitAspect(Rect rect, float aspect)
    {
        if (!(aspect > 0f) || rect.Width <= 0f || rect.Height <= 0f) return rect;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var c = rect.Center;
        return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    /// <summary>Where a point of a rectangle lies in it, as fractions (0,0 bottom left; 1,1 top right).</summary>
    public static Vector2 Fraction(Rect rect, Vector2 p) =>
        new(rect.Width != 0f ? (p.X - rect.X) / rect.Width : 0f, rect.Height != 0f ? (p.Y - rect.Y) / rect.Height : 0f);

    /// <summary>Window pixels per element unit along the matrix (its area scale).</summary>
    public static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    /// <summary>
    /// The matrix from canvas units (origin bottom left, y up) to window pixels (origin top left, y down)
    /// for a canvas of the given height placed at offset with scale.
    /// </summary>
    public static Matrix3x2 CanvasToWindow(float scale, Vector2 offset, float canvasHeight) =>
        new(scale, 0f, 0f, -scale, offset.X, offset.Y + canvasHeight * scale);

    // Math angle (counter-clockwise from +x) of a radial fill's origin: bottom, right, top, left.
    private static float OriginDegrees(int origin) => (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };

    // The point where a ray at math angle degrees (counter-clockwise from +x) leaves the square [-1, 1]².
    private static Vector2 OnSquare(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    // The first corner angle strictly past the start in the sweep's direction.
    private static float NextCorner(float start, bool clockwise)
    {
        float rel = Wrap(start - 45f);
        float q = rel % 90f;
        if (clockwise) return Wrap(start - (q <= 1e-4f ? 90f : q));
        return Wrap(start + (90f - q < 1e-4f ? 90f : 90f - q));
    }

    private static float Wrap(float degrees)
    {
        float w = degrees % 360f;
        return w < 0f ? w + 360f : w;
    }
}
