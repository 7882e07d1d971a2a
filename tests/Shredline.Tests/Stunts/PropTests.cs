/*
 * Tests the stunt props of the track: keys, parachutes, exploding barrels, prop groups, distance
 * boards and pooled landing bursts. Most tests build the objects in code on a bare host, slide a
 * stand-alone collider into a trigger or call the prop directly, run the host for a set time and
 * check the state left behind. The explosion and the distance boards need a real car, so they run
 * on a whole game or race. Where a test changes static gameplay state, it puts the old value back
 * in a finally block.
 */
using Shredline.Engine.Looks;
using Shredline.Engine.Physics;
using Shredline.Engine.Visibility;
using Shredline.Game.Gearbox;
using Shredline.Game.Stunts;
using Shredline.Game.Track;
using Shredline.Tests.Game;
using KeyPickup = Shredline.Game.Stunts.Key;

namespace Shredline.Tests.Stunts;

/// <summary>A camera for the visibility test: at a place, looking along a direction.</summary>
internal sealed class TestView(Vector3 at, Vector3 look) : IViewSource
{
    /// <summary>
    /// Writable, so a test can turn the camera in mid-run; the volume is computed from the current
    /// values on each query.
    /// </summary>
    public Vector3 At = at, Look = look;

    public bool TryGetView(out ViewVolume view)
    {
        view = new ViewVolume(At, MathX.LookRotation(Look, Vector3.UnitY), 60f, 0.5625f, 0.3f, 600f);
        return true;
    }
}

/// <summary>Moves its object by a velocity every physics step.</summary>
internal sealed class Slide : Component
{
    public Vector3 Velocity;
    /// <summary>
    /// Scaling by the fixed step makes Velocity units per second. The transform is moved directly,
    /// so the object travels even when its body is kinematic or frozen.
    /// </summary>
    protected override void FixedUpdate() => Transform.Position += Velocity * Time.FixedDeltaTime;
}

public class PropTests
{
    /// <summary>
    /// Short names for the two layers used by the movers below: the car's body and the driver.
    /// </summary>
    private const int Body = IDOfLayerFromDestructionCarJump.VehicleBody, Dummy = IDOfLayerFromDestructionCarJump.Character;

    /// <summary>A collider carried by a body moved by code, on a layer, sliding along +z.</summary>
    private static GameObject Mover(string name, int layer, Vector3 at, float speed, bool frozenFree = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        // Either way physics does not move the body and only Slide does. The frozen variant stays
        // a non-kinematic body, the other is kinematic.
        if (frozenFree) rb.Constraints = RigidbodyConstraints.FreezeAll;
        else rb.IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        go.AddComponent<Slide>().Velocity = new Vector3(0f, 0f, speed);
        return go;
    }

    [Fact]
    public void A_key_entered_by_the_car_body_and_then_by_the_driver_counts_once_and_is_kept()
    {
        using var host = new GameHost();
        var go = new GameObject("Key");
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.4f;
        var key = go.AddComponent<KeyPickup>();
        key.model = new GameObject("Model", go.Transform);

        // The car's front starts at z = 2 and meets the key's sphere at 8.6 after about 0.17 s.
        // The driver's starts at -1 and follows at about 0.24 s. Both are past the key within the
        // 0.6 s run, so a second count would show.
        Mover("CarBody", Body, Vector3.Zero, 40f, frozenFree: true);
        Mover("Pelvis", Dummy, new Vector3(0f, 0f, -3f), 40f);
        host.RunFor(0.6, 1 / 60.0);

        Assert.True(key.wasCollected);
        Assert.Equal(1, KeyPickup.CurrentAmountOfKeys);
        // The count is also in the host's store, not just in memory, which is what keeps it.
        Assert.Equal(1, host.Store.GetInt(PrefsKeys.CurrentAmountOfKeys, 0));
        Assert.False(key.model.ActiveSelf);
        // A collected key first only hides its model; the object itself is gone once these further
        // 3.1 seconds have passed.
        host.RunFor(3.1, 1 / 60.0);
        Assert.True(go.IsDestroyed);

        // a damaged negative count reads as none, and taking keys never goes below none
        host.Store.SetInt(PrefsKeys.CurrentAmountOfKeys, -5);
        Assert.Equal(0, KeyPickup.CurrentAmountOfKeys);
        KeyPickup.RemoveKeys(3);
        Assert.Equal(0, KeyPickup.CurrentAmountOfKeys);
    }

