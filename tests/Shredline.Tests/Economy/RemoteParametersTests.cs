/*
 * Covers the remote parameters from their source to the values the game uses: parsing of single
 * texts, the 7 second wait at startup, later fetches, and the HTTP, file and settings code that
 * picks and reads a source. The game tests put a ScriptedRemoteSource in place of the real one
 * and, where time matters, a ManualWallClock. They then answer a fetch by its index and run a
 * frame before looking at RemoteParametersManager. Game time and wall time are separate here:
 * g.Seconds moves the first, Advance the second. The HTTP tests swap the network for a handler
 * that returns or throws whatever the test gives it.
 */
using System.Net;
using System.Net.Http;
using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Tests.Game;

namespace Shredline.Tests.Economy;

/// <summary>A remote source whose fetches the test answers by hand.</summary>
internal sealed class ScriptedRemoteSource : IRemoteConfigSource
{
    /// <summary>
    /// Kept in the order the game asked, so the index given to Answer is the number of the request.
    /// Its count also tells how often the source was asked.
    /// </summary>
    public readonly List<TaskCompletionSource<RemoteConfigFetchResult>> Fetches = new();

    public string Description => "scripted";

    public Task<RemoteConfigFetchResult> FetchAsync(CancellationToken cancellation)
    {
        // With this option SetResult does not run the waiting code inside Answer. The answer
        // therefore arrives separately, and the tests run frames before they check its effect. The
        // cancellation token is not used, so a fetch stays open until the test answers it, even
        // after the game has stopped waiting.
        var tcs = new TaskCompletionSource<RemoteConfigFetchResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        Fetches.Add(tcs);
        return tcs.Task;
    }

    /// <summary>
    /// SetResult throws when a fetch is answered a second time, so each index can be used once.
    /// </summary>
    public void Answer(int fetch, Dictionary<string, string> values) => Fetches[fetch].SetResult(RemoteConfigFetchResult.Success(values));
}

/// <summary>A wall clock that moves only when the test says so.</summary>
internal sealed class ManualWallClock : TimeProvider
{
    /// <summary>
    /// Starts a day in, so the first timestamp is not zero.
    /// </summary>
    private long ticks = TimeSpan.TicksPerDay;

    /// <summary>
    /// One timestamp unit equals one TimeSpan tick, which lets Advance add by.Ticks without
    /// conversion.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>
    /// Read and added atomically, as the clock may be read from another thread while the test moves
    /// it.
    /// </summary>
    public override long GetTimestamp() => Interlocked.Read(ref ticks);

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}

public class RemoteParametersTests
{
    /// <summary>
    /// Spaces around the number are accepted. "1.0" is no integer, and 7 and -1 are integers
    /// without a variant; these fall back to the same value as "0".
    /// </summary>
    [Theory]
    [InlineData("0", SteeringType.OldTwoSwipes)]
    [InlineData("1", SteeringType.OneSwipe)]
    [InlineData(" 2 ", SteeringType.OneSwipeAndMoreSmallSwipes)]
    [InlineData("", SteeringType.OldTwoSwipes)]
    [InlineData("one", SteeringType.OldTwoSwipes)]
    [InlineData("1.0", SteeringType.OldTwoSwipes)]
    [InlineData("7", SteeringType.OldTwoSwipes)]
    [InlineData("-1", SteeringType.OldTwoSwipes)]
    public void Steering_is_an_integer_variant_and_anything_else_the_old_two_swipes(string text, SteeringType expected) =>
        Assert.Equal(expected, RemoteParametersManager.ParseSteering(text));

    /// <summary>
    /// The 0.5 passed in plays the current value. NaN and Infinity can be parsed as floats but
    /// would be useless as a delay, so they leave it unchanged, as unreadable text does.
    /// </summary>
    [Theory]
    [InlineData("0,75", 0.75f)]
    [InlineData("1.5", 1.5f)]
    [InlineData("2", 2f)]
    [InlineData("", 0.5f)]
    [InlineData("soon", 0.5f)]
    [InlineData("NaN", 0.5f)]
    [InlineData("Infinity", 0.5f)]
    public void Reward_delay_reads_a_decimal_comma_and_keeps_the_current_value_otherwise(string text, float expected) =>
        Assert.Equal(expected, RemoteParametersManager.ParseRewardButtonDelay(text, 0.5f), 5);

