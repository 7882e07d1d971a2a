namespace Shredline.Game.Content;

/// <summary>Which family of props lines the road of a map.</summary>
public enum SceneryKind
{
    Woods = 0,
    Dunes = 1,
    Highway = 2,
    Town = 3,
}

/// <summary>
/// One map, as its asset (assets/maps/NAME.json) describes it: its name (also the name of its scene),
/// its place in the map order, the distance mark of the results, its palette, its scenery and its music.
/// </summary>
public sealed class MapInfo
{
    public required string Name { get; init; }
    /// <summary>Position in the map order, from 0.</summary>
    public required int Order { get; init; }
    public required int DistanceToWin { get; init; }
    public required MapPalette Palette { get; init; }
    public required SceneryKind Scenery { get; init; }
    /// <summary>Share of the scenery's props that stand, 0..1 (1 keeps every one).</summary>
    public required float SceneryDensity { get; init; }
    /// <summary>Name of the map's music, or null while the map has none.</summary>
    public string? Music { get; init; }
}

/// <summary>The colours, light and fog of a map.</summary>
public sealed class MapPalette
{
    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    /// <summary>Light the sky throws on surfaces facing up.</summary>
    public required Color SkyAmbient { get; init; }
    public required Color Fog { get; init; }
    public required float FogNear { get; init; }
    public required float FogFar { get; init; }
    /// <summary>Direction towards the sun, world space (y up).</summary>
    public required Vector3 SunDirection { get; init; }
    public required Color SunDisc { get; init; }
    public required Color SunLight { get; init; }
    public required float SunStrength { get; init; }
    public required Color Ground { get; init; }
    /// <summary>Second ground colour, blended in patches.</summary>
    public required Color GroundAlt { get; init; }
    /// <summary>Light the ground throws on surfaces facing down.</summary>
    public required Color GroundAmbient { get; init; }
    /// <summary>The strip between the kerbs and the ground.</summary>
    public required Color Verge { get; init; }
    public required Color Road { get; init; }
    public required Color LaneMarks { get; init; }
    /// <summary>The kerbs' two alternating colours.</summary>
    public required Color KerbA { get; init; }
    public required Color KerbB { get; init; }
}
