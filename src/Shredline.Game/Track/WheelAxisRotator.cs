namespace Shredline.Game.Track;

/// <summary>
/// An axle between two wheels: every frame it sits at the midpoint of the wheel centres and tilts
/// about the parent's z axis by the angle the wheels' height difference makes over their distance.
/// </summary>
public sealed class WheelAxisRotator : Component
{
    public Transform? wheelLeftCenter;
    public Transform? wheelRightCenter;

    /// <summary>Distance between the wheels.</summary>
    public float wheelDistance = 1f;

    /// <summary>Size of the axle's marker when laid out; nothing reads it in the game.</summary>
    public float displaySize = 0.5f;

    /// <summary>The axle's local rotation at start.</summary>
    public Quaternion startRotation = Quaternion.Identity;

    protected override void Start() => startRotation = Transform.LocalRotation;

    protected override void Update()
    {
        if (!wheelLeftCenter.IsAlive() || !wheelRightCenter.IsAlive()) return;
        Transform.Position = (wheelLeftCenter.Position + wheelRightCenter.Position) * 0.5f;
        float angle = MathF.Atan2(wheelRightCenter.LocalPosition.Y - wheelLeftCenter.LocalPosition.Y, wheelDistance);
        // About the parent's z axis, after the rotation the axle started with.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle) * startRotation;
    }
}
