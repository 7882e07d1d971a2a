using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shredline.Engine;
using Shredline.Engine.Splines;

namespace Shredline.Bench;

/// <summary>
/// Per-step spline queries of a follower on a six-knot curved path about 100 units long: position at a
/// distance, and the closest point a jumping car asks for every physics step. Each benchmark sweeps 64
/// distances or query points per invocation so that branch prediction does not learn a single answer;
/// divide by 64 for the cost of one call. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class SplineBench
{
    private const int Calls = 64;

    private readonly float[] distances = new float[Calls];
    private readonly Vector3[] queries = new Vector3[Calls];
    private readonly Vector3[] worldQueries = new Vector3[Calls];
    private BezierPath path = null!;
    private GameHost host = null!;
    private Spline spline = null!;

    [GlobalSetup]
    public void Setup()
    {
        path = BezierPath.FromPoints(
        [
            new Vector3(0, 0, 0),
            new Vector3(4, 1, 20),
            new Vector3(-3, 0, 40),
            new Vector3(5, 3, 60),
            new Vector3(0, 0, 80),
            new Vector3(2, -1, 100),
        ]);

        host = new GameHost();
        var tile = new GameObject("Tile");
        tile.Transform.Position = new Vector3(0, 0, 4000);
        tile.Transform.EulerAngles = new Vector3(0, 15, 0);
        spline = tile.AddComponent<Spline>();
        spline.Path = path;

        var random = new Random(5);
        float length = path.Length;
        for (int i = 0; i < Calls; i++)
        {
            distances[i] = length * random.NextSingle();
            queries[i] = path.GetPosition(length * random.NextSingle()) + new Vector3(random.NextSingle() * 6 - 3, random.NextSingle() * 4 - 2, 0);
            worldQueries[i] = tile.Transform.TransformPoint(queries[i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Calls)]
    public float PathPosition()
    {
        float sum = 0;
        foreach (float d in distances)
            sum += path.GetPosition(d).X;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float PathEvaluate()
    {
        float sum = 0;
        foreach (float d in distances)
            sum += path.Evaluate(d).Tangent.X;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float PathClosestPoint()
    {
        float sum = 0;
        foreach (Vector3 q in queries)
            sum += path.GetClosestPoint(q).Distance;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float SplinePosition()
    {
        float sum = 0;
        foreach (float d in distances)
            sum += spline.GetPosition(d).X;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float SplineClosestPoint()
    {
        float sum = 0;
        foreach (Vector3 q in worldQueries)
            sum += spline.GetClosestPoint(q).Distance;
        return sum;
    }
}
