/*
 * Turns the program's arguments into one CommandLine object whose public fields hold the settings.
 * Parse builds a Grammar, whose custom parsers check each value by itself, adds the faults
 * ModeFaults finds between options, and then either throws one ArgumentException for them all or
 * copies the values into the fields. CheckPaths is a second step that touches the disk: it reads
 * the fields Parse filled and puts the resolved data folder back into them, so it must run after
 * Parse. WriteHelp prints from a Grammar too, so help and parsing share the same option
 * definitions.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Shredline.Engine.Storage;
using Shredline.Game.Content;
using Shredline.Game.Hosting;

namespace Shredline;

/// <summary>The options of the executable.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public string? DataDir;
    /// <summary>
    /// Null means the option was not given, so the default of 10 named in the help has to be
    /// applied by whoever reads this.
    /// </summary>
    public double? Seconds;
    public ulong Seed = 1;
    /// <summary>
    /// Tells "--seed 1" from no --seed at all, as Seed is 1 in both cases.
    /// </summary>
    public bool SeedGiven;
    /// <summary>The autoplay style's name in lower case, already checked.</summary>
    public string? Autoplay;
    /// <summary>The buying policy's name, already checked; "none" unless --buy was given.</summary>
    public string Buy = "none";
    public int Races = 1;
    /// <summary>The map to play this run on, spelt as the game spells it.</summary>
    public string? Map;
    /// <summary>The graphics level to play this run at (--quality), already checked.</summary>
    public Shredline.Game.Quality.Quality? Quality;
    public double? QuitAfter;
    public string? Screenshot;
    public bool Help;
    public int Width = 540, Height = 960;
    public bool NoVsync;
    public string? FrameLog;
    public bool BareLoop;
    public string? StoreSoak;
    /// <summary>The view whose showing closes the window (one of <see cref="Shredline.Game.UI.GameViews.Names"/>).</summary>
    public string? QuitOn;
    /// <summary>Scripted presses of the window (--tap).</summary>
    public List<Shredline.Host.ScriptedTap> Taps = new();

    /// <summary>The options and their rules, built once for each parse.</summary>
    private sealed class Grammar
    {
        public readonly RootCommand Root = new("""
            Shredline - an arcade racing game.
            Without options it opens the game window; --headless runs the game without one.
            """);

        /// <summary>
        /// No option carries a default value of its own. The defaults live in the fields of
        /// CommandLine and are repeated by hand in these descriptions, so a changed default has to
        /// be changed in both places.
        /// </summary>
        public readonly Option<bool> Headless = new("--headless") { Description = "run without a window on the virtual clock" };
        public readonly Option<string> DataDir = new("--data-dir") { HelpName = "DIR", Description = "keep progress in DIR instead of the user's data folder (or set SHREDLINE_DATA_DIR)" };
        public readonly Option<ulong> Seed = new("--seed") { HelpName = "N", Description = "seed of the game's random draws (default 1)" };
        public readonly Option<string> Map = new("--map") { HelpName = "NAME", Description = $"play this run on {Names(MapScenes.Names, "or")}; the stored map and the unlocked maps stay as they are" };
        /// <summary>
        /// The type is nullable so that an option left out reads as null and not as the first level
        /// of the enum.
        /// </summary>
        public readonly Option<Shredline.Game.Quality.Quality?> Quality = new("--quality") { HelpName = "LEVEL", Description = "play this run at graphics level high (the sun's soft shadows) or low (none); the stored level stays as it is" };
        public readonly Option<string> Autoplay = new("--autoplay") { HelpName = "STYLE", Description = $"let the computer play the player's side: {Names(StyleNames, "or")}" };
        public readonly Option<string> Buy = new("--buy") { HelpName = "POLICY", Description = $"with --headless --autoplay: what to buy on the start screen between races, through its upgrade buttons: {Names(BuyPolicies.Names, "or")} (default none)" };
        public readonly Option<double> Seconds = new("--seconds") { HelpName = "S", Description = "with --headless: run S seconds of game time (default 10)" };
        public readonly Option<int> Races = new("--races") { HelpName = "N", Description = "with --headless --autoplay: play N races in a row and print one JSON line per race (default 1)" };
        public readonly Option<double> QuitAfter = new("--quit-after") { HelpName = "SECONDS", Description = "close the window after this many seconds" };
        public readonly Option<string> Screenshot = new("--screenshot") { HelpName = "FILE", Description = "save a PNG of the window just before quitting" };
        public readonly Option<(int W, int H)> Size = new("--size") { HelpName = "WxH", Description = "window size in pixels (default 540x960)" };
        public readonly Option<bool> NoVsync = new("--no-vsync") { Description = "do not wait for the display's refresh" };
        public readonly Option<string> FrameLog = new("--frame-log") { HelpName = "FILE", Description = "write each frame's time in milliseconds to FILE" };
        public readonly Option<bool> BareLoop = new("--bare-loop") { Description = "open a window that only clears the screen (frame-time reference)" };
        public readonly Option<Shredline.Host.ScriptedTap[]> Tap = new("--tap") { HelpName = "X,Y@SECONDS", Description = "press the window at X,Y (interface units of the 1080x1920 canvas from its top left) SECONDS after the start; may be given more than once" };
        public readonly Option<string> QuitOn = new("--quit-on") { HelpName = "VIEW", Description = $"close the window (saving the --screenshot) once VIEW has been on screen for a moment: {Names(Shredline.Game.UI.GameViews.Names, "or")}" };
        public readonly Option<string> StoreSoak = new("--store-soak") { HelpName = "DIR", Description = "save progress in DIR over and over until killed (crash-safety check)" };

        /// <summary>Options of the window, refused with --headless.</summary>
        private Option[] WindowOnly => [QuitAfter, QuitOn, Screenshot, Size, NoVsync, FrameLog, BareLoop, Tap];

        /// <summary>Options of a game, refused with --bare-loop (which runs no game).</summary>
        private Option[] GameOnly => [DataDir, Seed, Map, Quality, Autoplay, Buy, QuitOn, Tap];

        /// <summary>
        /// Gives the options their value rules and registers them. A parser that meets a bad value
        /// records an error and returns a filler such as 0 or null; the filler goes no further,
        /// because Parse throws before it copies values.
        /// </summary>
        public Grammar()
        {
            DataDir.CustomParser = r => NotBlank(r, "a folder");
            Screenshot.CustomParser = r => NotBlank(r, "a file name");
            FrameLog.CustomParser = r => NotBlank(r, "a file name");
            StoreSoak.CustomParser = r => NotBlank(r, "a folder");
            // NumberStyles.None admits digits only: "-1", "+5", " 7" and "1,000" are refused, and
            // so is a number too large for the type.
            Seed.CustomParser = r => ulong.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out ulong v)
                ? v : Error(r, 0UL, "a whole number from 0");
            Races.CustomParser = r => int.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= 1
                ? v : Error(r, 0, "a whole number from 1");
            Seconds.CustomParser = PositiveSeconds;
            QuitAfter.CustomParser = PositiveSeconds;
            Size.CustomParser = r =>
            {
                // "540x960" splits into "540" and "960" and gives (540, 960). "540" has one part
                // and "540x960x2" three, so both are refused, as is "199x960" for its width.
                var v = Token(r).Split('x', 'X');
                return v.Length == 2 && int.TryParse(v[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    && int.TryParse(v[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 200 && h >= 200
                    ? (w, h) : Error(r, (0, 0), "WIDTHxHEIGHT, each at least 200");
            };
            // Names are matched in any case and handed on as the game spells them.
            Map.CustomParser = r => Array.Find(MapScenes.Names, n => string.Equals(n, Token(r).Trim(), StringComparison.OrdinalIgnoreCase))
                ?? Error<string?>(r, null, Names(MapScenes.Names, "or"));
            // Case and surrounding blanks do not matter: " High " becomes "high" and matches.
            Quality.CustomParser = r => Token(r).Trim().ToLowerInvariant() switch
            {
                "high" => Shredline.Game.Quality.Quality.High,
                "low" => Shredline.Game.Quality.Quality.Low,
                _ => Error<Shredline.Game.Quality.Quality?>(r, null, "high or low"),
            };
            // The parsed style is turned back into its name, so the field holds one fixed spelling
            // however the user typed it.
            Autoplay.CustomParser = r => AutoplayStyles.TryParse(Token(r), out var style)
                ? style.Name() : Error<string?>(r, null, Names(StyleNames, "or"));
            Buy.CustomParser = r => BuyPolicies.TryParse(Token(r), out var policy)
                ? policy.Name() : Error<string?>(r, null, Names(BuyPolicies.Names, "or"));
            QuitOn.CustomParser = r => Array.Find(Shredline.Game.UI.GameViews.Names, n => string.Equals(n, Token(r).Trim(), StringComparison.OrdinalIgnoreCase))
                ?? Error<string?>(r, null, Names(Shredline.Game.UI.GameViews.Names, "or"));

            // The option may be repeated, so its parser gets the values of all its uses together
            // and returns them as one array, in the order given.
            Tap.CustomParser = r =>
            {
                var taps = new Shredline.Host.ScriptedTap[r.Tokens.Count];
                for (int i = 0; i < taps.Length; i++)
                {
                    string t = r.Tokens[i].Value;
                    var at = t.Split('@');
                    var xy = at[0].Split(',');
                    if (at.Length == 2 && xy.Length == 2
                        && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x)
                        && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y)
                        && double.TryParse(at[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double when) && double.IsFinite(when) && when >= 0)
                        taps[i] = new Shredline.Host.ScriptedTap(x, y, when);
                    else
                    {
                        // The first bad tap ends the parsing, so one error is reported here even
                        // when several taps are malformed.
                        r.AddError($"--tap takes X,Y@SECONDS (for example 540,960@2.5), not '{t}'.");
                        return Array.Empty<Shredline.Host.ScriptedTap>();
                    }
                }
                return taps;
            };

            // An option is recognised and listed in the help only once it is added here. A new one
            // also needs its mode rule in WindowOnly, GameOnly or ModeFaults, and its copy into a
            // field in Parse.
            foreach (var o in new Option[] { Headless, DataDir, Seed, Map, Quality, Autoplay, Buy, Seconds, Races, QuitAfter, QuitOn, Screenshot, Size, NoVsync, FrameLog, BareLoop, StoreSoak, Tap })
                Root.Options.Add(o);
            // Only --help is kept of the built-in extras: no --version, no [suggest] or [diagram] directives.
            Root.Options.Remove(Root.Options.OfType<VersionOption>().Single());
            Root.Directives.Clear();
            // RootCommand brings its own help option; Single throws if there is not exactly one.
            Root.Options.OfType<HelpOption>().Single().Description = "show this text";
        }

        /// <summary>Each option belongs to a mode; one given in another mode is an error, not ignored.</summary>
        public IEnumerable<string> ModeFaults(ParseResult r)
        {
            // True only when the user typed the option. A value equal to the default still counts,
            // so "--races 1" without --headless is a fault.
            bool Given(Option o) => r.GetResult(o) is { Implicit: false };

            // The modes are tested in the order store soak, headless, window, and the first two
            // end the check. "--store-soak DIR --headless --size 300x300" therefore gets two
            // faults about --store-soak and none about --headless.
            if (Given(StoreSoak))
            {
                foreach (var o in Root.Options.Where(o => o != StoreSoak && o is not HelpOption && Given(o)))
                    yield return $"{o.Name} cannot be used with --store-soak, which runs on its own.";
                yield break;
            }
            if (Given(Headless))
            {
                foreach (var o in WindowOnly.Where(Given))
                    yield return $"{o.Name} belongs to the window; it cannot be used with --headless.";
                if (Given(Races) && !Given(Autoplay))
                    yield return "--races needs --autoplay: only the computer plays races in a row.";
                if (Given(Buy) && !Given(Autoplay))
                    yield return "--buy needs --autoplay: it says what the computer buys between races.";
                if (Given(Seconds) && Given(Autoplay))
                    yield return "--seconds cannot be used with --autoplay; a headless autoplay run lasts --races races.";
                yield break;
            }
            // From here on the run has a window, so the options that need --headless are refused.
            foreach (var o in new Option[] { Seconds, Races, Buy }.Where(Given))
                yield return $"{o.Name} belongs to --headless; add --headless or leave it out.";
            if (Given(BareLoop))
            {
                // Screenshot is added by hand because it belongs to the window but not to a game.
                // Size, NoVsync, FrameLog and QuitAfter stay allowed with the bare loop.
                foreach (var o in GameOnly.Append(Screenshot).Where(Given))
                    yield return $"{o.Name} cannot be used with --bare-loop, which runs no game.";
            }
        }
    }

    /// <summary>
    /// Used only in the help and in error texts; AutoplayStyles.TryParse decides what is accepted,
    /// so the two have to be kept in step.
    /// </summary>
    private static readonly string[] StyleNames = ["perfect", "good", "early", "late", "none"];

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with one line per fault on bad input.</summary>
    public static CommandLine Parse(string[] args)
    {
        // Values are looked up by option object, so the Grammar that parsed must be the one used
        // for every GetValue and GetResult below.
        var g = new Grammar();
        // With no replacer, an argument that starts with @ is taken as plain text and not expanded
        // from a response file.
        var result = g.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var c = new CommandLine();
        // Help is answered before the faults are looked at, so the other fields keep their
        // defaults and bad options beside --help raise nothing.
        if (result.Action is HelpAction)
        {
            c.Help = true;
            return c;
        }
        // Value errors come first, then mode faults; Distinct drops repeated lines. ModeFaults
        // asks only whether an option was given, so it can run even when a value is bad.
        var faults = result.Errors.Select(e => e.Message).Concat(g.ModeFaults(result)).Distinct().ToList();
        if (faults.Count > 0) throw new ArgumentException(string.Join(Environment.NewLine, faults));

        c.Headless = result.GetValue(g.Headless);
        c.DataDir = result.GetValue(g.DataDir);
        if (result.GetResult(g.Seed) is { Implicit: false })
        {
            c.Seed = result.GetValue(g.Seed);
            c.SeedGiven = true;
        }
        c.Map = result.GetValue(g.Map);
        c.Quality = result.GetValue(g.Quality);
        c.Autoplay = result.GetValue(g.Autoplay);
        c.Buy = result.GetValue(g.Buy) ?? "none";
        // GetValue returns 0 for a number that was not given, which would replace the null here
        // and the defaults of Races and Size below; hence the test for a typed option.
        if (result.GetResult(g.Seconds) is { Implicit: false }) c.Seconds = result.GetValue(g.Seconds);
        if (result.GetResult(g.Races) is { Implicit: false }) c.Races = result.GetValue(g.Races);
        if (result.GetResult(g.QuitAfter) is { Implicit: false }) c.QuitAfter = result.GetValue(g.QuitAfter);
        c.Screenshot = result.GetValue(g.Screenshot);
        if (result.GetResult(g.Size) is { Implicit: false }) (c.Width, c.Height) = result.GetValue(g.Size);
        c.NoVsync = result.GetValue(g.NoVsync);
        c.FrameLog = result.GetValue(g.FrameLog);
        c.BareLoop = result.GetValue(g.BareLoop);
        c.StoreSoak = result.GetValue(g.StoreSoak);
        c.QuitOn = result.GetValue(g.QuitOn);
        if (result.GetValue(g.Tap) is { } taps) c.Taps.AddRange(taps);
        return c;
    }

    /// <summary>Writes the usage and the list of options.</summary>
    public static void WriteHelp(TextWriter to)
    {
        var g = new Grammar();
        g.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = to });
    }

    /// <summary>
    /// Checks the folders and files this run will write, before anything opens: makes the data folder
    /// (absolute from here on) and makes sure it can be written, and that the screenshot's and the
    /// frame log's folders exist and can be written. Throws <see cref="IOException"/> with one line.
    /// </summary>
    public void CheckPaths()
    {
        // A store soak resolves only its own folder and a bare loop resolves none. Otherwise
        // DataDir is resolved even when null, that is, when no --data-dir was given.
        if (StoreSoak is { } soak) StoreSoak = DataPaths.ResolveDataDir(soak);
        else if (!BareLoop) DataDir = DataPaths.ResolveDataDir(DataDir);
        if (Screenshot is { } shot)
        {
            if (!string.Equals(Path.GetExtension(shot), ".png", StringComparison.OrdinalIgnoreCase))
                throw new IOException($"--screenshot writes a PNG; give a file name ending in .png, not '{shot}'.");
            // The path is checked in full form but the field keeps the user's spelling, so a
            // relative name still depends on the current folder when the file is written.
            CheckOutputFile("--screenshot", shot);
        }
        if (FrameLog is { } log) CheckOutputFile("--frame-log", log);
    }

    /// <summary>
    /// Proves that the file can be written by opening it for writing, and leaves the disk as it
    /// was.
    /// </summary>
    private static void CheckOutputFile(string option, string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
            throw new IOException($"{option} '{path}' is a folder; give a file name.");
        // GetDirectoryName gives null for a root path, hence the fallback.
        string folder = Path.GetDirectoryName(full) ?? full;
        if (!Directory.Exists(folder))
            throw new IOException($"{option} '{path}': the folder '{folder}' does not exist.");
        try
        {
            if (File.Exists(full))
            {
                // FileMode.Open does not truncate, so an existing file keeps its contents through
                // the check.
                using (new FileStream(full, FileMode.Open, FileAccess.Write)) { }
            }
            else
            {
                // DeleteOnClose removes the trial file as soon as it is closed, so a run that
                // stops later leaves no empty file behind.
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // UnauthorizedAccessException is not an IOException, so both are wrapped into the one
            // type CheckPaths promises, with the cause kept inside.
            throw new IOException($"{option} '{path}' cannot be written: {e.Message}", e);
        }
    }

    /// <summary>
    /// An empty text stands for a missing value, so the parsers reject it by their ordinary rules
    /// and need no test of their own.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static string? NotBlank(ArgumentResult r, string what)
    {
        string v = Token(r);
        if (!string.IsNullOrWhiteSpace(v)) return v;
        r.AddError($"{OptionName(r)} takes {what}, not an empty text.");
        return null;
    }

    /// <summary>
    /// The Float style accepts fractions and exponents, so "1e2" is 100 seconds. It also accepts
    /// "Infinity" and "NaN", which the finite test refuses; 0 and negative numbers fail the last
    /// test.
    /// </summary>
    private static double PositiveSeconds(ArgumentResult r) =>
        double.TryParse(Token(r), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) && d > 0
            ? d : Error(r, 0.0, "a positive number of seconds");

    /// <summary>Reports "--option takes WHAT, not 'VALUE'." - the one wording of a bad value.</summary>
    private static T Error<T>(ArgumentResult r, T fallback, string what)
    {
        r.AddError($"{OptionName(r)} takes {what}, not '{Token(r)}'.");
        return fallback;
    }

    /// <summary>
    /// The parent of an option's argument is the option's result, which gives the name with its
    /// dashes, such as "--seed".
    /// </summary>
    private static string OptionName(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? r.Argument.Name;

    /// <summary>
    /// Joins names for a sentence: the five style names with "or" give "perfect, good, early, late
    /// or none". A single name stands alone, and an empty list gives an empty text.
    /// </summary>
    private static string Names(IReadOnlyList<string> names, string last) =>
        names.Count < 2 ? string.Join("", names) : string.Join(", ", names.Take(names.Count - 1)) + $" {last} " + names[^1];
}
