using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Tests.Game;

namespace Shredline.Tests.Services;

[Collection(nameof(ServicesFixture))]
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

            // A tap beside the card is caught by the notice and does not start a race.
            Tap(g, new Vector2(60f, 1700f));
            Assert.False(GameController.isInGameplay);
            Assert.True(notice.IsShown);

            // The player's tap on Accept.
            var rect = notice.AcceptButton.GameObject.RectTransform!.GetWorldRect();
            Tap(g, new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
            Assert.False(notice.IsShown);
            Assert.False(ConsentNoticePanel.AcceptIfShown(), "nothing left to accept");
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

    private static void Tap(GameFixture g, Vector2 at)
    {
        g.Input.Position = at;
        g.Input.PrimaryHeld = true;
        g.Frames(1);
        g.Input.PrimaryHeld = false;
        g.Frames(1);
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
