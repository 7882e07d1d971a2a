using System.Globalization;
using System.Text;
using Shredline.Game.Hosting;

namespace Shredline.Balance;

/// <summary>
/// A tuning aid: each style against opponents of a known strength relative to the player, one race
/// per seed. Opponent 7 stands three steps (of 0.05) above a player without upgrades; each Engine
/// level bought takes one step off, so the rows run from three steps stronger to six weaker.
///
///   dotnet run -c Release --project bench/balance -- --probe [--seeds 6] [--jobs N]
/// </summary>
public static class Probe
{
    public static int Run(string[] args)
    {
        int seeds = 6, parallel = Environment.ProcessorCount;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--seeds") seeds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--jobs") parallel = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
        }
        var styles = new[] { AutoplayStyle.Perfect, AutoplayStyle.Good, AutoplayStyle.Early, AutoplayStyle.Late };
        const int OpponentN = 7, Above = 3;
        int[] engine = Enumerable.Range(0, 10).ToArray();
        var jobs = (from s in styles from e in engine from seed in Enumerable.Range(1, seeds) select (s, e, (ulong)seed)).ToList();
        var results = new RunRecord[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var (s, e, seed) = jobs[i];
            results[i] = Worker.Spawn(s, BuyPolicy.None, seed, 1, $"{OpponentN}:{e}");
        });
        var sb = new StringBuilder();
        sb.AppendLine("opponent steps above the player: win % / median seconds / median winner shifts / shortest gear of a won race");
        sb.Append("| style   |");
        foreach (int e in engine) sb.Append($" {Above - e,+3} |".PadLeft(20));
        sb.AppendLine();
        foreach (var s in styles)
        {
            sb.Append($"| {s.Name(),-7} |");
            foreach (int e in engine)
            {
                var races = jobs.Select((j, i) => (j, i)).Where(x => x.j.s == s && x.j.e == e).SelectMany(x => results[x.i].Races).ToList();
                if (races.Count == 0) { sb.Append("         - |".PadLeft(20)); continue; }
                double win = 100.0 * races.Count(r => r.Won) / races.Count;
                double sec = races.Select(r => r.Seconds).OrderBy(x => x).ElementAt(races.Count / 2);
                double shifts = races.Select(r => (double)r.WinnerShifts).OrderBy(x => x).ElementAt(races.Count / 2);
                var gears = races.Where(r => r.Won && r.ShortestGear is not null).Select(r => r.ShortestGear!.Value).ToList();
                string gear = gears.Count == 0 ? "-" : gears.Min().ToString("0.0", CultureInfo.InvariantCulture);
                sb.Append($" {win,3:0}/{sec,4:0.0}/{shifts:0}/{gear,3} |".PadLeft(20));
            }
            sb.AppendLine();
        }
        Console.Write(sb.ToString());
        return 0;
    }
}
