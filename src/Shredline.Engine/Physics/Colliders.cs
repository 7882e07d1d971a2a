using JBody = Jitter2.Dynamics.RigidBody;

namespace Shredline.Engine.Physics;

/// <summary>
/// A shape that takes part in the physics step. Its layer is its object's layer. A solid collider is a
/// shape of the rigid-body simulation: on the <see cref="Rigidbody"/> of its object (or the nearest
/// above it), or a fixed shape of the world when there is none. A trigger only reports overlaps
/// through <see cref="ITriggerListener"/>, where at least one of the two colliders belongs to a
/// body; two colliders of the same body never touch. Solid touches with at least one moving body
/// are reported through <see cref="ICollisionListener"/>.
/// </summary>
public abstract class Collider : Component
{
    internal PhysicsWorld? world;
    internal int id;
    internal int ownerEpoch;
    internal Rigidbody? ownerBody;
    private bool isTrigger;
    private Vector3 center;

    // the shape in world space, kept until the object moves
    private WorldShape cached;
    private int cachedStamp;
    private bool cacheValid;

    /// <summary>The fixed body standing for this collider when it has no rigid body of its own.</summary>
    internal JBody? staticBody;

    /// <summary>The simulation's shape made from this collider (on a body or on its fixed body).</summary>
    internal Jitter2.Collision.Shapes.RigidBodyShape? shape;

    /// <summary>Reports overlaps instead of collisions.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.ColliderChanged(this);
        }
    }

    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The body this collider moves with, if any (on its object or the nearest above).</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    protected override void OnEnable()
    {
        GameHost.Current?.Physics.Register(this);
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
    }

    /// <summary>The size or placement of the shape changed in its own space.</summary>
    protected void ShapeChanged()
    {
        cacheValid = false;
        world?.ColliderChanged(this);
    }

    /// <summary>The shape in world space as of now.</summary>
    internal abstract void GetWorldShape(out WorldShape shape);

    /// <summary>The shape in world space, worked out again only when the object has moved since.</summary>
    internal ref readonly WorldShape CachedShape
    {
        get
        {
            var t = Transform;
            if (!cacheValid || t.IsWorldDirty || t.ChangeStamp != cachedStamp)
            {
                GetWorldShape(out cached);
                cachedStamp = t.ChangeStamp;
                cacheValid = true;
            }
            return ref cached;
        }
    }

    /// <summary>Upright box around the shape in world space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            ref readonly var s = ref CachedShape;
            return (s.Min, s.Max);
        }
    }

    /// <summary>The point of the shape nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        ref readonly var s = ref CachedShape;
        if (s.Kind == ShapeKind.Sphere)
        {
            var d = point - s.Center;
            float len = d.Length();
            return len <= s.Radius || len < 1e-6f ? point : s.Center + d * (s.Radius / len);
        }
        var r = point - s.Center;
        return s.Center
            + s.AxisX * Math.Clamp(Vector3.Dot(r, s.AxisX), -s.Half.X, s.Half.X)
            + s.AxisY * Math.Clamp(Vector3.Dot(r, s.AxisY), -s.Half.Y, s.Half.Y)
            + s.AxisZ * Math.Clamp(Vector3.Dot(r, s.AxisZ), -s.Half.Z, s.Half.Z);
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override void GetWorldShape(out WorldShape s)
    {
        var t = Transform;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        s = default;
        s.Kind = ShapeKind.Box;
        s.Center = t.TransformPoint(Center);
        s.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        s.Half = Vector3.Abs(Size * scale) * 0.5f;
        var ext = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = s.Center - ext;
        s.Max = s.Center + ext;
    }
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest scale of its object.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override void GetWorldShape(out WorldShape s)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        s = default;
        s.Kind = ShapeKind.Sphere;
        s.Center = t.TransformPoint(Center);
        s.Radius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var ext = new Vector3(s.Radius);
        s.Min = s.Center - ext;
        s.Max = s.Center + ext;
    }
}

/// <summary>Axes along which a body does not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next step (mass counts).</summary>
    Force,

    /// <summary>An acceleration spread over the next step (mass does not count).</summary>
    Acceleration,

    /// <summary>A change of momentum at once (mass counts).</summary>
    Impulse,

    /// <summary>A change of velocity at once.</summary>
    VelocityChange,
}

