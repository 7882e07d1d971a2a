namespace Shredline.Game.Content;

/// <summary>
/// Every map, read from the map assets in the "maps" folder (one file per map, named after the map),
/// in map order. A bad file stops the load with an <see cref="AssetLoadException"/> naming it and its field.
/// </summary>
public sealed class MapCatalog
{
    public const string Folder = "maps";

    private readonly MapInfo[] maps;
    private readonly string[] names;

    public MapCatalog(IReadOnlyList<MapInfo> inOrder)
    {
        maps = inOrder.ToArray();
        names = Array.ConvertAll(maps, m => m.Name);
    }

    /// <summary>The maps in order.</summary>
    public IReadOnlyList<MapInfo> All => maps;

    /// <summary>The maps' names in order (a map's index is its position here).</summary>
    public string[] Names => names;

    public int Count => maps.Length;

    /// <summary>The map of that name (exactly as spelled), or null.</summary>
    public MapInfo? Find(string? name)
    {
        for (int i = 0; i < maps.Length; i++)
            if (maps[i].Name == name) return maps[i];
        return null;
    }

    /// <summary>The map of that name (ignoring case and surrounding blanks); the first map for any other name.</summary>
    public MapInfo FindOrFirst(string? name)
    {
        string key = name?.Trim() ?? "";
        for (int i = 0; i < maps.Length; i++)
            if (string.Equals(maps[i].Name, key, StringComparison.OrdinalIgnoreCase)) return maps[i];
        return maps[0];
    }

    /// <summary>Loads the maps of an assets folder ("maps").</summary>
    public static MapCatalog Load(string folder = Folder) => LoadDirectory(Assets.PathOf(folder, ""));

    /// <summary>Loads every map file (*.json) of a directory.</summary>
    public static MapCatalog LoadDirectory(string dir)
    {
        if (!Directory.Exists(dir)) throw new AssetLoadException(dir, "the map folder does not exist");
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) throw new AssetLoadException(dir, "the map folder holds no map (*.json)");

        var byOrder = new MapInfo?[files.Length];
        foreach (var file in files)
        {
            var root = AssetNode.OpenFile(file);
            var map = Read(root);
            if (map.Name != Path.GetFileNameWithoutExtension(file))
                throw root["name"].Error($"'{map.Name}' must match the file's name '{Path.GetFileNameWithoutExtension(file)}'");
            if (map.Order >= files.Length)
                throw root["order"].Error($"{map.Order} is out of range 0..{files.Length - 1} (there are {files.Length} maps)");
            if (byOrder[map.Order] is { } other)
                throw root["order"].Error($"{map.Order} is also the order of '{other.Name}'");
            byOrder[map.Order] = map;
        }
        return new MapCatalog(byOrder!);
    }

    /// <summary>Reads one map asset.</summary>
    public static MapInfo Read(AssetNode root)
    {
        var p = root["palette"];
        var sky = p["sky"];
        var fog = p["fog"];
        var sun = p["sun"];
        var ground = p["ground"];
        var kerbs = p["kerbs"].Items();
        if (kerbs.Count != 2) throw p["kerbs"].Error($"expected two colours, got {kerbs.Count}");
        float fogNear = fog["near"].Float(0f);
        float fogFar = fog["far"].Float(0f);
        if (fogFar <= fogNear) throw fog["far"].Error("must be beyond fog.near");
        var sunDirection = sun["direction"].Vector3();
        if (sunDirection.LengthSquared() < 1e-6f) throw sun["direction"].Error("must not be zero");
        var scenery = root["scenery"];
        return new MapInfo
        {
            Name = root["name"].String(),
            Order = root["order"].Int(0),
            DistanceToWin = root["distanceToWin"].Int(1),
            Music = root.Has("music") ? root["music"].String() : null,
            Scenery = scenery["kind"].Enum<SceneryKind>(),
            SceneryDensity = scenery["density"].Float(0f, 1f),
            Palette = new MapPalette
            {
                SkyTop = sky["top"].Color(),
                SkyHorizon = sky["horizon"].Color(),
                SkyAmbient = sky["ambient"].Color(),
                Fog = fog["color"].Color(),
                FogNear = fogNear,
                FogFar = fogFar,
                SunDirection = sunDirection,
                SunDisc = sun["disc"].Color(),
                SunLight = sun["light"].Color(),
                SunStrength = sun["strength"].Float(0f, 4f),
                Ground = ground["color"].Color(),
                GroundAlt = ground["alt"].Color(),
                GroundAmbient = ground["ambient"].Color(),
                Verge = ground["verge"].Color(),
                Road = p["road"].Color(),
                LaneMarks = p["laneMarks"].Color(),
                KerbA = kerbs[0].Color(),
                KerbB = kerbs[1].Color(),
            },
        };
    }
}
