namespace Shredline.Render;

/// <summary>Cross-section of the road in world units, from the centre line outwards.</summary>
public readonly record struct RoadShape
{
    public float HalfWidth { get; init; }
    public float KerbWidth { get; init; }
    public float KerbHeight { get; init; }
    public float KerbLength { get; init; }
    public float VergeWidth { get; init; }
    public float EdgeLineWidth { get; init; }
    public float EdgeLineInset { get; init; }
    public float DashWidth { get; init; }
    public float DashLength { get; init; }
    public float DashGap { get; init; }

    /// <summary>Two lanes with kerbs and a dashed centre line.</summary>
    public static readonly RoadShape Default = new()
    {
        HalfWidth = 6f,
        KerbWidth = 0.9f,
        KerbHeight = 0.12f,
        KerbLength = 4f,
        VergeWidth = 3.5f,
        EdgeLineWidth = 0.28f,
        EdgeLineInset = 0.45f,
        DashWidth = 0.3f,
        DashLength = 3f,
        DashGap = 3.5f,
    };
}
