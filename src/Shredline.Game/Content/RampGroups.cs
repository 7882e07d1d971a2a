using Shredline.Engine.Splines;
using Shredline.Engine.Visibility;
using Shredline.Game.Stunts;
using Shredline.Game.Track;

namespace Shredline.Game.Content;

/// <summary>
/// Builds a tile's ramp groups from its design: for every group of Set1..Set4 an object (inactive until
/// the tile's controller picks it) that fills itself the first time it is picked with its ramps, each
/// ramp with its jump curve, its triggers (the ramp, the stunt start, the hold-hint and after-jump
/// triggers), its pickups and props, and a patch of ground under it all for what falls. Filling a
/// group only when it is first used keeps the scene small: a race uses a few of the tiles' groups.
/// Everything is placed in the tile's own space.
/// </summary>
public static class RampGroups
{
    /// <summary>How wide the ramp and its triggers are (both lanes).</summary>
    public const float RampWidth = 10f;

    /// <summary>The ground patch under a group: how wide, how long each box, how far before and after.</summary>
    public const float GroundWidth = 44f, GroundStep = 80f, GroundBefore = 20f, GroundAfter = 60f;

    public const float CrateSize = 1.1f;
    public const float CrateMass = 2f;

    public static void Build(Tile tile, TileDesign design)
    {
        var controller = tile.tileRampsController;
        if (controller is null || !tile.curve.IsAlive()) return;
        var sets = new GameObject[TilesAsset.RampSetNames.Length][];
        for (int s = 0; s < sets.Length; s++)
        {
            var groups = s < design.RampGroups.Length ? design.RampGroups[s] : Array.Empty<RampGroup>();
            sets[s] = new GameObject[groups.Length];
            for (int g = 0; g < groups.Length; g++)
            {
                var go = new GameObject($"{TilesAsset.RampSetNames[s]}_{g}", tile.Transform);
                var content = go.AddComponent<RampGroupContent>();
                content.road = tile.curve;
                content.design = groups[g];
                go.SetActive(false);
                sets[s][g] = go;
            }
        }
        controller.Set1 = sets[0];
        controller.Set2 = sets[1];
        controller.Set3 = sets[2];
        controller.Set4 = sets[3];
    }

    internal static void BuildGroup(Transform group, Spline road, RampGroup design)
    {
        float from = float.MaxValue, to = float.MinValue;
        for (int r = 0; r < design.Ramps.Length; r++)
        {
            var ramp = design.Ramps[r];
            BuildRamp(group, road, ramp, r);
            from = MathF.Min(from, ramp.At);
            float last = ramp.At + ramp.JumpCurve[^1].Z;
            foreach (var item in ramp.Items) last = MathF.Max(last, ramp.At + item.At.Z);
            to = MathF.Max(to, last);
        }
        BuildGround(group, road, from - GroundBefore, to + GroundAfter);
    }

    /// <summary>
    /// The road's centre at a z of the tile (the closest point of its spline), in the tile's space: worked
    /// out on the spline's own knots, so a group comes out the same wherever its tile lies when it is built.
    /// </summary>
    public static SplinePoint Road(Spline road, float z) => road.Path.GetClosestPoint(new Vector3(0f, 0f, z));

    private static Quaternion Heading(SplinePoint p)
    {
        var flat = new Vector3(p.Tangent.X, 0f, p.Tangent.Z);
        return flat.LengthSquared() > 1e-6f ? MathX.LookRotation(flat, Vector3.UnitY) : Quaternion.Identity;
    }

