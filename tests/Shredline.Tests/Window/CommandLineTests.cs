/*
 * Checks the game's command line from parsing to exit code. Parse is called directly for accepted
 * and refused options, while RunGame starts the built game as a child process where exit code,
 * output lines and environment matter. One test calls HeadlessCommand.Run inside the test process
 * and looks for the saved progress. Runs that store progress get a temporary data folder, so they
 * do not touch the player's own.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Shredline.Engine.Storage;

namespace Shredline.Tests.Window;

public class CommandLineTests
{
    [Fact]
    public void Options_parse_into_their_settings()
    {
        var h = Shredline.CommandLine.Parse(["--headless", "--data-dir", "/tmp/x", "--seed", "7", "--autoplay", "Perfect", "--races", "3", "--map", "dUNES"]);
        // Comparing tuples checks the settings in one go. The spelling is normalised on the way:
        // "dUNES" becomes "Dunes" and "Perfect" becomes "perfect".
        Assert.Equal((true, "/tmp/x", 7UL, true, "perfect", 3, "Dunes"), (h.Headless, h.DataDir, h.Seed, h.SeedGiven, h.Autoplay, h.Races, h.Map));

        var s = Shredline.CommandLine.Parse(["--headless", "--seconds", "2.5"]);
        // The seed is 1 when none is given, so SeedGiven is what tells that default from an
        // explicit "--seed 1".
        Assert.Equal((2.5, 1UL, false, 1), (s.Seconds, s.Seed, s.SeedGiven, s.Races));

        var w = Shredline.CommandLine.Parse(["--autoplay", "GOOD", "--map", "town", "--quit-after", "4", "--screenshot", "a.png", "--size", "600x1000", "--no-vsync", "--frame-log", "f.txt"]);
        Assert.Equal((false, "good", "Town", 4.0, "a.png", 600, 1000, true, "f.txt"),
            (w.Headless, w.Autoplay, w.Map, w.QuitAfter, w.Screenshot, w.Width, w.Height, w.NoVsync, w.FrameLog));

        Assert.True(Shredline.CommandLine.Parse(["--bare-loop", "--no-vsync", "--quit-after", "2", "--frame-log", "b.txt"]).BareLoop);
        Assert.Equal(Shredline.Game.Quality.Quality.Low, Shredline.CommandLine.Parse(["--quality", "LOW"]).Quality);
        Assert.Equal(Shredline.Game.Quality.Quality.High, Shredline.CommandLine.Parse(["--headless", "--quality", "high"]).Quality);
        // Null means that no quality was asked for, which differs from asking for high or low.
        Assert.Null(Shredline.CommandLine.Parse([]).Quality);
        Assert.Equal("next-level", Shredline.CommandLine.Parse(["--quit-on", "Next-Level", "--screenshot", "a.png"]).QuitOn);
        Assert.Equal("/tmp/soak", Shredline.CommandLine.Parse(["--store-soak", "/tmp/soak"]).StoreSoak);
        // "--races 0" is refused on its own, as a case below shows, but asking for help wins over
        // the bad value and Parse does not throw.
        Assert.True(Shredline.CommandLine.Parse(["--headless", "--races", "0", "-h"]).Help);
    }

    /// <summary>
    /// The first string is a piece of the expected message and the rest are the arguments. The
    /// piece names the option or the allowed values, so a refusal for some other reason does not
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("unrecognized", "--fly")]
    [InlineData("positive number", "--headless", "--seconds", "-1")]
    [InlineData("positive number", "--headless", "--seconds", "soon")]
    [InlineData("from 1", "--headless", "--autoplay", "good", "--races", "0")]
    [InlineData("from 0", "--seed", "-3")]
    [InlineData("WIDTHxHEIGHT", "--size", "100x100")]
    [InlineData("missing", "--data-dir")]
    [InlineData("empty", "--data-dir", "")]
    [InlineData("empty", "--headless", "--data-dir", " ")]
    [InlineData("Woods, Dunes, Highway or Town", "--map", "Moon")]
    [InlineData("perfect, good, early, late or none", "--autoplay", "fast")]
    [InlineData("--quality takes high or low", "--quality", "ultra")]
    [InlineData("--quality cannot be used with --bare-loop", "--bare-loop", "--quality", "low")]
    // An option of another mode is refused, not ignored.
    [InlineData("--races belongs to --headless", "--autoplay", "perfect", "--races", "2")]
    [InlineData("--seconds belongs to --headless", "--seconds", "2")]
    [InlineData("--races needs --autoplay", "--headless", "--races", "2")]
    [InlineData("--seconds cannot be used with --autoplay", "--headless", "--autoplay", "good", "--seconds", "2")]
    [InlineData("--screenshot belongs to the window", "--headless", "--screenshot", "a.png")]
    [InlineData("--quit-after belongs to the window", "--headless", "--quit-after", "3")]
    [InlineData("--quit-on belongs to the window", "--headless", "--quit-on", "results")]
    [InlineData("results, next-level, video, earnings, video-popup or loading", "--quit-on", "garage")]
    [InlineData("--map cannot be used with --bare-loop", "--bare-loop", "--map", "Woods")]
    [InlineData("--headless cannot be used with --store-soak", "--store-soak", "/tmp/soak", "--headless")]
    public void Bad_options_are_refused_with_a_message(string says, params string[] args)
    {
        // Parse reports a bad option by throwing, and the message is compared without regard to
        // case.
        var e = Assert.Throws<ArgumentException>(() => Shredline.CommandLine.Parse(args));
        Assert.Contains(says, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Help_lists_every_option_and_a_bad_option_exits_2_with_a_pointer_to_it()
    {
        // Run as a process because the exit code and the choice of output stream are part of what
        // is checked: help goes to standard output with code 0.
        var help = RunGame(["--help"]);
        Assert.Equal(0, help.Code);
        foreach (string option in new[] { "--headless", "--data-dir", "--seed", "--map", "--autoplay", "--seconds", "--races", "--quit-after",
                     "--screenshot", "--size", "--no-vsync", "--frame-log", "--bare-loop", "--store-soak", "--help" })
            Assert.Contains(option, help.Out);

        var bad = RunGame(["--headless", "--races", "2"]);
        Assert.Equal(2, bad.Code);
        // The whole error output is compared, so another line besides the message and the pointer
        // would fail. Log lines are already taken out by ErrLines.
        Assert.Equal(["--races needs --autoplay: only the computer plays races in a row.", "Run 'Shredline --help' to see the options."], bad.ErrLines);
    }

    [Fact]
    public void Headless_run_flushes_progress_to_the_data_folder()
    {
        // Only a name: the folder does not exist yet, and the run has to make it.
        string dir = Path.Combine(Path.GetTempPath(), "shredline-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            int code = Shredline.HeadlessCommand.Run(Shredline.CommandLine.Parse(["--headless", "--data-dir", dir, "--seconds", "1"]));
            Assert.Equal(0, code);
            // The file is read after Run has returned, so the progress must be on disk by then.
            Assert.Contains("CurrentLevelName", File.ReadAllText(Path.Combine(dir, "progress.json")));
        }
        finally
        {
            // A folder that cannot be removed must not replace the result of the test, so an
            // IOException is dropped.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Headless_alone_ends_with_one_summary_line()
    {
        using var tmp = new TempDir();
        var run = RunGame(["--headless", "--seconds", "2.5", "--data-dir", tmp.Sub("data")]);
        Assert.Equal(0, run.Code);
        // Single fails unless there is exactly one line and then hands it over. Simulated time is
        // fixed at 2.5 s, but wall time varies from run to run, so only its two-decimal form is
        // matched.
        Assert.Matches(new Regex(@"^Simulated 2\.5 s of game time, 0 races finished, in \d+\.\d\d s of wall time\.$"), Assert.Single(run.OutLines));
    }

    [Fact]
    public void Map_is_a_choice_for_one_run_that_stores_and_unlocks_nothing()
    {
        using var tmp = new TempDir();
        string data = tmp.Sub("data");
        var race = RunGame(["--headless", "--autoplay", "perfect", "--races", "1", "--map", "TOWN", "--data-dir", data]);
        Assert.Equal(0, race.Code);
        Assert.Contains("\"map\":\"Town\"", Assert.Single(race.OutLines));
        // Opened after the child process has ended, so it shows what the run left on disk.
        var store = KeyValueStore.Open(DataPaths.ProgressFilePath(data), _ => { });
        // Both values are the defaults passed in, so neither the chosen map nor an unlocked level
        // was stored.
        Assert.Equal(("none", 0), (store.GetString("CurrentLevelName", "none"), store.GetInt("HighestUnlockedLevel", 0)));

        // The next run without --map starts where the player's own progress says.
        var next = RunGame(["--headless", "--autoplay", "perfect", "--races", "1", "--data-dir", data]);
        // The same data folder is used again without --map. If the first run had stored its
        // choice, this would say Town.
        Assert.Contains("\"map\":\"Woods\"", Assert.Single(next.OutLines));
    }

    /// <summary>
    /// Bad folders and files are found before a window opens or a race is played: one line on the error
    /// output, exit code 2, nothing printed by the window library. {file} is an existing file,
    /// {missing} a folder that does not exist, {data} a good data folder.
    /// </summary>
    [Theory]
    [InlineData("is a file", null, "--data-dir", "{file}")]
    [InlineData("is a file", null, "--headless", "--seconds", "1", "--data-dir", "{file}")]
    [InlineData("is a file", "{file}", "--headless", "--seconds", "1")]
    [InlineData("is a file", "{file}")]
    [InlineData("Cannot create the folder", null, "--data-dir", "{file}/progress")]
    [InlineData("Cannot create the folder", "{file}/progress", "--headless", "--seconds", "1")]
    [InlineData("Cannot write in the folder", null, "--data-dir", "/proc")]
    [InlineData("Cannot write in the folder", null, "--headless", "--seconds", "1", "--data-dir", "/proc")]
    [InlineData("does not exist", null, "--data-dir", "{data}", "--quit-after", "1", "--screenshot", "{missing}/shot.png")]
    [InlineData("cannot be written", null, "--data-dir", "{data}", "--quit-after", "1", "--screenshot", "/proc/shot.png")]
    [InlineData("is a folder", null, "--data-dir", "{data}", "--quit-after", "1", "--screenshot", "{data}.png")]
    [InlineData("ending in .png", null, "--data-dir", "{data}", "--quit-after", "1", "--screenshot", "{data}/shot.jpg")]
    [InlineData("does not exist", null, "--data-dir", "{data}", "--quit-after", "1", "--frame-log", "{missing}/frames.txt")]
    [InlineData("is a file", null, "--store-soak", "{file}")]
    public void Bad_paths_stop_the_game_at_start_with_one_line_and_exit_2(string says, string? dataDirVariable, params string[] args)
    {
        // The /proc cases need a folder that exists but refuses new files, so they are skipped off
        // Linux, whether the path is in the arguments or in the variable.
        if (!OperatingSystem.IsLinux() && args.Concat([dataDirVariable]).Any(a => a?.StartsWith("/proc", StringComparison.Ordinal) == true)) return;
        using var tmp = new TempDir();
        string file = tmp.Sub("a-file");
        File.WriteAllText(file, "not a folder");
        string data = tmp.Sub("data");
        Directory.CreateDirectory(data);
        // A folder whose own name ends in .png passes the check of the extension, so the refusal
        // must come from its being a folder.
        Directory.CreateDirectory(data + ".png");
        // The marks are filled in at run time because attribute values must be constants. The
        // "missing" path is only named and never created.
        string Fill(string a) => a.Replace("{file}", file).Replace("{missing}", tmp.Sub("missing")).Replace("{data}", data);

        // A null variable stays null, which makes RunGame remove it from the child's environment.
        var run = RunGame(args.Select(Fill).ToArray(), dataDirVariable is null ? null : Fill(dataDirVariable));
        Assert.Equal(2, run.Code);
        // Exactly one line may remain after the log lines are filtered out, so a stack trace or a
        // second message would fail.
        string line = Assert.Single(run.ErrLines);
        Assert.StartsWith("Shredline: ", line);
        Assert.Contains(says, line);
        Assert.Empty(run.OutLines);
        // The refused run must not have left a picture at the missing path either.
        Assert.False(File.Exists(Path.Combine(tmp.Sub("missing"), "shot.png")));
    }

    /// <summary>
    /// Keeps both outputs as raw text, and the line views are worked out from them on use.
    /// </summary>
    private sealed record GameRun(int Code, string Out, string Err)
    {
        /// <summary>
        /// Trimming removes a carriage return as well, so the lines compare equal whichever line
        /// ending the game wrote.
        /// </summary>
        public string[] OutLines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        /// <summary>The error output without the game's own log lines ("[I] ...").</summary>
        public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !Regex.IsMatch(l, @"^\[[DIWE]\] ")).ToArray();
    }

    /// <summary>Runs the built game without a display, so that a window it should not open fails loudly.</summary>
    private static GameRun RunGame(string[] args, string? dataDirVariable = null)
    {
        // Null when no built game is found, which the next line turns into a clear failure before
        // any process starts.
        string? game = WindowTestSupport.FindGameAssembly();
        Assert.True(game is not null, "the game executable is not built");
        // The streams can be redirected and the environment changed only when the shell is not
        // used.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game!);
        // Added one by one so that spaces and empty strings reach the game as separate arguments,
        // without quoting by hand.
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Removed when the test gives none, so a value set on the developer's machine cannot
        // change the result.
        if (dataDirVariable is null) start.Environment.Remove(DataPaths.DataDirVariable);
        else start.Environment[DataPaths.DataDirVariable] = dataDirVariable;
        using var p = Process.Start(start)!;
        var err = new StringBuilder();
        // Error output is collected by events while standard output is read below. If it were left
        // unread, a full pipe could block the game while this method waits for it. The events come
        // on another thread, hence the lock, and a null marks the end of the stream.
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (err) err.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            // The whole tree is killed so that no child of the game outlives the failed test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end by itself");
        }
        // The wait with a time limit can return before the last error lines have been handed over.
        // This one without a limit also waits for them, so it must come before err is read.
        p.WaitForExit();
        lock (err) return new GameRun(p.ExitCode, output, err.ToString());
    }

    /// <summary>
    /// A folder for one test, created at once and deleted with its contents on Dispose.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        /// <summary>
        /// The field's name hides the Path class inside this type, so the class has to be written
        /// with its full namespace.
        /// </summary>
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shredline-cli-" + Guid.NewGuid().ToString("N"));

        public TempDir() => Directory.CreateDirectory(Path);

        /// <summary>
        /// Joins the name to the folder and creates nothing, so callers make the files or folders
        /// they need.
        /// </summary>
        public string Sub(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            // An IOException during clean-up is dropped, so it cannot hide the test's own result.
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
