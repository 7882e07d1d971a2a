using Shredline.Game.Hosting;

namespace Shredline;

/// <summary>--headless: the game on the virtual clock, without a window.</summary>
public static class HeadlessCommand
{
    public static int Run(CommandLine c)
    {
        var session = new GameSessionOptions { Seed = c.Seed, DataDir = c.DataDir, StartMap = c.Map };
        if (c.Autoplay is not null) return RunRaces(c, session);
        HeadlessRunner.RunSeconds(session, c.Seconds ?? 10);
        return 0;
    }

    private static int RunRaces(CommandLine c, GameSessionOptions session) => RaceCommand.Run(c, session);
}