    private static void BuildRamp(Transform group, Spline road, RampDesign d, int index)
    {
        var at = Road(road, d.At);
        var rampGo = new GameObject($"Ramp_{index}_{d.Type}", group);
        rampGo.Transform.LocalPosition = at.Position + new Vector3(d.Lateral, 0f, 0f);
        rampGo.Transform.LocalRotation = Heading(at);
        var jump = rampGo.AddComponent<JumpController>();
        jump.rampType = d.Type;
        Trigger(rampGo, new Vector3(RampWidth, 4f, 1.5f), new Vector3(0f, 1.5f, 0f));
        float lipZ = d.JumpCurve.Length > 2 ? d.JumpCurve[2].Z : 8f, lipH = d.JumpCurve.Length > 2 ? d.JumpCurve[2].Y : 2.5f;
        PropLooks.Ramp(rampGo, d.Type, lipZ, lipH, RampWidth);

        // The jump curve keeps the ramp's sideways place and takes the road's height at the ramp.
        var curveGo = new GameObject("JumpCurve", group);
        curveGo.Transform.LocalPosition = new Vector3(0f, rampGo.Transform.LocalPosition.Y, d.At);
        var spline = curveGo.AddComponent<Spline>();
        var points = new Vector3[d.JumpCurve.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = d.JumpCurve[i];
            var under = Road(road, d.At + p.Z).Position;
            points[i] = new Vector3(under.X + d.Lateral, p.Y, p.Z);
        }
        spline.Path = BezierPath.FromPoints(points);
        // Its tables are made now, in the curve's own space (tiles are only ever moved), for every jump over it.
        spline.Prepare();
        jump.jumpCurve = spline;

        var hint = TriggerAt(group, road, "JumpParametersChanger", d.At, d.Lateral, new Vector3(RampWidth, 4f, 2f), 1.5f);
        hint.AddComponent<JumpParametersChanger>();
        var stunt = TriggerAt(group, road, "StuntStartTrigger", d.At + d.StuntTrigger, d.Lateral, new Vector3(RampWidth, 14f, 1.5f), 6f);
        stunt.AddComponent<StuntStartTrigger>();
        var after = TriggerAt(group, road, "AfterJumpParametersChanger", d.At + d.AfterJumpTrigger, d.Lateral, new Vector3(RampWidth, 16f, 1.5f), 7f);
        after.AddComponent<AfterJumpParametersChanger>();

        for (int i = 0; i < d.Items.Length; i++) BuildItem(group, road, d, d.Items[i], i);
    }

    private static GameObject TriggerAt(Transform group, Spline road, string name, float z, float lateral, Vector3 size, float centreY)
    {
        var p = Road(road, z);
        var go = new GameObject(name, group);
        go.Transform.LocalPosition = p.Position + new Vector3(lateral, 0f, 0f);
        go.Transform.LocalRotation = Heading(p);
        Trigger(go, size, new Vector3(0f, centreY, 0f));
        return go;
    }

