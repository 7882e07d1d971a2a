/*
 * Runs the game for a span of simulated time and prints one summary line, or hands the whole run
 * to RaceCommand when an autoplay style is given.
 */
using System.Diagnostics;
using System.Globalization;
using Shredline.Game.Core;
using Shredline.Game.Hosting;

namespace Shredline;

/// <summary>--headless: the game on the virtual clock, without a window.</summary>
public static class HeadlessCommand
{
    public const double DefaultSeconds = 10;

    public static int Run(CommandLine c)
    {
        var session = new GameSessionOptions { Seed = c.Seed, DataDir = c.DataDir, StartMap = c.Map, StartQuality = c.Quality };
        if (c.Autoplay is not null) return RaceCommand.Run(c, session);

        double seconds = c.Seconds ?? DefaultSeconds;
        var wall = Stopwatch.StartNew();
        int races = 0;
        var last = GameState.StartOfGame;
        using (var host = GameSession.Start(session))
        {
            host.RunFor(seconds, HeadlessRunner.FrameSeconds, () =>
            {
                // While there is no StateManager instance the previous state stands, so the gap
                // itself adds no race.
                var state = StateManager.Instance?.ActualGameState ?? last;
                // Counts entries into Scores, not callbacks spent there: Scores, Scores, another
                // state, Scores adds two.
                if (state == GameState.Scores && last != GameState.Scores) races++;
                last = state;
                return false;
            });
            host.Quit();
        }
        // The stopwatch started before the host and is read after its disposal, so the wall time
        // includes start-up and shutdown.
        Console.Out.WriteLine(Summary(seconds, races, wall.Elapsed.TotalSeconds));
        Console.Out.Flush();
        return 0;
    }

    /// <summary>The one line a plain headless run ends with.</summary>
    public static string Summary(double seconds, int races, double wallSeconds) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Simulated {seconds:0.###} s of game time, {races} {(races == 1 ? "race" : "races")} finished, in {wallSeconds:0.00} s of wall time.");
}
