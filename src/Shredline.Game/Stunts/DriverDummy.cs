namespace Shredline.Game.Stunts;

/// <summary>
/// The driver in the car: its parts ride in the seat, held by code, on the character layer (so the
/// driver takes pickups the car flies through). A failed landing throws it out: it flies free under
/// the physics, tumbles along the road, and is back in the seat a few seconds later.
/// </summary>
public sealed class DriverDummy : Component
{
    /// <summary>Seconds the driver stays out after a failed landing.</summary>
    public const float OutSeconds = 3f;

    public Rigidbody? pelvis;
    private Vector3 seatPosition;
    private Quaternion seatRotation = Quaternion.Identity;
    private Transform? seat;
    private float backAt = -1f;

    public bool IsOut => backAt >= 0f;

    protected override void Awake()
    {
        if (!pelvis.IsAlive()) pelvis = GetComponentInChildren<Rigidbody>();
        if (pelvis is null) return;
        seat = pelvis.Transform.Parent;
        seatPosition = pelvis.Transform.LocalPosition;
        seatRotation = pelvis.Transform.LocalRotation;
    }

    /// <summary>Throws the driver out of the seat with a velocity (world units per second).</summary>
    public void Eject(Vector3 velocity)
    {
        if (!pelvis.IsAlive() || IsOut) return;
        var t = pelvis.Transform;
        t.SetParent(null, worldPositionStays: true);
        pelvis.IsKinematic = false;
        pelvis.Velocity = velocity;
        pelvis.AngularVelocity = new Vector3(GameRandom.Range(-6f, 6f), GameRandom.Range(-3f, 3f), GameRandom.Range(-6f, 6f));
        backAt = Time.GameTime + OutSeconds;
        ShowModel(true);
    }

    /// <summary>Puts the driver back in the seat.</summary>
    public void Restore()
    {
        backAt = -1f;
        if (!pelvis.IsAlive()) return;
        pelvis.IsKinematic = true;
        var t = pelvis.Transform;
        if (seat.IsAlive()) t.SetParent(seat, worldPositionStays: false);
        t.LocalPosition = seatPosition;
        t.LocalRotation = seatRotation;
        ShowModel(false);
    }

    /// <summary>The driver is drawn only while out of the car.</summary>
    private void ShowModel(bool on)
    {
        var look = pelvis.IsAlive() ? pelvis.GetComponent<Shredline.Engine.Looks.ModelLook>() : null;
        if (look is not null) look.Enabled = on;
    }

    protected override void Start() => ShowModel(IsOut);

    protected override void Update()
    {
        if (backAt >= 0f && Time.GameTime >= backAt) Restore();
    }

    protected override void OnDestroy()
    {
        // A driver lying on the road goes with its car.
        if (pelvis.IsAlive() && pelvis.Transform.Parent is null) Object.Destroy(pelvis.GameObject);
    }
}
