namespace Shredline.Game.Track;

/// <summary>Turns the rotor (the first child) of a windmill-like prop about its local y axis at a rate drawn once at start.</summary>
public sealed class RotateAlways : Component
{
    public const float MinSpeed = 0.5f, MaxSpeed = 2f;

    /// <summary>The rotor: the first child, taken at start.</summary>
    public Transform? wings;

    /// <summary>Share of <see cref="baseRotationSpeed"/>; drawn in [0.5, 2] at start.</summary>
    public float speed = 1f;

    /// <summary>Degrees per second at a speed of 1.</summary>
    public float baseRotationSpeed = 64f;

    protected override void Start()
    {
        speed = GameRandom.Range(MinSpeed, MaxSpeed);
        wings = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
    }

    protected override void Update()
    {
        if (wings.IsAlive()) wings.Rotate(new Vector3(0f, speed * baseRotationSpeed * Time.DeltaTime, 0f));
    }
}
