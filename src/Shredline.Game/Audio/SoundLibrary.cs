/*
 * Ties each clip name to a length and a generator, and hands the pairs to the engine's clip
 * registry. The effects sit in one table and the music in another, keyed by map and tempo;
 * RegisterAll walks both once and passes a factory per clip. Loading by name relies on that having
 * happened, so the clip loaders call RegisterAll first.
 */
using Shredline.Engine.Audio;

namespace Shredline.Game.Audio;

/// <summary>
/// The names of the game's clips and their generators. <see cref="RegisterAll"/> makes every clip
/// loadable by name through <see cref="AudioClips"/>; a clip's samples are made the first time it sounds.
/// </summary>
public static class SoundLibrary
{
    public const string BarrelExplosion = "barrelExplosion", HitingCrate = "hitingCrate", WindOnEject = "windOnEject",
        HitingCharacter = "hitingCharacter", StuntPopup = "stuntPopup", Fanfare = "fanfare", CountingMoney = "countingMoney",
        Click = "click", UpgradeButton = "upgradeButton", ShowButton = "showButton";

    public const string CarSound1 = "carSound1", CarSound2 = "carSound2", ShredderSound = "shredderSound", BoostSound = "boostSound", CrashSound = "crashSound";

    /// <summary>The music clip of a map.</summary>
    public static string MusicOf(string map) => map + "Music";

    private static readonly (string Name, double Seconds, Func<float[]> Make)[] Table =
    {
        (BarrelExplosion, 1.6, EffectSynth.Explosion),
        (HitingCrate, 0.35, EffectSynth.Crate),
        (WindOnEject, 1.2, EffectSynth.Wind),
        (HitingCharacter, 0.3, EffectSynth.CharacterHit),
        (StuntPopup, 0.32, EffectSynth.StuntPopup),
        (Fanfare, 2.3, EffectSynth.Fanfare),
        (CountingMoney, 0.36, EffectSynth.CountingMoney),
        (Click, 0.06, EffectSynth.Click),
        (UpgradeButton, 0.5, EffectSynth.UpgradeButton),
        (ShowButton, 0.3, EffectSynth.ShowButton),
        (CarSound1, 1.0, () => EffectSynth.Engine(40f, 4, 5, 0.12f)),
        (CarSound2, 1.0, () => EffectSynth.Engine(32f, 8, 7, 0.3f)),
        (ShredderSound, 2.0, EffectSynth.Shredder),
        (BoostSound, 1.0, EffectSynth.Boost),
        (CrashSound, 2.0, EffectSynth.Crash),
    };

    /// <summary>
    /// The map name is the key: MusicOf turns "Woods" into the clip name "WoodsMusic", so a renamed
    /// map must be renamed here too.
    /// </summary>
    private static readonly (string Map, float Bpm, Func<float[]> Make)[] Music =
    {
        ("Woods", 100f, MusicSynth.Woods),
        ("Dunes", 92f, MusicSynth.Dunes),
        ("Highway", 124f, MusicSynth.Highway),
        ("Town", 112f, MusicSynth.Town),
    };

    private static bool registered;
    private static readonly object Gate = new();

    /// <summary>Every clip name the game plays.</summary>
    public static IEnumerable<string> AllNames
    {
        // Lazy, and read straight from the tables, so it works before RegisterAll has run.
        get
        {
            foreach (var e in Table) yield return e.Name;
            foreach (var m in Music) yield return MusicOf(m.Map);
        }
    }

    public static void RegisterAll()
    {
        // The clip loaders each call this; the lock and the flag let the first call register and
        // make later ones return at once.
        lock (Gate)
        {
            if (registered) return;
            registered = true;
            foreach (var (name, seconds, make) in Table)
                AudioClips.Register(name, () => new AudioClip(name, Synth.Frames(seconds), Synth.Rate, make));
            foreach (var (map, bpm, make) in Music)
            {
                string name = MusicOf(map);
                // The length is 32 beats at the map's tempo: at 100 bpm, 32 * 60 / 100 = 19.2 s.
                // It is worked out here, not taken from the generator's samples.
                AudioClips.Register(name, () => new AudioClip(name, Synth.Frames(8 * 4 * 60.0 / bpm), Synth.Rate, make));
            }
        }
    }
}
