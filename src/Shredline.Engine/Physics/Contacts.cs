namespace Shredline.Engine.Physics;

/// <summary>
/// Receives trigger overlaps of a collider on its object (or on the body's object). Enter and exit come
/// once per overlap; stay comes every physics step in between. A collider that is disabled or destroyed
/// while overlapping leaves without an exit.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other) { }

    void OnTriggerStay(Collider other) { }
}

/// <summary>Receives the first touch of two solid colliders.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>A touch of two solid colliders, as seen from one of them.</summary>
public readonly struct Collision
{
    /// <summary>The other collider.</summary>
    public readonly Collider Collider;

    /// <summary>The receiver's own collider.</summary>
    public readonly Collider ThisCollider;

    /// <summary>Velocity of the other body relative to the receiver's (zero for colliders without bodies).</summary>
    public readonly Vector3 RelativeVelocity;

    internal Collision(Collider other, Collider self, Vector3 relativeVelocity)
    {
        Collider = other;
        ThisCollider = self;
        RelativeVelocity = relativeVelocity;
    }

    public GameObject GameObject => Collider.GameObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Transform Transform => Collider.Transform;
}

internal enum ShapeKind : byte { Box, Sphere }

/// <summary>A collider's shape in world space for one step.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public Vector3 Min, Max;
}
