/*
 * Checks that curves can be measured, sampled and searched by distance along them, first as a bare
 * BezierPath in its own coordinates, then as a Spline component placed in the world by its
 * transform. SplineFixtures supplies the shapes, a brute-force nearest-point search and
 * AssertClosest, which both test classes use to judge GetClosestPoint independently. Expected
 * values come from known geometry, from dense sampling, or from a second path or spline built the
 * same way. Where two queries must agree to the last bit the tests compare without a tolerance;
 * elsewhere the tolerance reflects float rounding or the known error of the cubic.
 */
using System.Numerics;
using Shredline.Engine;
using Shredline.Engine.Splines;

namespace Shredline.Tests.Engine;

/// <summary>
/// Shapes and checks shared by both test classes. The checks take positions and tangents as
/// delegates, so the same code judges a path in its own space and a spline in the world.
/// </summary>
internal static class SplineFixtures
{
    // Control-handle length that makes one cubic segment approximate a quarter circle.
    public const float CircleKappa = 0.5522847498f;

    /// <summary>Quarter circle of the given radius in the x-z plane, from (r, 0, 0) to (0, 0, r), centre at the origin.</summary>
    public static BezierPath QuarterCircle(float r) => new(
    [
        new BezierKnot(new Vector3(r, 0, 0), OutHandle: new Vector3(0, 0, r * CircleKappa)),
        new BezierKnot(new Vector3(0, 0, r), InHandle: new Vector3(r * CircleKappa, 0, 0)),
    ]);

    /// <summary>Six knots winding left and right and up and down, about 100 units long: a tile or jump-like path.</summary>
    public static BezierPath Winding() => BezierPath.FromPoints(
    [
        new Vector3(0, 0, 0),
        new Vector3(4, 1, 20),
        new Vector3(-3, 0, 40),
        new Vector3(5, 3, 60),
        new Vector3(0, 0, 80),
        new Vector3(2, -1, 100),
    ]);

    /// <summary>
    /// Tolerance is a radius around the expected point, not a limit per component. A NaN in either
    /// vector makes the comparison false, so it fails the assertion.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        float error = Vector3.Distance(expected, actual);
        Assert.True(error <= tolerance, $"expected {expected}, got {actual} (off by {error}, allowed {tolerance})");
    }

    /// <summary>
    /// The sample nearest to p among positions every 0.01 units of distance. It finds the right stretch of the
    /// path but cannot settle the last thousandth: a few units away, float distances no longer tell such
    /// neighbouring samples apart.
    /// </summary>
    public static float BruteForceClosestDistance(Func<float, Vector3> positionAt, float length, Vector3 p)
    {
        // A length of 10 gives 1000 steps and, with the inclusive loop, 1001 samples. The path
        // must be at least one step long, because samples is the divisor below.
        int samples = (int)(length / 0.01f);
        float bestD = 0;
        double bestSq = double.PositiveInfinity;
        for (int i = 0; i <= samples; i++)
        {
            // Computed from the index instead of by adding a step each time, so rounding does not
            // build up and the last sample falls at the end of the path.
            float d = length * i / samples;
            Vector3 q = positionAt(d);
            // Subtracting and squaring in double adds no float rounding to what the positions
            // already carry, which matters when neighbouring samples are almost equally near.
            double dx = (double)q.X - p.X, dy = (double)q.Y - p.Y, dz = (double)q.Z - p.Z;
            double sq = dx * dx + dy * dy + dz * dz;
            // The strict comparison keeps the earliest of several equally near samples.
            if (sq < bestSq)
            {
                bestSq = sq;
                bestD = d;
            }
        }
        return bestD;
    }

    /// <summary>
    /// Asserts that hit is the nearest point of the path to p within 1e-3 along the path: it lies in the
    /// stretch dense sampling finds, and, away from the ends, p is square to the path there. A foot point off by
    /// e along the path leaves an along-path offset of about e times (1 - offset / curve radius).
    /// </summary>
    public static void AssertClosest(Func<float, Vector3> positionAt, Func<float, Vector3> tangentAt, float length, Vector3 p, SplinePoint hit)
    {
        float brute = BruteForceClosestDistance(positionAt, length, p);
        // The allowance is two sampling steps. This check catches a hit on the wrong stretch, such
        // as the other arm of a hairpin; the check below then settles the exact spot.
        Assert.True(MathF.Abs(hit.Distance - brute) <= 0.02f, $"{p}: found distance {hit.Distance}, sampling says {brute}");
        // A query beyond an end is nearest to that end although its offset still leans along the
        // path, so the square test cannot apply there.
        if (hit.Distance > 1e-3f && hit.Distance < length - 1e-3f)
        {
            // The dot product with the unit tangent tells how far p lies ahead of or behind the
            // hit. An offset of (1, 0, 0.2) with tangent (0, 0, 1) gives 0.2 and fails.
            float along = Vector3.Dot(p - hit.Position, hit.Tangent);
            Assert.True(MathF.Abs(along) <= 1e-4f, $"{p}: offset along the path {along} at {hit.Distance}");
        }
        // The three results describe one and the same point of the path.
        Near(positionAt(hit.Distance), hit.Position, 1e-4f);
        Near(tangentAt(hit.Distance), hit.Tangent, 1e-3f);
    }

    /// <summary>Query points scattered up to 3 units around the path, plus some before its start and past its end.</summary>
    public static List<Vector3> QueryPoints(Func<float, Vector3> positionAt, Func<float, Vector3> tangentAt, float length, int count, int seed)
    {
        // The fixed seed repeats the same scatter, so a query that fails can be reproduced.
        var random = new Random(seed);
        var points = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            // Takes the middle of each of count equal slices: with length 100 and count 40 the
            // distances run 1.25, 3.75 and so on up to 98.75.
            float d = length * (i + 0.5f) / count;
            Vector3 t = tangentAt(d);
            // Together with the tangent, side and up form a square frame, so the offsets move a
            // point away from the path and not along it. The path must not run straight up or
            // down, where the cross product is zero and normalising it gives NaN.
            Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t));
            Vector3 up = Vector3.Cross(t, side);
            // Each offset lies between -3 and 3, so a point can be up to about 4.24 from its
            // sample when both are near their limits.
            points.Add(positionAt(d) + side * (random.NextSingle() * 6 - 3) + up * (random.NextSingle() * 6 - 3));
        }
        return points;
    }
}

