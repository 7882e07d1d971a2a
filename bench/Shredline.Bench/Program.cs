/*
 * Picks what to run from the first argument. A harness command runs that harness with optional
 * counts and returns its exit code, and game-time plays races and prints one number. Anything
 * else, including no arguments, goes to BenchmarkDotNet's switcher with the arguments untouched.
 */
using BenchmarkDotNet.Running;
using Shredline.Bench;

if (args.Length > 0 && args[0] == RaceAllocHarness.Command)
    return RaceAllocHarness.Run(args.Length > 1 ? int.Parse(args[1]) : 100);


if (args.Length > 0 && args[0] == RaceSpeedHarness.Command)
    return RaceSpeedHarness.Run(args.Length > 1 ? int.Parse(args[1]) : 200, args.Length > 2 ? int.Parse(args[2]) : 100);

if (args.Length > 0 && args[0] == StuntSpeedHarness.Command)
    return StuntSpeedHarness.Run(args.Length > 1 ? int.Parse(args[1]) : 200);

if (args.Length > 0 && args[0] == "game-time")
{
    // The game seconds that N autoplayed races take from a fresh start (what bench/cold-start.sh divides by).
    Shredline.Engine.Log.WriteToStandardError = false;
    using var host = Shredline.Game.Hosting.GameSession.Start(new() { InMemoryStore = true, Seed = 1 });
    var run = Shredline.Game.Hosting.RaceRunner.Play(host, Shredline.Game.Hosting.AutoplayStyle.Perfect, args.Length > 1 ? int.Parse(args[1]) : 50);
    // The invariant culture keeps a point as decimal separator for the calling script; the exit
    // code tells a time from an error text.
    Console.WriteLine(run.Succeeded ? host.Clock.GameTime.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) : run.Error);
    return run.Succeeded ? 0 : 1;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
