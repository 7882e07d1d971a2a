/*
 * Checks collision callbacks, layer filtering, shape overlap, body motion, body reuse and
 * raycasts. Ramp builds a box without a body and Car a kinematic sphere driven by Mover; both
 * carry a TriggerLog that records what they hear. A test places them, runs the host in 0.02 s
 * frames, one physics step each, and compares the logs or the final positions. The overlap and
 * raycast tests query directly, without running a frame.
 */
using Shredline.Engine.Physics;

namespace Shredline.Tests.Engine;

internal sealed class TriggerLog : Component, ITriggerListener, ICollisionListener
{
    public readonly List<string> Events = new();
    public int Stays;
    public Vector3 LastRelativeVelocity;

    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    /// <summary>
    /// Counted rather than logged, so the event lists hold only enters, exits and hits and can be
    /// compared whole.
    /// </summary>
    public void OnTriggerStay(Collider other) => Stays++;

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.Collider.Name);
        LastRelativeVelocity = collision.RelativeVelocity;
    }
}

/// <summary>Moves its object along +x every physics step.</summary>
internal sealed class Mover : Component
{
    public float Speed = 10f;
    /// <summary>
    /// Sets the position directly instead of a velocity; at speed 10 and a 0.02 s step that is 0.2
    /// units a step.
    /// </summary>
    protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(Speed * Time.DeltaTime, 0, 0);
}

public class PhysicsTests
{
    /// <summary>
    /// The box gets no Rigidbody, so it can only meet something that has one. Pass trigger: false
    /// for a solid wall or floor.
    /// </summary>
    private static (GameObject go, TriggerLog log) Ramp(string name, int layer, Vector3 at, Vector3 size, bool trigger = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return (go, go.AddComponent<TriggerLog>());
    }

