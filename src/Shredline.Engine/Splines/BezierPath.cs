using System.Collections.ObjectModel;

namespace Shredline.Engine.Splines;

/// <summary>
/// A chain of cubic Bezier segments through an ordered list of knots, measured by arc length.
/// Everything here is in the path's own (local) space. An arc-length table is rebuilt lazily, on the first
/// query after the knots change; queries themselves do not allocate.
/// Distances outside [0, <see cref="Length"/>] (and NaN, read as 0) are clamped to the path's ends.
/// </summary>
public sealed class BezierPath
{
    // Every segment gets CoarseSteps coarse samples for the closest-point search, and CoarseSteps * m fine
    // samples for the arc-length table, m chosen so that fine samples are at most MaxSampleSpacing apart.
    private const int CoarseSteps = 16;
    private const int MaxRefine = 32;
    private const float MaxSampleSpacing = 0.25f;
    private const int MaxNewtonIterations = 32;
    private const float ClosestPointTolerance = 1e-5f;
    private const float TinyLengthSquared = 1e-12f;
    private const int MaxHintSteps = 8;

    private readonly List<BezierKnot> _knots = new();
    private readonly ReadOnlyCollection<BezierKnot> _knotsView;
    private bool _dirty = true;

    // Per segment: B(t) = ((A t + B) t + C) t + D, and where its samples start in the fine table.
    private Vector3[] _a = [], _b = [], _c = [], _d = [];
    private int[] _segmentStart = [], _segmentSteps = [];
    private int _segmentCount;

    // Fine table: global parameter (segment index + t) and cumulative distance.
    private float[] _tableU = [], _tableS = [];
    private int _tableCount;

    // Coarse polyline for the closest-point search.
    private Vector3[] _coarsePoints = [];
    private Vector3[] _segmentCentre = [];
    private float[] _segmentRadius = [];
    private float[] _coarseU = [];
    private int _coarseCount;

    private float _length;

    // The tables' arrays are shared with a copy (see CopyFrom): the next measuring makes new ones.
    private bool _sharedTables;

    public BezierPath()
    {
        _knotsView = _knots.AsReadOnly();
    }

    public BezierPath(ReadOnlySpan<BezierKnot> knots) : this()
    {
        SetKnots(knots);
    }

    /// <summary>
    /// A smooth path through the given points: each inner knot's handles follow the direction from its previous
    /// to its next point (Catmull-Rom style), each handle a third of the distance to its own neighbour, so that
    /// unevenly spaced points do not make the curve overshoot. End handles point at the neighbouring point.
    /// </summary>
    public static BezierPath FromPoints(ReadOnlySpan<Vector3> points)
    {
        var path = new BezierPath();
        path.SetSmoothPoints(points);
        return path;
    }

    /// <summary>Bumped on every change to the knots; lets owners cache what they derive from the path.</summary>
    public int Version { get; private set; }

    /// <summary>The knots in order. Change them through the methods of this class.</summary>
    public IReadOnlyList<BezierKnot> Knots => _knotsView;

    public int KnotCount => _knots.Count;

    /// <summary>Position of the first knot, or the origin for an empty path.</summary>
    public Vector3 FirstPoint => _knots.Count > 0 ? _knots[0].Position : Vector3.Zero;

    /// <summary>Position of the last knot, or the origin for an empty path.</summary>
    public Vector3 LastPoint => _knots.Count > 0 ? _knots[^1].Position : Vector3.Zero;

