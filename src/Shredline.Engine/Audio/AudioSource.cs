namespace Shredline.Engine.Audio;

/// <summary>
/// A place a sound comes from: one clip that plays (once or looping) plus one-shots laid over it. The
/// pitch is a playback-rate factor (1 = as recorded) and applies to everything the source plays,
/// one-shots included; changing it retunes what is already playing. Every play and stop is recorded by
/// the host's <see cref="AudioSystem"/>.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots that can sound at once on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 6;

    public const float MinPitch = 0f, MaxPitch = 4f;

    private float pitch = 1f;
    private float volume = 1f;
    internal Voice main;
    internal readonly Voice[] oneShots = new Voice[MaxOneShots];
    internal int nextOneShot;
    private bool registered;
    private static int lastId;

    /// <summary>Unique in the process; the record names sources by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref lastId);

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? clip;

    /// <summary>The clip starts again from its beginning when it ends.</summary>
    public bool loop;

    /// <summary>Playback rate, clamped to [0, 4].</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>Level, clamped to [0, 1].</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The main clip or a one-shot is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (main.Active) return true;
            for (int i = 0; i < oneShots.Length; i++) if (oneShots[i].Active) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip.</summary>
    public float Time => main.Active && main.Clip is { } c ? (float)(main.Position / c.SampleRate) : 0f;

    /// <summary>Starts <see cref="clip"/> from its beginning (nothing sounds when no clip is set).</summary>
    public void Play()
    {
        main = clip is null ? default : new Voice { Clip = clip, Volume = 1f, Active = true };
        AudioSystem.Current?.Record(AudioEventKind.Play, this, clip);
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        main = default;
        Array.Clear(oneShots);
        AudioSystem.Current?.Record(AudioEventKind.Stop, this, clip);
    }

    /// <summary>Plays a clip once over whatever the source is playing (nothing for no clip).</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        int slot = -1;
        for (int i = 0; i < oneShots.Length; i++)
            if (!oneShots[i].Active) { slot = i; break; }
        if (slot < 0)
        {
            slot = nextOneShot;
            nextOneShot = (nextOneShot + 1) % oneShots.Length;
        }
        oneShots[slot] = new Voice { Clip = oneShot, Volume = Math.Clamp(volumeScale, 0f, 1f), Active = true };
        AudioSystem.Current?.Record(AudioEventKind.OneShot, this, oneShot);
    }

    protected override void OnEnable()
    {
        if (registered) return;
        registered = true;
        AudioSystem.Current?.Add(this);
    }

    protected override void OnDisable()
    {
        if (!registered) return;
        registered = false;
        AudioSystem.Current?.Remove(this);
    }

    protected override void OnDestroy()
    {
        OnDisable();
        main = default;
        Array.Clear(oneShots);
    }

    /// <summary>A clip being played and how far it has got.</summary>
    internal struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public float Volume;
        public bool Active;
    }
}
