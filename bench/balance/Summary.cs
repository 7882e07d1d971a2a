/*
 * Reduces the finished run records to balance figures and renders them as text. Build pools the
 * runs of each style and buying policy into one SummaryRow, and Table and Csv both print those
 * rows through Cells, so they show the same columns with the same rounding. RacesCsv skips the
 * rows and writes the single races instead. A null figure means there was not enough data for it
 * and prints as "-".
 */
using System.Globalization;
using System.Text;
using Shredline.Game.Hosting;

namespace Shredline.Balance;

/// <summary>One line of the table: a style and a buying policy over all seeds.</summary>
public sealed record SummaryRow(
    AutoplayStyle Style, BuyPolicy Buy, int Runs,
    double? Win1To5, double? Win6To20, double? Win21To60, double? Win1To7, double? Win6To60,
    double SecondsMin, double SecondsMedian, double SecondsMax,
    double WinnerShiftsMedian, int WinnerShiftsMin,
    double? ShortestGearMedian, double? ShortestGearMin,
    double CoinsPerRace, double? CoinsAtRace5, double? CoinsAtRace60,
    double? FirstPurchase, double? TenthPurchase, int? LongestGapBetweenPurchases,
    double MapsReached);

public static class Summary
{
    /// <summary>
    /// A fixed culture keeps the decimal point a point; a decimal comma would split a CSV cell in
    /// two.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns rows in the order of the options. A pair whose runs hold no races gets no row, so
    /// the code below can rely on at least one race.
    /// </summary>
    public static List<SummaryRow> Build(IReadOnlyList<RunRecord> runs, ReportOptions o)
    {
        var rows = new List<SummaryRow>();
        foreach (var style in o.Styles)
            foreach (var buy in o.Buys)
            {
                var group = runs.Where(r => r.Style == style && r.Buy == buy && r.Races.Count > 0).ToList();
                if (group.Count == 0) continue;
                var races = group.SelectMany(r => r.Races).ToList();
                // Win percentage over an inclusive range of race numbers, pooled over the seeds:
                // 21 wins in the 30 races of six seeds' races 1 to 5 give 70. It is null if no run
                // got that far; with 30 races per run, 21 to 60 covers only 21 to 30.
                double? Win(int from, int to)
                {
                    var sel = races.Where(r => r.Race >= from && r.Race <= to).ToList();
                    return sel.Count == 0 ? null : 100.0 * sel.Count(r => r.Won) / sel.Count;
                }
                double? MeanReward(int from, int to)
                {
                    var sel = races.Where(r => r.Race >= from && r.Race <= to).ToList();
                    return sel.Count == 0 ? null : sel.Average(r => r.Reward);
                }
                // Sorted ascending because Median needs it and because the first and last elements
                // serve as minimum and maximum.
                var seconds = races.Select(r => r.Seconds).OrderBy(x => x).ToList();
                var winnerShifts = races.Select(r => (double)r.WinnerShifts).OrderBy(x => x).ToList();
                // Lost races and wins without a shift are left out, so this list can be empty,
                // unlike the two above.
                var shortestGears = races.Where(r => r.Won && r.ShortestGear is not null).Select(r => r.ShortestGear!.Value).OrderBy(x => x).ToList();

                // Purchases: the race before whose start the k-th upgrade was bought, per seed.
                var first = new List<double>();
                var tenth = new List<double>();
                // Stays null when no run of the group bought anything.
                int? longestGap = null;
                foreach (var run in group)
                {
                    var buyRaces = run.Races.Where(r => r.Bought > 0).Select(r => r.Race).ToList();
                    int count = 0;
                    bool firstSeen = false, tenthSeen = false;
                    foreach (var r in run.Races)
                    {
                        // A race can carry several purchases, so the total may jump past a mark.
                        // With 0, 3, 0 and 8 bought before races 1 to 4, the first falls on race 2
                        // and the tenth on race 4, where the total reaches 11.
                        count += r.Bought;
                        if (!firstSeen && count >= 1) { first.Add(r.Race); firstSeen = true; }
                        if (!tenthSeen && count >= 10) { tenth.Add(r.Race); tenthSeen = true; }
                    }
                    if (buyRaces.Count > 0)
                    {
                        // Counting starts at the first purchase. Purchases before races 3, 5 and
                        // 12 of a 20-race run give gaps of 2, 7 and 20 + 1 - 12 = 9, so 9 is kept.
                        int gap = 0;
                        for (int i = 1; i < buyRaces.Count; i++) gap = Math.Max(gap, buyRaces[i] - buyRaces[i - 1]);
                        // After the last purchase, the races still to go count as a gap too.
                        gap = Math.Max(gap, run.Races[^1].Race + 1 - buyRaces[^1]);
                        longestGap = Math.Max(longestGap ?? 0, gap);
                    }
                }
                // The arguments are positional and must follow SummaryRow's order. The purchase
                // medians appear only when every run of the group reached the mark; a median of
                // just the runs that did would look too early. Maps are counted per run before
                // averaging, so a map seen under two seeds counts in both.
                rows.Add(new SummaryRow(style, buy, group.Count,
                    Win(1, 5), Win(6, 20), Win(21, 60), Win(1, 7), Win(6, 60),
                    seconds[0], Median(seconds), seconds[^1],
                    Median(winnerShifts), (int)winnerShifts[0],
                    shortestGears.Count == 0 ? null : Median(shortestGears), shortestGears.Count == 0 ? null : shortestGears[0],
                    races.Average(r => r.Reward), MeanReward(3, 7), MeanReward(56, 60),
                    first.Count == group.Count ? Median(first.OrderBy(x => x).ToList()) : null,
                    tenth.Count == group.Count ? Median(tenth.OrderBy(x => x).ToList()) : null,
                    buy == BuyPolicy.None ? null : longestGap,
                    group.Average(r => r.Races.Select(x => x.Map).Distinct().Count())));
            }
        return rows;
    }

