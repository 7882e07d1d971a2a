namespace Shredline.Engine.Audio;

/// <summary>
/// The mixer every source plays through. Its exposed parameters are set by name; "volume" is the master
/// level in decibels: 0 is full level, -80 or below is silence.
/// </summary>
public sealed class AudioMixer
{
    public const string VolumeParameter = "volume";

    /// <summary>At or below this level the mixer is silent.</summary>
    public const float SilenceDb = -80f;

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal) { [VolumeParameter] = 0f };

    /// <summary>Sets an exposed parameter; false (and nothing set) when the mixer has no parameter of that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.ContainsKey(name) || float.IsNaN(value)) return false;
        parameters[name] = value;
        if (name == VolumeParameter) MasterGain = value <= SilenceDb ? 0f : MathF.Pow(10f, Math.Min(value, 20f) / 20f);
        return true;
    }

    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name, out value);

    /// <summary>The linear gain of "volume".</summary>
    public float MasterGain { get; private set; } = 1f;
}
