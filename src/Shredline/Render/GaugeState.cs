using Raylib_cs;

namespace Shredline.Render;

/// <summary>
/// Everything the speedometer shows in one frame. Angles are in gauge degrees: 0 at the zero mark,
/// growing clockwise to 250 at the gear's top speed.
/// </summary>
public struct GaugeState
{
    /// <summary>Needle angle, 0..250.</summary>
    public float NeedleDegrees;

    public float EarlyDegrees;
    public float PerfectDegrees;
    public float GoodDegrees;
    public float LateDegrees;
    public bool ShowMarkers;
    public bool ShowPerfectMarker;

    /// <summary>The highlighted shift zone of the current gear, from start to end angle; hidden when not set.</summary>
    public bool ShowZone;
    public float ZoneStartDegrees;
    public float ZoneEndDegrees;

    /// <summary>Inner disc fill fraction (radial, clockwise from the bottom) and colour.</summary>
    public float DiscFill;
    public Color DiscColor;

    /// <summary>The arc above the gauge, in the grade's colour; hidden when ShowArc is false.</summary>
    public bool ShowArc;
    public Color ArcColor;

    /// <summary>The ring that grows out of the gauge on a gear change: diameter in canvas units, 0 hides it.</summary>
    public float RingDiameter;
    public Color RingColor;

    /// <summary>The speed as shown (already rounded).</summary>
    public int Speed;

    public int Gear;

    /// <summary>Ordinal suffix shown beside the gear number ("st", "nd", "rd", "th").</summary>
    public string GearSuffix;

    /// <summary>A gauge at rest in the launch gear.</summary>
    public static GaugeState Idle => new()
    {
        EarlyDegrees = 120f,
        PerfectDegrees = 170f,
        GoodDegrees = 195f,
        LateDegrees = 225f,
        ShowMarkers = true,
        ShowPerfectMarker = true,
        ShowZone = true,
        ZoneStartDegrees = 150f,
        ZoneEndDegrees = 205f,
        DiscFill = 0.11f,
        DiscColor = GaugePainter.Yellow,
        GearSuffix = "th",
    };
}
