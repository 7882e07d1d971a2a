using Shredline.Game.Shredder;
namespace Shredline.Game.Stunts;

/// <summary>
/// The animation clips of a prop figure, by name, played on its own transform: a clip moves the
/// figure from its rest pose (a hop, a sway) and may loop; a queued clip follows when the current one
/// ends. Clips: "Idle" (a slow sway, looping), "Cheer" (a hop with a turn), "Wave" (a quick sway).
/// </summary>
public sealed class PropAnimation : Component
{
    public static readonly string[] ClipNames = { "Idle", "Cheer", "Wave" };

    private Vector3 restPosition;
    private Quaternion restRotation = Quaternion.Identity;
    private bool rested;
    private string current = "";
    private string queued = "";
    private float time;

    public string Current => current;

    public static float ClipLength(string name) => name switch
    {
        "Idle" => 2.4f,
        "Cheer" => 0.9f,
        "Wave" => 0.6f,
        _ => 0f,
    };

    public static bool HasClip(string name) => ClipLength(name) > 0f;

    public void Play(string name, float startTime = 0f)
    {
        Rest();
        current = HasClip(name) ? name : "";
        queued = "";
        time = startTime;
    }

    public void PlayQueued(string name)
    {
        if (current.Length == 0) Play(name);
        else queued = name;
    }

    private void Rest()
    {
        if (rested) return;
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        rested = true;
    }

    /// <summary>Figures further than this from the player's distance keep still (no one sees them move).</summary>
    public const float MoveWithin = 150f;

    protected override void Update()
    {
        if (current.Length == 0) return;
        time += Time.DeltaTime;
        int distance = TotalDistanceManager.Instance?.TotalDistance ?? 0;
        if (MathF.Abs(Transform.Position.Z - distance) > MoveWithin) return;
        float length = ClipLength(current);
        if (time >= length)
        {
            if (queued.Length > 0)
            {
                current = queued;
                queued = "";
                time = 0f;
                length = ClipLength(current);
            }
            else if (current == "Idle") time %= length;
            else
            {
                current = "";
                Transform.LocalPosition = restPosition;
                Transform.LocalRotation = restRotation;
                return;
            }
        }
        float p = time / length;
        var t = Transform;
        switch (current)
        {
            case "Idle":
                t.LocalPosition = restPosition;
                t.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.08f * MathF.Sin(p * 2f * MathF.PI));
                break;
            case "Cheer":
                t.LocalPosition = restPosition + new Vector3(0f, 1.4f * MathF.Sin(p * MathF.PI), 0f);
                t.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, p * 2f * MathF.PI);
                break;
            case "Wave":
                t.LocalPosition = restPosition;
                t.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f * MathF.Sin(p * 4f * MathF.PI));
                break;
        }
    }
}

/// <summary>
/// Figures beside the track that idle until the player's distance comes within 30 units of them, then
/// each plays its action once (after its own short random wait) and goes back to idling.
/// </summary>
public sealed class AnimatedPropWhenClose : Component
{
    public const float ActDistance = 30f;

    public string idleAnimName = "";
    public string actionAnimName = "";
    public int propDistance;
    public bool wasPlayed;

    private readonly List<(PropAnimation Anim, float At)> waiting = new(4);

    protected override void Start()
    {
        if (string.IsNullOrEmpty(idleAnimName))
        {
            Log.Error($"No animation name provided ('{Name}')");
            wasPlayed = true;
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var anim = Transform.GetChild(i).GetComponent<PropAnimation>();
                anim?.Play(idleAnimName, GameRandom.Range(0f, PropAnimation.ClipLength(idleAnimName)));
            }
        }
        propDistance = (int)Transform.Position.Z;
    }

    protected override void Update()
    {
        if (waiting.Count > 0) PlayDue();
        if (wasPlayed) return;
        int distance = TotalDistanceManager.Instance?.TotalDistance ?? 0;
        if (propDistance - distance >= ActDistance) return;
        wasPlayed = true;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var anim = Transform.GetChild(i).GetComponent<PropAnimation>();
            if (anim is not null) waiting.Add((anim, Time.GameTime + GameRandom.Range(0f, 1f)));
        }
    }

    private void PlayDue()
    {
        float now = Time.GameTime;
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var (anim, at) = waiting[i];
            if (now < at) continue;
            waiting.RemoveAt(i);
            if (!anim.IsAlive()) continue;
            anim.Play(actionAnimName);
            anim.PlayQueued(idleAnimName);
        }
    }
}