/// <summary>
/// Tests the path without a game object. The rules it holds BezierPath to are that distances clamp
/// to the range from 0 to Length, that tangents have length 1 even on a path without direction, and
/// that a refused edit changes nothing.
/// </summary>
public class BezierPathTests
{
    [Fact]
    public void Length_matches_the_geometry()
    {
        // A straight segment with lopsided handles: the parameter runs unevenly, the length must not care.
        var straight = new BezierPath(
        [
            new BezierKnot(new Vector3(1, 2, 3), OutHandle: new Vector3(0, 0, 1)),
            new BezierKnot(new Vector3(1, 2, 33), InHandle: new Vector3(0, 0, -20)),
        ]);
        // The control points lie at z = 3, 4, 13 and 33, so the curve never doubles back and its
        // length is simply 33 - 3 = 30.
        Assert.Equal(30f, straight.Length, 1e-4f);

        // Points on one line make a straight path through all of them.
        var collinear = BezierPath.FromPoints([new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0, 0, 50)]);
        // The gaps of 5 and 45 are uneven on purpose: a handle too long for the short segment
        // would carry the curve past the knot and back, and the length would exceed 50.
        Assert.Equal(50f, collinear.Length, 1e-4f);

        // The cubic quarter circle runs 0.014 % longer than the true arc (pi r / 2 = 15.70796).
        Assert.Equal(15.710167f, SplineFixtures.QuarterCircle(10).Length, 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(7.3f)]
    [InlineData(29.9f)]
    [InlineData(30f)]
    public void Position_and_tangent_follow_distance_on_an_unevenly_parameterised_line(float distance)
    {
        // With control points at z = 0, 1, 10 and 30, half the curve parameter lies at (0 + 3 + 30
        // + 30) / 8 = 7.875, not at 15. Code that took the share of the distance for the parameter
        // would fail at the inner distances.
        var path = new BezierPath(
        [
            new BezierKnot(Vector3.Zero, OutHandle: new Vector3(0, 0, 1)),
            new BezierKnot(new Vector3(0, 0, 30), InHandle: new Vector3(0, 0, -20)),
        ]);

        SplineFixtures.Near(new Vector3(0, 0, distance), path.GetPosition(distance), 1e-3f);
        SplineFixtures.Near(Vector3.UnitZ, path.GetTangent(distance), 1e-5f);
        // Evaluate has to agree exactly with the separate queries, so callers can swap one for the
        // other without a jump.
        SplinePoint both = path.Evaluate(distance);
        Assert.Equal(path.GetPosition(distance), both.Position);
        Assert.Equal(path.GetTangent(distance), both.Tangent);
        Assert.Equal(distance, both.Distance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void Position_and_tangent_on_a_quarter_circle(float fraction)
    {
        const float r = 10;
        var path = SplineFixtures.QuarterCircle(r);
        // On a circle equal distances cover equal angles, so the share of the length is also the
        // share of the quarter turn. A fraction of 0.5 means 45 degrees: position (7.07, 0, 7.07)
        // and heading (-0.707, 0, 0.707).
        float angle = fraction * MathF.PI / 2;

        // The cubic strays up to 0.03 % off the circle, and its heading by up to about a milliradian.
        SplineFixtures.Near(new Vector3(r * MathF.Cos(angle), 0, r * MathF.Sin(angle)), path.GetPosition(fraction * path.Length), 5e-3f);
        SplineFixtures.Near(new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)), path.GetTangent(fraction * path.Length), 2e-3f);
    }