    private static (GameObject go, TriggerLog log, Rigidbody body) Car(string name, int layer, Vector3 at)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic, so gravity and contacts leave it alone and Mover alone decides where it goes.
        body.IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<Mover>();
        return (go, go.AddComponent<TriggerLog>(), body);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_exits_once_on_both_sides()
    {
        using var host = new GameHost();
        var (_, rampLog) = Ramp("Ramp", 0, new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        var (_, carLog, _) = Car("Car", 11, Vector3.Zero);
        // The car travels 15 units. It touches the box while its centre is between 3.5 and 6.5, so
        // it is well clear by the end.
        host.RunFor(1.5, 0.02);
        Assert.Equal(["enter Car", "exit Car"], rampLog.Events);
        Assert.Equal(["enter Ramp", "exit Ramp"], carLog.Events);
        // 3 units of overlap (box 2 + sphere 1) at 0.2 a step: about 15 steps inside
        Assert.InRange(rampLog.Stays, 12, 16);
    }

    [Fact]
    public void Ignored_layer_pairs_and_colliders_without_a_body_never_meet()
    {
        using var host = new GameHost();
        Physics.IgnoreLayerCollision(11, 12);
        // Asked with the layers swapped: the setting belongs to the pair, not to a direction.
        Assert.True(Physics.GetIgnoreLayerCollision(12, 11));
        var (_, ignored) = Ramp("Ignored", 12, new Vector3(3, 0, 0), Vector3.One);
        var (_, counted) = Ramp("Counted", 10, new Vector3(3, 0, 0), Vector3.One);
        var (_, lone) = Ramp("Static", 0, new Vector3(3, 0, 0), new Vector3(50, 50, 50)); // overlaps both ramps, no body
        Car("Car", 11, Vector3.Zero);
        host.RunFor(1, 0.02);
        Assert.Empty(ignored.Events);
        Assert.Equal(["enter Car", "exit Car"], counted.Events);
        // This box spans x from -22 to 28 and the car stops at 10, so there is no exit. The ramps
        // inside it are not reported because neither side has a body.
        Assert.Equal(["enter Car"], lone.Events);

        Physics.IgnoreLayerCollision(11, 12, ignore: false);
        Assert.False(Physics.GetIgnoreLayerCollision(11, 12));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void A_switched_off_collider_leaves_without_an_exit_and_enters_again_when_back()
    {
        using var host = new GameHost();
        var (ramp, rampLog) = Ramp("Pickup", 0, new Vector3(0.5f, 0, 0), new Vector3(4, 4, 4));
        var (car, _, _) = Car("Car", 11, Vector3.Zero);
        // Keeps the car inside the box, so any event comes from switching things on or off and not
        // from movement.
        car.GetComponent<Mover>()!.Speed = 0;
        host.Frame(0.02);
        ramp.GetComponent<BoxCollider>()!.Enabled = false;
        host.Frame(0.02);
        ramp.GetComponent<BoxCollider>()!.Enabled = true;
        host.Frame(0.02);
        // Destroying the other side while it overlaps gives no exit either, so the list holds just
        // the two enters.
        Object.Destroy(car);
        host.RunFor(0.1, 0.02);
        Assert.Equal(["enter Car", "enter Car"], rampLog.Events);
    }

    [Theory]
    // a box turned 45 degrees about y: its corner reaches x = 1.414, its face only x = 1
    [InlineData(45f, 1.2f, true)]
    [InlineData(0f, 1.2f, false)]
    [InlineData(45f, 1.5f, false)]
    public void Boxes_are_tested_with_their_rotation(float yaw, float probeX, bool overlaps)
    {
        using var host = new GameHost();
        var a = new GameObject("A");
        a.Transform.Rotation = MathX.Euler(0, yaw, 0);
        var box = a.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        var b = new GameObject("B");
        // The probe is 0.1 wide, so shifting it by half of that puts its near face at probeX. At
        // 1.2 it lies inside the corner's reach of 1.414 but outside the flat face at 1.
        b.Transform.Position = new Vector3(probeX + 0.05f, 0, 0);
        var probe = b.AddComponent<BoxCollider>();
        probe.Size = new Vector3(0.1f, 0.1f, 0.1f);
        Assert.Equal(overlaps, PhysicsWorld.Overlaps(box, probe));

        var s = new GameObject("S");
        s.Transform.Position = new Vector3(probeX + 0.05f, 0, 0);
        var sphere = s.AddComponent<SphereCollider>();
        // With radius 0.05 the sphere's nearest point is at probeX as well, so the same
        // expectation serves both shapes.
        sphere.Radius = 0.05f;
        Assert.Equal(overlaps, PhysicsWorld.Overlaps(box, sphere));
    }

    [Fact]
    public void A_free_body_stops_at_a_wall_and_both_hear_of_the_first_touch_once_with_the_relative_velocity()
    {
        using var host = new GameHost();
        var (_, wallLog) = Ramp("Wall", 0, new Vector3(3, 0, 0), new Vector3(1, 4, 4), trigger: false);
        var ball = new GameObject("Ball");
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(5, 0, 0);
        ball.AddComponent<SphereCollider>();
        var ballLog = ball.AddComponent<TriggerLog>();
        // The ball touches after 2 / 5 = 0.4 s. The remaining 1.6 s of resting contact must not
        // report another hit.
        host.RunFor(2, 0.02);
        Assert.Equal(["hit Ball"], wallLog.Events);
        Assert.Equal(["hit Wall"], ballLog.Events);
        // Each side gets the other's velocity minus its own: 5 - 0 for the wall, 0 - 5 for the
        // ball.
        Assert.Equal(5f, wallLog.LastRelativeVelocity.X, 1);
        Assert.Equal(-5f, ballLog.LastRelativeVelocity.X, 1);
        // the wall's face is at x = 2.5 and the ball's radius 0.5: it rests against it
        Assert.InRange(ball.Transform.Position.X, 1.9f, 2.05f);
    }

    /// <summary>Drops a 1-unit crate from 3 units onto a fixed floor and returns where it lies after 2 s.</summary>
    private static (Vector3 at, Quaternion turn) DropCrate(GameHost host)
    {
        var crate = new GameObject("Crate");
        // Built while inactive so that pose, mass and shape are all set before the body enters the
        // simulation.
        crate.SetActive(false);
        crate.Transform.Position = new Vector3(0.3f, 3f, 0f);
        crate.Transform.Rotation = MathX.Euler(10f, 20f, 30f);
        crate.AddComponent<Rigidbody>().Mass = 2f;
        crate.AddComponent<BoxCollider>();
        crate.SetActive(true);
        host.RunFor(2, 0.02);
        return (crate.Transform.Position, crate.Transform.Rotation);
    }

    [Fact]
    public void A_body_made_again_on_a_parked_simulation_body_moves_exactly_as_a_fresh_one()
    {
        (Vector3 at, Quaternion turn) fresh;
        using (var host = new GameHost())
        {
            Ramp("Floor", 0, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), trigger: false);
            fresh = DropCrate(host);
        }

        using var reused = new GameHost();
        Ramp("Floor", 0, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), trigger: false);
        // a body of another size, held on some axes, thrown and spinning, then switched off and destroyed
        var junk = new GameObject("Junk");
        junk.SetActive(false);
        junk.Transform.Position = new Vector3(4f, 2f, 1f);
        var body = junk.AddComponent<Rigidbody>();
        // These settings differ from the crate's, so any that stayed on the parked body would
        // change how the crate falls.
        body.Mass = 7f;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezePositionZ;
        junk.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 3f);
        junk.SetActive(true);
        body.Velocity = new Vector3(3f, 8f, 0f);
        body.AngularVelocity = new Vector3(0f, 5f, 2f);
        reused.RunFor(0.5, 0.02);
        junk.SetActive(false);
        // Time runs after the switch-off and again after Destroy, so each takes effect before the
        // counts are read.
        reused.RunFor(0.1, 0.02);
        Object.Destroy(junk);
        reused.RunFor(0.1, 0.02);
        int made = reused.Physics.BodiesMade;
        Assert.True(reused.Physics.ParkedBodies >= 1);