    /// <summary>
    /// Needs a sorted list that is not empty. An even count averages the middle pair: 2, 3, 5, 9
    /// gives 4.
    /// </summary>
    private static double Median(IReadOnlyList<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : 0.5 * (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]);

    private static string P(double? v) => v is { } x ? x.ToString("0", C) : "-";
    private static string F(double? v, string format = "0.0") => v is { } x ? x.ToString(format, C) : "-";

    /// <summary>
    /// Must keep the same length and order as Cells, since Table sizes its columns from this array
    /// and Csv pairs the two by position.
    /// </summary>
    private static readonly string[] Header =
    [
        "style", "buy", "win 1-5", "win 6-20", "win 21-60", "win 1-7", "win 6-60",
        "s min", "s med", "s max", "win shifts med", "win shifts min", "gear s med", "gear s min",
        "coins/race", "coins r5", "coins r60", "r60/r5", "1st buy", "10th buy", "max buy gap", "maps",
    ];

    /// <summary>
    /// The ratio r60/r5 shows how pay grows: 250 against 100 prints 2.50. It becomes "-" when
    /// either mean is missing or the early one is 0, which avoids a division by zero.
    /// </summary>
    private static string[] Cells(SummaryRow r) =>
    [
        r.Style.Name(), r.Buy.Name(), P(r.Win1To5), P(r.Win6To20), P(r.Win21To60), P(r.Win1To7), P(r.Win6To60),
        F(r.SecondsMin), F(r.SecondsMedian), F(r.SecondsMax), F(r.WinnerShiftsMedian), r.WinnerShiftsMin.ToString(C),
        F(r.ShortestGearMedian, "0.00"), F(r.ShortestGearMin, "0.00"),
        F(r.CoinsPerRace, "0"), F(r.CoinsAtRace5, "0"), F(r.CoinsAtRace60, "0"),
        r.CoinsAtRace5 is > 0 && r.CoinsAtRace60 is { } late ? F(late / r.CoinsAtRace5.Value, "0.00") : "-",
        F(r.FirstPurchase, "0"), F(r.TenthPurchase, "0"), r.LongestGapBetweenPurchases?.ToString(C) ?? "-", F(r.MapsReached, "0.0"),
    ];

