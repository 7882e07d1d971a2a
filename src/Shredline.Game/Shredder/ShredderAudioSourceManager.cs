using Shredline.Engine.Audio;
using Shredline.Game.Core;

namespace Shredline.Game.Shredder;

/// <summary>
/// The shredder's two sound sources, found on its object and below it (inactive ones too) in
/// hierarchy order once the scene has started: the first is its engine, the second its crash loop.
/// Its transform is also where the shredder is for the positions manager.
/// </summary>
public sealed class ShredderAudioSourceManager : Singleton<ShredderAudioSourceManager>
{
    public AudioSource? shredderAudioSource, crashsAudioSource;

    public AudioSource? ShredderAudioSource => shredderAudioSource;

    public AudioSource? CrashsAudioSource => crashsAudioSource;

    protected override void Start()
    {
        var sources = GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true);
        shredderAudioSource = sources.Count > 0 ? sources[0] : null;
        crashsAudioSource = sources.Count > 1 ? sources[1] : null;
    }
}
