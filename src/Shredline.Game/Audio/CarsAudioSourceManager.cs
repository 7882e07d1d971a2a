using Shredline.Engine.Audio;
using Shredline.Game.Core;

namespace Shredline.Game.Audio;

/// <summary>
/// The cars' engine sources: every source on this object and below it (inactive ones too), in hierarchy
/// order; the first is the player's engine, the second the opponent's.
/// </summary>
public sealed class CarsAudioSourceManager : Singleton<CarsAudioSourceManager>
{
    public List<AudioSource> audioSources = new();
    private Transform? enemyTransform;

    public AudioSource? PlayerCar => audioSources.Count > 0 ? audioSources[0] : null;

    public AudioSource? EnemyCar => audioSources.Count > 1 ? audioSources[1] : null;

    /// <summary>The opponent's engine source's transform, cached on first read unless set with the scene.</summary>
    public Transform? EnemyTransform
    {
        get => enemyTransform ??= EnemyCar?.Transform;
        set => enemyTransform = value;
    }

    protected override void Awake()
    {
        audioSources.Clear();
        GameObject.GetComponentsInChildren(includeInactive: true, audioSources);
    }
}
