/*
 * Starts the game as a child process that keeps saving, kills it after a random delay and opens
 * the progress file it leaves, for twelve rounds in one folder. As the folder is kept between
 * rounds, the counter read back may stay or grow but not fall. The game has to be built
 * beforehand; on systems other than Linux and macOS the test returns without checking.
 */
using System.Diagnostics;
using Shredline.Engine.Storage;
using Shredline.Tests.Window;

namespace Shredline.Tests.Engine;

/// <summary>Kills a process with SIGKILL while it saves, many times, and reads what it left.</summary>
public class StoreKillTests
{
    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_progress()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        string? game = WindowTestSupport.FindGameAssembly();
        Assert.True(game is not null, "the game executable is not built");
        string dir = Path.Combine(Path.GetTempPath(), "shredline-kill-" + Guid.NewGuid().ToString("N"));
        var random = new Random(7);
        int lastCounter = 0;
        try
        {
            for (int round = 0; round < 12; round++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                start.ArgumentList.Add(game!);
                start.ArgumentList.Add("--store-soak");
                start.ArgumentList.Add(dir);
                using var p = Process.Start(start)!;
                // Waits for the child to report that it is running, so its start-up time does not
                // use up the delay of 20 to 249 milliseconds.
                Assert.Equal("soaking", p.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(20, 250));
                p.Kill(entireProcessTree: true); // SIGKILL: no chance to finish the save
                // Kill does not wait for the end of the process, and the file may be judged only
                // once nobody writes to it.
                p.WaitForExit();

                var warnings = new List<string>();
                var store = KeyValueStore.Open(DataPaths.ProgressFilePath(dir), warnings.Add);
                // A temp file of the interrupted save may be left and is cleared; nothing may be corrupt.
                Assert.All(warnings, w => Assert.Contains("left over from an interrupted save", w));
                Assert.True(Shredline.StoreSoak.IsWholeSave(store), $"round {round}: the file holds a broken save");
                int counter = store.GetInt("counter", 0);
                Assert.True(counter >= lastCounter, "progress went back");
                lastCounter = counter;
            }
            // Counters that stayed at 0 would pass the checks in the loop, so this proves that
            // saves took place.
            Assert.True(lastCounter > 0, "nothing was ever saved");
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
