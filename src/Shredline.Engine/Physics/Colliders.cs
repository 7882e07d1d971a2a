namespace Shredline.Engine.Physics;

/// <summary>
/// A shape that takes part in the physics step. Its layer is its object's layer. Contacts are only
/// looked for where at least one of the two colliders belongs to a <see cref="Rigidbody"/> (on its
/// object or above it); two colliders of the same body never touch. A trigger reports overlaps
/// through <see cref="ITriggerListener"/>; two solid colliders report a first touch through
/// <see cref="ICollisionListener"/>. Nothing is pushed apart.
/// </summary>
public abstract class Collider : Component
{
    internal PhysicsWorld? world;
    internal int id;

    /// <summary>Reports overlaps instead of collisions.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 Center { get; set; }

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

    /// <summary>The shape in world space as of now.</summary>
    internal abstract void GetWorldShape(out WorldShape shape);

    /// <summary>Upright box around the shape in world space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            GetWorldShape(out var s);
            return (s.Min, s.Max);
        }
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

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
    public float Radius { get; set; } = 0.5f;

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
/// Makes an object a moving body. A body that is not kinematic falls with gravity (when
/// <see cref="UseGravity"/>) and moves by its velocities every physics step; a kinematic body is
/// moved by code and only lends its colliders to the contact search.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    internal Vector3 pendingAcceleration;

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Turn rate in radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    public RigidbodyConstraints Constraints { get; set; }

    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) && value > 0f ? value : 1f;
    }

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

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    protected override void OnEnable() => GameHost.Current?.Physics.RegisterBody(this);

    protected override void OnDisable() => GameHost.Current?.Physics.UnregisterBody(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        var acc = pendingAcceleration;
        pendingAcceleration = default;
        if (IsKinematic) return;
        var c = Constraints;
        var v = Velocity + (UseGravity ? gravity : Vector3.Zero) * dt + acc * dt;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        Velocity = v;
        var w = AngularVelocity;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        AngularVelocity = w;
        var t = Transform;
        if (v != Vector3.Zero) t.Position += v * dt;
        float angle = w.Length() * dt;
        if (angle > 1e-9f)
            t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.Rotation);
    }
}
