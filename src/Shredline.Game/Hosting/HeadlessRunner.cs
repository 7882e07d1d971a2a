namespace Shredline.Game.Hosting;

/// <summary>
/// Runs the game without a window on the virtual clock, as fast as the CPU allows: 60 frames per
/// simulated second, scripted input.
/// </summary>
public static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Loads the game scene, runs the given seconds of game time, flushes the store.</summary>
    public static void RunSeconds(GameSessionOptions options, double seconds)
    {
        using var host = GameSession.Start(options);
        host.RunFor(seconds, FrameSeconds);
        host.Quit();
    }
}
