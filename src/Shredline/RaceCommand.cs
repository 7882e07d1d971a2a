using Shredline.Game.Hosting;

namespace Shredline;

/// <summary>--headless --autoplay STYLE [--buy POLICY] --races N: plays races in a row and prints one JSON line per race.</summary>
public static class RaceCommand
{
    public static int Run(CommandLine c, GameSessionOptions session)
    {
        if (!AutoplayStyles.TryParse(c.Autoplay, out var style))
        {
            Console.Error.WriteLine($"--autoplay takes perfect, good, early, late or none, not '{c.Autoplay}'.");
            return 2;
        }
        if (!BuyPolicies.TryParse(c.Buy, out var buy))
        {
            Console.Error.WriteLine($"--buy takes {string.Join(", ", BuyPolicies.Names)}, not '{c.Buy}'.");
            return 2;
        }
        var run = RaceRunner.Run(session, style, c.Races, r => Console.Out.WriteLine(r.ToJson()), buy);
        Console.Out.Flush();
        if (run.Succeeded) return 0;
        Console.Error.WriteLine(run.Error);
        return 1;
    }
}
