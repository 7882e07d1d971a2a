namespace Shredline.Game.Camera;

/// <summary>
/// On the garage's display disc: turns it slowly about the world's up axis, every frame, while the
/// garage camera's object is on.
/// </summary>
public sealed class RotateWithMouseDrag : Component
{
    /// <summary>The garage camera; the disc stands still while its object is off.</summary>
    public GarageCamera? garageCamera;

    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 8f;

    protected override void Update()
    {
        if (!garageCamera.IsAlive() || !garageCamera.GameObject.ActiveInHierarchy) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -rotationSpeed * Time.DeltaTime * MathX.Deg2Rad);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }
}
