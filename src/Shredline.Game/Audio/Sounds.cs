/*
 * Gathers the registered clips into two typed sets, one for effects and music and one for the
 * vehicles, which SoundManager loads in Awake and reads when it plays. Each Load makes sure the
 * clips are registered, then fetches them by their SoundLibrary names.
 */
using Shredline.Engine.Audio;
using Shredline.Game.Content;

namespace Shredline.Game.Audio;

/// <summary>The effect and music clips of the game.</summary>
public sealed class Sounds
{
    /// <summary>
    /// Null on a set built without Load, so players check before use.
    /// </summary>
    public AudioClip? barrelExplosion, hitingCrate, windOnEject, hitingCharacter, stuntPopup, fanfare, countingMoney, click, upgradeButton, showButton;

    /// <summary>One music clip per map, by map index (six slots; the maps fill the first ones).</summary>
    public List<AudioClip?> backgroundClips = new(new AudioClip?[6]);

    /// <summary>The game's clips, loaded by name.</summary>
    public static Sounds Load()
    {
        // Must come first: the loads below find clips by registered name.
        SoundLibrary.RegisterAll();
        var s = new Sounds
        {
            barrelExplosion = AudioClips.Load(SoundLibrary.BarrelExplosion),
            hitingCrate = AudioClips.Load(SoundLibrary.HitingCrate),
            windOnEject = AudioClips.Load(SoundLibrary.WindOnEject),
            hitingCharacter = AudioClips.Load(SoundLibrary.HitingCharacter),
            stuntPopup = AudioClips.Load(SoundLibrary.StuntPopup),
            fanfare = AudioClips.Load(SoundLibrary.Fanfare),
            countingMoney = AudioClips.Load(SoundLibrary.CountingMoney),
            click = AudioClips.Load(SoundLibrary.Click),
            upgradeButton = AudioClips.Load(SoundLibrary.UpgradeButton),
            showButton = AudioClips.Load(SoundLibrary.ShowButton),
        };
        // Stops at the shorter of the two, so surplus slots stay null. Slot order follows
        // MapScenes.Names, and SoundManager indexes it with Levels.CurrentLevel; each name needs a
        // matching row in SoundLibrary's music table.
        for (int i = 0; i < MapScenes.Names.Length && i < s.backgroundClips.Count; i++)
            s.backgroundClips[i] = AudioClips.Load(SoundLibrary.MusicOf(MapScenes.Names[i]));
        return s;
    }
}

/// <summary>The vehicles' loops.</summary>
public sealed class CarSounds
{
    public AudioClip? carSound1, carSound2, shredderSound, boostSound, crashSound;

    public static CarSounds Load()
    {
        // Repeated here so that either set can be loaded first, or alone.
        SoundLibrary.RegisterAll();
        return new CarSounds
        {
            carSound1 = AudioClips.Load(SoundLibrary.CarSound1),
            carSound2 = AudioClips.Load(SoundLibrary.CarSound2),
            shredderSound = AudioClips.Load(SoundLibrary.ShredderSound),
            boostSound = AudioClips.Load(SoundLibrary.BoostSound),
            crashSound = AudioClips.Load(SoundLibrary.CrashSound),
        };
    }
}
