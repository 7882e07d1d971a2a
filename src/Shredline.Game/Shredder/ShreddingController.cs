using Shredline.Engine.Animation;
using Shredline.Engine.Tweens;
using Shredline.Game.Track;

namespace Shredline.Game.Shredder;

/// <summary>
/// Shakes the shredder's body while a car is fed in, violently at first and calmer as the shredding
/// goes on, and dissolves the caught car's paint and tyres with the shredding's progress. The
/// shredding clip drives <see cref="shreddingProgress"/> and calls <see cref="StartShake"/> and
/// <see cref="StopShake"/>; the shake also starts whenever the object becomes active.
/// </summary>
public sealed class ShreddingController : Component, IClipTarget
{
    public const string ProgressProperty = nameof(shreddingProgress);

    /// <summary>Shortest jolt, seconds.</summary>
    public const float ShortestJolt = 0.05f;

    /// <summary>Largest shake angle at the start, degrees.</summary>
    public float strength = 6f;

    /// <summary>1 / speed is the longest jolt, seconds.</summary>
    public float speed = 3f;

    /// <summary>How far the shredding is, 0 to 1.</summary>
    public float shreddingProgress;

    public bool isPlaying;

    /// <summary>The caught car, handed over by the shredder.</summary>
    public CarController? shreddedCar;

    private Action? shakeAgain;
    private TweenHandle jolt;

    /// <summary>The target of the jolt under way (Euler degrees).</summary>
    public Vector3 LastJoltTarget { get; private set; }

    /// <summary>Jolts started since the object became active.</summary>
    public int JoltCount { get; private set; }

    protected override void Awake() => shakeAgain = Shake;

    protected override void OnEnable() => StartShake();

    protected override void OnDisable() => StopShake();

    public void StartShake()
    {
        isPlaying = true;
        // A chain already under way carries on; a second one is not started beside it.
        if (jolt.IsActive) return;
        Shake();
    }

    /// <summary>The jolt under way finishes; no new one starts.</summary>
    public void StopShake() => isPlaying = false;

    /// <summary>One jolt toward a random angle that shrinks with the progress; the next follows when it ends.</summary>
    public void Shake()
    {
        if (!isPlaying || GameHost.Current is null) return;
        float a = strength * (1f - shreddingProgress);
        float x = GameRandom.Range(-a, 0f);
        float y = GameRandom.Range(-a, a);
        float duration = GameRandom.Range(ShortestJolt, MathF.Max(ShortestJolt, 1f / speed));
        LastJoltTarget = new Vector3(x, y, 0f);
        JoltCount++;
        // One jolt at a time: a shake asked for during a jolt replaces it.
        if (jolt.IsActive) jolt.Kill();
        jolt = Tween.LocalRotate(Transform, LastJoltTarget, duration).OnComplete(shakeAgain);
    }

    protected override void Update()
    {
        if (shreddingProgress > 0f && shreddingProgress < 1f && shreddedCar.IsAlive())
            shreddedCar.SetBodyShreddingMaterialParameters(shreddingProgress);
    }

    public bool SetAnimatedValue(string property, float value)
    {
        if (property != ProgressProperty) return false;
        shreddingProgress = value;
        return true;
    }

    public bool OnClipEvent(string functionName)
    {
        switch (functionName)
        {
            case nameof(StartShake): StartShake(); return true;
            case nameof(StopShake): StopShake(); return true;
            default: return false;
        }
    }
}
