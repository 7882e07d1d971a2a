/*
 * Parses the options, checks the output paths, then hands over to the soak, headless or window
 * command, returning 2 for bad arguments or paths and 3 when an asset fails to load.
 */
using Shredline;
using Shredline.Engine;
using Shredline.Game.Hosting;

using var saveOnExit = SaveOnExit.Install();
CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("Run 'Shredline --help' to see the options.");
    return 2;
}

if (options.Help)
{
    CommandLine.WriteHelp(Console.Out);
    return 0;
}

// The folders and files this run writes are checked before a window opens or a race is played.
try
{
    options.CheckPaths();
}
catch (IOException e)
{
    Console.Error.WriteLine("Shredline: " + e.Message);
    return 2;
}

try
{
    // The soak test is chosen first, so it runs even when the headless option is also given.
    if (options.StoreSoak is { } soakDir) return StoreSoak.Run(soakDir);
    return options.Headless ? HeadlessCommand.Run(options) : WindowCommand.Run(options);
}
catch (AssetLoadException e)
{
    Console.Error.WriteLine($"Shredline cannot start: {e.Message}");
    return 3;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
