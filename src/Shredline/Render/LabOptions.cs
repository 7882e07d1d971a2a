/*
 * Turns the lab's command line into one options object whose defaults hold for whatever is not
 * given. TryParse walks the arguments once, left to right, setting flags directly and checking
 * each value before storing it, so a repeated option keeps its last value. The first bad or
 * unknown argument stops the walk with false and a message, leaving the options partly filled.
 * After a successful parse, Draws and IsLastFrame answer the questions that depend on the stored
 * values, and the private setters keep callers from changing them.
 */
using System.Globalization;

namespace Shredline.Render;

/// <summary>Command-line options of <see cref="RenderLab"/>.</summary>
internal sealed class LabOptions
{
    public string Map { get; private set; } = "Woods";
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Null means no time limit; a screenshot request without any limit gets one at the end of
    /// TryParse.
    /// </summary>
    public double? QuitAfter { get; private set; }
    public int? Frames { get; private set; }
    public bool Bare { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public int Fps { get; private set; } = 60;
    public bool VSync { get; private set; } = true;
    public bool Msaa { get; private set; } = true;
    public bool Fullscreen { get; private set; }
    public string? Font { get; private set; }
    public double StartTime { get; private set; } = 4.0;
    /// <summary>Parts of the demo to leave out, for finding where frame time goes (comma list).</summary>
    public string Skip { get; private set; } = string.Empty;
    public string Shot { get; private set; } = "chase";

    /// <summary>
    /// A plain substring test that ignores case: the commas are not parsed, so skipping "roadside"
    /// also leaves out a part called "road". The empty default contains no named part, so those are
    /// drawn.
    /// </summary>
    public bool Draws(string part) => !Skip.Contains(part, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Frame counts from zero, hence the + 1: with Frames = 1, frame 0 is already the last.
    /// Whichever limit is reached first wins, and with neither set this stays false.
    /// </summary>
    public bool IsLastFrame(int frame, double elapsedSeconds) =>
        (Frames is int f && frame + 1 >= f) || (QuitAfter is double q && elapsedSeconds >= q);

    public static bool TryParse(string[] args, out LabOptions options, out string error)
    {
        options = new LabOptions();
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option. Returns
            // null after the last argument, and does not look for leading dashes: "--map --bare"
            // takes "--bare" as the map name.
            string? Next()
            {
                return i + 1 < args.Length ? args[++i] : null;
            }

            switch (a)
            {
                case "--bare": options.Bare = true; break;
                case "--no-vsync": options.VSync = false; break;
                case "--no-msaa": options.Msaa = false; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--shot":
                    string? shotName = Next();
                    // A null from a missing value fails this pattern too; matching is
                    // case-sensitive, so "Front" is refused.
                    if (shotName is not ("chase" or "front"))
                    {
                        error = "--shot needs 'chase' or 'front'";
                        return false;
                    }

                    options.Shot = shotName;
                    break;
                case "--skip":
                    // Unlike the other options with values, a missing one is accepted here and
                    // skips nothing.
                    options.Skip = Next() ?? string.Empty;
                    break;
                case "--map":
                    string? map = Next();
                    // Only blank or missing names are refused; the name is not compared with those
                    // in the message.
                    if (string.IsNullOrWhiteSpace(map))
                    {
                        error = "--map needs a name (Woods, Dunes, Highway, Town)";
                        return false;
                    }

                    options.Map = map;
                    break;
                case "--screenshot":
                    string? shot = Next();
                    if (string.IsNullOrWhiteSpace(shot))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }

                    options.Screenshot = shot;
                    break;
                case "--font":
                    string? font = Next();
                    if (string.IsNullOrWhiteSpace(font))
                    {
                        error = "--font needs a file name";
                        return false;
                    }

                    options.Font = font;
                    break;
                case "--quit-after":
                    if (!TryDouble(Next(), 0, 86400, out double q))
                    {
                        error = "--quit-after needs seconds (0 to 86400)";
                        return false;
                    }

                    options.QuitAfter = q;
                    break;
                case "--time":
                    if (!TryDouble(Next(), 0, 1e6, out double st))
                    {
                        error = "--time needs seconds";
                        return false;
                    }

                    options.StartTime = st;
                    break;
                case "--frames":
                    if (!TryInt(Next(), 1, 10_000_000, out int fr))
                    {
                        error = "--frames needs a positive count";
                        return false;
                    }

                    options.Frames = fr;
                    break;
                case "--width":
                    if (!TryInt(Next(), 100, 16384, out int w))
                    {
                        error = "--width needs pixels (100 to 16384)";
                        return false;
                    }

                    options.Width = w;
                    break;
                case "--height":
                    if (!TryInt(Next(), 100, 16384, out int h))
                    {
                        error = "--height needs pixels (100 to 16384)";
                        return false;
                    }

                    options.Height = h;
                    break;
                case "--fps":
                    if (!TryInt(Next(), 0, 1000, out int fps))
                    {
                        error = "--fps needs a number (0 = uncapped)";
                        return false;
                    }

                    options.Fps = fps;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }

        // Runs after the loop so the order of options does not matter: "--screenshot a.png" alone
        // quits after 2 seconds, while adding "--frames 10" leaves QuitAfter null.
        if (options.Screenshot is not null && options.QuitAfter is null && options.Frames is null)
        {
            options.QuitAfter = 2.0;
        }

        return true;
    }

    /// <summary>
    /// Both bounds are inclusive, and null text simply fails to parse. The invariant culture reads
    /// "2.5" alike on every system. NaN fails the comparisons. An out-of-range number is still left
    /// in value, so use it only when this returns true.
    /// </summary>
    private static bool TryDouble(string? s, double min, double max, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= min && value <= max && double.IsFinite(value);

    /// <summary>
    /// Fractions, digit grouping and numbers too large for an int fail to parse, so "1,000" is
    /// refused even where 1000 is in range.
    /// </summary>
    private static bool TryInt(string? s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
