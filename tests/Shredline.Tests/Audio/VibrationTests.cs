/*
 * Checks which vibration ticks reach the device: one that follows the last played tick by less
 * than 0.15 s is dropped, a forced one plays regardless, and the switch silences both. Tests call
 * Vibration.Tick with explicit times, or let a running game tick on its own clock, then read the
 * outcome from a VibrationRecorder. Device, switch and spacing follow the current host, so a test
 * that builds another GameHost works on that one's recorder until MakeCurrent goes back. The last
 * tests cover the settings button: its stored value, its two faces and its write to disk.
 */
using Shredline.Engine.Storage;
using Shredline.Game.Audio;
using Shredline.Game.Economy;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.Audio;

// The vibrator and its spacing are process-wide, and every running game ticks them (the results count
// up with ticks), so these tests run alone, with the other tests of process-wide services.
[Collection(nameof(Shredline.Tests.Services.ServicesFixture))]
public sealed class VibrationTests : IDisposable
{
    // The spacing, the switch and the device belong to a game: each test has a host of its own.
    private readonly GameHost host = new();
    /// <summary>
    /// Stands in for the vibrator and counts ticks and cancels. It serves only the host above; a
    /// host built inside a test has its own.
    /// </summary>
    private readonly VibrationRecorder recorder = new();

    public VibrationTests()
    {
        // Field initialisers run before this body, so the host is already current and receives
        // both the device and the switch.
        Vibration.Device = recorder;
        VibrationController.vibrationEnabled = true;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the ticks still held in the ring, oldest first, so it suits short request lists like
    /// the ones below.
    /// </summary>
    private double[] PlayedTimes()
    {
        var times = new double[recorder.Count];
        for (int i = 0; i < times.Length; i++) times[i] = recorder[i].Time;
        return times;
    }

    /// <summary>
    /// The invariant culture keeps "0.10" readable on machines that use a decimal comma. A list of
    /// length zero is handled apart, because Split would still return one piece, which double.Parse
    /// rejects.
    /// </summary>
    private static double[] Parse(string list) =>
        list.Length == 0 ? [] : Array.ConvertAll(list.Split(' '), s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture));

    // Requests (time, 's' = slight, 'h' = 35 ms hit, 'f' = forced slight) and the times that play.
    [Theory]
    [InlineData("0 0.10 0.16", "sss", "0 0.16")]
    [InlineData("0 0.15 0.30", "sss", "0 0.15 0.3")]
    [InlineData("0 0.149 0.15", "sss", "0 0.15")]
    [InlineData("0.5 0.52 0.54 0.66 0.70", "sssss", "0.5 0.66")]
    [InlineData("0 0.05 0.10", "sfs", "0 0.05")]
    [InlineData("0 0.10 0.20", "shs", "0 0.2")]
    [InlineData("0 0.10 0.16", "hhh", "0 0.16")]
    public void Ticks_closer_than_the_spacing_are_dropped(string requestTimes, string kinds, string played)
    {
        // In the first case 0.10 is dropped, yet 0.16 plays, because the gap is measured from the
        // last tick played (0) and not from the last one asked for. A gap of exactly 0.15 is
        // enough, and a hit gets no priority over a slight tick.
        var times = Parse(requestTimes);
        for (int i = 0; i < times.Length; i++)
        {
            int ms = kinds[i] == 'h' ? Vibration.HitVibeMilliseconds : Vibration.SlightVibeMilliseconds;
            Vibration.Tick(ms, kinds[i] == 'f', times[i]);
        }
        Assert.Equal(Parse(played), PlayedTimes());
        Assert.Equal(recorder.TotalTicks, recorder.Cancels); // each tick cancels the running one first
    }

    [Fact]
    public void Ticks_have_their_own_lengths_at_full_amplitude()
    {
        // The two ticks are a second apart, so the spacing cannot drop the second. The literal 20
        // and 35 below pin the values of the constants.
        Vibration.Tick(Vibration.SlightVibeMilliseconds, false, 0);
        Vibration.Tick(Vibration.HitVibeMilliseconds, false, 1);
        Assert.Equal(new VibrationTick(0, 20, 1f), recorder[0]);
        Assert.Equal(new VibrationTick(1, 35, 1f), recorder[1]);
    }

    [Fact]
    public void With_the_switch_off_no_device_call_is_made_even_when_forced()
    {
        // The requests lie a second apart, which leaves the switch as the only reason for their
        // silence.
        VibrationController.vibrationEnabled = false;
        Vibration.Tick(20, false, 0);
        Vibration.Tick(20, true, 1);
        Vibration.Tick(35, false, 2);
        Assert.Equal(0, recorder.TotalTicks);
        Assert.Equal(0, recorder.Cancels);
        // Nor do dropped ticks move the spacing: the first tick after switching on plays.
        VibrationController.vibrationEnabled = true;
        // Only 0.01 s after the refused request at 2, so this would return false if a refused
        // request counted as played.
        Assert.True(Vibration.Tick(20, false, 2.01));
    }

