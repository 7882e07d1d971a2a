namespace Shredline.Render;

/// <summary>Which family of props lines the road of a map.</summary>
public enum SceneryKind
{
    Woods = 0,
    Dunes = 1,
    Highway = 2,
    Town = 3,
}
