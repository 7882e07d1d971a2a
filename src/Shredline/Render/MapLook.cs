using System.Numerics;
using Raylib_cs;
using Shredline.Game.Content;

namespace Shredline.Render;

/// <summary>The colours, light and fog of one map, and which scenery lines its road, in the window's colours; built from the map's asset.</summary>
public readonly record struct MapLook
{
    public required string Name { get; init; }
    public required SceneryKind Scenery { get; init; }
    /// <summary>Share of the scenery's props that stand, 0..1.</summary>
    public float SceneryDensity { get; init; }
    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    public required Color Fog { get; init; }
    public required float FogNear { get; init; }
    public required float FogFar { get; init; }
    /// <summary>Direction towards the sun, world space.</summary>
    public required Vector3 SunDirection { get; init; }
    public required Color SunDisc { get; init; }
    public required Color SunLight { get; init; }
    public required float SunStrength { get; init; }
    public required Color SkyAmbient { get; init; }
    public required Color GroundAmbient { get; init; }
    public required Color Ground { get; init; }
    public required Color GroundAlt { get; init; }
    public required Color Verge { get; init; }
    public required Color Asphalt { get; init; }
    public required Color LaneMark { get; init; }
    public required Color KerbA { get; init; }
    public required Color KerbB { get; init; }

    /// <summary>The look of a map by its name, from the map's asset; unknown names get the first map.</summary>
    public static MapLook ForMap(string? name) => From(GameContent.Maps.FindOrFirst(name));

    /// <summary>The look of a map as its asset describes it.</summary>
    public static MapLook From(MapInfo map)
    {
        var p = map.Palette;
        return new MapLook
        {
            Name = map.Name,
            Scenery = map.Scenery,
            SceneryDensity = map.SceneryDensity,
            SkyTop = C(p.SkyTop),
            SkyHorizon = C(p.SkyHorizon),
            Fog = C(p.Fog),
            FogNear = p.FogNear,
            FogFar = p.FogFar,
            SunDirection = p.SunDirection,
            SunDisc = C(p.SunDisc),
            SunLight = C(p.SunLight),
            SunStrength = p.SunStrength,
            SkyAmbient = C(p.SkyAmbient),
            GroundAmbient = C(p.GroundAmbient),
            Ground = C(p.Ground),
            GroundAlt = C(p.GroundAlt),
            Verge = C(p.Verge),
            Asphalt = C(p.Road),
            LaneMark = C(p.LaneMarks),
            KerbA = C(p.KerbA),
            KerbB = C(p.KerbB),
        };
    }

    private static Color C(Shredline.Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
