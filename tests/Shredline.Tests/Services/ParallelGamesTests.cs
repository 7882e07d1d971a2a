/*
 * Runs two whole games at once and checks that the static members of Zarkit and ServicePlatform
 * lead each to its own facade, platform, region and events. Play takes one game through start,
 * loading and a rewarded ad, while a shared Barrier brings both to the same step. One ad ends in
 * success and the other in cancel, so an event that crossed over would show in the wrong list.
 */
using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Tests.Game;

namespace Shredline.Tests.Services;

public class ParallelGamesTests
{
    private const string Placement = "Video_WinMultiplier";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Platform is the one that Play created; Started is what ServicePlatform.Current gave at the
    /// end, and the two must be the same object.
    /// </summary>
    private sealed record Side(Zarkit? Facade, string Region, string[] Outcomes, string[] AdEvents, ServicePlatform Platform, ServicePlatform Started);

    [Fact]
    public async Task Two_games_started_side_by_side_each_hear_only_their_own_facade()
    {
        using var together = new Barrier(2);
        // LongRunning hints at a thread of its own, as Play blocks at the barrier.
        var us = Task.Factory.StartNew(() => Play("US", AdSimulation.Success, together), TaskCreationOptions.LongRunning);
        var br = Task.Factory.StartNew(() => Play("BR", AdSimulation.Cancel, together), TaskCreationOptions.LongRunning);
        var sides = await Task.WhenAll(us, br).WaitAsync(Patience);

        var (a, b) = (sides[0], sides[1]);
        Assert.NotNull(a.Facade);
        Assert.NotNull(b.Facade);
        Assert.NotSame(a.Facade, b.Facade);
        Assert.Same(a.Started, a.Platform);
        Assert.Same(b.Started, b.Platform);
        Assert.Equal(("US", "BR"), (a.Region, b.Region));
        Assert.Equal(["success"], a.Outcomes);
        Assert.Equal(["cancel"], b.Outcomes);
        Assert.Equal(["start", "display"], a.AdEvents);
        Assert.Equal(["start", "display"], b.AdEvents);
    }

    /// <summary>One game with its own services; the two games meet at the barrier before each step.</summary>
    private static Side Play(string region, AdSimulation rewarded, Barrier together)
    {
        var platform = ServicePlatform.InMemory(new GameSettings { AdRewarded = rewarded, AdLoadSeconds = 0.5, AdVideoSeconds = 3 }, region);
        try
        {
            using var g = new GameFixture(services: platform);
            var outcomes = new List<string>();
            var adEvents = new List<string>();
            Zarkit.VideoSuccessEvent.AddListener(() => outcomes.Add("success"));
            Zarkit.VideoCancelEvent.AddListener(() => outcomes.Add("cancel"));
            Zarkit.VideoFailEvent.AddListener(() => outcomes.Add("fail"));
            Zarkit.InitializationStartEvent.AddListener(() => adEvents.Add("start"));
            Zarkit.VideoDisplayEvent.AddListener(() => adEvents.Add("display"));
            Meet(together);

            Assert.True(g.Host.RunUntil(() => Zarkit.IsRewardedReady(Placement), 10));
            Meet(together);

            Zarkit.ShowRewarded(Placement);
            // The video lasts 3 seconds; the rest is margin for the closing events.
            g.Seconds(3 + 1.2);
            Meet(together);

            // Read before the fixture is disposed, while this game's facade still exists.
            return new Side(Zarkit.Existing, Zarkit.GetDeviceRegion(), [.. outcomes], [.. adEvents], platform, ServicePlatform.Current);
        }
        catch
        {
            together.RemoveParticipant(); // the other game must not wait for this one
            throw;
        }
    }

    /// <summary>
    /// SignalAndWait gives false when the other game does not come in time, and the failed
    /// assertion then takes this side out of the barrier through the catch in Play.
    /// </summary>
    private static void Meet(Barrier together) => Assert.True(together.SignalAndWait(Patience), "the other game came to the meeting");
}