    [Fact]
    public void Each_game_has_its_own_spacing_and_device_on_its_own_clock()
    {
        using var first = new GameHost();
        VibrationController.vibrationEnabled = true;
        // Puts the first game's last tick at 10 s or later. If the spacing were shared, the second
        // game's tick at about 0.02 s would seem to come before it and be dropped.
        first.RunFor(10);
        Vibration.PlaySlightVibe();
        // Kept in a local because Vibration.Recorder answers for the current host, which changes
        // with the next GameHost.
        var firstTicks = Vibration.Recorder!;

        using var second = new GameHost();
        VibrationController.vibrationEnabled = true;
        second.Frame(1.0 / 60);
        Vibration.PlaySlightVibe();
        var secondTicks = Vibration.Recorder!;

        Assert.NotSame(firstTicks, secondTicks);
        Assert.Equal(1, firstTicks.Count);
        Assert.True(firstTicks[0].Time >= 10);
        Assert.Equal(1, secondTicks.Count);
        Assert.True(secondTicks[0].Time < 1, "the second game's clock, not the first one's spacing");
        first.MakeCurrent();
        // At most 0.05 s after the first game's tick, so it is dropped; measured from the second
        // game's tick, before 1 s, it would have played.
        Assert.False(Vibration.Tick(Vibration.SlightVibeMilliseconds, false, 10.05), "the first game keeps its own spacing");
        Assert.Equal(0, recorder.TotalTicks);
    }

    [Fact]
    public void The_recorder_keeps_the_latest_ticks_in_a_fixed_ring()
    {
        // Five ticks go into three places: 0 and 1 are overwritten, index 0 is then the oldest one
        // left (2), and TotalTicks still counts all five.
        var small = new VibrationRecorder(capacity: 3);
        for (int i = 0; i < 5; i++) small.OneShot(i, 20, 1f);
        Assert.Equal(5, small.TotalTicks);
        Assert.Equal(3, small.Count);
        Assert.Equal([2.0, 3.0, 4.0], new[] { small[0].Time, small[1].Time, small[2].Time });
        Assert.Throws<ArgumentOutOfRangeException>(() => small[3]);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_controller_takes_the_stored_switch_at_start_and_shows_its_faces(int? stored, bool on)
    {
        if (stored is { } v) Prefs.SetInt("IsVibrationEnabled", v);
        // Starts from the opposite value, so the test passes only if the controller itself sets
        // the switch. With no stored value it must turn on; of the stored ones just 1 means on.
        VibrationController.vibrationEnabled = !on;
        var (_, onFace, offFace) = Controller();
        host.Frame(1.0 / 60);
        Assert.Equal(on, VibrationController.vibrationEnabled);
        Assert.Equal(on, onFace.ActiveSelf);
        Assert.Equal(!on, offFace.ActiveSelf);
    }

    [Fact]
    public void Pressing_the_switch_on_a_fresh_install_stores_off_on_disk_and_turns_the_faces()
    {
        var dir = Directory.CreateTempSubdirectory("shredline-vibration-");
        try
        {
            var path = Path.Combine(dir.FullName, "progress.json");
            // This host hides the field of the same name and writes to a real file. It is disposed
            // before the finally block, so its flush at shutdown still finds the directory.
            using (var host = new GameHost(new HostOptions { Store = KeyValueStore.Open(path) }))
            {
                var (controller, onFace, offFace) = Controller();
                host.Frame(1.0 / 60);
                Assert.True(VibrationController.vibrationEnabled);
                controller.ChangeVibrationEnabled();
                Assert.False(VibrationController.vibrationEnabled);
                Assert.False(onFace.ActiveSelf);
                Assert.True(offFace.ActiveSelf);
                // On disk at once, before the host's own flush at shutdown.
                var onDisk = KeyValueStore.Open(path);
                // The default of -1 tells a stored 0 from a key that was never written.
                Assert.Equal(0, onDisk.GetInt("IsVibrationEnabled", -1));
                Vibration.PlaySlightVibe();
                Assert.Equal(0, Vibration.Recorder!.TotalTicks);
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_play_tap_and_an_upgrade_click_each_give_a_slight_tick()
    {
        using var g = new GameFixture();
        VibrationController.vibrationEnabled = true; // the game scene has no settings switch yet
        g.Frames(2);
        var recorder = Vibration.Recorder!;
        var panel = MainUIController.Instance!.BonusPanelController!;
        panel.engineUpgradeButton!.UpgradeButtonClick();
        Assert.Equal(1, recorder.TotalTicks);
        // Longer than the 0.15 s spacing; without the wait the tap's tick would be dropped and the
        // count would stay at 1.
        g.Seconds(0.2);
        panel.TapToPlayClick();
        Assert.Equal(2, recorder.TotalTicks);
        Assert.Equal(Vibration.SlightVibeMilliseconds, recorder[1].Milliseconds);
    }

    /// <summary>
    /// Builds the button with one face for each state. It runs no frame, so the caller can prepare
    /// the store and the switch first and then start the controller with host.Frame.
    /// </summary>
    private static (VibrationController Controller, GameObject On, GameObject Off) Controller()
    {
        var onFace = new GameObject("VibrationOn");
        var offFace = new GameObject("VibrationOff");
        var controller = new GameObject("VibrationButton").AddComponent<VibrationController>();
        controller.vibrationOnObjs.Add(onFace);
        controller.vibrationOffObjs.Add(offFace);
        return (controller, onFace, offFace);
    }
}
