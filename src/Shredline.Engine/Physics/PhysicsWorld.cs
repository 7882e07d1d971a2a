namespace Shredline.Engine.Physics;

/// <summary>The physics step of the frame: trigger and collision callbacks after the per-step work.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Runs one physics step of dt game seconds.</summary>
    public void Step(float dt)
    {
        StepCore(dt);
    }

    partial void StepCore(float dt);
}