    /// <summary>
    /// NaN has to be treated as the start. A clamp made of plain comparisons would let it through,
    /// since comparing with NaN is false.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(1e6f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Distances_outside_the_path_clamp_to_its_ends(float distance, float expectedFraction)
    {
        var path = SplineFixtures.Winding();
        float expected = expectedFraction * path.Length;

        Assert.Equal(path.GetPosition(expected), path.GetPosition(distance));
        Assert.Equal(path.GetTangent(expected), path.GetTangent(distance));
        Assert.Equal(expected, path.Evaluate(distance).Distance);
        // The ends must equal the end knots exactly, not merely lie near them after evaluating the
        // curve.
        Assert.Equal(expectedFraction == 0 ? path.FirstPoint : path.LastPoint, path.GetPosition(distance));
    }

    /// <summary>
    /// Lists names instead of the paths themselves, so each shape runs as its own readable case;
    /// Curved turns the name into a path.
    /// </summary>
    public static TheoryData<string> CurvedPaths => new() { "winding", "quarter circle", "hairpin" };

    /// <summary>
    /// The hairpin is the default arm, so a name added to CurvedPaths needs an arm of its own here,
    /// or it would test the hairpin again.
    /// </summary>
    private static BezierPath Curved(string name) => name switch
    {
        "winding" => SplineFixtures.Winding(),
        "quarter circle" => SplineFixtures.QuarterCircle(10),
        // A tight U-turn with corner knots at both ends (zero handles).
        _ => new BezierPath(
        [
            new BezierKnot(Vector3.Zero),
            new BezierKnot(new Vector3(0, 0, 12), OutHandle: new Vector3(0, 0, 8)),
            new BezierKnot(new Vector3(16, 0, 12), InHandle: new Vector3(0, 0, 8)),
            new BezierKnot(new Vector3(16, 0, 0)),
        ]),
    };

    [Theory]
    [MemberData(nameof(CurvedPaths))]
    public void Closest_point_is_the_foot_of_the_nearest_stretch(string name)
    {
        var path = Curved(name);
        float length = path.Length;
        var queries = SplineFixtures.QueryPoints(path.GetPosition, path.GetTangent, length, 40, seed: 7);

        foreach (Vector3 p in queries)
            SplineFixtures.AssertClosest(path.GetPosition, path.GetTangent, length, p, path.GetClosestPoint(p));
    }

    [Fact]
    public void Closest_point_before_the_start_or_past_the_end_is_that_end()
    {
        var path = SplineFixtures.Winding();
        Vector3 startTangent = path.GetTangent(0), endTangent = path.GetTangent(path.Length);

        // The query is 5 units back along the heading plus a small sideways shift, so it does not
        // lie on the straight extension of the path. At the start the answer must be exact, while
        // the far end below allows for rounding.
        SplinePoint before = path.GetClosestPoint(path.FirstPoint - startTangent * 5 + new Vector3(0.5f, 0.3f, 0));
        Assert.Equal(0f, before.Distance);
        Assert.Equal(path.FirstPoint, before.Position);
        Assert.Equal(startTangent, before.Tangent);

        SplinePoint after = path.GetClosestPoint(path.LastPoint + endTangent * 5 + new Vector3(-0.5f, 0.3f, 0));
        Assert.Equal(path.Length, after.Distance, 1e-5f);
        SplineFixtures.Near(path.LastPoint, after.Position, 1e-5f);
    }