    private static BoxCollider Trigger(GameObject go, Vector3 size, Vector3 centre)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        box.IsTrigger = true;
        return box;
    }

    private static void BuildGround(Transform group, Spline road, float from, float to)
    {
        var holder = new GameObject("Ground", group);
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) / GroundStep));
        for (int i = 0; i < n; i++)
        {
            float z = from + (i + 0.5f) * GroundStep;
            var p = Road(road, z);
            var go = new GameObject($"Ground_{i}", holder.Transform) { Layer = IDOfLayerFromDestructionCarJump.Ground };
            go.Transform.LocalPosition = p.Position;
            go.Transform.LocalRotation = MathX.LookRotation(p.Tangent, Vector3.UnitY);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(GroundWidth, 1f, GroundStep + 1f);
            box.Center = new Vector3(0f, -0.5f, 0f);
        }
    }

    private static void BuildItem(Transform group, Spline road, RampDesign ramp, ItemDesign item, int index)
    {
        float z = ramp.At + item.At.Z;
        var under = Road(road, z);
        var pos = under.Position + new Vector3(ramp.Lateral + item.At.X, item.At.Y, 0f);
        var rot = Heading(under);
        var go = new GameObject($"{item.Kind}_{index}", group);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalRotation = rot;
        // A pickup or barrel is removed a moment after it is taken: its remover is made with it.
        if (item.Kind is "Key" or "Chest" or "Coins" or "Parachute" or "Barrel") RemoveAfter.Ready(go);
        switch (item.Kind)
        {
            case "Key": Key(go); break;
            case "Chest": Chest(go, ChestWithCoins.TreasureType.Chest); break;
            case "Coins": Chest(go, ChestWithCoins.TreasureType.Coins); break;
            case "Parachute": Parachute(go); break;
            case "Barrel": Barrel(go); break;
            case "PropStack": PropStack(go, swapMeshes: false, new[] { new Vector3(-0.6f, 0, 0), new(0.6f, 0, 0), new(0, 1, 0) }); break;
            case "PropPile": PropStack(go, swapMeshes: true, new[] { new Vector3(-1.2f, 0, 0), new(0, 0, 0), new(1.2f, 0, 0), new(-0.6f, 1, 0), new(0.6f, 1, 0), new(0, 2, 0) }); break;
            case "Crate": PropStack(go, swapMeshes: false, new[] { Vector3.Zero }); break;
            case "Figures": Figures(go); break;
        }
    }

    private static ParticleEffect Effect(Transform parent, string name, Color color, int burst, float duration)
    {
        var go = new GameObject(name + "Particles", parent);
        var fx = go.AddComponent<ParticleEffect>();
        fx.effectName = name;
        fx.color = color;
        fx.burst = burst;
        fx.duration = duration;
        PropLooks.Particles(go, fx);
        return fx;
    }

    private static void Key(GameObject go)
    {
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 1.4f;
        sphere.IsTrigger = true;
        var key = go.AddComponent<Stunts.Key>();
        var model = new GameObject("Model", go.Transform);
        PropLooks.Model(model, "Key", new Vector3(0.9f, 1.8f, 0.3f));
        key.model = model;
        key.collectedParticles = Effect(go.Transform, "Collect", Color.FromHex("#FFD23F"), 24, 0.8f);
    }

    private static void Chest(GameObject go, ChestWithCoins.TreasureType type)
    {
        var box = Trigger(go, new Vector3(1.8f, 1.6f, 1.4f), new Vector3(0f, 0.8f, 0f));
        _ = box;
        var chest = go.AddComponent<ChestWithCoins>();
        chest.treasureType = type;
        var model = new GameObject("Model", go.Transform);
        PropLooks.Model(model, type == ChestWithCoins.TreasureType.Chest ? "Chest" : "CoinPile", new Vector3(1.6f, 1.3f, 1.2f));
        chest.model = model;
        chest.collectedParticles = Effect(go.Transform, "Collect", Color.FromHex("#FFC93C"), 36, 1f);
    }

    private static void Parachute(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Trigger(go, new Vector3(2.6f, 4.4f, 2.6f), new Vector3(0f, -1.2f, 0f));
        var chute = go.AddComponent<Parachute>();
        var bounds = go.AddComponent<RendererBounds>();
        bounds.Size = new Vector3(3.4f, 5f, 3.4f);
        bounds.Center = new Vector3(0f, -1f, 0f);
        var canopy = new GameObject("Canopy", go.Transform);
        canopy.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        PropLooks.Model(canopy, "Parachute", new Vector3(3.2f, 1.6f, 3.2f));
        chute.model = canopy;
        var bag = new GameObject("Bag", go.Transform);
        bag.Transform.LocalPosition = new Vector3(0f, -2.6f, 0f);
        var bagTrigger = bag.AddComponent<SphereCollider>();
        bagTrigger.Radius = 0.9f;
        bagTrigger.IsTrigger = true;
        PropLooks.Model(bag, "CoinBag", new Vector3(0.9f, 1f, 0.9f));
        // what the bag becomes once it lands, made now and switched on then
        bag.AddComponent<ParachuteBag>().Enabled = false;
        RemoveAfter.Ready(bag);
        chute.cargo = bag;
        chute.collectedParticles = Effect(go.Transform, "Collect", Color.FromHex("#FFD23F"), 30, 1f);
    }

    private static void Barrel(GameObject go)
    {
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 1.1f;
        sphere.Center = new Vector3(0f, 0.8f, 0f);
        sphere.IsTrigger = true;
        var prop = go.AddComponent<ExplodingProp>();
        prop.ownCollider = sphere;
        prop.audioSource = go.AddComponent<Shredline.Engine.Audio.AudioSource>();
        PropLooks.Model(go, "Barrel", new Vector3(1f, 1.5f, 1f));
    }

    private static void PropStack(GameObject go, bool swapMeshes, Vector3[] places)
    {
        var group = go.AddComponent<InteractivePropsGroup>();
        group.swapMeshes = swapMeshes;
        float width = 0f, height = 0f;
        foreach (var p in places)
        {
            width = MathF.Max(width, MathF.Abs(p.X) * 2f + CrateSize);
            height = MathF.Max(height, (p.Y + 1f) * CrateSize);
        }
        Trigger(go, new Vector3(width + 0.6f, height + 0.4f, CrateSize + 1.2f), new Vector3(0f, height * 0.5f, 0f));
        for (int i = 0; i < places.Length; i++)
        {
            var crate = new GameObject($"Crate_{i}", go.Transform) { Layer = IDOfLayerFromDestructionCarJump.Crate };
            crate.Transform.LocalPosition = new Vector3(places[i].X * CrateSize, places[i].Y * CrateSize + CrateSize * 0.5f, 0f);
            crate.Transform.LocalRotation = MathX.Euler(0f, (i * 37 % 20) - 10f, 0f);
            var body = crate.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Mass = CrateMass;
            crate.AddComponent<BoxCollider>().Size = new Vector3(CrateSize, CrateSize, CrateSize);
            crate.AddComponent<PlaySoundOnHit>().audioSource = crate.AddComponent<Shredline.Engine.Audio.AudioSource>();
            PropLooks.Model(crate, "Crate", new Vector3(CrateSize, CrateSize, CrateSize));
        }
        if (swapMeshes) group.ownRenderer = PropLooks.Model(go, "CratePile", new Vector3(width, height, CrateSize));
    }

    private static void Figures(GameObject go)
    {
        var props = go.AddComponent<AnimatedPropWhenClose>();
        props.idleAnimName = "Idle";
        props.actionAnimName = "Cheer";
        for (int i = 0; i < 3; i++)
        {
            var figure = new GameObject($"Figure_{i}", go.Transform);
            figure.Transform.LocalPosition = new Vector3(0f, 0f, (i - 1) * 1.6f);
            figure.Transform.LocalRotation = MathX.Euler(0f, go.Transform.LocalPosition.X < 0f ? 90f : -90f, 0f);
            figure.AddComponent<PropAnimation>();
            PropLooks.Model(figure, "Figure", new Vector3(0.8f, 1.9f, 0.6f));
        }
    }
}

