using BenchmarkDotNet.Running;
using Shredline.Bench;

if (args.Length > 0 && args[0] == RaceAllocHarness.Command)
    return RaceAllocHarness.Run(args.Length > 1 ? int.Parse(args[1]) : 100);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
