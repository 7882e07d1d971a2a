using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Tests.Game;

namespace Shredline.Tests.Services;

public class ConsentInGameTests
{
    [Fact]
    public void In_the_game_the_notice_shows_over_the_start_screen_and_accepting_it_starts_the_services()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackAnswer.Json("""{"obj":{"askForConsent":"true"}}"""));
        var platform = ServicePlatform.InMemory(new GameSettings { ConsentEndpoint = server.BaseAddress, AdLoadSeconds = 0.5 }, "DE");
        ServicePlatform.Override = () => platform;
        try
        {
            using var g = new GameFixture();
            Assert.NotNull(Zarkit.Existing);
            for (int i = 0; i < 400 && ConsentNoticePanel.Current is not { IsShown: true }; i++) { g.Frames(1); Thread.Sleep(1); }
            var notice = ConsentNoticePanel.Current!;
            Assert.True(notice.IsShown);
            Assert.Equal("Hinweis", notice.Title);
            Assert.False(Zarkit.InitializationComplete);

            // What the autoplay driver does, as a player would.
            Assert.True(ConsentNoticePanel.AcceptIfShown());
            Assert.False(ConsentNoticePanel.AcceptIfShown());
            for (int i = 0; i < 400 && !(Zarkit.InitializationComplete && server.Requests.Count == 2); i++) { g.Frames(1); Thread.Sleep(1); }

            Assert.Equal(["GET", "POST"], server.Requests.Select(r => r.Method));
            Assert.True(ConsentManager.Instance!.ConsentsReady);
            Assert.True(Zarkit.InitializationComplete);
            Assert.Contains(Zarkit.ObjectName, g.Host.Scenes.Persistent.RootNames());
        }
        finally
        {
            ServicePlatform.Override = null;
        }
    }
}

internal static class SceneNames
{
    public static List<string> RootNames(this Scene scene)
    {
        var names = new List<string>();
        foreach (var root in scene.RootObjects) names.Add(root.Name);
        return names;
    }
}
