using Shredline.Host;

namespace Shredline;

/// <summary>The game in its window.</summary>
public static class WindowCommand
{
    public static int Run(CommandLine c) => new GameWindow(c).Run();
}
