/*
 * Plays the game without a screen to measure its balance, in one of three roles picked by the
 * first argument. With --worker the process plays a single run and prints a JSON line per race;
 * with --probe it hands over to Probe; otherwise it is the parent that builds the report. The
 * parent starts one worker process per style, policy and seed through Worker.Spawn, which reads
 * the lines back into a RunRecord. Only after all runs have ended do Summary and Chart read the
 * records. The report exits with 0 when each run succeeded, 1 when one failed and 2 on bad
 * options.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Shredline.Balance;
using Shredline.Game.Hosting;

// The balance report: plays runs of races headless, each style x buying policy x seed in a process
// of its own, and sums them up in one table, a CSV of the table, a CSV of every race and a chart of
// the win rate over the race number.
//
//   dotnet run -c Release --project bench/balance -- [--races 60] [--seeds 6] [--jobs N]
//       [--styles perfect,good,early,late,none] [--buy none,engine,engine-boost,all,cheapest] [--out DIR]

if (args.Length > 0 && args[0] == "--worker") return Worker.Run(args);
if (args.Length > 0 && args[0] == "--probe") return Probe.Run(args);

var options = ReportOptions.Parse(args);
if (options is null) return 2;

var stopwatch = Stopwatch.StartNew();
var jobs = new List<(AutoplayStyle Style, BuyPolicy Buy, ulong Seed)>();
// Seeds are the numbers 1 to N, so equal options replay equal seeds. The defaults give 5 styles x
// 5 policies x 6 seeds = 150 jobs of 60 races each.
foreach (var style in options.Styles)
    foreach (var buy in options.Buys)
        for (ulong seed = 1; seed <= (ulong)options.Seeds; seed++)
            jobs.Add((style, buy, seed));

// Each parallel body writes only the slot of its own index, so the array needs no lock and keeps
// the job order whichever process ends first.
var runs = new RunRecord[jobs.Count];
int done = 0;
Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
{
    var (style, buy, seed) = jobs[i];
    runs[i] = Worker.Spawn(style, buy, seed, options.Races);
    // Increment hands each caller a different number, so the final count is printed once. Progress
    // goes to the error stream and leaves standard output to the table.
    int n = Interlocked.Increment(ref done);
    if (n % 10 == 0 || n == jobs.Count) Console.Error.WriteLine($"  {n}/{jobs.Count} runs");
});

// A failed run is reported and sets the exit code, but the races it finished before failing stay
// in the table, the CSV files and the race total.
var failed = runs.Where(r => r.Error is not null).ToList();
foreach (var f in failed) Console.Error.WriteLine($"{f.Style.Name()} / {f.Buy.Name()} / seed {f.Seed}: {f.Error}");

var rows = Summary.Build(runs, options);
Directory.CreateDirectory(options.Out);
string table = Summary.Table(rows, options);
Console.WriteLine(table);
File.WriteAllText(Path.Combine(options.Out, "summary.csv"), Summary.Csv(rows));
File.WriteAllText(Path.Combine(options.Out, "races.csv"), Summary.RacesCsv(runs));
Chart.WinRate(runs, options, Path.Combine(options.Out, "win-rate.png"));
Console.WriteLine($"{runs.Sum(r => r.Races.Count)} races in {stopwatch.Elapsed.TotalSeconds:0} s; wrote summary.csv, races.csv and win-rate.png to {options.Out}");
return failed.Count == 0 ? 0 : 1;

namespace Shredline.Balance
{
    /// <summary>What to play and where to write.</summary>
    public sealed class ReportOptions
    {
        /// <summary>
        /// These are fields rather than properties because Parse passes them as out arguments.
        /// </summary>
        public int Races = 60, Seeds = 6, Jobs = Environment.ProcessorCount;
        public AutoplayStyle[] Styles = [AutoplayStyle.Perfect, AutoplayStyle.Good, AutoplayStyle.Early, AutoplayStyle.Late, AutoplayStyle.None];
        public BuyPolicy[] Buys = [BuyPolicy.None, BuyPolicy.Engine, BuyPolicy.EngineBoost, BuyPolicy.All, BuyPolicy.Cheapest];
        public string Out = Path.Combine(RepositoryRoot(), "bench", "balance", "report");

        /// <summary>
        /// Reads name and value pairs over the defaults. The first bad pair prints the list of
        /// options and returns null; when an option is repeated, the last value wins.
        /// </summary>
        public static ReportOptions? Parse(string[] args)
        {
            var o = new ReportOptions();
            for (int i = 0; i < args.Length; i++)
            {
                string name = args[i];
                // The value is consumed here, so the loop's own step lands on the next name. A
                // name at the very end gets null, which each case below rejects.
                string? value = i + 1 < args.Length ? args[++i] : null;
                // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail. A failed
                // parse still overwrites the field, which does not matter because the object is
                // then dropped.
                bool ok = name switch
                {
                    "--races" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out o.Races) && o.Races >= 1,
                    "--seeds" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out o.Seeds) && o.Seeds >= 1,
                    "--jobs" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out o.Jobs) && o.Jobs >= 1,
                    "--styles" => TryList(value, AutoplayStyles.TryParse, out o.Styles),
                    "--buy" => TryList(value, BuyPolicies.TryParse, out o.Buys),
                    "--out" => !string.IsNullOrWhiteSpace(value) && (o.Out = Path.GetFullPath(value)) is not null,
                    _ => false,
                };
                if (!ok)
                {
                    Console.Error.WriteLine($"bad option '{name} {value}'. Options: --races N, --seeds N, --jobs N, --styles a,b,.. ({string.Join(", ", Enum.GetValues<AutoplayStyle>().Select(s => s.Name()))}), --buy a,b,.. ({string.Join(", ", BuyPolicies.Names)}), --out DIR");
                    return null;
                }
            }
            return o;
        }

        /// <summary>
        /// Func cannot express an out parameter; this delegate lets TryList take the TryParse
        /// method of either type.
        /// </summary>
        private delegate bool Parser<T>(string? text, out T value);

        /// <summary>
        /// Splits at commas and parses each part; one unknown name rejects the whole list.
        /// "perfect,,good" yields two values, while null, "" and "," yield none and so return
        /// false.
        /// </summary>
        private static bool TryList<T>(string? text, Parser<T> parse, out T[] values)
        {
            var list = new List<T>();
            foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!parse(part, out var v))
                {
                    values = [];
                    return false;
                }
                list.Add(v);
            }
            values = list.ToArray();
            return values.Length > 0;
        }

        /// <summary>
        /// Climbs from the folder of the built program to the nearest one holding the solution
        /// file, so the default output does not depend on where the command was started. Without
        /// such a folder it falls back to the current directory.
        /// </summary>
        public static string RepositoryRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Shredline.sln"))) return dir.FullName;
            return Directory.GetCurrentDirectory();
        }
    }

    /// <summary>One race of a run, as its line reported it.</summary>
    public sealed record RaceRow(int Race, bool Won, double Seconds, int Distance, int Shifts, int OpponentShifts, int Reward,
        int CoinsAtStart, int Engine, int Boost, int BonusCoins, int Bought, string BoughtNames, int HighestMap, string StartGrade, string ShiftGrades,
        double[] ShiftTimes, string Map)
    {
        public int WinnerShifts => Won ? Shifts : OpponentShifts;

        /// <summary>Seconds of the shortest gear the player shifted out of (first gear counts from the cars' start); none without shifts.</summary>
        public double? ShortestGear
        {
            get
            {
                if (ShiftTimes.Length == 0) return null;
                // Shift times 1.8, 3.0 and 5.5 mean gears of 1.8, 1.2 and 2.5 seconds, so the
                // result is 1.2. The gear still engaged at the end is left out, as no shift closed
                // it.
                double shortest = ShiftTimes[0];
                for (int i = 1; i < ShiftTimes.Length; i++) shortest = Math.Min(shortest, ShiftTimes[i] - ShiftTimes[i - 1]);
                return shortest;
            }
        }
    }

    /// <summary>The races of one style, policy and seed.</summary>
    public sealed record RunRecord(AutoplayStyle Style, BuyPolicy Buy, ulong Seed, List<RaceRow> Races, string? Error);

    /// <summary>A run in a process of its own: the game keeps its run state in process-wide values.</summary>
    public static class Worker
    {
        /// <summary>
        /// The child's side of Spawn: plays the races and writes each as one JSON line through the
        /// callback. The exit code tells Spawn the outcome: 0 for success, 1 for a failed run, 2
        /// for unusable arguments.
        /// </summary>
        public static int Run(string[] args)
        {
            if (args.Length == 7 && args[5] == "--opponent")
                return RunAgainst(args);
            if (args.Length != 5 || !AutoplayStyles.TryParse(args[1], out var style) || !BuyPolicies.TryParse(args[2], out var buy)
                || !ulong.TryParse(args[3], CultureInfo.InvariantCulture, out ulong seed) || !int.TryParse(args[4], CultureInfo.InvariantCulture, out int races))
            {
                Console.Error.WriteLine("usage: --worker STYLE POLICY SEED RACES");
                return 2;
            }
            var run = RaceRunner.Run(new GameSessionOptions { InMemoryStore = true, Seed = seed }, style, races,
                r => Console.Out.WriteLine(r.ToJson()), buy);
            Console.Out.Flush();
            if (!run.Succeeded) Console.Error.WriteLine(run.Error);
            return run.Succeeded ? 0 : 1;
        }

        /// <summary>One race against opponent N with the player's Engine upgraded by E levels: --worker STYLE none SEED 1 --opponent N E.</summary>
        private static int RunAgainst(string[] args)
        {
            AutoplayStyles.TryParse(args[1], out var style);
            ulong seed = ulong.Parse(args[3], CultureInfo.InvariantCulture);
            // The last argument is one text, "N:E": "7:3" means opponent 7 and three bought Engine
            // levels, stored below as level 4 because a player without upgrades has level 1.
            int n = int.Parse(args[6].Split(':')[0], CultureInfo.InvariantCulture), e = int.Parse(args[6].Split(':')[1], CultureInfo.InvariantCulture);
            var store = Shredline.Engine.Storage.KeyValueStore.InMemory();
            store.SetInt("CurrentEnemyCarIndex", n);
            store.SetInt("LastEnemyCarIndex", n);
            store.SetInt("EngineLevel", 1 + e);
            store.SetInt("TapToMoveNedle", 1); // past the first race's needle tutorial
            // One race is played whatever count args[4] holds, so a caller that names an opponent
            // must ask Spawn for exactly 1 race, or its row count check reports an error.
            var run = RaceRunner.Run(new GameSessionOptions { Store = store, Seed = seed }, style, 1, r => Console.Out.WriteLine(r.ToJson()));
            Console.Out.Flush();
            return run.Succeeded ? 0 : 1;
        }

        /// <summary>
        /// Starts one worker and blocks until it exits. A nonzero exit code or a wrong number of
        /// races comes back in Error, beside the rows read so far, rather than as an exception.
        /// </summary>
        public static RunRecord Spawn(AutoplayStyle style, BuyPolicy buy, ulong seed, int races, string? opponent = null)
        {
            string self = typeof(Worker).Assembly.Location;
            string host = Environment.ProcessPath ?? "dotnet";
            var psi = new ProcessStartInfo(host)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // When the current process is the dotnet host, the child needs the assembly path as
            // its first argument; otherwise the executable is the program itself and the path
            // would be taken for an option.
            if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(self);
            // The order must match the indexes that Run and RunAgainst read.
            foreach (var a in new[] { "--worker", style.Name(), buy.Name(), seed.ToString(CultureInfo.InvariantCulture), races.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            if (opponent is not null)
            {
                psi.ArgumentList.Add("--opponent");
                psi.ArgumentList.Add(opponent);
            }
            // The game's own data folders stay out of it: nothing is kept between runs.
            psi.Environment["SHREDLINE_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "shredline-balance-" + Guid.NewGuid().ToString("N"));
            psi.Environment["SHREDLINE_CONFIG_DIR"] = psi.Environment["SHREDLINE_DATA_DIR"];

            var rows = new List<RaceRow>(races);
            using var p = Process.Start(psi)!;
            var errors = new StringBuilder();
            // Error text arrives on another thread, hence the lock. It has to be drained while
            // this thread reads standard output, or a child that fills the error pipe would stall
            // and both processes would wait forever.
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            string? line;
            // Reads until the child closes its output. Lines that do not start with a brace are
            // skipped, so other text printed there does not reach the JSON parser.
            while ((line = p.StandardOutput.ReadLine()) is not null)
                if (line.StartsWith('{')) rows.Add(Parse(line));
            // This overload also waits for the error stream to end, so the text is complete when
            // it is used below.
            p.WaitForExit();
            // The row count is checked too, so a clean exit with missing races still counts as a
            // failure. Only the last line of the error text is kept, as in "exit 1 after 37 races:
            // ...".
            string? error = p.ExitCode == 0 && rows.Count == races ? null
                : $"exit {p.ExitCode} after {rows.Count} races: {errors.ToString().Trim().Split('\n').LastOrDefault()}";
            // The folder may never have been created; the exception for that is an IOException, so
            // it is swallowed like any other failed cleanup.
            try { Directory.Delete(psi.Environment["SHREDLINE_DATA_DIR"]!, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return new RunRecord(style, buy, seed, rows, error);
        }

        /// <summary>
        /// Property names must match what RaceRow's JSON source writes, since GetProperty throws on
        /// a missing one. The arrays are copied out before the document is disposed, and lists
        /// become space-separated text that fits one CSV cell.
        /// </summary>
        private static RaceRow Parse(string json)
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            var bought = r.GetProperty("bought").EnumerateArray().Select(e => e.GetString()).ToArray();
            var shifts = r.GetProperty("shifts").EnumerateArray().Select(e => e.GetString()).ToArray();
            return new RaceRow(
                r.GetProperty("race").GetInt32(),
                r.GetProperty("winner").GetString() == RaceRunner.PlayerWinner,
                r.GetProperty("seconds").GetDouble(),
                r.GetProperty("distance").GetInt32(),
                shifts.Length,
                r.GetProperty("opponentShifts").GetInt32(),
                r.GetProperty("reward").GetInt32(),
                r.GetProperty("coinsAtStart").GetInt32(),
                r.GetProperty("engineLevel").GetInt32(),
                r.GetProperty("boostLevel").GetInt32(),
                r.GetProperty("bonusCoinsLevel").GetInt32(),
                bought.Length,
                string.Join(' ', bought),
                r.GetProperty("highestUnlockedMap").GetInt32(),
                r.GetProperty("startGrade").GetString() ?? "",
                string.Join(' ', shifts),
                r.GetProperty("shiftTimes").EnumerateArray().Select(e => e.GetDouble()).ToArray(),
                r.GetProperty("map").GetString() ?? "");
        }
    }
}
