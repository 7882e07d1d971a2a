namespace Shredline.Game.Content;

/// <summary>
/// The placement rules of every scenery kind, from the scenery asset ("Scenery"). The road is cut into
/// fixed slots; for each slot a kind's blocks run in order, a block once per side of the road (left,
/// then right, each with its own salt) or once for both. Each rule of a block places a prop when its
/// conditions hold (or runs its "otherwise" rule), with its prop, sideways distance, shift along the
/// road, turn and size each fixed, per side, or drawn from a repeatable number of the slot and a salt.
/// Prop names are checked by the window, which knows the props it can draw. The asset's "motion" block
/// holds the moving props that stand on the tiles (<see cref="SceneryMotion"/>).
/// </summary>
public sealed class SceneryRules
{
    public const string AssetName = "Scenery";

    private readonly SceneryBlock[][] byKind;

    private SceneryRules(string file, SceneryBlock[][] byKind, SceneryMotion motion)
    {
        File = file;
        this.byKind = byKind;
        Motion = motion;
    }

    /// <summary>The asset's file, for messages about it.</summary>
    public string File { get; }

    /// <summary>The moving props of each kind (the asset's "motion" block), which stand on the tiles.</summary>
    public SceneryMotion Motion { get; }

    public IReadOnlyList<SceneryBlock> For(SceneryKind kind) => (uint)kind < (uint)byKind.Length ? byKind[(int)kind] : Array.Empty<SceneryBlock>();

    public static SceneryRules Load(string name = AssetName) => Read(AssetNode.Open(name));

    public static SceneryRules Read(AssetNode root)
    {
        var kinds = Enum.GetValues<SceneryKind>();
        var byKind = new SceneryBlock[kinds.Length][];
        foreach (var (name, node) in root.Members())
            if (name != SceneryMotion.Member && (!Enum.TryParse<SceneryKind>(name, out _) || char.IsDigit(name[0])))
                throw node.Error($"'{name}' is not a scenery kind; the kinds are {string.Join(", ", Enum.GetNames<SceneryKind>())}");
        foreach (var kind in kinds)
        {
            var blocks = root[kind.ToString()].Items();
            byKind[(int)kind] = new SceneryBlock[blocks.Count];
            for (int i = 0; i < blocks.Count; i++) byKind[(int)kind][i] = ReadBlock(blocks[i]);
        }
        return new SceneryRules(root.File, byKind, SceneryMotion.Read(root[SceneryMotion.Member]));
    }

    private static SceneryBlock ReadBlock(AssetNode node)
    {
        bool sided = node["sides"].Bool();
        uint left = 0, right = 0;
        if (node.Has("salt"))
        {
            var salt = node["salt"];
            if (sided)
            {
                var pair = salt.Items();
                if (pair.Count != 2) throw salt.Error("expected [left, right]");
                left = (uint)pair[0].Int(0);
                right = (uint)pair[1].Int(0);
            }
            else left = right = (uint)salt.Int(0);
        }
        var rules = node["rules"].Items(minCount: 1);
        var list = new SceneryRule[rules.Count];
        for (int i = 0; i < list.Length; i++) list[i] = ReadRule(rules[i], sided);
        return new SceneryBlock(sided, left, right, list);
    }

    private static SceneryRule ReadRule(AssetNode node, bool sided)
    {
        var when = Array.Empty<SceneryCondition>();
        if (node.Has("when"))
        {
            var items = node["when"].Items(minCount: 1);
            when = new SceneryCondition[items.Count];
            for (int i = 0; i < items.Count; i++) when[i] = ReadCondition(items[i], sided);
        }

        bool places = node.Has("prop") || node.Has("pick");
        if (node.Has("prop") && node.Has("pick")) throw node["pick"].Error("a rule has either \"prop\" or \"pick\", not both");
        var choices = Array.Empty<SceneryChoice>();
        uint pickSalt = 0;
        if (node.Has("prop"))
        {
            var prop = node["prop"];
            choices = new[] { new SceneryChoice(prop.String(), float.PositiveInfinity, prop.Field) };
        }
        else if (node.Has("pick"))
        {
            var pick = node["pick"];
            pickSalt = (uint)pick["salt"].Int(0);
            var from = pick["from"].Items(minCount: 2);
            choices = new SceneryChoice[from.Count];
            float previous = float.NegativeInfinity;
            for (int i = 0; i < from.Count; i++)
            {
                var entry = from[i].Items(minCount: 1);
                bool last = i == from.Count - 1;
                if (entry.Count != (last ? 1 : 2))
                    throw from[i].Error(last ? "the last choice is [\"Prop\"] (it takes the rest)" : "expected [\"Prop\", below]");
                float below = last ? float.PositiveInfinity : entry[1].Float(0f, 1f);
                if (!(below > previous)) throw entry[1].Error("the choices' bounds must rise");
                previous = below;
                choices[i] = new SceneryChoice(entry[0].String(), below, entry[0].Field);
            }
        }

        SceneryRule? otherwise = node.Has("otherwise") ? ReadRule(node["otherwise"], sided) : null;
        if (!places && otherwise is null) throw node.Error("a rule needs \"prop\" or \"pick\" (or an \"otherwise\" rule)");
        return new SceneryRule
        {
            When = when,
            Choices = choices,
            PickSalt = pickSalt,
            Lateral = places ? ReadValue(node["lateral"], sided) : default,
            Along = node.Has("along") ? ReadValue(node["along"], sided) : SceneryValue.Fixed(0f),
            Yaw = node.Has("yaw") ? ReadValue(node["yaw"], sided) : SceneryValue.Fixed(0f),
            Scale = node.Has("scale") ? ReadValue(node["scale"], sided) : SceneryValue.Fixed(1f),
            Otherwise = otherwise,
        };
    }

