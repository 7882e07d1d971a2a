namespace Shredline.Game.Track;

/// <summary>
/// A car slot: the controller of the car and the place where a car template is put, plus the two
/// points the front wheels steer toward (they ride with the wheels' aim point).
/// </summary>
public sealed class CarElementsManager : Component
{
    public CarController? carController;
    public Transform? carParent;
    public Transform? leftWheelRotationTarget;
    public Transform? rightWheelRotationTarget;

    /// <summary>Readies a freshly placed body: shredding effect off, front-wheel aim points placed, dust off.</summary>
    public void SetupCar()
    {
        var body = carController.IsAlive() ? carController.CarParameters : null;
        if (body is null) return;
        body.SetBodyShreddingMaterialParameters(0f);
        Aim(body.frontLeftWheelsControllers, leftWheelRotationTarget);
        Aim(body.frontRightWheelsControllers, rightWheelRotationTarget);
        body.StopStuntFailParticles();
    }

    private void Aim(WheelController? wheel, Transform? target)
    {
        if (!wheel.IsAlive() || !target.IsAlive()) return;
        target.LocalPosition = new Vector3(GetWorldWheelXPosition(wheel), 0f, 0f);
        wheel.rotationTarget = target;
    }

    /// <summary>Removes the slot's car body at once, so that a new one can take its place in the same frame.</summary>
    public void RemoveCar()
    {
        if (!carParent.IsAlive()) return;
        for (int i = carParent.ChildCount - 1; i >= 0; i--) Object.DestroyImmediate(carParent.GetChild(i).GameObject);
    }

    /// <summary>The wheel's world x relative to the slot.</summary>
    public float GetWorldWheelXPosition(WheelController wheel) =>
        wheel.Transform.Position.X - (carParent.IsAlive() ? carParent.Position.X : 0f);
}
