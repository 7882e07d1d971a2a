using Shredline.Game.Content;

namespace Shredline.Render;

/// <summary>
/// Decides, from nothing but a slot number, which props stand beside the road there. A slot is a fixed
/// stretch of track (<see cref="SlotLength"/> units), so the same place always shows the same scenery however
/// far the track has streamed.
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
        int n = 0;
        switch (kind)
        {
            case SceneryKind.Woods: n = Woods(slot, output); break;
            case SceneryKind.Dunes: n = Dunes(slot, output); break;
            case SceneryKind.Highway: n = Highway(slot, output); break;
            case SceneryKind.Town: n = Town(slot, output); break;
        }

        return n;
    }

    private static int Woods(long slot, Span<PropPlacement> o)
    {
        int n = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            uint salt = side < 0 ? 100u : 200u;
            // Near band: bushes, rocks, mushrooms, the odd birch.
            float r = R(slot, salt);
            if (r < 0.55f)
            {
                Prop p = r < 0.3f ? Prop.Bush : r < 0.42f ? Prop.Rock : r < 0.47f ? Prop.Mushroom : Prop.Birch;
                o[n++] = new(p, side * (11.5f + 3f * R(slot, salt + 1)), Jitter(slot, salt + 2), 360f * R(slot, salt + 3), 0.8f + 0.5f * R(slot, salt + 4));
            }

            // The forest wall: one or two trees per slot.
            int rows = R(slot, salt + 9) < 0.55f ? 2 : 1;
            for (int k = 0; k < rows; k++)
            {
                uint s2 = salt + 10u + (uint)k * 10u;
                float t = R(slot, s2);
                Prop tree = t < 0.5f ? Prop.PineTall : t < 0.78f ? Prop.PineShort : Prop.RoundTree;
                float lateral = 16f + k * 7f + 5f * R(slot, s2 + 1);
                o[n++] = new(tree, side * lateral, Jitter(slot, s2 + 2) * 1.4f, 360f * R(slot, s2 + 3), 0.85f + 0.55f * R(slot, s2 + 4));
            }

            if (R(slot, salt + 40) < 0.4f)
            {
                o[n++] = new(Prop.PineTall, side * (31f + 10f * R(slot, salt + 41)), Jitter(slot, salt + 42), 360f * R(slot, salt + 43), 1.1f + 0.5f * R(slot, salt + 44));
            }
        }

        return n;
    }

    private static int Dunes(long slot, Span<PropPlacement> o)
    {
        int n = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            uint salt = side < 0 ? 300u : 400u;
            float r = R(slot, salt);
            if (r < 0.5f)
            {
                Prop p = r < 0.2f ? Prop.CactusSmall : r < 0.34f ? Prop.DryBush : r < 0.44f ? Prop.SandRock : Prop.Cactus;
                o[n++] = new(p, side * (12f + 5f * R(slot, salt + 1)), Jitter(slot, salt + 2), 360f * R(slot, salt + 3), 0.8f + 0.5f * R(slot, salt + 4));
            }

            if (R(slot, salt + 10) < 0.45f)
            {
                o[n++] = new(Prop.Cactus, side * (20f + 8f * R(slot, salt + 11)), Jitter(slot, salt + 12), 360f * R(slot, salt + 13), 0.9f + 0.5f * R(slot, salt + 14));
            }

            if (slot % 3 == (side < 0 ? 0 : 1))
            {
                Prop dune = R(slot, salt + 20) < 0.55f ? Prop.Dune : Prop.DuneSmall;
                o[n++] = new(dune, side * (30f + 14f * R(slot, salt + 21)), Jitter(slot, salt + 22) * 2f, 360f * R(slot, salt + 23), 0.8f + 0.6f * R(slot, salt + 24));
            }

            if (slot % 23 == (side < 0 ? 5 : 16))
            {
                o[n++] = new(Prop.Mesa, side * (62f + 20f * R(slot, salt + 31)), 0f, 360f * R(slot, salt + 32), 1f + 0.6f * R(slot, salt + 33));
            }
        }

        return n;
    }

    private static int Highway(long slot, Span<PropPlacement> o)
    {
        int n = 0;
        // Guard rails run the whole way, one 12-unit piece every second slot.
        if ((slot & 1) == 0)
        {
            o[n++] = new(Prop.GuardRail, 11.2f, SlotLength * 0.5f, 0f, 1f);
            o[n++] = new(Prop.GuardRail, -11.2f, SlotLength * 0.5f, 180f, 1f);
        }

        long lampSlot = slot % 6;
        if (lampSlot == 0)
        {
            o[n++] = new(Prop.LampPost, 12.2f, 0f, 0f, 1f);
        }
        else if (lampSlot == 3)
        {
            o[n++] = new(Prop.LampPost, -12.2f, 0f, 180f, 1f);
        }

        if (slot % 29 == 11)
        {
            o[n++] = new(Prop.SignBoard, 13.5f, 0f, 0f, 1f);
        }

        if (slot % 41 == 27)
        {
            o[n++] = new(Prop.Billboard, -24f, 0f, 0f, 1.2f);
        }

        if (slot % 13 == 4)
        {
            o[n++] = new(Prop.Cone, 9.2f, 0f, 0f, 1f);
            o[n++] = new(Prop.Cone, 9.2f, 2.2f, 0f, 1f);
        }

        for (int side = -1; side <= 1; side += 2)
        {
            uint salt = side < 0 ? 500u : 600u;
            float r = R(slot, salt);
            if (r < 0.55f)
            {
                Prop p = r < 0.25f ? Prop.Bush : r < 0.45f ? Prop.RoundTree : Prop.PineShort;
                o[n++] = new(p, side * (19f + 14f * R(slot, salt + 1)), Jitter(slot, salt + 2), 360f * R(slot, salt + 3), 0.9f + 0.6f * R(slot, salt + 4));
            }
        }

        return n;
    }

    private static int Town(long slot, Span<PropPlacement> o)
    {
        int n = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            uint salt = side < 0 ? 700u : 800u;
            // A house every other slot, with a gap now and then.
            if (((slot + (side < 0 ? 1 : 0)) & 1) == 0 && R(slot, salt) < 0.85f)
            {
                float h = R(slot, salt + 1);
                Prop house = h < 0.22f ? Prop.HouseA : h < 0.44f ? Prop.HouseB : h < 0.66f ? Prop.HouseC : h < 0.86f ? Prop.HouseD : Prop.Shop;
                o[n++] = new(house, side * (19f + 2f * R(slot, salt + 2)), 0f, side > 0 ? 90f : -90f, 1f);
            }
            else
            {
                o[n++] = new(Prop.StreetTree, side * (18f + 3f * R(slot, salt + 3)), Jitter(slot, salt + 4), 360f * R(slot, salt + 5), 1f + 0.3f * R(slot, salt + 6));
            }

            if (slot % 4 == (side < 0 ? 0 : 2))
            {
                o[n++] = new(Prop.LampPost, side * 11.4f, 0f, side > 0 ? 0f : 180f, 0.85f);
            }
            else if (R(slot, salt + 7) < 0.45f)
            {
                o[n++] = new(Prop.StreetTree, side * 12.2f, Jitter(slot, salt + 8), 360f * R(slot, salt + 9), 0.8f + 0.2f * R(slot, salt + 10));
            }

            if ((slot & 1) == 0)
            {
                o[n++] = new(R(slot, salt + 11) < 0.5f ? Prop.Fence : Prop.Hedge, side * 14.8f, SlotLength * 0.5f, 0f, 1f);
            }

            if (R(slot, salt + 12) < 0.5f)
            {
                float h = R(slot, salt + 13);
                Prop back = h < 0.33f ? Prop.HouseC : h < 0.66f ? Prop.HouseB : Prop.RoundTree;
                o[n++] = new(back, side * (32f + 6f * R(slot, salt + 14)), Jitter(slot, salt + 15), side > 0 ? 90f : -90f, 1.1f);
            }
        }

        return n;
    }

    private static float Jitter(long slot, uint salt) => (R(slot, salt) - 0.5f) * SlotLength * 0.7f;

    /// <summary>A repeatable number in [0, 1) for a slot and a purpose.</summary>
    internal static float R(long slot, uint salt) => RoadMeshes.Hash01((int)(slot ^ (slot >> 32)), (int)salt);
}