    /// <summary>Total arc length. Zero for fewer than two knots.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return _length;
        }
    }

    /// <summary>Direction reported where the path gives none (no knots, or all knots in one place).</summary>
    internal Vector3 FallbackTangent { get; set; } = Vector3.UnitZ;

    // ---- editing -------------------------------------------------------------------------------------

    public void SetKnots(ReadOnlySpan<BezierKnot> knots)
    {
        foreach (var knot in knots)
            Validate(knot);
        _knots.Clear();
        foreach (var knot in knots)
            _knots.Add(knot);
        Changed();
    }

    public void SetSmoothPoints(ReadOnlySpan<Vector3> points)
    {
        _knots.Clear();
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = points[i];
            Vector3 inHandle = Vector3.Zero, outHandle = Vector3.Zero;
            if (n >= 2)
            {
                Vector3 prev = i > 0 ? points[i - 1] : p;
                Vector3 next = i < n - 1 ? points[i + 1] : p;
                Vector3 direction = SafeNormalize(next - prev, Vector3.Zero);
                inHandle = -direction * (Vector3.Distance(p, prev) / 3f);
                outHandle = direction * (Vector3.Distance(next, p) / 3f);
            }
            var knot = new BezierKnot(p, inHandle, outHandle);
            if (!knot.IsFinite)
            {
                _knots.Clear();
                Changed();
                throw new ArgumentException($"Point {i} is not a finite position: {p}.", nameof(points));
            }
            _knots.Add(knot);
        }
        Changed();
    }

    public void AddKnot(BezierKnot knot)
    {
        Validate(knot);
        _knots.Add(knot);
        Changed();
    }

    public void InsertKnot(int index, BezierKnot knot)
    {
        Validate(knot);
        _knots.Insert(index, knot);
        Changed();
    }

    public void SetKnot(int index, BezierKnot knot)
    {
        Validate(knot);
        _knots[index] = knot;
        Changed();
    }

    public void RemoveKnotAt(int index)
    {
        _knots.RemoveAt(index);
        Changed();
    }

    public void Clear()
    {
        _knots.Clear();
        Changed();
    }

    /// <summary>
    /// Makes this path a copy of <paramref name="source"/>: its knots and, when the source has measured
    /// itself, its tables too, so that the copy needs no measuring of its own. The tables are shared, not
    /// copied, until either path is edited and measures itself anew into tables of its own.
    /// </summary>
    public void CopyFrom(BezierPath source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        _knots.Clear();
        _knots.AddRange(source._knots);
        Changed();
        if (source._dirty) return;

        _a = source._a;
        _b = source._b;
        _c = source._c;
        _d = source._d;
        _segmentStart = source._segmentStart;
        _segmentSteps = source._segmentSteps;
        _tableU = source._tableU;
        _tableS = source._tableS;
        _coarsePoints = source._coarsePoints;
        _coarseU = source._coarseU;
        _segmentCentre = source._segmentCentre;
        _segmentRadius = source._segmentRadius;
        _segmentCount = source._segmentCount;
        _tableCount = source._tableCount;
        _coarseCount = source._coarseCount;
        _length = source._length;
        _dirty = false;
        _sharedTables = source._sharedTables = true;
    }

    /// <summary>Makes this path the image of <paramref name="source"/> under a linear map (row-vector convention), without allocating once sized.</summary>
    internal void CopyTransformed(BezierPath source, in Matrix4x4 linear)
    {
        if (linear.IsIdentity)
        {
            CopyFrom(source);
            return;
        }
        _knots.Clear();
        foreach (var k in source._knots)
        {
            _knots.Add(new BezierKnot(
                Vector3.TransformNormal(k.Position, linear),
                Vector3.TransformNormal(k.InHandle, linear),
                Vector3.TransformNormal(k.OutHandle, linear)));
        }
        Changed();
    }

    private static void Validate(BezierKnot knot)
    {
        if (!knot.IsFinite)
            throw new ArgumentException($"Knot values must be finite: {knot}.", nameof(knot));
    }

    private void Changed()
    {
        _dirty = true;
        Version++;
    }

    // ---- queries -------------------------------------------------------------------------------------

    /// <summary>Distance along the path from its start to knot <paramref name="index"/>.</summary>
    public float DistanceAtKnot(int index)
    {
        if ((uint)index >= (uint)_knots.Count)
            throw new ArgumentOutOfRangeException(nameof(index));
        EnsureTable();
        if (_segmentCount == 0)
            return 0f;
        return index == _segmentCount ? _length : _tableS[_segmentStart[index]];
    }

    public Vector3 GetPosition(float distance)
    {
        EnsureTable();
        if (_segmentCount == 0)
            return FirstPoint;
        Locate(ParameterAtDistance(distance), out int seg, out float t);
        return EvaluatePosition(seg, t);
    }

    /// <summary>Unit direction of travel at the given distance.</summary>
    public Vector3 GetTangent(float distance)
    {
        EnsureTable();
        if (_segmentCount == 0)
            return DegenerateTangent();
        Locate(ParameterAtDistance(distance), out int seg, out float t);
        return EvaluateTangent(seg, t);
    }

    /// <summary>
    /// <see cref="GetPosition(float)"/> searching the table from <paramref name="hint"/>, where the caller's
    /// last query was found (any value is safe): a caller moving along the path finds its place in a step or two.
    /// </summary>
    public Vector3 GetPosition(float distance, ref int hint)
    {
        EnsureTable();
        if (_segmentCount == 0)
            return FirstPoint;
        Locate(ParameterAtDistance(distance, ref hint), out int seg, out float t);
        return EvaluatePosition(seg, t);
    }

    /// <summary><see cref="GetTangent(float)"/> searching the table from <paramref name="hint"/>.</summary>
    public Vector3 GetTangent(float distance, ref int hint)
    {
        EnsureTable();
        if (_segmentCount == 0)
            return DegenerateTangent();
        Locate(ParameterAtDistance(distance, ref hint), out int seg, out float t);
        return EvaluateTangent(seg, t);
    }

    /// <summary>Position and tangent at the given distance in one lookup.</summary>
    public SplinePoint Evaluate(float distance)
    {
        EnsureTable();
        if (_segmentCount == 0)
            return new SplinePoint(FirstPoint, 0f, DegenerateTangent());
        float d = ClampDistance(distance);
        Locate(ParameterAtDistance(d), out int seg, out float t);
        return new SplinePoint(EvaluatePosition(seg, t), d, EvaluateTangent(seg, t));
    }

    /// <summary>
    /// The point of the path nearest to <paramref name="point"/>, with its distance from the start and the
    /// tangent there. Accurate to well under a thousandth of a unit.
    /// </summary>
    public SplinePoint GetClosestPoint(Vector3 point)
    {
        EnsureTable();
        if (_segmentCount == 0)
            return new SplinePoint(FirstPoint, 0f, DegenerateTangent());
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            return AtParameter(0f);

        // Coarse: the nearest chord of the coarse polyline. Segments go nearest first, and a segment whose
        // bounding sphere lies farther away than the best chord so far is skipped.
        int first = 0;
        float firstBound = float.PositiveInfinity;
        for (int seg = 0; seg < _segmentCount; seg++)
        {
            float bound = Vector3.Distance(point, _segmentCentre[seg]) - _segmentRadius[seg];
            if (bound < firstBound)
            {
                firstBound = bound;
                first = seg;
            }
        }

        float bestSq = float.PositiveInfinity;
        int bestK = 0;
        float bestT = 0f;
        NearestChord(point, first, ref bestSq, ref bestK, ref bestT);
        for (int seg = 0; seg < _segmentCount; seg++)
        {
            if (seg == first)
                continue;
            float bound = Vector3.Distance(point, _segmentCentre[seg]) - _segmentRadius[seg];
            if (bound > 0f && bound * bound >= bestSq)
                continue;
            NearestChord(point, seg, ref bestSq, ref bestK, ref bestT);
        }

        float u0 = _coarseU[bestK] + bestT * (_coarseU[bestK + 1] - _coarseU[bestK]);
        float lo = _coarseU[Math.Max(bestK - 1, 0)];
        float hi = _coarseU[Math.Min(bestK + 2, _coarseCount - 1)];
        return AtParameter(Refine(point, u0, lo, hi));
    }

    private void NearestChord(Vector3 point, int seg, ref float bestSq, ref int bestK, ref float bestT)
    {
        int k = seg * CoarseSteps, end = k + CoarseSteps;
        Vector3 a = _coarsePoints[k];
        for (; k < end; k++)
        {
            Vector3 b = _coarsePoints[k + 1];
            Vector3 ab = b - a;
            float denom = Vector3.Dot(ab, ab);
            float t = denom > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / denom, 0f, 1f) : 0f;
            float sq = Vector3.DistanceSquared(point, a + ab * t);
            if (sq < bestSq)
            {
                bestSq = sq;
                bestK = k;
                bestT = t;
            }
            a = b;
        }
    }

    // Safeguarded Newton on f(u) = (B(u) - p) . B'(u), the derivative of half the squared distance, inside a
    // bracket that shrinks with the sign of f; steps that leave the bracket fall back to bisection.
    private float Refine(Vector3 p, float u, float lo, float hi)
    {
        float end = _segmentCount;
        if (u <= 0f || u >= end)
        {
            // The coarse search says an end of the path is nearest: keep it if the path leads away from p there.
            float f0 = DistanceDerivative(p, u, out _);
            if ((u <= 0f && f0 >= 0f) || (u >= end && f0 <= 0f))
                return u;
        }

        for (int i = 0; i < MaxNewtonIterations; i++)
        {
            float f = DistanceDerivative(p, u, out float h, out float speed);
            if (f > 0f)
                hi = u;
            else if (f < 0f)
                lo = u;
            else
                break;

            float next = h > 0f ? u - f / h : 0.5f * (lo + hi);
            if (!(next > lo && next < hi))
                next = 0.5f * (lo + hi);

            float step = MathF.Abs(next - u);
            u = next;
            if (step * speed < ClosestPointTolerance || hi - lo <= 1e-7f)
                break;
        }
        return u;
    }

    private float DistanceDerivative(Vector3 p, float u, out float h) => DistanceDerivative(p, u, out h, out _);

    private float DistanceDerivative(Vector3 p, float u, out float h, out float speed)
    {
        Locate(u, out int seg, out float t);
        Vector3 A = _a[seg], B = _b[seg], C = _c[seg];
        Vector3 r = ((A * t + B) * t + C) * t + _d[seg] - p;
        Vector3 d1 = (3f * A * t + 2f * B) * t + C;
        Vector3 d2 = 6f * A * t + 2f * B;
        float d1Sq = Vector3.Dot(d1, d1);
        h = d1Sq + Vector3.Dot(r, d2);
        speed = MathF.Sqrt(d1Sq);
        return Vector3.Dot(r, d1);
    }

    private SplinePoint AtParameter(float u)
    {
        Locate(u, out int seg, out float t);
        return new SplinePoint(EvaluatePosition(seg, t), DistanceAtParameter(u), EvaluateTangent(seg, t));
    }

    // ---- table ---------------------------------------------------------------------------------------

    private float ClampDistance(float distance)
    {
        if (float.IsNaN(distance))
            return 0f;
        return Math.Clamp(distance, 0f, _length);
    }

    private float ParameterAtDistance(float distance)
    {
        float d = ClampDistance(distance);
        int j = UpperInterval(_tableS, d);
        float ds = _tableS[j + 1] - _tableS[j];
        float frac = ds > 0f ? Math.Clamp((d - _tableS[j]) / ds, 0f, 1f) : 0f;
        return _tableU[j] + frac * (_tableU[j + 1] - _tableU[j]);
    }

    private float ParameterAtDistance(float distance, ref int hint)
    {
        float d = ClampDistance(distance);
        int j = UpperInterval(_tableS, d, ref hint);
        float ds = _tableS[j + 1] - _tableS[j];
        float frac = ds > 0f ? Math.Clamp((d - _tableS[j]) / ds, 0f, 1f) : 0f;
        return _tableU[j] + frac * (_tableU[j + 1] - _tableU[j]);
    }

    private float DistanceAtParameter(float u)
    {
        int j = UpperInterval(_tableU, u);
        float du = _tableU[j + 1] - _tableU[j];
        float frac = du > 0f ? Math.Clamp((u - _tableU[j]) / du, 0f, 1f) : 0f;
        return _tableS[j] + frac * (_tableS[j + 1] - _tableS[j]);
    }

    // Index j of the table interval [values[j], values[j+1]] holding x (values ascending, at least two entries).
    private int UpperInterval(float[] values, float x)
    {
        int lo = 0, hi = _tableCount - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (values[mid] <= x)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    // The same interval as the search above, found by stepping forward from the hint when it is close behind x.
    private int UpperInterval(float[] values, float x, ref int hint)
    {
        int last = _tableCount - 2;
        int j = hint;
        if ((uint)j <= (uint)last && values[j] <= x)
        {
            for (int step = 0; step < MaxHintSteps; step++, j++)
            {
                if (j == last || values[j + 1] > x)
                {
                    hint = j;
                    return j;
                }
            }
        }
        j = UpperInterval(values, x);
        hint = j;
        return j;
    }

    private void Locate(float u, out int seg, out float t)
    {
        seg = (int)u;
        if (seg >= _segmentCount)
            seg = _segmentCount - 1;
        if (seg < 0)
            seg = 0;
        t = Math.Clamp(u - seg, 0f, 1f);
    }

    // The ends of a segment are its knots exactly, so that paths laid end to end meet without a seam.
    private Vector3 EvaluatePosition(int seg, float t) =>
        t >= 1f ? _knots[seg + 1].Position : ((_a[seg] * t + _b[seg]) * t + _c[seg]) * t + _d[seg];

    private Vector3 EvaluateTangent(int seg, float t)
    {
        Vector3 A = _a[seg], B = _b[seg], C = _c[seg];
        Vector3 d1 = (3f * A * t + 2f * B) * t + C;
        if (d1.LengthSquared() > TinyLengthSquared)
            return Vector3.Normalize(d1);

        // A zero-length handle stops the curve for an instant; the direction it moves off in comes from B''.
        Vector3 d2 = 6f * A * t + 2f * B;
        if (t >= 0.5f)
            d2 = -d2;
        if (d2.LengthSquared() > TinyLengthSquared)
            return Vector3.Normalize(d2);

        Vector3 chord = A + B + C;
        return SafeNormalize(chord, FallbackTangent);
    }

    private Vector3 DegenerateTangent()
    {
        if (_knots.Count == 1)
            return SafeNormalize(_knots[0].OutHandle, SafeNormalize(-_knots[0].InHandle, FallbackTangent));
        return FallbackTangent;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > TinyLengthSquared ? Vector3.Normalize(v) : fallback;

    /// <summary>Builds the arc-length tables now rather than on the first query.</summary>
    public void Prepare() => EnsureTable();

    private void EnsureTable()
    {
        if (_dirty)
            Rebuild();
    }

    private void Rebuild()
    {
        _dirty = false;
        if (_sharedTables)
        {
            _sharedTables = false;
            _a = _b = _c = _d = _coarsePoints = _segmentCentre = [];
            _segmentStart = _segmentSteps = [];
            _tableU = _tableS = _coarseU = _segmentRadius = [];
        }
        int segments = Math.Max(_knots.Count - 1, 0);
        _segmentCount = segments;
        _length = 0f;
        _tableCount = 0;
        _coarseCount = 0;
        if (segments == 0)
            return;

        Grow(ref _a, segments);
        Grow(ref _b, segments);
        Grow(ref _c, segments);
        Grow(ref _d, segments);
        Grow(ref _segmentStart, segments);

        Grow(ref _segmentSteps, segments);
        int samples = 1;
        for (int i = 0; i < segments; i++)
        {
            BezierKnot k0 = _knots[i], k1 = _knots[i + 1];
            Vector3 p0 = k0.Position, p1 = p0 + k0.OutHandle, p3 = k1.Position, p2 = p3 + k1.InHandle;
            _d[i] = p0;
            _c[i] = 3f * (p1 - p0);
            _b[i] = 3f * (p2 - 2f * p1 + p0);
            _a[i] = p3 - p0 + 3f * (p1 - p2);
            _segmentSteps[i] = FineSteps(p0, p1, p2, p3);
            samples += _segmentSteps[i];
        }

        Grow(ref _tableU, samples);
        Grow(ref _tableS, samples);
        Grow(ref _coarsePoints, segments * CoarseSteps + 1);
        Grow(ref _coarseU, segments * CoarseSteps + 1);

        double s = 0;
        int j = 0;
        _tableU[0] = 0f;
        _tableS[0] = 0f;
        for (int i = 0; i < segments; i++)
        {
            _segmentStart[i] = j;
            int steps = _segmentSteps[i];
            for (int k = 1; k <= steps; k++)
            {
                s += SegmentLength(i, (k - 1) / (double)steps, k / (double)steps);
                j++;
                _tableU[j] = k == steps ? i + 1 : i + k / (float)steps;
                _tableS[j] = (float)s;
            }
            for (int k = 0; k < CoarseSteps; k++)
            {
                float t = k / (float)CoarseSteps;
                _coarsePoints[i * CoarseSteps + k] = EvaluatePosition(i, t);
                _coarseU[i * CoarseSteps + k] = i + t;
            }
        }
        _coarsePoints[segments * CoarseSteps] = _knots[segments].Position;
        _coarseU[segments * CoarseSteps] = segments;
        _coarseCount = segments * CoarseSteps + 1;

        // A sphere around each segment's coarse points holds its chords too.
        Grow(ref _segmentCentre, segments);
        Grow(ref _segmentRadius, segments);
        for (int i = 0; i < segments; i++)
        {
            Vector3 min = _coarsePoints[i * CoarseSteps], max = min;
            for (int k = 1; k <= CoarseSteps; k++)
            {
                min = Vector3.Min(min, _coarsePoints[i * CoarseSteps + k]);
                max = Vector3.Max(max, _coarsePoints[i * CoarseSteps + k]);
            }
            Vector3 centre = 0.5f * (min + max);
            float radiusSq = 0f;
            for (int k = 0; k <= CoarseSteps; k++)
                radiusSq = MathF.Max(radiusSq, Vector3.DistanceSquared(centre, _coarsePoints[i * CoarseSteps + k]));
            _segmentCentre[i] = centre;
            _segmentRadius[i] = MathF.Sqrt(radiusSq) * (1f + 1e-5f) + 1e-5f;
        }
        _tableCount = j + 1;
        _length = (float)s;
    }

    private static int FineSteps(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        // The control polygon is never shorter than the curve, so it bounds the sample spacing.
        float polygon = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3);
        int refine = (int)MathF.Ceiling(polygon / (CoarseSteps * MaxSampleSpacing));
        return CoarseSteps * Math.Clamp(refine, 1, MaxRefine);
    }

    // Five-point Gauss-Legendre quadrature of |B'(t)| over [t0, t1].
    private double SegmentLength(int seg, double t0, double t1)
    {
        double half = 0.5 * (t1 - t0), mid = 0.5 * (t1 + t0);
        double sum = 0.5688888888888889 * Speed(seg, mid);
        sum += 0.4786286704993665 * (Speed(seg, mid - half * 0.5384693101056831) + Speed(seg, mid + half * 0.5384693101056831));
        sum += 0.2369268850561891 * (Speed(seg, mid - half * 0.9061798459386640) + Speed(seg, mid + half * 0.9061798459386640));
        return sum * half;
    }

    private double Speed(int seg, double t)
    {
        float tf = (float)t;
        Vector3 d1 = (3f * _a[seg] * tf + 2f * _b[seg]) * tf + _c[seg];
        return d1.Length();
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            array = new T[Math.Max(size, array.Length * 2)];
    }
}
