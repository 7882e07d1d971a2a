/*
 * Puts a pipe, a device link or an oversized file where a progress or remote configuration file is
 * expected, and checks that reading ends soon and names the cause. Both theories make a temp
 * folder with NewDir, plant the oddity with Make and read through WithinSeconds, so a blocked read
 * fails the test instead of stalling the run. The store must come up empty and still save, while
 * the configuration fetch must report failure. The last test covers an ordinary file and the size
 * limit.
 */
using System.Diagnostics;
using Shredline.Engine.Storage;
using Shredline.Game.Platform;

namespace Shredline.Tests.Engine;

/// <summary>A progress or configuration file that is a pipe, a device or huge never hangs the game or fills its memory.</summary>
public class RegularFileTests
{
    public enum Oddity { Fifo, DevZero, DevNull, Huge }

    private static string NewDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shredline-odd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Puts the odd thing at the path; false when this system cannot make it.</summary>
    private static bool Make(Oddity oddity, string path, int hugeBytes)
    {
        switch (oddity)
        {
            case Oddity.Fifo:
                // Runs the mkfifo program to make the pipe. A non-zero exit gives false, and the
                // calling test then returns without checking anything.
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                    return p.ExitCode == 0;
                }
            case Oddity.DevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case Oddity.DevNull:
                File.CreateSymbolicLink(path, "/dev/null");
                return true;
            default:
                // SetLength sets the size without writing content, and the long 1L keeps the sum
                // from overflowing when hugeBytes is int.MaxValue.
                using (var f = File.Create(path)) f.SetLength(hugeBytes + 1L);
                return true;
        }
    }

    /// <summary>Runs the work on its own thread and fails if it has not finished within a few seconds.</summary>
    private static T WithinSeconds<T>(Func<T> work)
    {
        T result = default!;
        Exception? error = null;
        // An exception that escaped this thread would end the test process, so it is handed over
        // in error. As a background thread, a read that stays blocked cannot keep the process
        // alive.
        var t = new Thread(() => { try { result = work(); } catch (Exception e) { error = e; } }) { IsBackground = true };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)), "the read did not come back");
        if (error is not null) throw new Xunit.Sdk.XunitException("the read threw " + error);
        return result;
    }

    /// <summary>
    /// The null device ends at once with zero bytes, so it is expected to be reported as corrupt
    /// content, not refused for its kind.
    /// </summary>
    [Theory]
    [InlineData(Oddity.Fifo, "not a regular file")]
    [InlineData(Oddity.DevZero, "not a regular file")]
    [InlineData(Oddity.DevNull, "corrupt")]
    [InlineData(Oddity.Huge, "larger than")]
    public void A_progress_file_that_is_no_regular_file_starts_fresh_and_is_replaced_by_the_next_save(Oddity oddity, string said)
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = NewDir();
        try
        {
            string path = DataPaths.ProgressFilePath(dir);
            if (!Make(oddity, path, KeyValueStore.MaxFileBytes)) return;
            var warnings = new List<string>();
            var store = WithinSeconds(() => KeyValueStore.Open(path, warnings.Add));
            Assert.Equal(0, store.Count);
            Assert.Contains(warnings, w => w.Contains(said) && w.Contains(path));

            store.SetInt("TotalCoins", 7);
            Assert.True(store.Flush());
            // A null LinkTarget shows that the save put a real file in place of the link instead
            // of writing through it to the device.
            Assert.True(new FileInfo(path) is { Exists: true, LinkTarget: null });
            Assert.Equal(7, KeyValueStore.Open(path, _ => { }).GetInt("TotalCoins"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(Oddity.Fifo, "not a regular file")]
    [InlineData(Oddity.DevZero, "not a regular file")]
    [InlineData(Oddity.Huge, "larger than")]
    public void A_remote_configuration_file_that_is_no_regular_file_fails_the_fetch_at_once(Oddity oddity, string said)
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = NewDir();
        try
        {
            string path = Path.Combine(dir, "remote-config.json");
            if (!Make(oddity, path, FileRemoteConfigSource.MaxFileBytes)) return;
            // Waiting for the task inside the worker puts both a call that blocks before returning
            // and a task that never completes under the time limit.
            var result = WithinSeconds(() => new FileRemoteConfigSource(path).FetchAsync(CancellationToken.None).GetAwaiter().GetResult());
            Assert.False(result.Succeeded);
            Assert.Contains(said, result.Error);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_regular_file_reads_whole()
    {
        string dir = NewDir();
        try
        {
            string path = Path.Combine(dir, "a.json");
            File.WriteAllText(path, "{\"SteeringType\":\"1\"}");
            Assert.Equal(File.ReadAllBytes(path), RegularFile.TryReadAll(path, 1024, out string? problem));
            Assert.Null(problem);
            // The text is 20 bytes long, so a limit of 4 must give null and a reason, not the
            // first four bytes.
            Assert.Null(RegularFile.TryReadAll(path, 4, out problem));
            Assert.Contains("larger than 4 bytes", problem);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
