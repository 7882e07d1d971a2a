using System.Globalization;

namespace Shredline;

/// <summary>The options of the executable.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public string? DataDir;
    public double? Seconds;
    public ulong Seed = 1;
    public bool SeedGiven;
    public string? Autoplay;
    public int Races = 1;
    public string? Map;
    public double? QuitAfter;
    public string? Screenshot;
    public bool Help;
    public int Width = 540, Height = 960;
    public bool NoVsync;
    public string? FrameLog;
    public bool BareLoop;
    public string? StoreSoak;

    public const string Usage = """
        Shredline - an arcade racing game.

        Usage: Shredline [options]

          (no options)            open the game window
          --map NAME              start on this map (Woods, Dunes, Highway, Town)
          --data-dir DIR          keep progress in DIR instead of the user's data folder
          --seed N                seed of the game's random draws (default 1)
          --autoplay STYLE        let the computer play the player's side: perfect, good, early, late, none
          --races N               with --headless --autoplay: play N races in a row (default 1)
          --headless              run without a window on the virtual clock
          --seconds S             with --headless: run S seconds of game time
          --quit-after SECONDS    close the window after this many seconds
          --screenshot FILE       save a PNG of the window just before quitting
          --size WxH              window size in pixels (default 540x960)
          --no-vsync              do not wait for the display's refresh
          --frame-log FILE        write each frame's time in milliseconds to FILE
          --bare-loop             open a window that only clears the screen (frame-time reference)
          --store-soak DIR        save progress in DIR over and over until killed (crash-safety check)
          --help                  show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"Option {a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--seconds": c.Seconds = PositiveDouble(a, Value()); break;
                case "--seed":
                    var s = Value();
                    if (!ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out c.Seed))
                        throw new ArgumentException($"--seed takes a whole number, not '{s}'.");
                    c.SeedGiven = true;
                    break;
                case "--autoplay": c.Autoplay = Value().ToLowerInvariant(); break;
                case "--races":
                    var r = Value();
                    if (!int.TryParse(r, NumberStyles.None, CultureInfo.InvariantCulture, out c.Races) || c.Races < 1)
                        throw new ArgumentException($"--races takes a whole number from 1, not '{r}'.");
                    break;
                case "--map": c.Map = Value(); break;
                case "--quit-after": c.QuitAfter = PositiveDouble(a, Value()); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--size":
                    var v = Value().Split('x', 'X');
                    if (v.Length != 2 || !int.TryParse(v[0], out c.Width) || !int.TryParse(v[1], out c.Height) || c.Width < 200 || c.Height < 200)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, each at least 200.");
                    break;
                case "--no-vsync": c.NoVsync = true; break;
                case "--frame-log": c.FrameLog = Value(); break;
                case "--bare-loop": c.BareLoop = true; break;
                case "--store-soak": c.StoreSoak = Value(); break;
                case "--help" or "-h" or "/?": c.Help = true; break;
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        return c;
    }

    private static double PositiveDouble(string option, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d) || d <= 0)
            throw new ArgumentException($"{option} takes a positive number of seconds, not '{text}'.");
        return d;
    }
}
