/*
 * Turns the asset's node tree into arrays and checks each entry on the way. Load opens the asset
 * and passes its root to Read, which builds the pieces first because scene tiles are stored as
 * indexes into them. The Z of a piece's last point is its length, handed down through
 * ReadRampGroups to ReadRamp as the limit for ramps, triggers and items. The first failed check
 * leaves by exception, so a partly filled asset is never returned.
 */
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
    /// <summary>
    /// Indexes into Designs, in the order the scene lists them. With pieces A and B, the scene list
    /// B, A, B becomes 1, 0, 1.
    /// </summary>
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
            // Names must be unique because the scene lookup below takes the first match, so a
            // second piece of the same name could never be laid.
            for (int j = 0; j < i; j++)
                if (designs[j].Name == name) throw piece["name"].Error($"'{name}' is also the name of pieces[{j}]");
            var pointNodes = piece["points"].Items(minCount: 2);
            var points = new Vector3[pointNodes.Count];
            for (int k = 0; k < points.Length; k++)
            {
                points[k] = pointNodes[k].Vector3();
                // The negated test rejects equal values and NaN as well as falling ones. Strict
                // order also makes the last point the furthest, which its use as the length relies
                // on.
                if (k > 0 && !(points[k].Z > points[k - 1].Z)) throw pointNodes[k].Error("each point must lie further along +z than the one before");
            }
            if (points[0] != Vector3.Zero) throw pointNodes[0].Error("a piece starts at [0, 0, 0]");
            // Points at z = 0, 10 and 25 give a length of 25.
            designs[i] = new TileDesign(name, points) { RampGroups = ReadRampGroups(piece, name, points[^1].Z) };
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

    /// <summary>The kinds of things that stand around a ramp.</summary>
    public static readonly string[] ItemKinds = { "Key", "Chest", "Coins", "Parachute", "Barrel", "PropStack", "PropPile", "Crate", "Figures" };

    private static RampGroup[][] ReadRampGroups(AssetNode piece, string pieceName, float length)
    {
        var sets = new RampGroup[RampSetNames.Length][];
        // Sets the piece doesn't mention stay empty rather than null, so callers get one array for
        // each ramp set name.
        for (int g = 0; g < sets.Length; g++) sets[g] = Array.Empty<RampGroup>();
        if (!piece.Has("rampGroups")) return sets;
        var node = piece["rampGroups"];
        foreach (var (name, set) in node.Members())
        {
            // The slot comes from the name, not from the order in the asset: a piece with only
            // Set3 fills sets[2].
            int g = Array.IndexOf(RampSetNames, name);
            if (g < 0) throw set.Error($"'{name}' is not a ramp set; the sets are {string.Join(", ", RampSetNames)}");
            var groupNodes = set.Items();
            sets[g] = new RampGroup[groupNodes.Count];
            for (int i = 0; i < groupNodes.Count; i++)
            {
                var rampNodes = groupNodes[i]["ramps"].Items(minCount: 1);
                var ramps = new RampDesign[rampNodes.Count];
                for (int r = 0; r < ramps.Length; r++) ramps[r] = ReadRamp(rampNodes[r], pieceName, length);
                sets[g][i] = new RampGroup(ramps);
            }
        }
        return sets;
    }

    private static RampDesign ReadRamp(AssetNode ramp, string pieceName, float length)
    {
        float at = ramp["at"].Float(0f, length);
        float lateral = ramp["lateral"].Float();
        var type = ramp["type"].Enum<RampType>();
        if (!ramp.Has("jumpCurve")) throw ramp.Error($"the {type} ramp of piece '{pieceName}' has no jump curve");
        var curveNodes = ramp["jumpCurve"].Items(minCount: 2);
        var curve = new Vector3[curveNodes.Count];
        for (int k = 0; k < curve.Length; k++)
        {
            // Curve points are relative to the ramp, and only their start and order are checked,
            // not whether they end on the piece.
            curve[k] = curveNodes[k].Vector3();
            if (k > 0 && !(curve[k].Z > curve[k - 1].Z)) throw curveNodes[k].Error($"piece '{pieceName}': each point of a jump curve must lie further along +z than the one before");
        }
        if (curve[0] != Vector3.Zero) throw curveNodes[0].Error($"piece '{pieceName}': a jump curve starts at its ramp, [0, 0, 0]");
        // Both triggers are kept as distances from the ramp, not from the piece's start.
        float stunt = Inside(ramp["stuntTrigger"], at, pieceName, length, "stunt trigger");
        float after = Inside(ramp["afterJumpTrigger"], at, pieceName, length, "after-jump trigger");
        var items = new List<ItemDesign>();
        // Either list may be missing. Both go into one array, pickups first, and an item keeps its
        // kind but not the list it came from.
        foreach (string list in new[] { "pickups", "props" })
        {
            if (!ramp.Has(list)) continue;
            foreach (var item in ramp[list].Items())
            {
                string kind = item["kind"].String();
                if (Array.IndexOf(ItemKinds, kind) < 0) throw item["kind"].Error($"'{kind}' is not one of {string.Join(", ", ItemKinds)}");
                var offset = item["at"].Vector3();
                // The offset is relative to the ramp and may be negative: with the ramp at 10, -4
                // gives 6 and passes, while -12 gives -2 and throws. Only Z is checked.
                float z = at + offset.Z;
                if (z < 0f || z > length)
                    throw item["at"].Error($"piece '{pieceName}': the {kind} at z = {Z(z)} lies outside the piece (0..{Z(length)})");
                items.Add(new ItemDesign(kind, offset));
            }
        }
        return new RampDesign(at, lateral, type, curve, stunt, after, items.ToArray());
    }

    /// <summary>A trigger's distance past its ramp; it must lie on the piece.</summary>
    private static float Inside(AssetNode node, float at, string pieceName, float length, string what)
    {
        float offset = node.Float(0f);
        float z = at + offset;
        // With length 50 and a ramp at 30, an offset of 15 reaches 45 and is returned as 15; 25
        // would reach 55 and throw.
        if (z > length) throw node.Error($"piece '{pieceName}': the {what} at z = {Z(z)} lies outside the piece (0..{Z(length)})");
        return offset;
    }

    /// <summary>
    /// Used for messages only; the invariant culture keeps the decimal point the same on every
    /// machine.
    /// </summary>
    private static string Z(float z) => z.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
