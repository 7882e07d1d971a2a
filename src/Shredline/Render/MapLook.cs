using System.Numerics;
using Raylib_cs;

namespace Shredline.Render;

/// <summary>The colours, light and fog of one map, and which scenery lines its road.</summary>
public readonly record struct MapLook
{
    public required string Name { get; init; }
    public required SceneryKind Scenery { get; init; }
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

    public static readonly MapLook Woods = new()
    {
        Name = "Woods",
        Scenery = SceneryKind.Woods,
        SkyTop = RenderSpace.Rgb(0x3C8EE6),
        SkyHorizon = RenderSpace.Rgb(0xBFE6F5),
        Fog = RenderSpace.Rgb(0xB4DDEB),
        FogNear = 60f,
        FogFar = 210f,
        SunDirection = new Vector3(-0.45f, 0.75f, 0.5f),
        SunDisc = RenderSpace.Rgb(0xFFF6D6),
        SunLight = RenderSpace.Rgb(0xFFF1D8),
        SunStrength = 0.78f,
        SkyAmbient = RenderSpace.Rgb(0x93B5D6),
        GroundAmbient = RenderSpace.Rgb(0x5E6E48),
        Ground = RenderSpace.Rgb(0x5FAE45),
        GroundAlt = RenderSpace.Rgb(0x4E9A3C),
        Verge = RenderSpace.Rgb(0x8B7A57),
        Asphalt = RenderSpace.Rgb(0x4A4D55),
        LaneMark = RenderSpace.Rgb(0xF5F2E8),
        KerbA = RenderSpace.Rgb(0xE8423A),
        KerbB = RenderSpace.Rgb(0xF4F4F4),
    };

    public static readonly MapLook Dunes = new()
    {
        Name = "Dunes",
        Scenery = SceneryKind.Dunes,
        SkyTop = RenderSpace.Rgb(0x2F86D8),
        SkyHorizon = RenderSpace.Rgb(0xF8DDB0),
        Fog = RenderSpace.Rgb(0xF2D7AE),
        FogNear = 70f,
        FogFar = 235f,
        SunDirection = new Vector3(0.5f, 0.6f, 0.62f),
        SunDisc = RenderSpace.Rgb(0xFFF3C4),
        SunLight = RenderSpace.Rgb(0xFFE9C2),
        SunStrength = 0.85f,
        SkyAmbient = RenderSpace.Rgb(0x9DB4D2),
        GroundAmbient = RenderSpace.Rgb(0x9C7750),
        Ground = RenderSpace.Rgb(0xE8BE7A),
        GroundAlt = RenderSpace.Rgb(0xDDAF69),
        Verge = RenderSpace.Rgb(0xC99A5C),
        Asphalt = RenderSpace.Rgb(0x55504C),
        LaneMark = RenderSpace.Rgb(0xF7C948),
        KerbA = RenderSpace.Rgb(0xF08A24),
        KerbB = RenderSpace.Rgb(0xF6EEDD),
    };

    public static readonly MapLook Highway = new()
    {
        Name = "Highway",
        Scenery = SceneryKind.Highway,
        SkyTop = RenderSpace.Rgb(0x4F6FD0),
        SkyHorizon = RenderSpace.Rgb(0xF9C7A0),
        Fog = RenderSpace.Rgb(0xE9BFA5),
        FogNear = 70f,
        FogFar = 225f,
        SunDirection = new Vector3(-0.3f, 0.35f, 0.88f),
        SunDisc = RenderSpace.Rgb(0xFFE0A8),
        SunLight = RenderSpace.Rgb(0xFFD7B0),
        SunStrength = 0.85f,
        SkyAmbient = RenderSpace.Rgb(0x8F94C8),
        GroundAmbient = RenderSpace.Rgb(0x6A5A50),
        Ground = RenderSpace.Rgb(0x8DA45A),
        GroundAlt = RenderSpace.Rgb(0x7E9750),
        Verge = RenderSpace.Rgb(0x9A9A94),
        Asphalt = RenderSpace.Rgb(0x3E4048),
        LaneMark = RenderSpace.Rgb(0xF2F2F2),
        KerbA = RenderSpace.Rgb(0xC8CCD2),
        KerbB = RenderSpace.Rgb(0xC8CCD2),
    };

    public static readonly MapLook Town = new()
    {
        Name = "Town",
        Scenery = SceneryKind.Town,
        SkyTop = RenderSpace.Rgb(0x58A8F0),
        SkyHorizon = RenderSpace.Rgb(0xDDF0FA),
        Fog = RenderSpace.Rgb(0xD2E8F2),
        FogNear = 55f,
        FogFar = 195f,
        SunDirection = new Vector3(0.55f, 0.7f, 0.45f),
        SunDisc = RenderSpace.Rgb(0xFFFBE6),
        SunLight = RenderSpace.Rgb(0xFFF5E4),
        SunStrength = 0.75f,
        SkyAmbient = RenderSpace.Rgb(0xA2BCDA),
        GroundAmbient = RenderSpace.Rgb(0x6E6A60),
        Ground = RenderSpace.Rgb(0x72B65A),
        GroundAlt = RenderSpace.Rgb(0x66A850),
        Verge = RenderSpace.Rgb(0xC9C3B6),
        Asphalt = RenderSpace.Rgb(0x474A52),
        LaneMark = RenderSpace.Rgb(0xF8F8F0),
        KerbA = RenderSpace.Rgb(0xD9D4C8),
        KerbB = RenderSpace.Rgb(0xB8B2A6),
    };

    /// <summary>The look of a map by its name ("Woods", "Dunes", "Highway", "Town"); unknown names get the woods.</summary>
    public static MapLook ForMap(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "dunes" => Dunes,
        "highway" => Highway,
        "town" => Town,
        _ => Woods,
    };
}
