/*
 * Runs the quality controller and its first-launch frame-rate test inside a game host whose frames
 * the tests step by hand. Each test builds a Rig, which writes the stored preferences first and
 * adds the controller afterwards through WithController, so a light or a run level can be put in
 * place between the two. The tests then run at least one frame before they read or press anything
 * on the controller. Results are read back from Prefs, QualitySettings, the two button faces and
 * the captured log, which are mostly shared static state rather than return values.
 */
using Shredline.Game.Quality;
using QualityLevel = Shredline.Game.Quality.Quality;

namespace Shredline.Tests.Quality;

public sealed class QualityTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written and before the constructor body, so the host
        /// exists before the log capture, the faces and the preference writes.
        /// </summary>
        public readonly GameHost Host = new();
        public readonly LogCapture Log = Shredline.Engine.Log.Capture();
        public readonly GameObject HighFace = new("HQOn");
        public readonly GameObject LowFace = new("HQOff");
        /// <summary>
        /// Stays null until WithController runs.
        /// </summary>
        public QualityController Controller = null!;

        /// <summary>
        /// A null storedQuality leaves the key unwritten, which is a different case from storing 0:
        /// a later GetInt then returns the caller's default.
        /// </summary>
        public Rig(int? storedQuality = null, bool established = false)
        {
            if (storedQuality is { } q) Prefs.SetInt("GameQuality", q);
            if (established) Prefs.SetInt("WasQualityEstablished", 1);
        }

        /// <summary>
        /// Adds the controller and hands it both faces before any frame runs, then returns the rig
        /// so that creation can be chained in one using declaration.
        /// </summary>
        public Rig WithController()
        {
            Controller = new GameObject("QualityController").AddComponent<QualityController>();
            Controller.HQOnImg = HighFace;
            Controller.HQOffImg = LowFace;
            return this;
        }

        /// <summary>
        /// Ends the log capture before the host is torn down, the reverse of the order in which
        /// they were created.
        /// </summary>
        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }

    // One sample's mean rate as the test receives it, at the level under test.
    [Theory]
    [InlineData(QualityLevel.High, 29.9f, QualityLevel.Low, false)]
    [InlineData(QualityLevel.High, 30.0f, QualityLevel.Low, false)]
    [InlineData(QualityLevel.High, 30.01f, QualityLevel.High, true)]
    [InlineData(QualityLevel.High, 30.1f, QualityLevel.High, true)]
    [InlineData(QualityLevel.High, 0f, QualityLevel.Low, false)]
    [InlineData(QualityLevel.High, 60f, QualityLevel.High, true)]
    [InlineData(QualityLevel.Low, 5f, QualityLevel.Low, true)]
    [InlineData(QualityLevel.Low, 30.0f, QualityLevel.Low, true)]
    [InlineData(QualityLevel.Low, 120f, QualityLevel.Low, true)]
    public void A_sample_at_and_around_the_30_fps_step_keeps_or_lowers_the_level(QualityLevel tested, float rate, QualityLevel after, bool finished)
    {
        using var rig = new Rig().WithController();
        rig.Host.Frame(1.0 / 60);
        var test = rig.Controller.androidQualityTest!;
        // Sets the level directly, so the Low rows need no real slow sample to get there.
        test.currentlyTestedQuality = tested;
        // Null means that the event has not been raised, which is what the rows with finished set
        // to false expect.
        QualityLevel? established = null;
        test.QualityEstablished.AddListener(q => established = q);

        // Hands in a finished rate and bypasses the sampling. The rows 30.0 (drops) and 30.01
        // (stays) show that High needs strictly more than 30.
        test.OnFpsChecked(rate);

        Assert.Equal(after, test.currentlyTestedQuality);
        Assert.Equal(finished ? after : null, established);
        Assert.Equal(finished, !test.fpsChecker.IsAlive());
        // A drop from High is stored and applied at once, although the test goes on. The default
        // of -1 tells a stored 0 from a missing key.
        if (tested == QualityLevel.High && after == QualityLevel.Low)
        {
            Assert.Equal(0, Prefs.GetInt("GameQuality", -1));
            Assert.Equal(QualityLevel.Low, QualitySettings.Level);
            Assert.Equal(1f, test.fpsChecker!.timeDelayLeft); // sampled again after the 1 s delay
        }
        // The line names the level that was measured, not the one it was lowered to, and the rate
        // is formatted without regard to the machine's culture.
        Assert.Contains(rig.Log.Entries, e => e.Message == $"FpsChecked: {tested} : {rate.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    // Frame times (seconds, repeated in turn) on a first launch, the level kept, and when the test ends.
    [Theory]
    [InlineData("0.0166667", QualityLevel.High, 1.5)]
    [InlineData("0.0332226", QualityLevel.High, 1.5)]             // 30.1 fps
    [InlineData("0.0334448", QualityLevel.Low, 3.0)]              // 29.9 fps
    [InlineData("0.05 0.025", QualityLevel.Low, 3.0)]             // rates 20 and 40: a mean of 30 drops
    [InlineData("0.05 0.0243902", QualityLevel.High, 1.5)]        // rates 20 and 41: a mean of 30.5 stays
    [InlineData("0.1", QualityLevel.Low, 3.0)]
    public void The_first_launch_measures_the_mean_frame_rate_and_stores_the_level(string frameTimes, QualityLevel kept, double endsAbout)
    {
        var times = Array.ConvertAll(frameTimes.Split(' '), s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture));
        using var rig = new Rig().WithController();
        int i = 0;
        double t = 0;
        // The 10 s limit turns a test that does not end into a failed assertion instead of an
        // endless loop.
        while (!QualityController.WasQualityEstablished && t < 10)
        {
            // Cycles through the frame times. With 0.05 and 0.0243902 two frames take 0.0744 s,
            // which is 26.9 frames a second by elapsed time, yet High is kept: what counts is the
            // mean of the single frames' rates, (20 + 41) / 2 = 30.5.
            double dt = times[i++ % times.Length];
            rig.Host.Frame(dt);
            t += dt;
        }

        Assert.True(QualityController.WasQualityEstablished);
        // A drop to Low starts a second round with its own delay, so those rows end at 3.0, twice
        // 1.5. The margin allows for the end falling on a whole frame, up to 0.1 s long here.
        Assert.InRange(t, endsAbout - 0.15, endsAbout + 0.15);
        Assert.Equal(kept == QualityLevel.High, QualityController.IsHighQuality);
        Assert.Equal(kept, QualitySettings.Level);
        Assert.Equal(kept == QualityLevel.High, rig.HighFace.ActiveSelf);
        Assert.Equal(kept == QualityLevel.Low, rig.LowFace.ActiveSelf);
        Assert.Equal((1, 60), (QualitySettings.VSyncCount, QualitySettings.TargetFrameRate));
        Assert.Contains(rig.Log.Entries, e => e.Message == "Quality established: " + kept);
        Assert.Contains(rig.Log.Entries, e => e.Message == "Quality established");
        // The checker object is searched for one frame after the result and must be gone by then.
        rig.Host.Frame(1.0 / 60);
        Assert.Null(GameObject.Find("FPSChecker"));
    }

    // The window steps the game in fixed 1/60 s frames, several per drawn frame when drawing is slow:
    // the rate that counts is that of the drawn frames.
    [Theory]
    [InlineData(0.05f, QualityLevel.Low)]      // 20 drawn frames a second
    [InlineData(0.0334448f, QualityLevel.Low)] // 29.9
    [InlineData(0.0332226f, QualityLevel.High)] // 30.1
    [InlineData(0.008f, QualityLevel.High)]
    public void In_the_window_the_test_measures_the_drawn_frames(float drawnSeconds, QualityLevel kept)
    {
        using var rig = new Rig().WithController();
        // The game itself is stepped at 60 frames a second below, so every row would come out High
        // if the steps were counted. A drawn frame of 0.05 s gives 20 a second and must drop the
        // level.
        QualitySettings.DrawnFrameSeconds = drawnSeconds;
        rig.Host.RunUntil(() => QualityController.WasQualityEstablished, 10, 1.0 / 60);
        Assert.True(QualityController.WasQualityEstablished);
        Assert.Equal(kept, QualitySettings.Level);
    }

    /// <summary>
    /// Frames at time scale 0 advance no game time. Counted as a rate of 0, ten of them would pull
    /// the mean of a 60 fps device down to 30 or less and lower its level.
    /// </summary>
    [Fact]
    public void Frames_that_take_no_game_time_do_not_count_as_a_slow_device()
    {
        using var rig = new Rig().WithController();
        // 70 frames are about 1.17 s: later than the 1 s delay and earlier than the 1.5 s at which
        // a fast device finishes.
        for (int f = 0; f < 70; f++) rig.Host.Frame(1.0 / 60); // past the delay, into the sample
        Time.TimeScale = 0f;
        for (int f = 0; f < 10; f++) rig.Host.Frame(1.0 / 60);
        // Game time has to move again, or the sample could not reach its end.
        Time.TimeScale = 1f;
        rig.Host.RunUntil(() => QualityController.WasQualityEstablished, 5);
        Assert.True(QualityController.WasQualityEstablished);
        Assert.True(QualityController.IsHighQuality);
    }

    /// <summary>
    /// A missing value counts as high and so does 1, while 0 and also the out-of-range 2 come out
    /// low.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Once_established_the_stored_level_sets_faces_light_and_every_later_scene(int? stored, bool high)
    {
        using var rig = new Rig(stored, established: true);
        var light = new GameObject("Sun").AddComponent<SceneLight>();
        // The light starts with the opposite setting, so the assertion below can pass only if the
        // controller changed it.
        light.shadows = high ? LightShadows.None : LightShadows.Soft;
        rig.WithController();
        rig.Host.Frame(1.0 / 60);

        Assert.Null(rig.Controller.androidQualityTest);
        Assert.Null(GameObject.Find("FPSChecker"));
        Assert.Equal(high ? LightShadows.Soft : LightShadows.None, light.shadows);
        Assert.Equal(high, rig.HighFace.ActiveSelf);
        Assert.Equal(!high, rig.LowFace.ActiveSelf);
        Assert.Equal(high, QualitySettings.IsHigh);
        // With the level already established the frame pacing is (0, -1), unlike the (1, 60) found
        // after a first-launch test.
        Assert.Equal((0, -1), (QualitySettings.VSyncCount, QualitySettings.TargetFrameRate));

        // A map scene loaded later gets the level too (its light replaces the one destroyed).
        SceneLight? mapSun = null;
        // The callback builds the scene when it is loaded, which is why mapSun is still null here.
        // Its light starts with the wrong shadows too.
        rig.Host.Scenes.Register("Map", 1, _ =>
        {
            mapSun = new GameObject("MapSun").AddComponent<SceneLight>();
            mapSun.shadows = high ? LightShadows.None : LightShadows.Soft;
        });
        // The old light is destroyed and a frame is run before loading, so the new scene's light
        // is the one left to be set.
        Object.Destroy(light.GameObject);
        rig.Host.Frame(1.0 / 60);
        rig.Host.Scenes.LoadSceneAsync("Map");
        // The load is asynchronous and needs frames to complete.
        rig.Host.RunFor(0.5);
        Assert.NotNull(mapSun);
        Assert.Equal(high ? LightShadows.Soft : LightShadows.None, mapSun!.shadows);
    }

    /// <summary>
    /// No frame runs between a press and its assertions, so the switch must do its work inside the
    /// call. No level is stored, hence it starts from high and the first press goes to low.
    /// </summary>
    [Fact]
    public void The_quality_button_switches_at_once_in_a_scene_without_a_light()
    {
        using var rig = new Rig(established: true).WithController();
        rig.Host.Frame(1.0 / 60);
        rig.Controller.ChangeQuality();
        Assert.Equal(0, Prefs.GetInt("GameQuality", -1));
        Assert.False(rig.HighFace.ActiveSelf);
        Assert.True(rig.LowFace.ActiveSelf);
        Assert.Equal(LightShadows.None, QualitySettings.Shadows);
        rig.Controller.ChangeQuality();
        Assert.Equal(1, Prefs.GetInt("GameQuality", -1));
        Assert.True(rig.HighFace.ActiveSelf);
    }

    /// <summary>
    /// A press during the test changes the level but does not mark it as established. The
    /// measurement goes on, and 20 frames a second still brings the level down at the end.
    /// </summary>
    [Fact]
    public void The_button_during_the_first_launch_test_acts_at_once_and_the_test_may_still_lower_it()
    {
        using var rig = new Rig().WithController();
        rig.Host.Frame(1.0 / 60);
        rig.Controller.ChangeQuality(); // high -> low by hand
        Assert.False(QualityController.IsHighQuality);
        rig.Controller.ChangeQuality(); // and back to high
        Assert.True(QualityController.IsHighQuality);
        Assert.False(QualityController.WasQualityEstablished);
        rig.Host.RunUntil(() => QualityController.WasQualityEstablished, 10, 1.0 / 20); // a 20 fps device
        Assert.False(QualityController.IsHighQuality);
    }

    // A run played at a given level (--quality): no first-launch test, the stored level untouched until the
    // player switches, and the switch goes from the level on screen to the other one and stores it.
    [Theory]
    [InlineData(null, QualityLevel.Low)]
    [InlineData(null, QualityLevel.High)]
    [InlineData(0, QualityLevel.High)]
    [InlineData(1, QualityLevel.Low)]
    public void A_run_level_plays_without_the_test_and_leaves_the_stored_level_until_the_switch(int? stored, QualityLevel run)
    {
        using var rig = new Rig(storedQuality: stored);
        // Has to be set before the controller is added and runs its first frame, since that is
        // when the level is chosen.
        QualitySettings.RunLevel = run;
        rig.WithController();
        rig.Host.Frame(1.0 / 60);

        bool high = run == QualityLevel.High;
        Assert.Null(rig.Controller.androidQualityTest);
        Assert.Equal(run, QualitySettings.Level);
        Assert.Equal(high ? LightShadows.Soft : LightShadows.None, QualitySettings.Shadows);
        Assert.Equal(high, rig.HighFace.ActiveSelf);
        // The key must be as it was before the run: the stored value, or still missing, which
        // reads as -1.
        Assert.Equal(stored ?? -1, Prefs.GetInt("GameQuality", -1));
        Assert.False(QualityController.WasQualityEstablished);

        // The switch starts from the level on screen. With 0 stored and a run at High it goes to
        // Low and stores 0; a toggle of the stored value would have given 1.
        rig.Controller.ChangeQuality();
        Assert.Null(QualitySettings.RunLevel);
        Assert.Equal(high ? LightShadows.None : LightShadows.Soft, QualitySettings.Shadows);
        Assert.Equal(high ? 0 : 1, Prefs.GetInt("GameQuality", -1));
        Assert.Equal(!high, rig.HighFace.ActiveSelf);
    }
}
