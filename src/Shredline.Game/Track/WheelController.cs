namespace Shredline.Game.Track;

/// <summary>
/// Turns a wheel from how far it moved (the cars slide along splines, so nothing else spins them);
/// a front wheel also steers toward its aim point running ahead on the track.
/// </summary>
public sealed class WheelController : Component
{
    /// <summary>The point a front wheel steers toward; set by the car slot.</summary>
    public Transform? rotationTarget;

    /// <summary>Degrees of spin per world unit travelled.</summary>
    public float speed = 1f;

    public bool isFrontWheel;
    public Vector3 lastPos;

    /// <summary>Spin angle in degrees, within (-360, 360).</summary>
    public float currentRotation;

    /// <summary>The wheel spins and steers; cleared for a car caught by the shredder.</summary>
    public bool isRotating = true;

    public void EnableRotation(bool enable) => isRotating = enable;

    protected override void Start() => lastPos = Transform.Position;

    protected override void FixedUpdate()
    {
        var t = Transform;
        if (!isRotating)
        {
            t.LocalRotation = Quaternion.Identity;
            return;
        }
        Vector3 position = t.Position;
        // Only an aimed front wheel steers; reading the yaw back from the spun rotation would flip
        // the wheel once the spin passes a quarter turn, so the others keep a straight yaw.
        float steer = 0f;
        if (isFrontWheel && rotationTarget.IsAlive() && t.Parent is { } parent)
        {
            Vector3 aim = rotationTarget.Position;
            Vector3 toward = new Vector3(aim.X, position.Y, aim.Z) - position;
            if (toward.LengthSquared() > 1e-8f)
            {
                // Steering yaw relative to the parent, taken from a look toward the aim point.
                Vector3 local = parent.InverseTransformDirection(toward);
                steer = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
            }
        }
        currentRotation = Wrap(currentRotation + Vector3.Distance(position, lastPos) * speed);
        // Euler(spin, steer, 0): the spin about x, then the steering yaw.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, currentRotation * MathX.Deg2Rad);
        t.LocalRotation = steer == 0f ? spin : Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * MathX.Deg2Rad) * spin;
        lastPos = position;
    }

    /// <summary>
    /// The angle's remainder by a full turn, the same value as <c>% 360f</c>: within a turn the remainder
    /// is the angle itself, so the costly division is only done in the step that completes a turn.
    /// </summary>
    private static float Wrap(float degrees) => degrees is < 360f and > -360f ? degrees : degrees % 360f;
}
