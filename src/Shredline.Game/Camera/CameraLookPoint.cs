namespace Shredline.Game.Camera;

/// <summary>
/// A point that rides at a fixed offset in another object's space, every physics step, for the
/// camera to look at. It is not that object's child, so a car slot that replaces its body leaves it
/// alone. Build it before the camera, so it has moved before the camera turns to it.
/// </summary>
public sealed class CameraLookPoint : Component
{
    public Transform? target;

    /// <summary>Where the point sits in the target's space.</summary>
    public Vector3 localOffset;

    protected override void FixedUpdate() => Place();

    public void Place()
    {
        if (target.IsAlive()) Transform.Position = target.TransformPoint(localOffset);
    }
}
