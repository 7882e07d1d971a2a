/*
 * Turns centre-line samples into quads for a MeshBuilder: Fill makes the road with its marks,
 * kerbs and verges, FillGround the land on both sides. Both walk along the road distance in steps
 * aligned to a fixed grid, ask Sample for the centre line at each step and place corners sideways
 * along its right vector. Samples must be in distance order, and fewer than two add nothing.
 * Colours vary through a hash of position or distance and not a random generator, so a stretch
 * built again looks the same.
 */
using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>Builds the road surface (asphalt, lane marks, kerbs, verges) from centre-line samples.</summary>
internal static class RoadMeshes
{
    /// <summary>
    /// The marks sit slightly above the asphalt, since surfaces at equal height would flicker
    /// against each other. These two are offsets from the centre line, while GroundY is used as an
    /// absolute world height.
    /// </summary>
    private const float AsphaltY = 0f;
    private const float MarkY = 0.025f;
    private const float GroundY = -0.06f;
    private const float GroundCell = 12f;

    /// <summary>Adds the road surface between the first and last sample to the builder.</summary>
    public static void Fill(ReadOnlySpan<RoadSample> samples, in RoadShape shape, in MapLook look, MeshBuilder builder)
    {
        if (samples.Length < 2)
        {
            return;
        }

        float start = samples[0].Distance;
        float end = samples[^1].Distance;
        // The lower bound keeps a tiny or zero kerb length from stalling the loop below or
        // flooding the mesh with segments.
        float step = MathF.Max(0.5f, shape.KerbLength);
        int cursor = 0;
        // Segments run from kerb block to kerb block, so each block has one colour.
        float d0 = start;
        RoadSample a = Sample(samples, d0, ref cursor);
        while (d0 < end - 1e-3f)
        {
            // Goes to the next multiple of step, or to the end if that is nearer: with step 2 and
            // a start at 3 the cuts are 4, 6, 8. The small addition makes a distance just under a
            // multiple, such as 5.9999, count as 6, so rounding leaves no sliver.
            float d1 = MathF.Min(end, (MathF.Floor(d0 / step + 1e-4f) + 1f) * step);
            RoadSample b = Sample(samples, d1, ref cursor);
            Segment(builder, a, b, shape, look);
            // The end sample becomes the next start, so neighbouring segments share exactly the
            // same edge and no crack opens.
            a = b;
            d0 = d1;
        }

        // Dashes of the centre line, each one quad at its exact place.
        float period = shape.DashLength + shape.DashGap;
        cursor = 0;
        // Dashes start at multiples of the period measured along the whole road and not from this
        // strip's start, which keeps the rhythm across strips. With a period of 10 and a start at
        // 23 the first one begins at 30.
        for (float k = MathF.Ceiling(start / period) * period; k < end; k += period)
        {
            float k1 = MathF.Min(end, k + shape.DashLength);
            RoadSample p = Sample(samples, k, ref cursor);
            RoadSample q = Sample(samples, k1, ref cursor);
            Quad(builder, p.Position, q.Position, p.Right, q.Right, -shape.DashWidth * 0.5f, shape.DashWidth * 0.5f, MarkY, look.LaneMark);
        }
    }

    /// <summary>
    /// Adds the ground beside the road between the first and last sample, out to the given lateral reach:
    /// bands that follow the road from the verge's outer edge, so nothing is drawn under the asphalt. The
    /// colour comes from the world position, so neighbouring strips (and folds on the inside of bends) match.
    /// </summary>
    public static void FillGround(ReadOnlySpan<RoadSample> samples, in RoadShape shape, in MapLook look, float reach, MeshBuilder builder)
    {
        if (samples.Length < 2)
        {
            return;
        }

        // Begins 0.2 inside the verge's outer edge, so the two surfaces overlap a little and no
        // gap shows between them.
        float inner = shape.HalfWidth + shape.KerbWidth + shape.VergeWidth - 0.2f;
        // Bands grow wider with distance, where less detail is needed. The last edge is at least
        // 10 beyond the one before it, so the order holds for a small reach too: with inner = 8
        // and reach = 60 it lies at 108.
        Span<float> bands = stackalloc float[] { inner, inner + 14f, inner + 40f, inner + 90f, MathF.Max(reach, inner + 100f) };
        float start = samples[0].Distance, end = samples[^1].Distance;
        int cursor = 0;
        float d0 = start;
        RoadSample a = Sample(samples, d0, ref cursor);
        while (d0 < end - 1e-3f)
        {
            float d1 = MathF.Min(end, (MathF.Floor(d0 / GroundCell + 1e-4f) + 1f) * GroundCell);
            RoadSample b = Sample(samples, d1, ref cursor);
            for (int side = -1; side <= 1; side += 2)
            {
                for (int k = 0; k + 1 < bands.Length; k++)
                {
                    Vector3 p0 = a.Position + a.Right * (bands[k] * side), p1 = b.Position + b.Right * (bands[k] * side);
                    Vector3 q0 = a.Position + a.Right * (bands[k + 1] * side), q1 = b.Position + b.Right * (bands[k + 1] * side);
                    // Flattens the ground to one height whatever the centre line does; only x and
                    // z follow the road.
                    p0.Y = p1.Y = q0.Y = q1.Y = GroundY;
                    builder.Quad(p0, p1, q1, q0, Vector3.UnitY, GroundColor(look, p0.X, p0.Z), GroundColor(look, p1.X, p1.Z), GroundColor(look, q1.X, q1.Z), GroundColor(look, q0.X, q0.Z));
                }
            }

            a = b;
            d0 = d1;
        }
    }