    /// <summary>
    /// The bounds are what visibility is judged by, and the fall depends on it. The bag hangs 2.6
    /// below the parachute as a child and gets its ParachuteBag component only on landing.
    /// </summary>
    private static (Parachute chute, GameObject bag) MakeParachute(Vector3 at)
    {
        var go = new GameObject("Parachute");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var t = go.AddComponent<BoxCollider>();
        t.IsTrigger = true;
        t.Size = new Vector3(2.6f, 4.4f, 2.6f);
        var chute = go.AddComponent<Parachute>();
        go.AddComponent<RendererBounds>().Size = new Vector3(3f, 5f, 3f);
        var bag = new GameObject("Bag", go.Transform);
        bag.Transform.LocalPosition = new Vector3(0f, -2.6f, 0f);
        var s = bag.AddComponent<SphereCollider>();
        s.IsTrigger = true;
        chute.cargo = bag;
        return (chute, bag);
    }

    [Fact]
    public void A_parachute_never_on_screen_never_falls_and_one_seen_drifts_down_and_lands_its_bag()
    {
        using var host = new GameHost();
        // This flag is static, so its earlier value is kept and restored whatever the outcome.
        bool wasInGameplay = GameController.isInGameplay;
        GameController.isInGameplay = true;
        try
        {
            var ground = new GameObject("Ground") { Layer = IDOfLayerFromDestructionCarJump.Ground };
            // With a height of 1 and its centre at -0.5, the ground's top lies at y = 0, so the
            // bag's height can be read directly as its distance from the ground.
            ground.Transform.Position = new Vector3(0f, -0.5f, 50f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            var view = new TestView(new Vector3(0f, 10f, 0f), -Vector3.UnitZ); // looking away
            host.Visibility.Source = view;
            var (chute, bag) = MakeParachute(new Vector3(0f, 8f, 50f));

            host.RunFor(5, 1 / 60.0);
            Assert.False(chute.IsFalling);
            Assert.Equal(8f, chute.Transform.Position.Y, 4);

            view.Look = Vector3.UnitZ; // turned towards it: it falls at 1.25 units a second
            host.RunFor(2, 1 / 60.0);
            Assert.True(chute.IsFalling);
            // Two seconds at 1.25 units a second are 2.5 units, from 8 down to about 5.5; the
            // range allows 0.1 either way.
            Assert.InRange(chute.Transform.Position.Y, 8f - 2.6f, 8f - 2.4f);

            // turning away again does not stop it; the bag lands within 1 unit of the ground
            view.Look = -Vector3.UnitZ;
            // The bag is at about 2.9 now and needs roughly 1.5 s to come within 1 unit of the
            // ground, so 4 s are ample.
            host.RunFor(4, 1 / 60.0);
            Assert.NotNull(bag.GetComponent<ParachuteBag>());
            Assert.Null(bag.Transform.Parent);
            Assert.InRange(bag.Transform.Position.Y, 0f, 1.05f);
            host.RunFor(0.2, 1 / 60.0);
            Assert.True(chute.GameObject.IsDestroyed);
            // The bag was detached before the parachute was destroyed, so it does not go with it.
            Assert.False(bag.IsDestroyed);
        }
        finally
        {
            GameController.isInGameplay = wasInGameplay;
        }
    }

    /// <summary>
    /// The speed falls off linearly: 100 × (1 - distance / 10) / 10. A distance of 2 gives 100 ×
    /// 0.8 / 10 = 8, and 11 is beyond the radius and gives 0.
    /// </summary>
    [Theory]
    // distance from the explosion's centre to the body's nearest point -> speed given (force 100, radius 10, mass 10)
    [InlineData(2f, 8f)]
    [InlineData(5f, 5f)]
    [InlineData(8f, 2f)]
    [InlineData(11f, 0f)]
    public void An_explosion_pushes_the_freed_car_body_by_its_distance_from_the_centre(float distance, float speed)
    {
        using var g = new GameFixture();
        g.Frames(3);
        var body = CarBodies.Player()!;
        // The body has to be free of its constraints before the explosion can set it moving.
        body.Constraints = RigidbodyConstraints.None;
        // The point is sought from far out on the -x side and the centre placed further out on the
        // same line. The push therefore goes along +x, and checking X is enough.
        var nearest = body.ClosestPoint(body.Transform.Position + new Vector3(-50f, 0f, 0f));
        var centre = nearest - new Vector3(distance, 0f, 0f);
        var barrel = new GameObject("Barrel");
        // The prop explodes at its position plus CentreOffset, so the offset is taken off here to
        // put the blast exactly at the wanted centre.
        barrel.Transform.Position = centre - ExplodingProp.CentreOffset;
        var sphere = barrel.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var prop = barrel.AddComponent<ExplodingProp>();
        var before = body.Transform.Position;

        prop.Explode();

        // Holds for the row out of reach as well: being listed does not mean having been given any
        // speed.
        Assert.Contains(body, prop.Pushed);
        if (speed == 0f)
        {
            // out of reach: not pushed, it stays at rest riding with its car
            Assert.True(body.IsSleeping);
            g.Frames(6);
            Assert.Equal(0f, body.Transform.Position.X - before.X, 3);
        }
        else
        {
            Assert.True(body.IsSimulated);
            // Checked before any frame runs, so the speed must be set inside Explode.
            Assert.Equal(speed, body.Velocity.X, 1);
            g.Frames(6);
            // Six frames count as about 0.1 s, so a speed of 8 should carry the body some 0.8
            // units; the range accepts 0.64 to 0.96.
            Assert.InRange(body.Transform.Position.X - before.X, speed * 0.08f, speed * 0.12f);
        }
        Assert.False(sphere.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_prop_group_lets_its_pieces_fall_and_only_swaps_models_when_asked(bool swapMeshes)
    {
        using var host = new GameHost();
        var group = new GameObject("Props");
        group.Transform.Position = new Vector3(0f, 0f, 20f);
        var trigger = group.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3f, 3f, 2f);
        var props = group.AddComponent<InteractivePropsGroup>();
        props.swapMeshes = swapMeshes;
        var combined = group.AddComponent<ModelLook>();
        combined.Mesh = "CratePile";
        // Starts switched off, so in the swapping case it must be the group that turns it on.
        combined.Enabled = false;
        props.ownRenderer = combined;
        var crates = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var crate = new GameObject("Crate" + i, group.Transform) { Layer = IDOfLayerFromDestructionCarJump.Crate };
            crate.Transform.LocalPosition = new Vector3(i - 0.5f, 1.5f, 0f);
            crate.AddComponent<Rigidbody>().IsKinematic = true;
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<ModelLook>().Mesh = "Crate";
            crates.Add(crate);
        }
        host.Frame(1 / 60.0);
        // When swapping, the single combined model stands in for the inactive crates until the
        // hit; otherwise the crates show from the start and the combined model stays off.
        Assert.Equal(swapMeshes, combined.Enabled);
        Assert.All(crates, c => Assert.Equal(!swapMeshes, c.ActiveSelf));

        // The mover's front starts at z = 12 and reaches the trigger's near side at 19 after about
        // 0.23 s, which leaves over 0.7 s for the crates to fall.
        Mover("CarBody", Body, new Vector3(0f, 0f, 10f), 30f, frozenFree: true);
        host.RunFor(1, 1 / 60.0);

        Assert.True(props.wasTriggered);
        Assert.False(combined.Enabled);
        foreach (var crate in crates)
        {
            Assert.True(crate.ActiveSelf);
            Assert.True(crate.GetComponent<ModelLook>()!.Enabled);
            Assert.False(crate.GetComponent<Rigidbody>()!.IsKinematic);
            // The crates start at a height of 1.5, so being below 1.4 shows that they really moved
            // after losing their kinematic state.
            Assert.True(crate.Transform.Position.Y < 1.4f); // fell, or was knocked away
        }
        Assert.True(host.Physics.SimulatedSteps > 0);
    }

    [Fact]
    public void Distance_boards_follow_the_camera_only_while_they_are_in_view()
    {
        using var race = new StuntRace(level: 1);
        // Inactive boards are included, so the check at the start line covers them too.
        var boards = Object.FindObjectsByType<Shredline.Game.Shredder.UpdateDistanceBoard>(includeInactive: true);
        Assert.NotEmpty(boards);
        Assert.All(boards, b => Assert.False(b.Enabled)); // from the start line the camera sees none of them
        race.Start();
        Assert.True(race.RunUntil(() => race.Player.Transform.Position.Z > 160f, 30));
        var working = boards.Where(b => b.Enabled).ToList();
        Assert.NotEmpty(working);
        // Driving on must wake some boards but only a few at a time, and each one awake has to be
        // visible.
        Assert.True(working.Count < 4);
        Assert.All(working, b => Assert.True(b.GetComponent<RendererBounds>()!.IsVisible));
        Assert.All(working, b => Assert.InRange(b.Transform.Position.Z, 100f, 800f));
    }
    [Fact]
    public void A_landing_burst_back_from_its_pool_plays_behind_its_new_car_as_a_fresh_copy_would()
    {
        using var host = new GameHost();
        // The burst is its own Factory, as with a pooled object: a copy made through it carries
        // the same effect and the same Factory.
        static GameObject Burst(Transform? parent)
        {
            var go = new GameObject("Burst", parent);
            go.AddComponent<ParticleEffect>().duration = 1f;
            go.Factory = Burst;
            return go;
        }
        var template = Burst(null);
        template.SetActive(false);
        var fx = new GameObject("FX").AddComponent<FXParticlesController>();
        fx.nitroGoodStart = template;
        var first = new GameObject("FirstCar");
        first.Transform.Position = new Vector3(0f, 0f, 50f);
        var second = new GameObject("SecondCar");
        second.Transform.Position = new Vector3(3f, 1f, 400f);
        // The second car differs in place and heading, so a copy that kept its pose from the first
        // car would fail the position checks.
        second.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        host.RunFor(0.1, 0.02);

        fx.PlayNitroGoodFX(first.Transform);
        var copy = first.Transform.GetChild(0);
        host.RunFor(FXParticlesController.BurstLifetime + 0.1, 0.02);
        // Once its lifetime is over the copy is switched off and no longer a child of the first
        // car, but not destroyed, so it can be used again.
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Equal(0, first.Transform.ChildCount);

        fx.PlayNitroGoodFX(second.Transform);
        Assert.Same(copy, second.Transform.GetChild(0));
        Assert.True(copy.GameObject.ActiveSelf);
        // The offset is in the car's own space: 2 units behind it, whatever its heading. The
        // distance check confirms the same in world space.
        Assert.Equal(new Vector3(0f, 0f, -2f), copy.LocalPosition);
        Assert.Equal(2f, Vector3.Distance(second.Transform.Position, copy.Position), 3);
        Assert.True(copy.GameObject.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Equal(2, fx.GoodPlayed);
    }
}
