/*
 * Runs the game scene in a GameFixture and checks which sounds its state changes, events and
 * buttons cause. Nothing is listened to: the tests read the sources' clip, loop and pitch, the
 * mixer's level and the AudioSystem's list of events. A test usually runs a few frames first so
 * that the scene's start has set the switch and the music, and clears the event record just before
 * the action it wants to observe. The managers are reached through static Instance properties,
 * which belong to the scene of the current fixture.
 */
using Shredline.Engine.Audio;
using Shredline.Game.Audio;
using Shredline.Game.Gearbox;
using Shredline.Game.Hosting;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.Audio;

/// <summary>The sound manager in the real game scene, headless: what the audio model records it played.</summary>
public class SoundManagerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static AudioSystem Audio(GameFixture g) => AudioSystem.For(g.Host);

    /// <summary>
    /// NaN when the mixer lacks the parameter, so a comparison with 0 or -80 fails instead of
    /// passing on a default.
    /// </summary>
    private static float VolumeDb(GameFixture g) => Audio(g).Mixer.GetFloat(AudioMixer.VolumeParameter, out float v) ? v : float.NaN;

    /// <summary>
    /// With nothing stored the sound is on; otherwise the line runs between 5 and 6. The start also
    /// writes the value back as 10 or 0, so a stored 6 becomes 10 and a stored 5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(10, true)]
    public void The_stored_switch_sets_the_mixer_when_the_scene_starts(int? stored, bool on)
    {
        using var g = new GameFixture(seedStore: s => { if (stored is int v) s.SetInt("IsSoundEnabled", v); });
        g.Frames(2);
        var sound = SoundManager.Instance!;
        Assert.Equal(on, sound.IsSoundEnabled());
        Assert.Equal(on ? 0f : -80f, VolumeDb(g));
        Assert.Equal(on ? 1f : 0f, Audio(g).Mixer.MasterGain);
        // The default of -1 shows up a missing key: the start must store 10 even when nothing was
        // there.
        Assert.Equal(on ? 10 : 0, Prefs.GetInt("IsSoundEnabled", -1));
    }

    [Fact]
    public void On_the_first_launch_one_press_of_the_sound_button_mutes_and_shows_the_off_face()
    {
        using var g = new GameFixture();
        // Looked up before any frame has run, so that both faces are in place when the start reads
        // the switch.
        var sound = Object.FindFirstObjectByType<SoundManager>(includeInactive: true)!;
        // The faces start the wrong way round; the scene's start sets them from the switch.
        sound.soundOnImg = new GameObject("SoundOn");
        sound.soundOnImg.SetActive(false);
        sound.soundOffImg = new GameObject("SoundOff");
        g.Frames(2);
        Assert.True(sound.soundOnImg.ActiveSelf);
        Assert.False(sound.soundOffImg.ActiveSelf);
        Assert.Equal(0f, VolumeDb(g));

        // Nothing was stored before this launch, yet the press must turn the sound off, since a
        // missing value counts as on.
        SoundScriptableEvent.Default.OnOffSound();
        Assert.Equal(0, Prefs.GetInt("IsSoundEnabled", -1));
        Assert.Equal(-80f, VolumeDb(g));
        Assert.False(sound.soundOnImg.ActiveSelf);
        Assert.True(sound.soundOffImg.ActiveSelf);

        // Real samples are mixed to show that the level reaches the output and is not just a
        // stored number.
        var buffer = new float[512];
        Audio(g).Mix(buffer);
        Assert.All(buffer, x => Assert.Equal(0f, x));

        SoundScriptableEvent.Default.OnOffSound();
        // The value for on is 10, not 1: at the next start a 1 would be read as off.
        Assert.Equal(10, Prefs.GetInt("IsSoundEnabled", -1));
        Assert.Equal(0f, VolumeDb(g));
        Assert.True(sound.soundOnImg.ActiveSelf);
        Assert.False(sound.soundOffImg.ActiveSelf);
    }

    [Theory]
    [InlineData(0.15, 1)]
    [InlineData(0.25, 2)]
    public void Character_hits_closer_than_a_fifth_of_a_second_play_once(double gap, int sounds)
    {
        using var g = new GameFixture();
        g.Seconds(0.5);
        var manager = SoundManager.Instance!;
        var source = new GameObject("Dummy").AddComponent<AudioSource>();
        // Drops the events of the scene's start, so that the record holds only what follows the
        // two calls.
        Audio(g).ClearRecord();

        manager.PlayCharacterHitSound(source);
        // The gap is time that the fixture plays through, so 0.15 s loses the second hit and 0.25
        // s keeps both.
        g.Seconds(gap);
        manager.PlayCharacterHitSound(source);

        var hits = Audio(g).Events().Where(e => e.IsFrom(source) && e.Kind == AudioEventKind.OneShot).ToList();
        Assert.Equal(sounds, hits.Count);
        Assert.All(hits, e => Assert.Equal(SoundLibrary.HitingCharacter, e.ClipName));
        Assert.All(hits, e => Assert.InRange(e.Pitch, 0.95f, 1f));
    }

    [Fact]
    public void The_map_music_loops_and_a_stunt_popup_leaves_it_retuned_until_the_next_one_shot()
    {
        using var g = new GameFixture(map: "Highway");
        g.Frames(2);
        var manager = SoundManager.Instance!;
        var music = manager.ForMusic!;
        Assert.Equal(SoundLibrary.MusicOf("Highway"), music.clip?.Name);
        Assert.True(music.loop);
        Assert.True(music.IsPlaying);
        Assert.Equal(1f, music.Pitch);

        manager.PlayStuntPopupSound();
        // The popup is a one-shot on the music's own source, so the pitch set for it becomes the
        // pitch of the music too.
        float popupPitch = music.Pitch;
        Assert.InRange(popupPitch, 0.95f, 1f);
        Assert.NotEqual(1f, popupPitch);
        var popup = Audio(g).Events().Last();
        Assert.Equal((AudioEventKind.OneShot, SoundLibrary.StuntPopup, popupPitch), (popup.Kind, popup.ClipName, popup.Pitch));

        // The music plays on at the popup's pitch, frame after frame, mixed or not.
        g.Seconds(1);
        // Mixing moves the source on, so it is done here to show that neither frames nor mixing
        // bring the pitch back to 1.
        Audio(g).Mix(new float[4096]);
        Assert.Equal(popupPitch, music.Pitch);
        Assert.Equal(SoundLibrary.MusicOf("Highway"), music.clip?.Name);
        Assert.True(music.IsPlaying);

        // The fanfare uses the same source, so it sets a new pitch for the music as well.
        manager.PlayFanfareSound();
        Assert.InRange(music.Pitch, 0.95f, 1f);
        Assert.NotEqual(popupPitch, music.Pitch);
    }

    /// <summary>
    /// Each assignment to ActualGameState is checked with no frame run in between, so the sounds
    /// must change inside the setter's own call. The loops go from silence to race, crash and
    /// scores.
    /// </summary>
    [Fact]
    public void The_state_changes_start_and_stop_the_vehicle_loops_in_the_same_change()
    {
        using var g = new GameFixture();
        g.Frames(2);
        var manager = SoundManager.Instance!;
        var cars = CarsAudioSourceManager.Instance!;
        var player = cars.PlayerCar!;
        var enemy = cars.EnemyCar!;
        var shredder = manager.ShredderAudioSource!;
        var crash = manager.CrashsAudioSource!;
        var states = StateManager.Instance!;

        // The start screen: no vehicle sounds.
        Assert.All(new[] { player, enemy, shredder, crash }, s => Assert.False(s.IsPlaying));

        states.ActualGameState = GameState.Race;
        Assert.Equal((SoundLibrary.CarSound1, true, true), (player.clip?.Name, player.loop, player.IsPlaying));
        Assert.Equal((SoundLibrary.CarSound1, true, true), (enemy.clip?.Name, enemy.loop, enemy.IsPlaying));
        Assert.Equal((SoundLibrary.ShredderSound, true, true), (shredder.clip?.Name, shredder.loop, shredder.IsPlaying));
        Assert.InRange(shredder.Pitch, 0.95f, 1f);
        Assert.False(crash.IsPlaying);

        Audio(g).ClearRecord();
        states.ActualGameState = GameState.CrashingCar;
        var change = Audio(g).Events();
        // A single frame number for all events shows that the stops and the crash's start are not
        // spread over later frames.
        Assert.Single(change.Select(e => e.Frame).Distinct());
        Assert.Contains(change, e => e.IsFrom(player) && e.Kind == AudioEventKind.Stop);
        Assert.Contains(change, e => e.IsFrom(enemy) && e.Kind == AudioEventKind.Stop);
        Assert.Contains(change, e => e.IsFrom(crash) && e.Kind == AudioEventKind.Play && e.ClipName == SoundLibrary.CrashSound);
        // Stopping also clears the clip and the loop flag, so the source is left empty and not
        // just paused.
        Assert.All(new[] { player, enemy }, s => Assert.Equal((null, false, false), (s.clip, s.loop, s.IsPlaying)));
        // The shredder runs on through the crash and stops only at the scores.
        Assert.True(shredder.IsPlaying);
        Assert.Equal((SoundLibrary.CrashSound, true), (crash.clip?.Name, crash.loop));
        Assert.InRange(crash.Pitch, 0.95f, 1f);

        Audio(g).ClearRecord();
        states.ActualGameState = GameState.Scores;
        Assert.All(new[] { shredder, crash }, s => Assert.Equal((null, false, false), (s.clip, s.loop, s.IsPlaying)));
        // Entering the scores may only stop sounds; the coin sound comes later, after the panel's
        // delays.
        Assert.DoesNotContain(Audio(g).Events(), e => e.Kind != AudioEventKind.Stop);
    }

    [Fact]
    public void In_a_race_the_engines_follow_the_gear_model_and_the_results_count_the_coins()
    {
        using var g = new GameFixture();
        var driver = new AutoplayDriver(g.Host, AutoplayStyle.Perfect) { AutoStart = true, AutoStartDelay = 0.5f };
        var cars = CarsAudioSourceManager.Instance!;
        var playerPitches = new List<float>();
        var enemyPitches = new List<float>();
        bool sawScores = false;
        // At most 7200 frames, two minutes at 60 frames a second, so a race that never ends fails
        // the check below instead of hanging the test.
        for (int frame = 0; frame < 60 * 120 && !sawScores; frame++)
        {
            // Comes before the frame so that the driver's input counts in that same frame.
            driver.BeforeFrame();
            g.Frames(1);
            var state = StateManager.Instance!.ActualGameState;
            if (state == GameState.Race && cars.PlayerCar!.IsPlaying)
            {
                // Compared exactly, because the source must carry this very frame's pitch and not
                // the one from the frame before.
                Assert.Equal(Speedmeter.Instance!.EnginePitch, cars.PlayerCar.Pitch);
                playerPitches.Add(cars.PlayerCar.Pitch);
                enemyPitches.Add(cars.EnemyCar!.Pitch);
            }
            sawScores = state == GameState.Scores;
        }
        Assert.True(sawScores, "the race did not end");

        // Revving, then gear after gear: the pitch climbs past the optimal speed's 2 and falls back at each shift.
        output.WriteLine($"player {playerPitches.Min():F2}..{playerPitches.Max():F2} ({Drops(playerPitches)} falls), opponent {enemyPitches.Min():F2}..{enemyPitches.Max():F2} ({Drops(enemyPitches)} falls)");
        Assert.All(playerPitches.Concat(enemyPitches), p => Assert.InRange(p, 1f, AudioSource.MaxPitch));
        Assert.True(playerPitches.Max() > 2f, "the player's engine never reached the optimal speed's pitch");
        Assert.True(enemyPitches.Max() > 2f, "the opponent's engine never reached the optimal speed's pitch");
        Assert.True(Drops(playerPitches) >= 2, "the player's engine pitch did not fall back at the shifts");
        Assert.True(Drops(enemyPitches) >= 1, "the opponent's engine pitch did not fall back at the shifts");

        // The results card counts its coins to the sound of counting coins, which stops before its buttons' sound.
        var results = FinishLevelPanelController.Instance!;
        // Waits out both delays and one fill time, and the coin sound must still be looping; one
        // more fill time later it must be gone. With a fill time of 1 s the two checks fall about
        // 1.1 s and 2.2 s into the counting.
        g.Seconds(results.delayForDisplayPanel + FinishLevelPanelController.CountingDelay + results.fillTime + 0.1);
        var other = SoundManager.Instance!.ForOtherSounds!;
        Assert.Equal((SoundLibrary.CountingMoney, true), (other.clip?.Name, other.loop));
        g.Seconds(results.fillTime + 0.1);
        Assert.Null(other.clip);
        Assert.Contains(AudioSystem.For(g.Host).Events(), e => e.ClipName == SoundLibrary.ShowButton);
    }

    /// <summary>
    /// Counts falls of more than 0.1 from one frame to the next, so a slow sinking of the pitch is
    /// not taken for a shift. The pitches 2.1, 2.2, 1.5, 1.6 give one; a fall spread over two
    /// frames, such as 2.2, 2.0, 1.8, gives two.
    /// </summary>
    private static int Drops(List<float> pitches)
    {
        int drops = 0;
        for (int i = 1; i < pitches.Count; i++) if (pitches[i] < pitches[i - 1] - 0.1f) drops++;
        return drops;
    }

    [Fact]
    public void Interface_buttons_click()
    {
        using var g = new GameFixture();
        g.Frames(2);
        // An UpgradeButton component on the same object decides which click is heard, so one
        // button of each kind is picked. Inactive ones count, as the handler is invoked directly
        // and needs no visible button.
        var button = Object.FindObjectsByType<Shredline.Engine.UI.Button>(includeInactive: true)
            .First(b => b.GetComponent<Shredline.Game.Economy.UpgradeButton>() is null);
        var upgrade = Object.FindObjectsByType<Shredline.Engine.UI.Button>(includeInactive: true)
            .First(b => b.GetComponent<Shredline.Game.Economy.UpgradeButton>() is not null);
        var clicks = SoundManager.Instance!.ForButtonClicks!;
        AudioSystem.For(g.Host).ClearRecord();
        button.OnClick.Invoke();
        upgrade.OnClick.Invoke();
        var played = AudioSystem.For(g.Host).Events().Where(e => e.IsFrom(clicks) && e.Kind == AudioEventKind.OneShot).Select(e => e.ClipName).ToList();
        // The lists must match in order and length, so a button that sounds twice fails as well.
        Assert.Equal(new[] { SoundLibrary.Click, SoundLibrary.UpgradeButton }, played);
    }

    [Fact]
    public void A_reload_of_the_game_scene_leaves_only_the_new_scene_s_sources_in_the_mix()
    {
        using var g = new GameFixture();
        g.Frames(2);
        int count = Audio(g).Sources.Count;
        // The number of sources in the scene is fixed here; giving the scene another source means
        // changing it.
        Assert.Equal(7, count);
        Levels.Instance!.ReloadLevel();
        // The reload is given three frames to replace the scene before the mix is looked at.
        g.Frames(3);
        // Old sources left in the mix would raise the count, up to 14 if all seven stayed.
        Assert.Equal(count, Audio(g).Sources.Count);
        Assert.All(Audio(g).Sources, s => Assert.False(s.IsDestroyed));
        // Instance is read again after the reload, because the music must come from the new
        // scene's manager.
        Assert.True(SoundManager.Instance!.ForMusic!.IsPlaying);
    }
}