    [Fact]
    public void The_table_follows_edits_to_the_knots()
    {
        var path = BezierPath.FromPoints([Vector3.Zero, new Vector3(0, 0, 10)]);
        // Reading the length before each edit makes the path measure itself, so an edit that left
        // the old measurements in place would show up in the next check.
        Assert.Equal(10f, path.Length, 1e-4f);
        int version = path.Version;

        path.AddKnot(new BezierKnot(new Vector3(0, 0, 25)));
        Assert.Equal(25f, path.Length, 1e-4f);
        Assert.Equal(10f, path.DistanceAtKnot(1), 1e-4f);
        Assert.Equal(new Vector3(0, 0, 25), path.LastPoint);

        // The knots now lie at z = 0, 10 and 40, so distance 30 falls in the replaced segment and
        // equals z.
        path.SetKnot(2, new BezierKnot(new Vector3(0, 0, 40)));
        SplineFixtures.Near(new Vector3(0, 0, 30), path.GetPosition(30), 1e-3f);
        Assert.Equal(30f, path.GetClosestPoint(new Vector3(2, 0, 30)).Distance, 1e-3f);

        // Without the first knot the path runs from z = 10 to z = 40, which leaves a length of 30.
        path.RemoveKnotAt(0);
        Assert.Equal(30f, path.Length, 1e-4f);
        // The version has to grow over the edits, but the test does not fix by how much.
        Assert.True(path.Version > version);
    }

    [Fact]
    public void A_copy_answers_as_its_source_and_then_goes_its_own_way()
    {
        var source = SplineFixtures.Winding();
        float length = source.Length;
        var copy = new BezierPath();
        copy.CopyFrom(source);
        Assert.Equal(length, copy.Length);
        // A point off the curve, so equal answers show that the copy also searches as its source
        // does.
        var p = new Vector3(3, 2, 47);
        Assert.Equal(source.GetClosestPoint(p), copy.GetClosestPoint(p));
        for (float d = 0; d <= length; d += length / 7)
            Assert.Equal(source.Evaluate(d), copy.Evaluate(d));

        // Copied before the source measured itself, the copy measures itself; its edits leave the source alone.
        var unmeasured = new BezierPath();
        unmeasured.CopyFrom(BezierPath.FromPoints([Vector3.Zero, new Vector3(0, 0, 10)]));
        Assert.Equal(10f, unmeasured.Length, 1e-4f);
        // The new knot lies 20 along z from the old end, so the expected sum holds only if the
        // added segment is straight.
        copy.AddKnot(new BezierKnot(source.LastPoint + new Vector3(0, 0, 20)));
        Assert.Equal(length + 20f, copy.Length, 1e-3f);
        Assert.Equal(length, source.Length);
        Assert.Equal(copy.Evaluate(10f), source.Evaluate(10f));

        // Nor do the source's edits change a copy that shares its tables.
        var second = new BezierPath();
        second.CopyFrom(source);
        var before = second.Evaluate(30f);
        source.SetKnot(1, new BezierKnot(new Vector3(40, 0, 20)));
        // Guards the next check: had the edit not changed the source at distance 30, an unchanged
        // copy would prove nothing.
        Assert.NotEqual(before, source.Evaluate(30f));
        Assert.Equal(before, second.Evaluate(30f));
        Assert.Equal(length, second.Length);
    }

    /// <summary>
    /// Paths with no extent. They must answer without dividing by their zero length or by a missing
    /// direction.
    /// </summary>
    public static TheoryData<string, BezierKnot[]> DegeneratePaths => new()
    {
        { "empty", [] },
        { "single knot", [new BezierKnot(new Vector3(1, 2, 3))] },
        { "two knots in one place", [new BezierKnot(new Vector3(1, 2, 3)), new BezierKnot(new Vector3(1, 2, 3))] },
    };

