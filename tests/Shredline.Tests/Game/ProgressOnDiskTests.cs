/*
 * Checks when and on which thread progress is written, and that the file agrees with what the
 * player was paid. Each test works in a temporary directory of its own and reads results back
 * through Reopen, which loads a second store from the file and so ignores what the first holds
 * only in memory. The tests go from StoreAutoSave alone, through games run in this process, to a
 * separate game process that is killed at a random moment.
 */
using System.Diagnostics;
using System.Text.Json;
using Shredline.Engine.Storage;
using Shredline.Game.Content;
using Shredline.Game.Economy;
using Shredline.Game.Hosting;
using Shredline.Game.UI;
using Shredline.Tests.Window;

namespace Shredline.Tests.Game;

/// <summary>What the player earns is on disk as soon as it is earned, and stays there whatever ends the process.</summary>
public class ProgressOnDiskTests
{
    /// <summary>
    /// The Guid gives each call its own directory, so tests running at once don't share a progress
    /// file.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "shredline-disk-" + Guid.NewGuid().ToString("N"));

    private static KeyValueStore Reopen(string dir) => KeyValueStore.Open(DataPaths.ProgressFilePath(dir), _ => { });

    [Fact]
    public void Changes_are_coalesced_into_one_save_within_the_window()
    {
        string dir = NewDir();
        try
        {
            var store = KeyValueStore.Open(DataPaths.ProgressFilePath(dir), _ => { });
            int writes = 0;
            // The hook runs when a save is about to replace the file, so the counter gives the
            // number of saves made and not of changes.
            store.BeforeReplaceForTests = () => writes++;
            using var save = new StoreAutoSave(store, TimeSpan.FromMilliseconds(150));
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 20; i++)
            {
                store.SetInt("coins", i);
                save.EndOfFrame();
            }
            // All twenty changes fall inside the 150 ms window, so they are still waiting as one
            // pending save.
            Assert.Equal(0, writes);
            // EndOfFrame has to be called repeatedly, as it is what makes the save once the window
            // is over. The 5 s limit keeps a save that never comes from hanging the test.
            while (store.IsDirty && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(10);
                save.EndOfFrame();
            }
            Assert.Equal(1, writes);
            Assert.Equal(19, Reopen(dir).GetInt("coins"));

            // Nothing new, nothing written.
            for (int i = 0; i < 30; i++) { Thread.Sleep(10); save.EndOfFrame(); }
            // The thirty idle frames last at least 300 ms, twice the window, so a save made
            // without a change would have shown up in the count.
            Assert.Equal(1, writes);
        }
        finally
        {
            // A directory that can't be deleted because of an IOException is left behind; it
            // doesn't fail the test or hide an earlier failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_save_asked_for_from_another_thread_runs_on_the_main_thread_or_after_the_wait_on_the_asking_one()
    {
        string dir = NewDir();
        try
        {
            var store = KeyValueStore.Open(DataPaths.ProgressFilePath(dir), _ => { });
            // Holds the id of the thread that made the latest save; -1 stands for no save yet.
            int savedOn = -1;
            store.BeforeReplaceForTests = () => savedOn = Environment.CurrentManagedThreadId;
            // With a window of one hour the timed save can't come due during the test, so the
            // saves seen here come from SaveFromOtherThread.
            using var save = new StoreAutoSave(store, TimeSpan.FromHours(1));

            // The main thread runs frames: the save is made there, at the end of a frame.
            int mainThread = -1;
            using var stop = new CancellationTokenSource();
            var main = new Thread(() =>
            {
                // The id is stored before the key is set. The test waits for the key, so it can
                // rely on the id afterwards.
                mainThread = Environment.CurrentManagedThreadId;
                store.SetInt("EngineLevel", 2);
                while (!stop.IsCancellationRequested) { save.EndOfFrame(); Thread.Sleep(5); }
            });
            main.Start();
            while (!store.HasKey("EngineLevel")) Thread.Sleep(1);
            // The call blocks until the frame loop has made the save, for at most 10 s, so the
            // file can be read straight after it.
            save.SaveFromOtherThread(TimeSpan.FromSeconds(10));
            Assert.Equal(mainThread, savedOn);
            Assert.Equal(2, Reopen(dir).GetInt("EngineLevel"));
            stop.Cancel();
            // The loop must have ended before the next request, or one of its frames could still
            // serve it and the fallback would go untested.
            main.Join();

            // No frames run any more: the asking thread saves after the wait.
            store.SetInt("EngineLevel", 3);
            save.SaveFromOtherThread(TimeSpan.FromMilliseconds(50));
            Assert.Equal(Environment.CurrentManagedThreadId, savedOn);
            Assert.Equal(3, Reopen(dir).GetInt("EngineLevel"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_race_is_paid_and_on_disk_when_it_ends_before_any_button_is_pressed()
    {
        string dir = NewDir();
        try
        {
            using (var host = GameSession.Start(new GameSessionOptions { DataDir = dir }))
            {
                // The file is checked while the host is still open, so a save made on disposal
                // can't be what put the race there.
                var run = RaceRunner.Play(host, AutoplayStyle.Perfect, 1);
                Assert.True(run.Succeeded, run.Error);
                var results = FinishLevelPanelController.Instance!;
                Assert.True(results.IsShown);
                Assert.True(results.wasMoneyTaken);

                // The player walks away from the card: the file already holds the race and its coins.
                var onDisk = Reopen(dir);
                // A new player starts at race number 1 and the finished race moves it to 2. The
                // directory was empty, so the coins on disk are exactly this reward.
                Assert.Equal(2, onDisk.GetInt("CompletedLevel"));
                Assert.Equal(results.Reward, onDisk.GetInt("TotalCoins"));

                // Playing on pays nothing more; a later, larger payment pays only the difference.
                results.PayRewardUpTo(results.Reward * 5);
                // The argument is a total for the race and not an extra sum: with reward R already
                // paid, asking for 5R adds 4R and the balance becomes 5R. The same call again adds
                // nothing.
                Assert.Equal(results.Reward * 5, CoinsManager.Instance!.TotalCoins);
                results.PayRewardUpTo(results.Reward * 5);
                results.Continue();
                Assert.Equal(results.Reward * 5, CoinsManager.Instance!.TotalCoins);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_run_of_N_races_ends_with_all_N_paid()
    {
        string dir = NewDir();
        try
        {
            var run = RaceRunner.Run(new GameSessionOptions { DataDir = dir }, AutoplayStyle.Perfect, 3);
            Assert.True(run.Succeeded, run.Error);
            Assert.Equal(3, run.Races.Count);
            int win = CoinsManager.PriceOf(GameContent.PriceCurve, 2) + VehicleUpgradeSystem.CoinsPerBonusLevel;
            // A loss pays a tenth of the price, cut to a whole number, plus the same bonus as a
            // win; a price of 157 would give 15 before the bonus.
            int loss = (int)(CoinsManager.PriceOf(GameContent.PriceCurve, 2) * 0.1) + VehicleUpgradeSystem.CoinsPerBonusLevel;
            // The expected sum follows the actual winners, so the test holds whether or not the
            // autoplayer wins all three races.
            Assert.Equal(run.Races.Sum(r => r.PlayerWon ? win : loss), Reopen(dir).GetInt("TotalCoins"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Every_race_printed_before_a_kill_is_in_the_store_with_its_coins()
    {
        // On other systems the test returns here and counts as passed without having checked
        // anything.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        string? game = WindowTestSupport.FindGameAssembly();
        Assert.True(game is not null, "the game executable is not built");
        // The price curve loads on first use; reloading every asset here would race the games that other tests start.
        // No upgrades are bought in these runs, so every race pays the reward at average level 1.
        int win = CoinsManager.PriceOf(GameContent.PriceCurve, 2) + VehicleUpgradeSystem.CoinsPerBonusLevel;
        int loss = (int)(CoinsManager.PriceOf(GameContent.PriceCurve, 2) * 0.1) + VehicleUpgradeSystem.CoinsPerBonusLevel;
        // The fixed seed repeats the same series of waits on each run of the test; where the kill
        // lands within a race still depends on the machine.
        var random = new Random(11);
        for (int round = 0; round < 6; round++)
        {
            string dir = NewDir();
            try
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // The number of races is far beyond what fits in the wait, so the process is
                // killed while playing and doesn't end by itself.
                foreach (string a in new[] { game!, "--headless", "--autoplay", "perfect", "--races", "100000", "--seed", round.ToString(), "--data-dir", dir })
                    start.ArgumentList.Add(a);
                using var p = Process.Start(start)!;
                // Standard error is redirected and must be drained, or the game could block on a
                // full pipe. The text itself is dropped.
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                var lines = new List<string>();
                // Waiting for the first line takes the start-up time out of the random wait and
                // makes sure there is a printed race to compare with.
                string? first = p.StandardOutput.ReadLine();
                Assert.NotNull(first);
                lines.Add(first!);
                var killAt = Stopwatch.StartNew();
                int wait = random.Next(0, 1500);
                // The reader goes on until the pipe closes, so lines still buffered at the kill
                // are collected too. It shares the list with this thread, hence the lock.
                var reader = new Thread(() =>
                {
                    while (p.StandardOutput.ReadLine() is { } line) lock (lines) lines.Add(line);
                });
                reader.Start();
                Thread.Sleep(wait);
                p.Kill(entireProcessTree: true); // SIGKILL
                p.WaitForExit();
                reader.Join(TimeSpan.FromSeconds(10));

                string[] printed;
                // The kill can cut the last line short; a line without its closing brace is no
                // complete JSON and is left out.
                lock (lines) printed = [.. lines.Where(l => l.EndsWith('}'))];
                var races = printed.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
                var last = races[^1];
                int coinsPrinted = races.Sum(r => r.GetProperty("winner").GetString() == "player" ? win : loss);

                var store = Reopen(dir);
                // The defaults are the values of a new player, used when the store has no such key
                // yet.
                int completed = store.GetInt("CompletedLevel", 1);
                int beaten = store.GetInt("CurrentEnemyCarIndex", 0);
                int coins = store.GetInt("TotalCoins", 0);
                // The store may be one race ahead of the lines (settled, not printed yet), never behind.
                Assert.InRange(completed, last.GetProperty("completedLevel").GetInt32(), last.GetProperty("completedLevel").GetInt32() + 1);
                Assert.InRange(beaten, last.GetProperty("opponentsBeaten").GetInt32(), last.GetProperty("opponentsBeaten").GetInt32() + 1);
                // Who won a race that was settled but not printed is unknown, so the surplus may
                // be nothing, one win or one loss.
                Assert.True(coins == coinsPrinted || coins == coinsPrinted + win || coins == coinsPrinted + loss,
                    $"round {round}: {races.Length} races printed pay {coinsPrinted} coins, the store holds {coins}");
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }
}
