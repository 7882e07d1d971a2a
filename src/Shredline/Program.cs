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
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

try
{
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
