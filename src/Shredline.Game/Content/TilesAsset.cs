using System.Numerics;
using Shredline.Engine;
using Shredline.Game.Track;

namespace Shredline.Game.Content;

/// <summary>
/// The tile asset ("Tiles"): the track pieces with their spline points and ramp-group slots, and the
/// pieces laid in the game scene, by name. A bad entry throws an <see cref="AssetLoadException"/>
/// naming the file and field.
/// </summary>
public sealed class TilesAsset
{
    public const string AssetName = "Tiles";

    /// <summary>The names of the ramp sets, in the order the tile's controller holds them.</summary>
    public static readonly string[] RampSetNames = { "Set1", "Set2", "Set3", "Set4" };

    public required TileDesign[] Designs { get; init; }
    public required int[] SceneTiles { get; init; }

    public static TilesAsset Load(string name = AssetName) => Read(AssetNode.Open(name));

    public static TilesAsset Read(AssetNode root)
    {
        var items = root["pieces"].Items(minCount: 1);
        var designs = new TileDesign[items.Count];
        for (int i = 0; i < designs.Length; i++)
        {
            var piece = items[i];
            string name = piece["name"].String();
            for (int j = 0; j < i; j++)
                if (designs[j].Name == name) throw piece["name"].Error($"'{name}' is also the name of pieces[{j}]");
            var pointNodes = piece["points"].Items(minCount: 2);
            var points = new Vector3[pointNodes.Count];
            for (int k = 0; k < points.Length; k++)
            {
                points[k] = pointNodes[k].Vector3();
                if (k > 0 && !(points[k].Z > points[k - 1].Z)) throw pointNodes[k].Error("each point must lie further along +z than the one before");
            }
            if (points[0] != Vector3.Zero) throw pointNodes[0].Error("a piece starts at [0, 0, 0]");
            designs[i] = new TileDesign(name, points) { RampGroups = ReadRampGroups(piece, points[^1].Z) };
        }

        var sceneNodes = root["sceneTiles"].Items(minCount: 1);
        var scene = new int[sceneNodes.Count];
        for (int i = 0; i < scene.Length; i++)
        {
            string name = sceneNodes[i].String();
            int index = Array.FindIndex(designs, d => d.Name == name);
            if (index < 0) throw sceneNodes[i].Error($"'{name}' is not one of the pieces");
            scene[i] = index;
        }
        return new TilesAsset { Designs = designs, SceneTiles = scene };
    }

    private static RampSlot[][] ReadRampGroups(AssetNode piece, float length)
    {
        var groups = new RampSlot[RampSetNames.Length][];
        for (int g = 0; g < groups.Length; g++) groups[g] = Array.Empty<RampSlot>();
        if (!piece.Has("rampGroups")) return groups;
        var node = piece["rampGroups"];
        foreach (var (name, set) in node.Members())
        {
            int g = Array.IndexOf(RampSetNames, name);
            if (g < 0) throw set.Error($"'{name}' is not a ramp set; the sets are {string.Join(", ", RampSetNames)}");
            var slots = set.Items();
            groups[g] = new RampSlot[slots.Count];
            for (int i = 0; i < slots.Count; i++)
            {
                var s = slots[i];
                groups[g][i] = new RampSlot(s["at"].Float(0f, length), s["lateral"].Float(), s["type"].Enum<RampType>());
            }
        }
        return groups;
    }
}
