using Shredline.Game.Hosting;

namespace Shredline;

/// <summary>--headless --autoplay STYLE --races N: plays races and prints one JSON line per race.</summary>
public static class RaceCommand
{
    public static int Run(CommandLine c, GameSessionOptions session)
    {
        Console.Error.WriteLine("Autoplay races arrive with the race itself.");
        return 0;
    }
}
