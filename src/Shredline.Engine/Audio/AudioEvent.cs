namespace Shredline.Engine.Audio;

public enum AudioEventKind { Play, OneShot, Stop }

/// <summary>
/// One thing a source was told to do: when (frame and game time), which source (by id and name, so the
/// record keeps no scene alive), which clip (for a stop, the clip the source held), and the source's pitch
/// and volume at that moment.
/// </summary>
public readonly record struct AudioEvent(long Frame, double Time, AudioEventKind Kind, int SourceId, string SourceName, AudioClip? Clip, float Pitch, float Volume)
{
    public string ClipName => Clip?.Name ?? "";

    public bool IsFrom(AudioSource source) => source.Id == SourceId;
}
