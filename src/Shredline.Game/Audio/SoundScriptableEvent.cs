namespace Shredline.Game.Audio;

/// <summary>What interface buttons call for sound; each forwards to the scene's <see cref="SoundManager"/>.</summary>
public sealed class SoundScriptableEvent
{
    public static readonly SoundScriptableEvent Default = new();

    public void PlayClickSound() => SoundManager.Instance?.PlayClickSound();

    public void OnOffSound() => SoundManager.Instance?.OnOffSound();

    public void PlayUpdateButtonSound() => SoundManager.Instance?.PlayUpdateButtonSound();
}