    /// <summary>
    /// The current value is 65. "3.5" is refused as a whole and not cut down to 3.
    /// </summary>
    [Theory]
    [InlineData("30", 30)]
    [InlineData("3.5", 65)]
    [InlineData("", 65)]
    public void Interstitial_time_is_an_integer_or_stays(string text, int expected) =>
        Assert.Equal(expected, RemoteParametersManager.ParseInterstitialTime(text, 65));

    [Fact]
    public void Silent_source_times_out_after_7_s_and_a_late_answer_still_loads_and_raises_again()
    {
        var source = new ScriptedRemoteSource();
        var wall = new ManualWallClock();
        using var g = new GameFixture(remoteSource: source, wallClock: wall);
        // Existing is read after the fixture is built, as the manager is created by the starting
        // game.
        var parameters = RemoteParametersManager.Existing!;
        int raised = 0;
        parameters.FirebaseRemoteConfigInitialized.AddListener(() => raised++);
        // The canvas is switched off until the parameters are ready, so the search must include
        // inactive objects.
        var canvas = GameObject.FindIncludingInactive("MainCanvas")!;

        // Both clocks stand at 6.9 s, a tenth short of the limit, and the canvases must still be
        // hidden.
        g.Seconds(6.9);
        wall.Advance(TimeSpan.FromSeconds(6.9));
        Assert.False(parameters.IsFirebaseReady);
        Assert.False(canvas.ActiveSelf);
        // Headless, the game's clock runs far ahead of the wall clock: the fetch in flight still gets its 7 s.
        g.Seconds(5);
        Assert.False(parameters.IsFirebaseReady);
        // The wall clock reaches 7.1 s while the game clock is already at 11.9 s. It is this step
        // that ends the wait, on the next frame.
        wall.Advance(TimeSpan.FromSeconds(0.2));
        g.Frames(1);
        Assert.True(parameters.IsFirebaseReady);
        Assert.Equal(1, raised);
        Assert.True(canvas.ActiveSelf);
        // The value in force when no answer came. It differs from the one used when an answer
        // leaves the steering out, which the next step shows.
        Assert.Equal(SteeringType.OneSwipeAndMoreSmallSwipes, parameters.Steering);

        // The answer comes late and has no steering: the steering becomes the old variant.
        source.Answer(0, new() { ["TimeBetweenInterstitials"] = "30", ["NormalRewardButtonDelay"] = "0,75" });
        // A late answer is not thrown away: it is applied and the event is raised a second time,
        // so listeners must cope with more than one call.
        g.Frames(1);
        Assert.Equal(2, raised);
        Assert.True(parameters.FirebaseLoadSuccessfull);
        Assert.Equal(SteeringType.OldTwoSwipes, parameters.Steering);
        Assert.Equal(30, parameters.TimeBetweenInterstitials);
        Assert.Equal(0.75f, parameters.NormalRewardButtonDelay, 5);

        // A forced group survives later fetches; the other values still follow them.
        parameters.ForceSetCurrentTestABGroup(SteeringType.OneSwipe);
        // Without this step the interval since the last answer would be too short for a new fetch,
        // and source.Answer(1, ...) would find no entry.
        wall.Advance(RemoteConfig.MinimumFetchInterval);
        RemoteConfig.Current.Fetch();
        // The "2" would select another steering but must lose to the forced one. "abc" is no
        // integer, so the 30 from the answer before stays.
        source.Answer(1, new() { ["SteeringType"] = "2", ["TimeBetweenInterstitials"] = "abc" });
        g.Frames(1);
        Assert.Equal(3, raised);
        Assert.Equal(SteeringType.OneSwipe, parameters.Steering);
        Assert.Equal(30, parameters.TimeBetweenInterstitials);
    }

    [Fact]
    public void An_answer_before_the_timeout_shows_the_canvases_at_once_and_survives_a_reload()
    {
        var source = new ScriptedRemoteSource();
        using var g = new GameFixture(remoteSource: source);
        var parameters = RemoteParametersManager.Existing!;
        // One second is well inside the 7 s wait, so it is the answer and not the timeout that
        // brings the canvases.
        g.Seconds(1);
        source.Answer(0, new() { ["SteeringType"] = "1" });
        g.Frames(2);
        Assert.True(GameObject.Find("MainCanvas") is not null);
        Assert.Equal(SteeringType.OneSwipe, parameters.Steering);

        GameController.ReloadGameScene();
        g.Frames(2);
        // The manager outlives the scene. With the same instance still holding its values the
        // reload has no reason to ask again, and the source has seen a single fetch.
        Assert.Same(parameters, RemoteParametersManager.Instance);
        Assert.Single(source.Fetches);
        Assert.True(GameObject.Find("MainCanvas") is not null, "the reloaded scene shows its canvases in its first frame");
    }