/// <summary>A tile's ramp group, filled with its ramps, pickups and props the first time it is picked.</summary>
public sealed class RampGroupContent : Component, IRampGroupContent
{
    public Spline? road;
    public RampGroup? design;

    public bool IsBuilt { get; private set; }

    public void Build()
    {
        if (IsBuilt || design is null || !road.IsAlive()) return;
        IsBuilt = true;
        // the group may be built while its tile lies anywhere: it is placed in the tile's space
        RampGroups.BuildGroup(Transform, road, design);
    }
}

/// <summary>
/// The looks of the ramps, pickups and props: what the window draws for each (a model by its mesh
/// recipe's name, a particle effect). Only what reacts to being seen (a parachute) carries bounds for
/// the visibility test.
/// </summary>
public static partial class PropLooks
{
    /// <summary>A model on the object (size in the object's space, standing on its origin); returns the look.</summary>
    public static Component? Model(GameObject go, string mesh, Vector3 size) => AddModel(go, mesh, size);

    public static void Ramp(GameObject go, RampType type, float lipZ, float lipH, float width) => AddRamp(go, type, lipZ, lipH, width);

    public static void Particles(GameObject go, ParticleEffect fx) => AddParticles(go, fx);

    private static Component? AddModel(GameObject go, string mesh, Vector3 size)
    {
        Component? look = null;
        AddModelLook(go, mesh, size, ref look);
        return look;
    }

    static partial void AddModelLook(GameObject go, string mesh, Vector3 size, ref Component? look);

    static partial void AddRamp(GameObject go, RampType type, float lipZ, float lipH, float width);

    static partial void AddParticles(GameObject go, ParticleEffect fx);
}