    /// <summary>Ground colour at a world point: the two ground tones mixed by smooth value noise.</summary>
    public static Color GroundColor(in MapLook look, float x, float z)
    {
        const float cell = 40f;
        float gx = x / cell, gz = z / cell;
        // Floor and not a plain cast, so negative coordinates land in the right cell: x = -10
        // gives cell -1 with a fraction of 0.75, where a cast would give cell 0.
        int ix = (int)MathF.Floor(gx), iz = (int)MathF.Floor(gz);
        float fx = gx - ix, fz = gz - iz;
        // Smoothstep has zero slope at both ends, so no crease shows along the cell borders.
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Hash01(ix * 7919 + iz * 104729, 3), b = Hash01((ix + 1) * 7919 + iz * 104729, 3);
        float c = Hash01(ix * 7919 + (iz + 1) * 104729, 3), d = Hash01((ix + 1) * 7919 + (iz + 1) * 104729, 3);
        // Bilinear mix of the four corner values, multiplied out: both fractions 0 give a, both 1
        // give d. Adjacent cells hash the same shared corners and therefore meet without a jump.
        float h = a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
        return RenderSpace.Lerp(look.Ground, look.GroundAlt, h);
    }

    /// <summary>The centre line at a distance, interpolated between the samples (which must be in distance order).</summary>
    public static RoadSample Sample(ReadOnlySpan<RoadSample> samples, float distance, ref int cursor)
    {
        if (samples.Length == 0)
        {
            return new RoadSample(Vector3.Zero, Vector3.UnitZ, distance);
        }

        // The cursor remembers where the last lookup ended, which makes lookups in rising order
        // cheap. It is only a hint: it is clamped and walked both ways, so a stale value costs
        // time but stays in range.
        cursor = Math.Clamp(cursor, 0, samples.Length - 1);
        while (cursor > 0 && samples[cursor].Distance > distance)
        {
            cursor--;
        }

        while (cursor < samples.Length - 2 && samples[cursor + 1].Distance < distance)
        {
            cursor++;
        }

        // Reached with a single sample, or with a cursor already on the last one; there is no next
        // sample to blend with, so the line continues straight along the tangent.
        if (cursor >= samples.Length - 1)
        {
            RoadSample last = samples[^1];
            return new RoadSample(last.Position + SafeDir(last.Tangent) * (distance - last.Distance), last.Tangent, distance);
        }

        RoadSample s0 = samples[cursor];
        RoadSample s1 = samples[cursor + 1];
        float span = s1.Distance - s0.Distance;
        // Two samples at the same distance would divide by zero; the first one is used instead.
        float t = span > 1e-6f ? (distance - s0.Distance) / span : 0f;
        // With ordered samples this happens only before the first one, where the line is extended
        // backwards.
        if (t < 0f)
        {
            return new RoadSample(s0.Position + SafeDir(s0.Tangent) * (distance - s0.Distance), s0.Tangent, distance);
        }

        t = Math.Min(t, 1f);
        // Both tangents are brought to unit length first, so that neither outweighs the other in
        // the blend.
        Vector3 tangent = Vector3.Lerp(SafeDir(s0.Tangent), SafeDir(s1.Tangent), t);
        return new RoadSample(Vector3.Lerp(s0.Position, s1.Position, t), tangent, distance);
    }

    /// <summary>
    /// A zero-length vector yields +z, where a plain division would spread NaN into the mesh.
    /// </summary>
    private static Vector3 SafeDir(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }

    private static void Segment(MeshBuilder m, in RoadSample a, in RoadSample b, in RoadShape s, in MapLook look)
    {
        Vector3 ra = a.Right, rb = b.Right;
        Vector3 pa = a.Position, pb = b.Position;
        // Colours are picked at the middle because the ends lie on block borders, where rounding
        // could tip them either way.
        float mid = 0.5f * (a.Distance + b.Distance);
        Vector3 up = Vector3.UnitY;

        // Asphalt, with faint patches so the surface reads as moving.
        float patch = 0.95f + 0.08f * Hash01((int)MathF.Floor(mid / 16f), 11);
        Color asphalt = RenderSpace.Shade(look.Asphalt, patch);
        Quad(m, pa, pb, ra, rb, -s.HalfWidth, s.HalfWidth, AsphaltY, asphalt);

        // Edge lines.
        float edgeOuter = s.HalfWidth - s.EdgeLineInset;
        float edgeInner = edgeOuter - s.EdgeLineWidth;
        Quad(m, pa, pb, ra, rb, edgeInner, edgeOuter, MarkY, look.LaneMark);
        Quad(m, pa, pb, ra, rb, -edgeOuter, -edgeInner, MarkY, look.LaneMark);

        // Kerbs: alternating blocks, raised, with a face towards the road.
        bool alt = ((int)MathF.Floor(mid / s.KerbLength) & 1) == 0;
        Color kerb = alt ? look.KerbA : look.KerbB;
        Color kerbSide = RenderSpace.Shade(kerb, 0.82f);
        for (int side = -1; side <= 1; side += 2)
        {
            float inner = s.HalfWidth * side;
            float outer = (s.HalfWidth + s.KerbWidth) * side;
            // On the left, inner and outer are negative and swap order; sorting them gives the
            // quad the same winding on both sides.
            float lo = Math.Min(inner, outer), hi = Math.Max(inner, outer);
            Quad(m, pa, pb, ra, rb, lo, hi, s.KerbHeight, kerb);
            // Points from the kerb to the road: against the right vector on the right side, along
            // it on the left.
            Vector3 faceNormal = Vector3.Normalize(-(ra + rb) * side);
            Wall(m, pa, pb, ra, rb, inner, AsphaltY, s.KerbHeight, faceNormal, kerbSide);

            // Verge fading out into the ground colour.
            float v0 = (s.HalfWidth + s.KerbWidth) * side;
            float v1 = (s.HalfWidth + s.KerbWidth + s.VergeWidth) * side;
            Color verge = look.Verge;
            Color ground = look.Ground;
            Vector3 a0 = pa + ra * v0 + up * 0.01f, b0 = pb + rb * v0 + up * 0.01f;
            Vector3 a1 = pa + ra * v1 + up * 0.01f, b1 = pb + rb * v1 + up * 0.01f;
            m.Quad(a0, b0, b1, a1, up, verge, verge, ground, ground);
        }
    }

    /// <summary>
    /// Each end is offset along its own right vector, so segments in a bend meet edge to edge.
    /// Callers pass from below to.
    /// </summary>
    private static void Quad(MeshBuilder m, Vector3 pa, Vector3 pb, Vector3 ra, Vector3 rb, float from, float to, float y, Color color)
    {
        Vector3 up = new(0f, y, 0f);
        m.Quad(pa + ra * from + up, pb + rb * from + up, pb + rb * to + up, pa + ra * to + up, Vector3.UnitY, color);
    }

    private static void Wall(MeshBuilder m, Vector3 pa, Vector3 pb, Vector3 ra, Vector3 rb, float at, float y0, float y1, Vector3 normal, Color color)
    {
        Vector3 lo = new(0f, y0, 0f), hi = new(0f, y1, 0f);
        m.Quad(pa + ra * at + lo, pb + rb * at + lo, pb + rb * at + hi, pa + ra * at + hi, normal, color);
    }

    /// <summary>
    /// Keeps the low 24 bits and divides by 2^24, which a float holds exactly, so the result is at
    /// least 0 and always below 1.
    /// </summary>
    internal static float Hash01(int x, int salt) => (Hash((uint)x, (uint)salt) & 0xFFFFFF) / 16777216f;

    /// <summary>
    /// Relies on uint multiplication wrapping around. The shifts carry high bits down into the low
    /// ones that Hash01 uses, and the salt gives separate patterns for the same x.
    /// </summary>
    internal static uint Hash(uint x, uint salt)
    {
        uint h = x * 0x9E3779B1u ^ (salt + 0x7F4A7C15u) * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }
}