/// <summary>
/// Makes an object a body of the rigid-body simulation (Jitter2), made of the solid colliders on its
/// object and below it. A kinematic body, or one frozen on every axis, is moved by code: it follows
/// its transform and pushes what it meets. A free body falls with gravity, is pushed and pushes
/// back, and goes to sleep once it comes to rest; a sleeping body rides along with its transform
/// until something wakes it (a force, an impulse, a new velocity, or a free body running into it).
/// When code moves a free body, the body goes where it is put: carried along when one of its
/// parents moved (keeping its speed), set down at rest when its own placement was changed.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;
    private Vector3 pendingVelocity, pendingAngularVelocity;

    internal PhysicsWorld? world;
    internal JBody? body;
    internal bool shapesDirty = true;

    // placement as of the last physics step, for bodies that follow their transform
    internal Vector3 lastPosition;
    internal Quaternion lastRotation = Quaternion.Identity;
    internal bool hasLast;
    internal int lastStamp;
    internal Vector3 followVelocity;

    // own placement written by the simulation, to tell code moves apart
    internal Vector3 writtenLocalPosition;
    internal Quaternion writtenLocalRotation;
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation;
    internal bool written;
    internal float restTime;
    internal bool awake;

    /// <summary>
    /// Velocity in world units per second. A body that follows its transform, or a free body asleep
    /// (riding along with its transform), moves at the speed its transform moved in the last step.
    /// </summary>
    public Vector3 Velocity
    {
        get
        {
            if (body is not null && IsSimulated) return body.Velocity;
            return followVelocity + pendingVelocity;
        }
        set
        {
            if (FollowsTransform) return;
            if (body is not null && IsSimulated) body.Velocity = value;
            else
            {
                pendingVelocity = value;
                if (value != Vector3.Zero) WakeUp();
            }
        }
    }

    /// <summary>Turn rate in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null && IsSimulated ? (Vector3)body.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (FollowsTransform) return;
            if (body is not null && IsSimulated) body.AngularVelocity = value;
            else
            {
                pendingAngularVelocity = value;
                if (value != Vector3.Zero) WakeUp();
            }
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            world?.ModeChanged(this, wake: !value);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            world?.ModeChanged(this, wake: false);
        }
    }

    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 0f ? value : 1f;
            shapesDirty = true;
        }
    }

    /// <summary>Moved by code rather than by the simulation: kinematic, or frozen on every axis.</summary>
    public bool FollowsTransform => isKinematic || (constraints & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll;

    /// <summary>A free body that is moving under the simulation now.</summary>
    public bool IsSimulated => awake && !FollowsTransform && body is not null;

    /// <summary>A free body at rest, riding along with its transform.</summary>
    public bool IsSleeping => !FollowsTransform && !IsSimulated;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Lets a sleeping free body move under the simulation from where its transform is now.</summary>
    public void WakeUp() => world?.Wake(this);

    /// <summary>Puts a free body to rest where it is.</summary>
    public void Sleep() => world?.PutToSleep(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (FollowsTransform || !IsActiveAndEnabled) return;
        float dt = GameHost.Current?.Clock.FixedDeltaTime ?? 0.02f;
        Vector3 dv = mode switch
        {
            ForceMode.Force => force / mass * dt,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        WakeUp();
        Velocity += dv;
    }

    /// <summary>
    /// Pushes the body away from a point: full strength at the point, falling off linearly to nothing at
    /// radius. The push acts at the body's point nearest to the explosion, so it also turns the body;
    /// upwardsModifier lifts the point the push comes from by that much. Bodies moved by code are not pushed.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        if (FollowsTransform || !IsActiveAndEnabled || !(explosionRadius > 0f)) return;
        var at = ClosestPoint(explosionPosition);
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var d = at - from;
        float dist = Vector3.Distance(at, explosionPosition);
        if (dist > explosionRadius) return;
        float len = d.Length();
        var dir = len > 1e-5f ? d / len : Vector3.UnitY;
        float strength = explosionForce * (1f - dist / explosionRadius);
        float dt = GameHost.Current?.Clock.FixedDeltaTime ?? 0.02f;
        float impulse = mode switch
        {
            ForceMode.Force => strength * dt,
            ForceMode.Acceleration => strength * dt * mass,
            ForceMode.Impulse => strength,
            _ => strength * mass,
        };
        WakeUp();
        if (body is not null && IsSimulated)
        {
            Jitter2.LinearMath.JVector j = dir * impulse, p = at;
            body.ApplyImpulse(j, p);
        }
        else pendingVelocity += dir * impulse / mass;
    }

    /// <summary>The point of the body's colliders nearest to a world point (the body's position without colliders).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var colliders = world?.CollidersOf(this);
        if (colliders is null || colliders.Count == 0) return Transform.Position;
        Vector3 best = Transform.Position;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i].ClosestPoint(point);
            float d = Vector3.DistanceSquared(c, point);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }

    internal Vector3 TakePendingVelocity()
    {
        var v = pendingVelocity;
        pendingVelocity = default;
        return v;
    }

    internal Vector3 TakePendingAngularVelocity()
    {
        var w = pendingAngularVelocity;
        pendingAngularVelocity = default;
        return w;
    }

    protected override void OnEnable() => GameHost.Current?.Physics.RegisterBody(this);

    protected override void OnDisable() => world?.UnregisterBody(this);
}