    [Theory]
    [MemberData(nameof(DegeneratePaths))]
    public void Degenerate_paths_answer_with_their_only_point(string name, BezierKnot[] knots)
    {
        var path = new BezierPath(knots);
        // A path without knots answers with the origin.
        Vector3 only = knots.Length > 0 ? knots[0].Position : Vector3.Zero;

        Assert.Equal(0f, path.Length);
        Assert.Equal(only, path.GetPosition(3));
        Assert.Equal(only, path.LastPoint);
        SplinePoint hit = path.GetClosestPoint(new Vector3(9, 9, 9));
        Assert.Equal(only, hit.Position);
        Assert.Equal(0f, hit.Distance);
        // No direction can be derived from these knots, yet the tangent must have length 1 so that
        // callers can use it as one. Which way it points is left open.
        Assert.Equal(1f, hit.Tangent.Length(), 1e-5f);
        Assert.Equal(1f, path.GetTangent(0).Length(), 1e-5f);
        // The name only labels the case in the test output; the discard marks the parameter as
        // used.
        _ = name;
    }

    [Fact]
    public void Corner_knots_still_give_a_direction_at_the_ends()
    {
        // With zero handles the derivative of the cubic vanishes at both ends, so the direction
        // has to be found some other way. The offset (3, 0, 4) has length 5, which gives the
        // heading (0.6, 0, 0.8).
        var path = new BezierPath([new BezierKnot(Vector3.Zero), new BezierKnot(new Vector3(3, 0, 4))]);

        SplineFixtures.Near(new Vector3(0.6f, 0, 0.8f), path.GetTangent(0), 1e-5f);
        SplineFixtures.Near(new Vector3(0.6f, 0, 0.8f), path.GetTangent(path.Length), 1e-5f);
        Assert.Equal(5f, path.Length, 1e-4f);
    }

    [Fact]
    public void Non_finite_knots_are_refused_and_leave_the_path_as_it_was()
    {
        var path = SplineFixtures.Winding();
        float length = path.Length;

        Assert.Throws<ArgumentException>(() => path.AddKnot(new BezierKnot(new Vector3(float.NaN, 0, 0))));
        // The first knot is good and the second has an infinite handle, so this fails if SetKnots
        // replaces knots before it has checked them all, or if it checks positions only.
        Assert.Throws<ArgumentException>(() => path.SetKnots([new BezierKnot(Vector3.Zero), new BezierKnot(Vector3.Zero, OutHandle: new Vector3(0, float.PositiveInfinity, 0))]));
        Assert.Equal(length, path.Length);
        Assert.Equal(6, path.KnotCount);
    }
}

