namespace Shredline.Game.Track;

/// <summary>Turns the rotor (the first child) of a windmill-like prop about its local y axis at a rate drawn once at start.</summary>
public sealed class RotateAlways : Component
{
    public const float MinSpeed = 0.5f, MaxSpeed = 2f;

    /// <summary>The rotor: the first child, taken at start.</summary>
    public Transform? wings;

    /// <summary>Share of <see cref="baseRotationSpeed"/>; drawn in [0.5, 2] at start.</summary>
    public float speed = 1f;

    /// <summary>
    /// The number in [0, 1) that draws <see cref="speed"/> at start: the prop's own repeatable number,
    /// given by whoever places it, so that a look spends no draw of the game's random service and the
    /// races come out the same with or without it.
    /// </summary>
    public float speedDraw = 0.5f;

    /// <summary>Degrees per second at a speed of 1.</summary>
    public float baseRotationSpeed = 64f;

    protected override void Start()
    {
        speed = MinSpeed + (MaxSpeed - MinSpeed) * Math.Clamp(speedDraw, 0f, 1f);
        wings = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
    }

    protected override void Update()
    {
        if (wings.IsAlive()) wings.Rotate(new Vector3(0f, speed * baseRotationSpeed * Time.DeltaTime, 0f));
    }
}