    [Fact]
    public void Coming_back_from_the_background_asks_the_source_again_only_after_an_hour()
    {
        var source = new ScriptedRemoteSource();
        var wall = new ManualWallClock();
        using var g = new GameFixture(remoteSource: source, wallClock: wall);
        var parameters = RemoteParametersManager.Existing!;
        // The wall clock has not moved yet, so the hour counts from the clock's starting point.
        source.Answer(0, new() { ["TimeBetweenInterstitials"] = "30" });
        g.Frames(2);
        Assert.True(parameters.FirebaseLoadSuccessfull);

        // The five returns happen 0, 10, 20, 30 and 40 minutes after the answer, and the loop
        // leaves the clock at 50. None of them may cause a fetch.
        for (int i = 0; i < 5; i++)
        {
            g.Host.SetPaused(true);
            g.Host.SetPaused(false);
            wall.Advance(TimeSpan.FromMinutes(10));
            g.Frames(1);
        }
        Assert.Single(source.Fetches);
        Assert.Equal(30, parameters.TimeBetweenInterstitials);

        wall.Advance(TimeSpan.FromMinutes(10)); // an hour since the answer
        g.Host.SetPaused(true);
        g.Host.SetPaused(false);
        // Exactly 60 minutes is enough. The request goes out during SetPaused(false) itself, as no
        // frame is run before the count.
        Assert.Equal(2, source.Fetches.Count);
    }