/// <summary>
/// Tests the component in world space. xUnit makes a new instance for each test, so each one has
/// its own GameHost, created before its game objects and disposed after it.
/// </summary>
public sealed class SplineTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Without a parent the object's local transform is also its world transform; the tests then
    /// place it as they need.
    /// </summary>
    private static Spline MakeSpline(string name, BezierPath path, Transform? parent = null)
    {
        var spline = new GameObject(name, parent).AddComponent<Spline>();
        spline.Path = path;
        return spline;
    }

    [Fact]
    public void Queries_answer_in_world_space_through_the_transforms()
    {
        var track = new GameObject("Track");
        // Near 5000 neighbouring floats lie about 0.0005 apart, so the tolerance of 2e-3 for world
        // positions is only about four such steps.
        track.Transform.Position = new Vector3(10, 0, 5000);
        track.Transform.EulerAngles = new Vector3(0, 90, 0);
        var path = SplineFixtures.Winding();
        var spline = MakeSpline("Tile", path, track.Transform);
        spline.Transform.LocalPosition = new Vector3(0, 2, 3);
        spline.Transform.LocalEulerAngles = new Vector3(10, 0, 5);
        // Kept as the live transform, not as a snapshot, so the expected values below follow when
        // the parent is moved or turned.
        Transform t = spline.Transform;

        // Moving and turning keep lengths, so local and world distances agree here, for the length
        // as well as for the closest points below.
        Assert.Equal(path.Length, spline.Length, 1e-3f);
        SplineFixtures.Near(t.TransformPoint(path.LastPoint), spline.LastPoint, 2e-3f);
        SplineFixtures.Near(t.TransformPoint(path.Knots[2].Position), spline.GetPoint(2), 2e-3f);
        foreach (float d in new[] { 0f, 13.7f, 50f, 99f, path.Length })
        {
            SplineFixtures.Near(t.TransformPoint(path.GetPosition(d)), spline.GetPosition(d), 2e-3f);
            SplineFixtures.Near(t.TransformDirection(path.GetTangent(d)), spline.GetTangent(d), 1e-4f);
        }

        foreach (Vector3 local in SplineFixtures.QueryPoints(path.GetPosition, path.GetTangent, path.Length, 10, seed: 3))
        {
            SplinePoint hit = spline.GetClosestPoint(t.TransformPoint(local));
            Assert.Equal(path.GetClosestPoint(local).Distance, hit.Distance, 2e-3f);
        }

        // Laying the tile elsewhere moves every answer with it.
        track.Transform.Position = new Vector3(-4, 1, 7200);
        SplineFixtures.Near(t.TransformPoint(path.GetPosition(40)), spline.GetPosition(40), 2e-3f);
        SplineFixtures.Near(t.TransformPoint(path.LastPoint), spline.LastPoint, 2e-3f);

        // So does turning it.
        track.Transform.EulerAngles = new Vector3(0, -45, 0);
        SplineFixtures.Near(t.TransformPoint(path.GetPosition(40)), spline.GetPosition(40), 2e-3f);
        SplineFixtures.Near(t.TransformDirection(path.GetTangent(40)), spline.GetTangent(40), 1e-4f);
    }

    [Fact]
    public void Scaled_objects_measure_the_path_as_it_lies_in_the_world()
    {
        var straight = MakeSpline("Straight", BezierPath.FromPoints([Vector3.Zero, new Vector3(0, 0, 10)]));
        // Only the scale of 3 along z counts, as the path runs along z: 10 becomes 30. The other
        // factors differ so that using the wrong axis or an average would fail. Distances are in
        // world units, so 12 means z = 12.
        straight.Transform.LocalScale = new Vector3(5, 1, 3);
        Assert.Equal(30f, straight.Length, 1e-3f);
        SplineFixtures.Near(new Vector3(0, 0, 12), straight.GetPosition(12), 1e-4f);

        // Stretched unevenly, a curved path keeps correct closest points and tangents in the world.
        var path = SplineFixtures.Winding();
        var stretched = MakeSpline("Stretched", path);
        stretched.Transform.LocalScale = new Vector3(2, 0.5f, 1.5f);
        stretched.Transform.EulerAngles = new Vector3(0, 30, 0);
        Transform t = stretched.Transform;
        float length = stretched.Length;
        double polyline = 0;
        // Adds up 20000 short chords between transformed points. The steps are even in local
        // distance only, which does not matter for the sum, and the tolerance covers the small
        // loss from cutting corners and float rounding.
        for (int i = 1; i <= 20000; i++)
            polyline += Vector3.Distance(t.TransformPoint(path.GetPosition(path.Length * (i - 1) / 20000)), t.TransformPoint(path.GetPosition(path.Length * i / 20000)));
        Assert.Equal(polyline, length, 0.01);
        SplineFixtures.Near(t.TransformPoint(path.LastPoint), stretched.GetPosition(length), 1e-3f);

        // The queries are scattered around the world curve and judged through the spline's own
        // world positions, since uneven scaling can change which local point is nearest.
        foreach (Vector3 p in SplineFixtures.QueryPoints(stretched.GetPosition, stretched.GetTangent, length, 20, seed: 11))
            SplineFixtures.AssertClosest(stretched.GetPosition, stretched.GetTangent, length, p, stretched.GetClosestPoint(p));
    }

    [Fact]
    public void Tiles_laid_end_to_end_meet_without_a_seam()
    {
        var first = MakeSpline("First", SplineFixtures.Winding());
        first.Transform.Position = new Vector3(0, 0, 3000);
        var second = MakeSpline("Second", SplineFixtures.Winding());
        // Works because the winding path starts at its own origin and the object is not turned, so
        // its start lies exactly at the object's position.
        second.Transform.Position = first.LastPoint;

        Assert.Equal(first.GetPosition(first.Length), second.GetPosition(0));
        Assert.Equal(first.LastPoint, second.GetPosition(0));
    }

    [Fact]
    public void A_spline_prepared_where_it_was_built_answers_where_it_is_moved()
    {
        var prepared = MakeSpline("Prepared", SplineFixtures.Winding());
        // Prepared before the move, so whatever it works out in advance must not tie the answers
        // to the old place. The fresh spline, never prepared explicitly, gives the expected values
        // to the last bit.
        prepared.Prepare();
        prepared.Transform.Position = new Vector3(1, 0, 2500);
        var fresh = MakeSpline("Fresh", SplineFixtures.Winding());
        fresh.Transform.Position = new Vector3(1, 0, 2500);

        Assert.Equal(fresh.Length, prepared.Length);
        Assert.Equal(fresh.LastPoint, prepared.LastPoint);
        Assert.Equal(fresh.Evaluate(37f), prepared.Evaluate(37f));
    }

    [Fact]
    public void Edits_to_the_knots_and_a_new_path_show_at_once()
    {
        var spline = MakeSpline("Tile", BezierPath.FromPoints([Vector3.Zero, new Vector3(0, 0, 10)]));
        spline.Transform.Position = new Vector3(0, 0, 100);
        // Asked before the edit, so that lengths kept from this call would be caught below if they
        // went stale.
        Assert.Equal(10f, spline.Length, 1e-4f);

        spline.Path.AddKnot(new BezierKnot(new Vector3(0, 0, 30)));
        Assert.Equal(30f, spline.Length, 1e-4f);
        // The local end at 30 is added to the object's position at 100.
        Assert.Equal(new Vector3(0, 0, 130), spline.LastPoint);

        spline.Path = SplineFixtures.QuarterCircle(10);
        Assert.Equal(15.710167f, spline.Length, 1e-3f);
        // The new path takes over the old placement: its local end (0, 0, 10) lands at z = 110.
        SplineFixtures.Near(new Vector3(0, 0, 110), spline.LastPoint, 1e-5f);
        Assert.Throws<ArgumentNullException>(() => spline.Path = null!);
    }

    [Fact]
    public void Hinted_queries_answer_exactly_as_plain_ones()
    {
        var track = new GameObject("Track");
        var first = MakeSpline("First", SplineFixtures.Winding(), track.Transform);
        var second = MakeSpline("Second", SplineFixtures.QuarterCircle(30));
        second.Transform.EulerAngles = new Vector3(0, 20, 0);
        // The hints start from arbitrary values, one of them negative, because a hint may affect
        // only the work done and not the answer.
        int positionHint = 0, tangentHint = -5;

        // Passes the same two variables by reference on each call, so a query starts from whatever
        // the previous one left, even after a jump or a change of spline.
        void Check(Spline spline, float d)
        {
            Assert.Equal(spline.GetPosition(d), spline.GetPosition(d, ref positionHint));
            Assert.Equal(spline.GetTangent(d), spline.GetTangent(d, ref tangentHint));
        }

        // Forward in small and large steps, past the end, back to the start, and on another spline with the old hints.
        for (float d = 0f; d < first.Length + 5f; d += 0.37f) Check(first, d);
        foreach (float d in new[] { 80f, 3f, 60f, -1f, float.NaN, 99f }) Check(first, d);
        track.Transform.Position = new Vector3(5, 1, 4000);
        for (float d = 10f; d < 40f; d += 2.9f) Check(first, d);
        // The hints come from a path of five segments and are now used on one with a single
        // segment, then go back to the first spline.
        for (float d = 0f; d < second.Length; d += 1.3f) Check(second, d);
        Check(first, 1f);
    }

    [Fact]
    public void Cursors_on_one_spline_are_independent_and_keep_their_distance_as_written()
    {
        var spline = MakeSpline("Tile", SplineFixtures.Winding());
        spline.Transform.Position = new Vector3(3, 0, 200);
        // The two cursors are made in different ways on the same spline and have to behave alike.
        var car = spline.CreateCursor(9);
        var wheels = new SplineCursor(spline, 29);

        car.Distance += 5;
        Assert.Equal(14f, car.Distance);
        Assert.Equal(29f, wheels.Distance);
        Assert.Equal(spline.GetPosition(14), car.Position);
        Assert.Equal(spline.GetTangent(29), wheels.Tangent);
        Assert.Equal(spline.Evaluate(14), car.Point);

        // Past the end the cursor remembers how far, while its position stays at the end.
        wheels.Distance = spline.Length + 3;
        Assert.Equal(3f, wheels.Distance - spline.Length, 1e-4f);
        Assert.Equal(spline.LastPoint, wheels.Position);
        Assert.Equal(spline.GetPosition(14), car.Position);

        var next = MakeSpline("Next", SplineFixtures.QuarterCircle(10));
        // Moving one cursor to another spline must not take the other along. The distance is
        // written anew afterwards, so the test does not say what it holds in between.
        wheels.Spline = next;
        wheels.Distance = 2;
        Assert.Equal(next.GetPosition(2), wheels.Position);
        Assert.Same(spline, car.Spline);
    }
}
