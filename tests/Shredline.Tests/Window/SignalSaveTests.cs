using Shredline.Engine.Storage;
using Shredline.Game.Economy;
using Xunit.Abstractions;

namespace Shredline.Tests.Window;

/// <summary>
/// Ends the real game window with SIGTERM at the moments where progress was lost: right after a purchase on
/// the start screen, and on the results card. The game runs under a small shell script inside the same
/// display, so xdotool can click into it and the script can send the signal.
/// </summary>
[Collection(WindowTestSupport.Collection)]
public class SignalSaveTests(ITestOutputHelper output)
{
    private static string? Xdotool => Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    private string? Prepare(out string game)
    {
        game = "";
        string? reason = WindowTestSupport.SkipReason() ?? (Xdotool is null ? "signal test skipped: no xdotool on the PATH (apt-get install xdotool, or run .ci/run)" : null);
        if (OperatingSystem.IsWindows()) reason = "signal test skipped: no POSIX signals here";
        if (reason is not null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, reason);
            output.WriteLine(reason);
            return null;
        }
        game = WindowTestSupport.FindGameAssembly() ?? "";
        Assert.True(game.Length > 0, "the game executable is not built");
        string dir = Path.Combine(Path.GetTempPath(), "shredline-signal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private WindowRun RunScript(string dir, string script)
    {
        string path = Path.Combine(dir, "run.sh");
        File.WriteAllText(path, script);
        var run = WindowTestSupport.Run("sh", [path], TimeSpan.FromSeconds(120));
        output.WriteLine(run.StandardOutput);
        output.WriteLine(run.StandardError);
        Assert.False(run.TimedOut, "the script did not finish");
        return run;
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_purchase_followed_at_once_by_a_signal_is_kept(string signal)
    {
        if (Prepare(out string game) is not { } dir) return;
        string data = Path.Combine(dir, "data");
        try
        {
            var seed = KeyValueStore.Open(DataPaths.ProgressFilePath(data), _ => { });
            seed.SetInt("TotalCoins", 5000);
            seed.SetInt("IsFirstLaunch", 10); // the upgrade block is shown from the second start on
            seed.Flush();

            // The game runs in the script's place (exec), in the foreground, so it starts with the signals'
            // usual dispositions (a background job of a script would start with SIGINT ignored). A helper in
            // the background waits for the start screen (its first save writes the screen size), presses the
            // engine button (bottom left of the 540x960 window) over several frames, and signals the game
            // well inside the one-second save window.
            string file = DataPaths.ProgressFilePath(data);
            var run = RunScript(dir, $"""
                game=$$
                (
                  wid=$(xdotool search --sync --onlyvisible --name Shredline | head -n 1)
                  i=0
                  until grep -q '"ScreenWidth"' '{file}' 2>/dev/null; do
                    i=$((i+1)); [ $i -gt 600 ] && break
                    sleep 0.05
                  done
                  sleep 1.5
                  xdotool mousemove --window "$wid" 105 780 mousedown 1 sleep 0.3 mouseup 1
                  sleep 0.3
                  kill -{signal} "$game"
                  echo "signalled"
                ) &
                exec dotnet '{game}' --data-dir '{data}'
                """);
            Assert.Contains("signalled", run.StandardOutput);
            Assert.DoesNotContain("Unhandled exception", run.StandardError);

            var store = KeyValueStore.Open(DataPaths.ProgressFilePath(data), _ => { });
            Assert.Equal(2, store.GetInt("EngineLevel", 1));
            Assert.Equal(5000 - CoinsManager.PriceOf(PriceCurveAsset.Load(), 1), store.GetInt("TotalCoins", 0));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void SIGTERM_on_the_results_card_keeps_the_race_and_its_coins()
    {
        if (Prepare(out string game) is not { } dir) return;
        string data = Path.Combine(dir, "data");
        string file = DataPaths.ProgressFilePath(data);
        try
        {
            // The autoplay wins the first race; the card stays up for a few seconds before it plays on.
            // The signal goes as soon as the file shows the won race.
            var run = RunScript(dir, $$"""
                dotnet '{{game}}' --autoplay perfect --seed 1 --data-dir '{{data}}' &
                pid=$!
                i=0
                until grep -A1 '"CompletedLevel"' '{{file}}' 2>/dev/null | grep -q '"int": 2'; do
                  i=$((i+1)); [ $i -gt 1200 ] && break
                  sleep 0.05
                done
                kill -TERM "$pid"
                wait "$pid"
                echo "exit=$?"
                """);
            Assert.Contains("exit=143", run.StandardOutput);

            var store = KeyValueStore.Open(file, _ => { });
            Assert.Equal(2, store.GetInt("CompletedLevel", 1));
            Assert.Equal(1, store.GetInt("CurrentEnemyCarIndex", 0));
            Assert.Equal(460, store.GetInt("TotalCoins", 0)); // a first win at upgrade level 1: 360 + 100 bonus coins
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