        var again = DropCrate(reused);
        // An unchanged count shows that the crate took a parked body; otherwise the comparison
        // below would only set two fresh bodies side by side.
        Assert.Equal(made, reused.Physics.BodiesMade);
        // Compared without tolerance: even a tiny leftover in the reused body would show after 2 s
        // of falling and contact.
        Assert.Equal(fresh.at, again.at);
        Assert.Equal(fresh.turn, again.turn);
        // Guards against two equal but wrong runs. The floor's top is at y = 0, and a unit crate's
        // centre lies 0.5 above it when flat and at most 0.87 when on a corner.
        Assert.InRange(again.at.Y, 0.45f, 0.9f);
    }

    [Fact]
    public void Gravity_moves_free_bodies_and_constraints_hold_axes()
    {
        using var host = new GameHost();
        var go = new GameObject("Crate");
        var body = go.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(1, 0, 0);
        var held = new GameObject("Held").AddComponent<Rigidbody>();
        held.Constraints = RigidbodyConstraints.FreezePositionY;
        host.RunFor(1, 0.02);
        Assert.InRange(go.Transform.Position.X, 0.95f, 1.001f);
        Assert.InRange(go.Transform.Position.Y, -5.1f, -4.6f); // about g t^2 / 2 after 1 s
        // Exactly zero, since a frozen axis must not creep at all under gravity.
        Assert.Equal(0f, held.Transform.Position.Y);
    }

    [Fact]
    public void Raycast_finds_the_nearest_collider_in_the_mask()
    {
        using var host = new GameHost();
        Ramp("Near", 19, new Vector3(0, 0, 5), Vector3.One, trigger: false);
        Ramp("Far", 20, new Vector3(0, 0, 10), Vector3.One, trigger: false);
        var ball = new GameObject("Ball") { Layer = 20 };
        ball.Transform.Position = new Vector3(0, 0, 20);
        ball.AddComponent<SphereCollider>().Radius = 1f;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        // The box is centred at z = 5 with half a unit on each side, so its near face is at 4.5;
        // the normal points back at the ray.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // The mask has one bit per layer. Bit 20 leaves out Near on layer 19, and Far comes before
        // the ball on the same layer.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 20));
        Assert.Equal("Far", hit.Collider.Name);
        // Starts beyond both boxes, so the ball is next: its surface is at 20 - 1 = 19.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 15), Vector3.UnitZ, out hit));
        Assert.Equal(19f - 15f, hit.Distance, 4);
        // The last argument is the ray's length; 4 falls short of the first face at 4.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
    }
}
