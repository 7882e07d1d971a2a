namespace Shredline.Game.Content;

/// <summary>The scenery that moves: each stands beside the road with one part that turns or waves.</summary>
public enum MotionProp
{
    /// <summary>A tower windmill whose sails turn always (its first child).</summary>
    Windmill,
    /// <summary>A lattice wind pump whose wheel turns while it is in view.</summary>
    WindPump,
    /// <summary>A three-bladed wind turbine whose rotor turns always (its first child).</summary>
    Turbine,
    /// <summary>A sign on a pole, its panel turning about the pole while in view.</summary>
    SpinSign,
    /// <summary>A garden pinwheel whose wheel turns while in view.</summary>
    Pinwheel,
    /// <summary>A flag on a pole, its cloth waving with a scrolling pattern.</summary>
    Flag,
}

/// <summary>Which side of the road a placement's props stand on, spot by spot.</summary>
public enum MotionSide
{
    Left,
    Right,
    Both,
    /// <summary>Left and right in turn (the tile's own number picks where it starts).</summary>
    Alternate,
}

/// <summary>
/// Where one kind of moving prop stands on every tile of a scenery kind: spots every <see cref="Every"/>
/// units along the tile's road from <see cref="From"/>, on the side(s) given, each kept with
/// <see cref="Chance"/>; sideways distance (outward from the road), turn and size fixed or drawn from a
/// repeatable number of the tile, the placement and the spot. <see cref="Speed"/> is the moving part's
/// pace (degrees a second for a turning part, pattern lengths a second for a flag's cloth) and
/// <see cref="Tint"/> colours it.
/// </summary>
public sealed record MotionPlacement(
    MotionProp Prop, MotionSide Side, float From, float Every, float Chance,
    SceneryValue Lateral, SceneryValue Yaw, SceneryValue Scale, float Speed, Color Tint);

/// <summary>A moving prop's place on a tile: in the tile's own space, so it travels with the tile wherever the tile is laid.</summary>
public readonly record struct MotionSpot(MotionProp Prop, Vector3 Position, float YawDegrees, float Scale, float Speed, Color Tint, float Draw);

/// <summary>
/// The moving scenery of every scenery kind, from the "motion" block of the scenery asset ("Scenery"):
/// for each kind a list of <see cref="MotionPlacement"/>s. Spots are worked out per tile from the
/// tile's number and its length alone, so a tile shows the same props whenever and wherever it is laid.
/// </summary>
public sealed class SceneryMotion
{
    /// <summary>The block's name in the scenery asset.</summary>
    public const string Member = "motion";

    /// <summary>The closest spacing of a placement's spots: it bounds the props one tile holds.</summary>
    public const float MinEvery = 20f;

    public const float MaxSpeed = 1000f;

    // Purposes of the repeatable numbers of one spot.
    private const uint LateralDraw = 1, YawDraw = 2, ScaleDraw = 3, ChanceDraw = 4, PartDraw = 5;

    private readonly MotionPlacement[][] byKind;

    private SceneryMotion(MotionPlacement[][] byKind) => this.byKind = byKind;

    public IReadOnlyList<MotionPlacement> For(SceneryKind kind) => (uint)kind < (uint)byKind.Length ? byKind[(int)kind] : Array.Empty<MotionPlacement>();

    public static SceneryMotion Read(AssetNode node)
    {
        foreach (var (name, member) in node.Members())
            if (!Enum.TryParse<SceneryKind>(name, out _) || char.IsDigit(name[0]))
                throw member.Error($"'{name}' is not a scenery kind; the kinds are {string.Join(", ", Enum.GetNames<SceneryKind>())}");
        var kinds = Enum.GetValues<SceneryKind>();
        var byKind = new MotionPlacement[kinds.Length][];
        foreach (var kind in kinds)
        {
            var items = node[kind.ToString()].Items();
            var list = new MotionPlacement[items.Count];
            for (int i = 0; i < list.Length; i++) list[i] = ReadPlacement(items[i]);
            byKind[(int)kind] = list;
        }
        return new SceneryMotion(byKind);
    }

    private static MotionPlacement ReadPlacement(AssetNode node)
    {
        var prop = node["prop"].Enum<MotionProp>();
        var side = node.Has("side") ? node["side"].Enum<MotionSide>() : MotionSide.Both;
        bool sided = side is MotionSide.Both or MotionSide.Alternate;
        var scale = node.Has("scale") ? ReadValue(node["scale"], sided) : SceneryValue.Fixed(1f);
        if (!AboveZero(scale)) throw node["scale"].Error("a prop's size must be above 0");
        return new MotionPlacement(
            prop,
            side,
            node.Has("from") ? node["from"].Float(0f) : 0f,
            node["every"].Float(MinEvery),
            node.Has("chance") ? node["chance"].Float(0f, 1f) : 1f,
            ReadValue(node["lateral"], sided),
            node.Has("yaw") ? ReadValue(node["yaw"], sided) : SceneryValue.Fixed(0f),
            scale,
            node.Has("speed") ? node["speed"].Float(0f, MaxSpeed) : DefaultSpeed(prop),
            node.Has("tint") ? node["tint"].Color() : Color.White);
    }