    [Fact]
    public void Having_no_source_is_not_announced_at_every_start_and_reload()
    {
        // Capturing starts before the first game is built, so messages from its startup are
        // included.
        using var log = Log.Capture();
        for (int run = 0; run < 2; run++)
        {
            using var g = new GameFixture();
            g.Frames(2);
            GameController.ReloadGameScene();
            g.Frames(2);
            // Having no source counts as a failed load, so the game carries on with its own
            // values. The log may mention it below Info level, but not at Info or above.
            Assert.True(RemoteParametersManager.Existing!.FirebaseLoadFailed);
        }
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("(no source)") && e.Level >= LogLevel.Info);
    }

    /// <summary>
    /// Stands between HttpClient and the network: a request ends in the given function and never
    /// leaves the process.
    /// </summary>
    private sealed class FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => answer(request, cancellationToken);
    }

    /// <summary>
    /// The time limit belongs to the source, so a test can shorten it without touching the client.
    /// </summary>
    private static HttpRemoteConfigSource Http(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer, double timeoutSeconds = 5) =>
        new(new Uri("https://config.example/shredline.json"), TimeSpan.FromSeconds(timeoutSeconds), new HttpClient(new FakeHandler(answer)));

    private static Task<HttpResponseMessage> Body(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });

    /// <summary>
    /// The top level must be an object and its values must be texts, so the number 1 fails where
    /// "1" passes. An empty object is a valid answer with no values. A server error fails even when
    /// its body would have been readable.
    /// </summary>
    [Theory]
    [InlineData("{\"SteeringType\":\"1\",\"TimeBetweenInterstitials\":\"40\"}", HttpStatusCode.OK, true)]
    [InlineData("{}", HttpStatusCode.OK, true)]
    [InlineData("{\"SteeringType\":1}", HttpStatusCode.OK, false)]
    [InlineData("[\"1\"]", HttpStatusCode.OK, false)]
    [InlineData("\"1\"", HttpStatusCode.OK, false)]
    [InlineData("<html>busy</html>", HttpStatusCode.OK, false)]
    [InlineData("", HttpStatusCode.OK, false)]
    [InlineData("{\"SteeringType\":\"1\"}", HttpStatusCode.InternalServerError, false)]
    public async Task Http_answers_count_only_as_a_json_object_of_texts(string body, HttpStatusCode status, bool succeeds)
    {
        var result = await Http((_, _) => Body(body, status)).FetchAsync(CancellationToken.None);
        Assert.Equal(succeeds, result.Succeeded);
        // Error is null exactly when the fetch succeeded, so callers can rely on either one.
        Assert.Equal(succeeds, result.Error is null);
        if (succeeds && body.Contains("Steering")) Assert.Equal("1", result.Values!["SteeringType"]);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_in_time_or_cannot_be_reached_is_a_failed_fetch()
    {
        // The handler waits on its token without end, so nothing but the source's own limit of 0.1
        // s can finish the request.
        var hang = Http(async (_, ct) => { await Task.Delay(Timeout.Infinite, ct); return new HttpResponseMessage(); }, timeoutSeconds: 0.1);
        var started = DateTime.UtcNow;
        var late = await hang.FetchAsync(CancellationToken.None);
        Assert.False(late.Succeeded);
        Assert.Contains("did not answer", late.Error);
        // A wide margin over 0.1 s: it proves that the limit works without failing on a slow
        // machine.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));

        // The exception from the connection comes back as a failed result with its text in Error.
        // Callers therefore need no catch for an unreachable server.
        var refused = await Http((_, _) => throw new HttpRequestException("connection refused")).FetchAsync(CancellationToken.None);
        Assert.False(refused.Succeeded);
        Assert.Contains("connection refused", refused.Error);
    }

    [Fact]
    public async Task File_source_reads_the_data_folder_file_and_a_missing_or_broken_one_fails()
    {
        string dir = Directory.CreateTempSubdirectory("shredline-remote").FullName;
        try
        {
            string file = Path.Combine(dir, RemoteConfig.DefaultFileName);
            // With no address set and no file in the folder there is nothing to read, and the
            // choice falls on the empty source.
            Assert.IsType<NoRemoteConfigSource>(RemoteConfig.SourceFor(new GameSettings(), dir));

            File.WriteAllText(file, "{\"NormalRewardButtonDelay\":\"1,25\"}");
            // The source is picked by whether the file exists at the time of the call, so the same
            // settings now give another type.
            var source = Assert.IsType<FileRemoteConfigSource>(RemoteConfig.SourceFor(new GameSettings(), dir));
            var ok = await source.FetchAsync(CancellationToken.None);
            Assert.Equal("1,25", ok.Values!["NormalRewardButtonDelay"]);

            // The same source object is used again, which shows that the file is read at each
            // fetch. Half a JSON text and then a deleted file both end as a failed result, not as
            // an exception.
            File.WriteAllText(file, "{\"NormalRewardButtonDelay\":");
            Assert.False((await source.FetchAsync(CancellationToken.None)).Succeeded);
            File.Delete(file);
            Assert.False((await source.FetchAsync(CancellationToken.None)).Succeeded);

            // Both an address and a file are set here, and the address wins.
            var web = new GameSettings { RemoteConfigUrl = "https://config.example/c.json", RemoteConfigFile = "ignored.json" };
            Assert.IsType<HttpRemoteConfigSource>(RemoteConfig.SourceFor(web, dir));
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind in the temporary
            // directory.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Settings_come_from_the_file_with_the_environment_over_them_and_bad_values_are_ignored()
    {
        var env = new Dictionary<string, string>();
        // Looks into the dictionary at the time of the call, so a change to env takes effect at
        // the next Parse.
        string? Env(string name) => env.TryGetValue(name, out var v) ? v : null;

        // The settings file may hold comments and a trailing comma, both of which strict JSON
        // refuses.
        var s = GameSettings.Parse("{ // comment\n \"remoteConfigUrl\": \"http://a.example/x\", \"remoteConfigTimeoutSeconds\": 2.5, }", Env);
        Assert.Equal(new Uri("http://a.example/x"), s.RemoteConfigAddress);
        Assert.Equal(2.5, s.RemoteConfigTimeoutSeconds);

        env[GameSettings.RemoteConfigUrlVariable] = "https://b.example/y";
        Assert.Equal(new Uri("https://b.example/y"), GameSettings.Parse("{\"remoteConfigUrl\":\"http://a.example/x\"}", Env).RemoteConfigAddress);

        // The ftp address is a well-formed one but not http or https, so it yields no address. The
        // negative time limit falls back to the default, and the rest of the settings remain
        // usable.
        env[GameSettings.RemoteConfigUrlVariable] = "ftp://c.example/z";
        var bad = GameSettings.Parse("{\"remoteConfigTimeoutSeconds\": -3}", Env);
        Assert.Null(bad.RemoteConfigAddress);
        Assert.Equal(GameSettings.DefaultRemoteConfigTimeoutSeconds, bad.RemoteConfigTimeoutSeconds);
        Assert.IsType<NoRemoteConfigSource>(RemoteConfig.SourceFor(bad, null));

        env.Clear();
        // The environment is emptied first, so a null address can come from the unreadable text
        // alone. Parse answers with settings instead of throwing.
        Assert.Null(GameSettings.Parse("not json", Env).RemoteConfigUrl);
    }
}