    /// <summary>The table as aligned text (a Markdown table, readable as it stands).</summary>
    public static string Table(IReadOnlyList<SummaryRow> rows, ReportOptions o)
    {
        var cells = rows.Select(Cells).Prepend(Header).ToList();
        int[] width = new int[Header.Length];
        foreach (var line in cells)
            for (int i = 0; i < line.Length; i++) width[i] = Math.Max(width[i], line[i].Length);
        var sb = new StringBuilder();
        sb.AppendLine($"Balance over {o.Seeds} seeds x {o.Races} races per style and buying policy (win % of the player; seconds from the play tap to the catch;");
        sb.AppendLine("win shifts: gear changes of the car that won; gear s: shortest gear in a won race; coins r5 / r60: mean pay of races 3-7 / 56-60;");
        sb.AppendLine("1st / 10th buy: median race before which the first / tenth upgrade was bought; max buy gap: longest run of races without a purchase; maps: maps raced on, mean of the runs)");
        sb.AppendLine();
        for (int k = 0; k < cells.Count; k++)
        {
            sb.Append('|');
            for (int i = 0; i < cells[k].Length; i++) sb.Append(' ').Append(i < 2 ? cells[k][i].PadRight(width[i]) : cells[k][i].PadLeft(width[i])).Append(" |");
            sb.AppendLine();
            if (k == 0)
            {
                sb.Append('|');
                // The colon marks right alignment in Markdown and replaces one dash, so the
                // separator stays as wide as its column.
                for (int i = 0; i < width.Length; i++) sb.Append(i < 2 ? ' ' + new string('-', width[i]) + " |" : ' ' + new string('-', width[i] - 1) + ": |");
                sb.AppendLine();
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes the same rounded text as the table, including "-" for missing figures, and not the
    /// full values. Titles get underscores, so "win 1-5" becomes "win_1-5".
    /// </summary>
    public static string Csv(IReadOnlyList<SummaryRow> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine(string.Join(',', Header.Select(h => h.Replace(' ', '_'))));
        foreach (var r in rows) sb.AppendLine(string.Join(',', Cells(r)));
        return sb.ToString();
    }

    /// <summary>
    /// One line per race in job order, including the races of runs that later failed. The values
    /// must stay in the order of the header text; grades, times and bought names are
    /// space-separated within their cells.
    /// </summary>
    public static string RacesCsv(IReadOnlyList<RunRecord> runs)
    {
        var sb = new StringBuilder();
        sb.AppendLine("style,buy,seed,race,won,seconds,distance,start_grade,shifts,shift_grades,shift_times,opponent_shifts,winner_shifts,reward,coins_at_start,engine,boost,bonus_coins,bought,highest_map");
        foreach (var run in runs)
            foreach (var r in run.Races)
                sb.AppendLine(string.Join(',',
                    run.Style.Name(), run.Buy.Name(), run.Seed.ToString(C), r.Race.ToString(C), r.Won ? "1" : "0",
                    r.Seconds.ToString("0.00", C), r.Distance.ToString(C), r.StartGrade, r.Shifts.ToString(C), r.ShiftGrades,
                    string.Join(' ', r.ShiftTimes.Select(t => t.ToString("0.00", C))),
                    r.OpponentShifts.ToString(C), r.WinnerShifts.ToString(C), r.Reward.ToString(C), r.CoinsAtStart.ToString(C),
                    r.Engine.ToString(C), r.Boost.ToString(C), r.BonusCoins.ToString(C), r.BoughtNames, r.HighestMap.ToString(C)));
        return sb.ToString();
    }
}
