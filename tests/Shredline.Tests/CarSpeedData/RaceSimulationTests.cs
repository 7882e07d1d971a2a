namespace Shredline.Tests.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>
/// The shipped tuning against the opponent table: the speed model alone, raced through
/// <see cref="RaceSimulation"/>.
/// </summary>
public class RaceSimulationTests
{
    // A fresh copy of the shipped asset for every race (bonuses live in the object).
    private static CarSpeedData Shipped() => CarSpeedData.Load(CarSpeedData.AssetName);

    private static SimulatedRace Race(ShiftStyle style, int opponent, ulong seed = 1, float? player = null) =>
        RaceSimulation.Run(Shipped(), style, player ?? RaceSimulation.PlayerCarAcceleration(), RaceSimulation.OpponentCarAcceleration(opponent), seed);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Perfect_shifting_beats_the_first_opponents_without_upgrades(int opponent)
    {
        for (ulong seed = 1; seed <= 5; seed++)
        {
            var race = Race(ShiftStyle.Perfect, opponent, seed);
            Assert.True(race.PlayerWon, $"seed {seed}: caught at {race.CatchTime:F1} s");
            Assert.Equal(Shredline.CarSpeedData.AccelerationState.Perfect, race.LaunchGrade);
        }
    }

    [Fact]
    public void An_opponent_two_steps_above_a_perfect_shifter_is_a_contest()
    {
        // Opponent 2 is the first one stronger than a player without upgrades: the CPU's gear delay,
        // drawn anew every race, makes it a close race that goes either way.
        int wins = 0;
        for (ulong seed = 1; seed <= 5; seed++)
            if (Race(ShiftStyle.Perfect, 2, seed).PlayerWon) wins++;
        Assert.InRange(wins, 1, 4);
    }

    [Theory]
    [InlineData(ShiftStyle.Late)]
    [InlineData(ShiftStyle.None)]
    [InlineData(ShiftStyle.Early)]
    [InlineData(ShiftStyle.VeryEarly)]
    public void Poor_shifting_loses_even_to_the_first_opponents(ShiftStyle style)
    {
        for (int opponent = 0; opponent <= 2; opponent++)
            Assert.False(Race(style, opponent).PlayerWon, $"opponent {opponent}");
    }

    [Fact]
    public void Good_shifting_wins_less_than_perfect_against_the_first_opponents()
    {
        // The good bonus sits close below the perfect one: the weakest opponent falls to both, the
        // stronger ones show the difference.
        int goodInAll = 0, perfectInAll = 0;
        for (int opponent = 0; opponent <= 2; opponent++)
        {
            int good = 0, perfect = 0;
            for (ulong seed = 1; seed <= 5; seed++)
            {
                if (Race(ShiftStyle.Good, opponent, seed).PlayerWon) good++;
                if (Race(ShiftStyle.Perfect, opponent, seed).PlayerWon) perfect++;
            }
            Assert.True(good <= perfect, $"opponent {opponent}: good won {good}, perfect {perfect} of 5");
            goodInAll += good;
            perfectInAll += perfect;
        }
        Assert.True(goodInAll < perfectInAll, $"good won {goodInAll}, perfect {perfectInAll} of 15");
    }

    [Fact]
    public void The_strongest_opponents_need_upgrades()
    {
        // Opponent 7 is three steps above a player without upgrades: out of reach of perfect
        // shifting in most races, beaten with two upgrade levels bought.
        int wins = 0;
        for (ulong seed = 1; seed <= 8; seed++)
            if (Race(ShiftStyle.Perfect, 7, seed).PlayerWon) wins++;
        Assert.InRange(wins, 0, 5);
        Assert.True(Race(ShiftStyle.Perfect, 7, player: RaceSimulation.PlayerCarAcceleration(2, 2)).PlayerWon);
    }

    [Fact]
    public void Races_last_10_to_60_s_and_every_gear_leaves_time_to_aim()
    {
        foreach (var style in Enum.GetValues<ShiftStyle>())
            for (int opponent = 0; opponent < 8; opponent++)
            {
                var race = Race(style, opponent);
                Assert.InRange(race.CatchTime, 10f, 60f);
                if (style == ShiftStyle.Perfect)
                    Assert.All(race.PlayerGearSeconds, s => Assert.True(s >= 1.2f, $"a gear lasted {s:F2} s"));
            }
    }
}