    /// <summary>A number, [left, right] (on a placement of both sides) or { "base": b, "span": s } (b + s × a repeatable number).</summary>
    private static SceneryValue ReadValue(AssetNode node, bool sided)
    {
        switch (node.Value.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Number:
                return SceneryValue.Fixed(node.Float());
            case System.Text.Json.JsonValueKind.Array:
            {
                if (!sided) throw node.Error("[left, right] needs a placement on both sides (\"Both\" or \"Alternate\")");
                var pair = node.Items();
                if (pair.Count != 2) throw node.Error("expected [left, right]");
                return new SceneryValue(SceneryValueKind.PerSide, pair[0].Float(), pair[1].Float(), 0f, 0);
            }
            default:
                return new SceneryValue(SceneryValueKind.Random, node["base"].Float(), 0f, node["span"].Float(), 0);
        }
    }

    private static bool AboveZero(SceneryValue v) => v.Kind switch
    {
        SceneryValueKind.PerSide => v.Left > 0f && v.Right > 0f,
        SceneryValueKind.Random => v.Left > 0f && v.Left + v.Span > 0f,
        _ => v.Left > 0f,
    };

    /// <summary>The pace a prop's moving part has when its placement names none.</summary>
    public static float DefaultSpeed(MotionProp prop) => prop switch
    {
        MotionProp.Windmill or MotionProp.Turbine => 64f,
        MotionProp.WindPump => 150f,
        MotionProp.SpinSign => 60f,
        MotionProp.Pinwheel => 240f,
        _ => 1.2f,
    };

    /// <summary>
    /// Fills <paramref name="into"/> with the spots of a kind's moving props on a tile (its number and the
    /// length of its road), in placement order, each at its distance along the road as z in the tile's space
    /// and sideways as x; the height is left for the road to give.
    /// </summary>
    public void Spots(SceneryKind kind, int tileNumber, float length, List<MotionSpot> into)
    {
        into.Clear();
        var placements = For(kind);
        uint tile = (uint)tileNumber;
        for (int p = 0; p < placements.Count; p++)
        {
            var e = placements[p];
            int k = 0;
            for (float d = e.From; d < length; d += e.Every, k++)
            {
                for (int s = 0; s < 2; s++)
                {
                    int side = SideOf(e.Side, k, tile, s);
                    if (side == 0) continue;
                    uint spot = (uint)(p * 4096 + k * 2 + s);
                    if (e.Chance < 1f && !(R(tile, spot, ChanceDraw) < e.Chance)) continue;
                    float lateral = Value(e.Lateral, side, tile, spot, LateralDraw) * side;
                    float yaw = Value(e.Yaw, side, tile, spot, YawDraw);
                    float scale = Value(e.Scale, side, tile, spot, ScaleDraw);
                    into.Add(new MotionSpot(e.Prop, new Vector3(lateral, 0f, d), yaw, scale, e.Speed, e.Tint, R(tile, spot, PartDraw)));
                }
            }
        }
    }

    /// <summary>-1 left, 1 right, 0 none: the side of pass s (0 or 1) at spot k.</summary>
    private static int SideOf(MotionSide side, int k, uint tile, int s) => side switch
    {
        MotionSide.Left => s == 0 ? -1 : 0,
        MotionSide.Right => s == 0 ? 1 : 0,
        MotionSide.Both => s == 0 ? -1 : 1,
        _ => s == 0 ? (((uint)k + tile) % 2 == 0 ? -1 : 1) : 0,
    };

    private static float Value(SceneryValue v, int side, uint tile, uint spot, uint purpose) => v.Kind switch
    {
        SceneryValueKind.PerSide => side < 0 ? v.Left : v.Right,
        SceneryValueKind.Random => v.Left + v.Span * R(tile, spot, purpose),
        _ => v.Left,
    };

    /// <summary>A repeatable number in [0, 1) for a tile, a spot and a purpose.</summary>
    public static float R(uint tile, uint spot, uint purpose)
    {
        uint h = tile * 0x9E3779B1u ^ spot * 0x85EBCA77u ^ purpose * 0xC2B2AE3Du;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) * (1f / 16777216f);
    }
}
