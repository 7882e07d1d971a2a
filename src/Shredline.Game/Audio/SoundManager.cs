/*
 * Plays the game's sounds through audio sources found by name under the camera and the shredder.
 * Awake fills in the mixer and the clips, which Start needs when it applies the stored switch,
 * subscribes to state and map changes, hooks the buttons and starts the music. Short effects go
 * through OneShot, while music, coin counting, engines, shredder and crash go through Loop and
 * StopLoop. The sound switch only moves the mixer's volume, so the playing code never asks whether
 * sound is on.
 */
using Shredline.Engine.Audio;
using Shredline.Engine.UI;
using Shredline.Game.Camera;
using Shredline.Game.Core;
using Shredline.Game.Economy;
using Shredline.Game.Shredder;

namespace Shredline.Game.Audio;

/// <summary>
/// All the game's sound: the sound switch (the mixer's "volume", stored as "IsSoundEnabled"), the map's
/// music, the one-shot effects other parts ask for, and the vehicle loops that follow the game state.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>
    /// The stored values of the switch; they must stay on either side of the 5 that IsSoundEnabled
    /// compares with.
    /// </summary>
    public const int SoundOn = 10, SoundOff = 0;
    /// <summary>
    /// In decibels: 0 leaves the level unchanged, and -80 scales the amplitude by 0.0001.
    /// </summary>
    public const float VolumeOnDb = 0f, VolumeOffDb = -80f;

    /// <summary>A character-hit sound plays only when more than this has passed since the last one.</summary>
    public const float CharacterHitInterval = 0.2f;

    /// <summary>
    /// The detune only lowers the pitch, by 5% at the most.
    /// </summary>
    public const float MinRandomPitch = 0.95f, MaxRandomPitch = 1f;

    /// <summary>
    /// These must equal the names of the child objects in the scene, since the sources are found by
    /// Transform.Find.
    /// </summary>
    public const string MusicSourceName = "MusicAudioSource", ButtonSourceName = "ButtonMainAudioSource", OtherSourceName = "OtherSoundsAudioSource";
    public const string ShredderSourceName = "ShredderAudioSource", CrashSourceName = "CrashsAudioSource";

    public AudioMixer? mixer;
    public CarSounds? carSounds;
    public Sounds? sounds;
    public GameObject? soundOnImg, soundOffImg;
    /// <summary>
    /// Game time of the last character hit that got past the spacing check; dropped hits leave it
    /// alone.
    /// </summary>
    public float lastHitCharacterSoundTime;

    /// <summary>The shredder's engine and crash sources (found by name under the shredder when not set with the scene).</summary>
    public AudioSource? shredderAudioSource, crashsAudioSource;

    private AudioSource? forMusic, forButtonClicks, forOtherSounds;
    /// <summary>
    /// Kept so that OnDestroy removes the very delegates Start added; null means Start added none.
    /// </summary>
    private Action<GameState, GameState>? crashing, moving, shredding;
    private Action? mapChanged;

    /// <summary>
    /// The camera's sources are looked up on first use and then kept. A lookup that finds nothing
    /// stays null and is tried again at the next call.
    /// </summary>
    public AudioSource? ForMusic => forMusic ??= CameraSource(MusicSourceName);
    public AudioSource? ForButtonClicks => forButtonClicks ??= CameraSource(ButtonSourceName);
    public AudioSource? ForOtherSounds => forOtherSounds ??= CameraSource(OtherSourceName);

    /// <summary>
    /// A live source that is already set wins; one that is missing or no longer alive is looked up
    /// afresh.
    /// </summary>
    public AudioSource? ShredderAudioSource => shredderAudioSource.IsAlive() ? shredderAudioSource : shredderAudioSource = ShredderSource(ShredderSourceName);
    public AudioSource? CrashsAudioSource => crashsAudioSource.IsAlive() ? crashsAudioSource : crashsAudioSource = ShredderSource(CrashSourceName);

    /// <summary>
    /// Null when the camera container, the named child or its audio source is missing; callers must
    /// allow for that.
    /// </summary>
    private static AudioSource? CameraSource(string name) =>
        MainCameraComponentsContainer.Instance?.Transform.Find(name)?.GameObject.GetComponent<AudioSource>();

    private static AudioSource? ShredderSource(string name)
    {
        // The shredder's own source manager when it has started; else the source by its name.
        if (ShredderAudioSourceManager.Instance is { } manager)
        {
            // Any name other than CrashSourceName yields the engine source here.
            var source = name == CrashSourceName ? manager.CrashsAudioSource : manager.ShredderAudioSource;
            if (source.IsAlive()) return source;
        }
        // Also reached when the manager exists but its source is not alive.
        return ShredderController.Instance?.Transform.Find(name)?.GameObject.GetComponent<AudioSource>();
    }

    protected override void Awake()
    {
        // Only gaps are filled, so a mixer or clip set assigned beforehand is kept.
        mixer ??= AudioSystem.Current?.Mixer;
        sounds ??= Sounds.Load();
        carSounds ??= CarSounds.Load();
    }

    protected override void Start()
    {
        // The switch is applied before the music starts, so a muted game does not begin at full
        // volume.
        EnableDisablePlayingSounds(IsSoundEnabled());
        ShowSoundFaces(IsSoundEnabled());
        if (StateManager.Instance is { } states)
        {
            crashing = PlayCrashingSound;
            moving = PlayMovingCarSound;
            shredding = PlayShredderSound;
            states.OnGameStateChange.AddListener(crashing);
            states.OnGameStateChange.AddListener(moving);
            states.OnGameStateChange.AddListener(shredding);
        }
        if (Levels.Instance is { } levels)
        {
            mapChanged = OnMapChanged;
            levels.MapChanged.AddListener(mapChanged);
        }
        HookButtons();
        // Needs the clips from Awake; without them no music is started.
        PlayBackGroundMusic(Levels.Instance?.CurrentLevelName ?? "");
    }

    protected override void OnDestroy()
    {
        if (StateManager.Instance is { } states)
        {
            if (crashing is not null) states.OnGameStateChange.RemoveListener(crashing);
            if (moving is not null) states.OnGameStateChange.RemoveListener(moving);
            if (shredding is not null) states.OnGameStateChange.RemoveListener(shredding);
        }
        if (mapChanged is not null) Levels.Instance?.MapChanged.RemoveListener(mapChanged);
    }

    private void OnMapChanged()
    {
        LoadLastSoundSettings();
        PlayBackGroundMusic(Levels.Instance?.CurrentLevelName ?? "");
    }

    /// <summary>Interface buttons click (the upgrade buttons play their own sound).</summary>
    private void HookButtons()
    {
        // Both delegates look up SoundManager.Instance at the moment of the press, so the buttons
        // hold no reference to this manager.
        Action click = SoundScriptableEvent.Default.PlayClickSound;
        Action upgrade = SoundScriptableEvent.Default.PlayUpdateButtonSound;
        // Inactive buttons are included because panels may open later. A button created after this
        // point is not hooked here.
        foreach (var button in FindObjectsByType<Button>(includeInactive: true))
            button.OnClick.AddListener(button.GetComponent<UpgradeButton>() is null ? click : upgrade);
    }

    // ---- the switch ----

    /// <summary>Stored "IsSoundEnabled" (absent = on) above 5.</summary>
    public bool IsSoundEnabled() => Prefs.GetInt(PrefsKeys.IsSoundEnabled, SoundOn) > 5;

    public void EnableDisablePlayingSounds(bool on)
    {
        // Storage and mixer change together. No source is stopped, so loops are still assigned and
        // playing when sound is switched back on.
        Prefs.SetInt(PrefsKeys.IsSoundEnabled, on ? SoundOn : SoundOff);
        mixer?.SetFloat(AudioMixer.VolumeParameter, on ? VolumeOnDb : VolumeOffDb);
    }

    public void OnOffSound()
    {
        EnableDisablePlayingSounds(!IsSoundEnabled());
        ShowSoundFaces(IsSoundEnabled());
    }

    /// <summary>
    /// Reapplies the stored value to the mixer; when nothing was stored, this also writes the
    /// default of 10.
    /// </summary>
    public void LoadLastSoundSettings() => EnableDisablePlayingSounds(IsSoundEnabled());

    private void ShowSoundFaces(bool on)
    {
        if (soundOnImg.IsAlive()) soundOnImg!.SetActive(on);
        if (soundOffImg.IsAlive()) soundOffImg!.SetActive(!on);
    }

    // ---- one-shots ----

    /// <summary>A detune drawn from the sound's own random stream, so playing sounds never changes how a race goes.</summary>
    private static void RandomPitch(AudioSource source) =>
        source.Pitch = (AudioSystem.Current?.Random ?? Fallback).Range(MinRandomPitch, MaxRandomPitch);

    /// <summary>
    /// Used only while there is no current audio system to supply a random stream.
    /// </summary>
    private static readonly RandomService Fallback = new(1);

    /// <summary>
    /// A missing or dead source, or a missing clip, makes this a silent no-op. The drawn pitch
    /// belongs to the source and remains after the shot.
    /// </summary>
    private static void OneShot(AudioSource? source, AudioClip? clip)
    {
        if (source is null || !source.IsAlive() || clip is null) return;
        RandomPitch(source);
        source.PlayOneShot(clip);
    }

    public void PlayClickSound()
    {
        OneShot(ForButtonClicks, sounds?.click);
        // The tick does not depend on the sound: it is asked for even when no source or clip was
        // found.
        Vibration.PlaySlightVibe();
    }

    public void PlayUpdateButtonSound() => OneShot(ForButtonClicks, sounds?.upgradeButton);

    public void PlayUpgradeButtonSound(AudioClip? clip) => OneShot(ForButtonClicks, clip);

    /// <summary>
    /// One-shots leave a source's clip and loop fields alone, so effects can share the music
    /// source.
    /// </summary>
    public void PlayShowingButtonSound() => OneShot(ForMusic, sounds?.showButton);

    public void PlayFanfareSound() => OneShot(ForMusic, sounds?.fanfare);

    public void PlayStuntPopupSound() => OneShot(ForMusic, sounds?.stuntPopup);

    public void PlayExplosionSound(AudioSource? source) => OneShot(source, sounds?.barrelExplosion);

    public void PlayCrateSound(AudioSource? source) => OneShot(source, sounds?.hitingCrate);

    public void PlayCharacterHitSound(AudioSource? source)
    {
        float now = Time.GameTime;
        // With hits at 1.0, 1.1 and 1.25 s, the first plays, the second is dropped (0.1 s later)
        // and the third plays, being 0.25 s after the first.
        if (now - lastHitCharacterSoundTime <= CharacterHitInterval) return;
        OneShot(source, sounds?.hitingCharacter);
        Vibration.Play35milisecondsVibe();
        lastHitCharacterSoundTime = now;
    }

    /// <summary>Counting coins: the other-sounds source loops the clip until <see cref="StopMoneyCountSound"/>.</summary>
    public void PlayMoneyCountSound()
    {
        var source = ForOtherSounds;
        if (source is null) return;
        RandomPitch(source);
        Loop(source, sounds?.countingMoney);
    }

    public void StopMoneyCountSound()
    {
        if (ForOtherSounds is { } source) StopLoop(source);
    }

    /// <summary>The music of the current map (chosen by the map index at the moment of the call; the name is not used).</summary>
    public void PlayBackGroundMusic(string sceneName)
    {
        var source = ForMusic;
        if (source is null || sounds is null) return;
        int i = Levels.CurrentLevel;
        // An index outside the list, or an empty slot, gives null, which still replaces the
        // previous map's clip in Loop.
        var clip = i >= 0 && i < sounds.backgroundClips.Count ? sounds.backgroundClips[i] : null;
        Loop(source, clip);
    }

    private static void Loop(AudioSource source, AudioClip? clip)
    {
        // Clip and loop flag are set before Play so that it starts with both in place.
        source.clip = clip;
        source.loop = true;
        source.Play();
    }

    private static void StopLoop(AudioSource? source)
    {
        if (source is null || !source.IsAlive()) return;
        source.loop = false;
        source.clip = null;
        source.Stop();
    }

    // ---- the state-driven loops ----

    public void PlayCrashingSound(GameState state, GameState previous)
    {
        var source = CrashsAudioSource;
        if (source is null) return;
        // The loop starts on entering CrashingCar and stops on the change out of it; changes
        // between other states do nothing.
        if (state == GameState.CrashingCar)
        {
            RandomPitch(source);
            Loop(source, carSounds?.crashSound);
        }
        else if (previous == GameState.CrashingCar)
        {
            StopLoop(source);
        }
    }

    public void PlayMovingCarSound(GameState state, GameState previous)
    {
        var cars = CarsAudioSourceManager.Instance;
        if (cars is null) return;
        Engine(cars.PlayerCar, state, previous);
        Engine(cars.EnemyCar, state, previous);
    }

    /// <summary>
    /// Runs only during Race, for both cars with the same clip. On Race to CrashingCar it stops
    /// just as the crash loop starts.
    /// </summary>
    private void Engine(AudioSource? source, GameState state, GameState previous)
    {
        if (source is null) return;
        if (state == GameState.Race) Loop(source, carSounds?.carSound1);
        else if (previous == GameState.Race) StopLoop(source);
    }

    /// <summary>
    /// Starts with Race but outlasts it: on Race to CrashingCar neither branch applies, so the
    /// shredder keeps running through the crash. It stops when CrashingCar gives way to a state
    /// other than Race.
    /// </summary>
    public void PlayShredderSound(GameState state, GameState previous)
    {
        var source = ShredderAudioSource;
        if (source is null) return;
        if (state == GameState.Race)
        {
            RandomPitch(source);
            Loop(source, carSounds?.shredderSound);
        }
        else if (previous == GameState.CrashingCar)
        {
            StopLoop(source);
        }
    }
}
