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
    [InlineData(2)]
    public void Perfect_shifting_beats_the_first_opponents_without_upgrades(int opponent)
    {
        for (ulong seed = 1; seed <= 5; seed++)
        {
            var race = Race(ShiftStyle.Perfect, opponent, seed);
            Assert.True(race.PlayerWon, $"seed {seed}: caught at {race.CatchTime:F1} s");
            Assert.Equal(Shredline.CarSpeedData.AccelerationState.Perfect, race.LaunchGrade);
        }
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
    public void Good_shifting_is_a_little_worse_than_perfect()
    {
        Assert.True(Race(ShiftStyle.Good, 0).PlayerWon);
        Assert.True(Race(ShiftStyle.Good, 1).PlayerWon);
        Assert.False(Race(ShiftStyle.Good, 2).PlayerWon);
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
