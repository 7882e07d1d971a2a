using Shredline.Engine;
using Shredline.Game.Content;

namespace Shredline.Render;

/// <summary>
/// Decides, from nothing but a slot number and the scenery asset's rules ("Scenery"), which props stand
/// beside the road there. A slot is a fixed stretch of track (<see cref="SlotLength"/> units), so the same
/// place always shows the same scenery however far the track has streamed. A periodic rule ("every n at k")
/// counts slots from 0 along the road.
/// </summary>
public static class SceneryLayout
{
    public const float SlotLength = 6f;

    /// <summary>The most placements one slot can produce.</summary>
    public const int MaxPerSlot = 12;

    private const uint DensitySalt = 0xD000;

    /// <summary>
    /// Fills <paramref name="output"/> with the slot's props and returns how many there are; a density below
    /// 1 (the map's scenery density) leaves out that share of them, the same ones every time.
    /// </summary>
    public static int Place(SceneryKind kind, long slot, Span<PropPlacement> output, float density)
    {
        int n = Place(kind, slot, output);
        if (density >= 1f) return n;
        int kept = 0;
        for (int i = 0; i < n; i++)
            if (R(slot, DensitySalt + (uint)i) < density) output[kept++] = output[i];
        return kept;
    }

    /// <summary>Fills <paramref name="output"/> with the slot's props and returns how many there are.</summary>
    public static int Place(SceneryKind kind, long slot, Span<PropPlacement> output)
    {
        var blocks = Compiled[(int)kind];
        int n = 0;
        for (int b = 0; b < blocks.Length; b++)
        {
            var block = blocks[b];
            if (block.Sided)
            {
                for (int i = 0; i < block.Rules.Length; i++) n = Apply(block.Rules[i], slot, -1, block.SaltLeft, output, n);
                for (int i = 0; i < block.Rules.Length; i++) n = Apply(block.Rules[i], slot, 1, block.SaltRight, output, n);
            }
            else
            {
                for (int i = 0; i < block.Rules.Length; i++) n = Apply(block.Rules[i], slot, 0, block.SaltLeft, output, n);
            }
        }

        return n;
    }

    /// <summary>
    /// Checks scenery rules against the props the window draws (the asset itself is read with the game's
    /// content; the window checks it on its first use): an unknown prop, or a kind that could place more than
    /// <see cref="MaxPerSlot"/> props in a slot, is an <see cref="AssetLoadException"/> naming the file and field.
    /// </summary>
    public static void Check(SceneryRules rules) => Compile(rules);

    private static CompiledBlock[][]? compiled;

    private static CompiledBlock[][] Compiled => compiled ??= Compile(GameContent.Scenery);

    private static CompiledBlock[][] Compile(SceneryRules rules)
    {
        var kinds = Enum.GetValues<SceneryKind>();
        var result = new CompiledBlock[kinds.Length][];
        foreach (var kind in kinds)
        {
            var blocks = rules.For(kind);
            var list = new CompiledBlock[blocks.Count];
            int most = 0;
            for (int b = 0; b < list.Length; b++)
            {
                var block = blocks[b];
                var compiledRules = new CompiledRule[block.Rules.Length];
                for (int i = 0; i < compiledRules.Length; i++) compiledRules[i] = Compile(block.Rules[i], rules.File);
                list[b] = new CompiledBlock(block.Sided, block.SaltLeft, block.SaltRight, compiledRules);
                most += (block.Sided ? 2 : 1) * compiledRules.Length;
            }
            if (most > MaxPerSlot)
                throw new AssetLoadException(rules.File, $"field '{kind}': its rules can place {most} props in a slot, at most {MaxPerSlot}");
            result[(int)kind] = list;
        }
        return result;
    }

    private static CompiledRule Compile(SceneryRule rule, string file)
    {
        var props = new Prop[rule.Choices.Length];
        var below = new float[rule.Choices.Length];
        for (int i = 0; i < props.Length; i++)
        {
            var c = rule.Choices[i];
            if (!Enum.TryParse(c.Prop, out Prop p) || p == Prop.Count || char.IsDigit(c.Prop[0]))
                throw new AssetLoadException(file, $"field '{c.Field}': '{c.Prop}' is not a prop the window draws");
            props[i] = p;
            below[i] = c.Below;
        }
        return new CompiledRule(rule.When, props, below, rule.PickSalt, rule.Lateral, rule.Along, rule.Yaw, rule.Scale,
            rule.Otherwise is null ? null : Compile(rule.Otherwise, file));
    }

    /// <summary>Places the rule's prop (side -1 left, 1 right, 0 a block without sides) or runs its "otherwise" rule.</summary>
    private static int Apply(CompiledRule rule, long slot, int side, uint salt, Span<PropPlacement> o, int n)
    {
        while (true)
        {
            if (Holds(rule.When, slot, side, salt))
            {
                if (rule.Props.Length == 0) return n;
                Prop prop = rule.Props[0];
                if (rule.Props.Length > 1)
                {
                    float r = R(slot, salt + rule.PickSalt);
                    int k = 0;
                    while (k < rule.Props.Length - 1 && !(r < rule.Below[k])) k++;
                    prop = rule.Props[k];
                }

                float lateral = Value(rule.Lateral, slot, side, salt);
                if (side != 0) lateral = side * lateral;
                o[n++] = new(prop, lateral, Value(rule.Along, slot, side, salt), Value(rule.Yaw, slot, side, salt), Value(rule.Scale, slot, side, salt));
                return n;
            }

            if (rule.Otherwise is null) return n;
            rule = rule.Otherwise;
        }
    }

    private static bool Holds(SceneryCondition[] when, long slot, int side, uint salt)
    {
        for (int i = 0; i < when.Length; i++)
        {
            var c = when[i];
            if (c.Periodic)
            {
                long m = slot % c.Every;
                if (m < 0) m += c.Every;
                if (m != (side < 0 ? c.AtLeft : c.AtRight)) return false;
            }
            else if (!(R(slot, salt + c.Salt) < c.Chance))
            {
                return false;
            }
        }

        return true;
    }

    private static float Value(SceneryValue v, long slot, int side, uint salt) => v.Kind switch
    {
        SceneryValueKind.PerSide => side < 0 ? v.Left : v.Right,
        SceneryValueKind.Random => v.Left + v.Span * R(slot, salt + v.Salt),
        SceneryValueKind.Jitter => Jitter(slot, salt + v.Salt) * v.Left,
        _ => v.Left,
    };

    private sealed record CompiledBlock(bool Sided, uint SaltLeft, uint SaltRight, CompiledRule[] Rules);

    private sealed record CompiledRule(SceneryCondition[] When, Prop[] Props, float[] Below, uint PickSalt,
        SceneryValue Lateral, SceneryValue Along, SceneryValue Yaw, SceneryValue Scale, CompiledRule? Otherwise);

    private static float Jitter(long slot, uint salt) => (R(slot, salt) - 0.5f) * SlotLength * 0.7f;

    /// <summary>A repeatable number in [0, 1) for a slot and a purpose.</summary>
    internal static float R(long slot, uint salt) => RoadMeshes.Hash01((int)(slot ^ (slot >> 32)), (int)salt);
}