    private static SceneryCondition ReadCondition(AssetNode node, bool sided)
    {
        if (node.Has("chance"))
            return new SceneryCondition(false, node["chance"].Float(0f, 1f), (uint)node["salt"].Int(0), 0, 0, 0);
        if (node.Has("every"))
        {
            int every = node["every"].Int(1);
            var at = node["at"];
            int left, right;
            if (at.Value.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                if (!sided) throw at.Error("[left, right] needs a block with sides");
                var pair = at.Items();
                if (pair.Count != 2) throw at.Error("expected [left, right]");
                left = pair[0].Int(0, every - 1);
                right = pair[1].Int(0, every - 1);
            }
            else left = right = at.Int(0, every - 1);
            return new SceneryCondition(true, 0f, 0, every, left, right);
        }
        throw node.Error("a condition is { \"chance\": p, \"salt\": n } or { \"every\": n, \"at\": k }");
    }

    private static SceneryValue ReadValue(AssetNode node, bool sided)
    {
        switch (node.Value.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Number:
                return SceneryValue.Fixed(node.Float());
            case System.Text.Json.JsonValueKind.Array:
            {
                if (!sided) throw node.Error("[left, right] needs a block with sides");
                var pair = node.Items();
                if (pair.Count != 2) throw node.Error("expected [left, right]");
                return new SceneryValue(SceneryValueKind.PerSide, pair[0].Float(), pair[1].Float(), 0f, 0);
            }
            default:
                if (node.Has("jitter"))
                    return new SceneryValue(SceneryValueKind.Jitter, node["jitter"].Float(), 0f, 0f, (uint)node["salt"].Int(0));
                return new SceneryValue(SceneryValueKind.Random, node["base"].Float(), 0f, node["span"].Float(), (uint)node["salt"].Int(0));
        }
    }
}

/// <summary>Rules run once per side (left, then right, with the two salts) or once for both.</summary>
public sealed record SceneryBlock(bool Sided, uint SaltLeft, uint SaltRight, SceneryRule[] Rules);

/// <summary>One placement: its conditions (all must hold), its prop, where and how it stands, and the rule run otherwise.</summary>
public sealed class SceneryRule
{
    public required SceneryCondition[] When { get; init; }
    /// <summary>The prop (one choice), or choices by a repeatable number: the first whose bound it is below.</summary>
    public required SceneryChoice[] Choices { get; init; }
    public required uint PickSalt { get; init; }
    /// <summary>Outward from the road on a block with sides (the side's sign is applied), signed otherwise.</summary>
    public required SceneryValue Lateral { get; init; }
    public required SceneryValue Along { get; init; }
    public required SceneryValue Yaw { get; init; }
    public required SceneryValue Scale { get; init; }
    public SceneryRule? Otherwise { get; init; }
}

/// <summary>A prop by name and the bound below which it is chosen; field is where the name sits in the asset.</summary>
public readonly record struct SceneryChoice(string Prop, float Below, string Field);

/// <summary>A chance (a repeatable number below Chance) or a period (slot modulo Every equals the side's At).</summary>
public readonly record struct SceneryCondition(bool Periodic, float Chance, uint Salt, int Every, int AtLeft, int AtRight);

public enum SceneryValueKind
{
    /// <summary>Left on both sides.</summary>
    Fixed,
    /// <summary>Left or Right by the side.</summary>
    PerSide,
    /// <summary>Left + Span × a repeatable number.</summary>
    Random,
    /// <summary>A shift within the slot, times Left.</summary>
    Jitter,
}

public readonly record struct SceneryValue(SceneryValueKind Kind, float Left, float Right, float Span, uint Salt)
{
    public static SceneryValue Fixed(float v) => new(SceneryValueKind.Fixed, v, v, 0f, 0);
}
