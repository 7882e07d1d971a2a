using Shredline.Game.Core;
namespace Shredline.Game.Camera;

/// <summary>
/// The world camera: every physics step it glides toward the followed object at a fixed world
/// offset and turns toward the look-at object, both by <see cref="lerpStrength"/> per second, so a
/// change of shot becomes a short glide. Both points are taken 3 units to the right of their objects.
/// </summary>
public sealed class CameraFollow : Singleton<CameraFollow>
{
    /// <summary>Added to the followed and looked-at objects' positions.</summary>
    public static readonly Vector3 PointShift = new(3f, 0f, 0f);

    /// <summary>The followed object; empty means the player's car.</summary>
    public Transform? targetToFollow;

    /// <summary>The object the camera turns to; empty means the followed one.</summary>
    public Transform? targetAtWhichWeLook;

    /// <summary>Where the camera sits relative to the followed point, in world axes.</summary>
    public Vector3 offset;

    /// <summary>Smoothing rate per second of both position and rotation.</summary>
    public float lerpStrength = 1f;

    protected override void FixedUpdate() => FollowStep(Time.FixedDeltaTime);

    /// <summary>One smoothing step of dt seconds toward the current shot.</summary>
    public void FollowStep(float dt)
    {
        if (!targetToFollow.IsAlive())
        {
            targetToFollow = GameController.Instance?.PlayerCar?.Transform;
            if (targetToFollow is null) return;
        }
        var t = Transform;
        Quaternion from = t.Rotation;
        Vector3 follow = targetToFollow.Position + PointShift;
        Vector3 look = (targetAtWhichWeLook.IsAlive() ? targetAtWhichWeLook : targetToFollow).Position + PointShift;
        // The look is taken from where the camera is before this step's move.
        Vector3 dir = look - t.Position;
        Quaternion to = dir.LengthSquared() > 1e-12f ? MathX.LookRotation(dir, Vector3.UnitY) : from;
        float k = dt * lerpStrength;
        t.Position = MathX.Lerp(t.Position, follow + offset, k);
        t.Rotation = MathX.NLerp(from, to, k);
    }
}
