namespace Shredline;

/// <summary>The game in its window.</summary>
public static class WindowCommand
{
    public static int Run(CommandLine c)
    {
        Console.Error.WriteLine("The game window arrives with a later change; run with --headless for now.");
        return 0;
    }
}
