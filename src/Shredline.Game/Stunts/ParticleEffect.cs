namespace Shredline.Game.Stunts;

/// <summary>
/// A particle effect on its object: a named look (the window knows how each one throws its
/// particles), played for <see cref="duration"/> seconds or until stopped, or looping. Headless
/// runs keep the same state, so what plays is the same with and without a window.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Which effect this is, for example "NitroGood", "Explosion", "Collect".</summary>
    public string effectName = "";

    /// <summary>How long one play lasts, in seconds.</summary>
    public float duration = 1f;

    /// <summary>Plays until stopped.</summary>
    public bool loop;

    /// <summary>Particles thrown at once when a play starts.</summary>
    public int burst = 30;

    public Color color = Color.White;

    /// <summary>Game time of the last play; negative before the first.</summary>
    public float playedAt = -1f;

    private bool playing;

    /// <summary>Plays counted since the effect was made (a play restarts a running one).</summary>
    public int Plays { get; private set; }

    public bool IsPlaying => playing && (loop || Time.GameTime - playedAt < duration);

    public void Play()
    {
        playing = true;
        playedAt = Time.GameTime;
        Plays++;
        var look = GetComponent<Shredline.Engine.Looks.ParticleEmitterLook>();
        if (look is null) return;
        look.Burst = burst;
        look.Emitting = loop;
    }

    public void Stop()
    {
        playing = false;
        var look = GetComponent<Shredline.Engine.Looks.ParticleEmitterLook>();
        if (look is not null) look.Emitting = false;
    }
}
