/*
 * Plays the consent step inside a running game: a loopback server says that consent must be asked,
 * the notice comes up over the start screen, a tap on its button accepts it and the services
 * finish starting. Taps go in through the fixture's input and frames, so the notice's layout and
 * its catching of touches are tested along with the consent logic. An extension on Scene lists
 * root object names for the closing check.
 */
using Shredline.Game.Platform;
using Shredline.Game.Services;
using Shredline.Tests.Game;

namespace Shredline.Tests.Services;

public class ConsentInGameTests
{
    [Fact]
    public void In_the_game_the_notice_shows_over_the_start_screen_and_accepting_it_starts_the_services()
    {
        // The flag comes as the string "true" here, not as a JSON boolean.
        using var server = new LoopbackHttpServer(_ => LoopbackAnswer.Json("""{"obj":{"askForConsent":"true"}}"""));
        var platform = ServicePlatform.InMemory(new GameSettings { ConsentEndpoint = server.BaseAddress, AdLoadSeconds = 0.5 }, "DE");
        using var g = new GameFixture(services: platform);
        // The ads controller starts the facade at its start, before the first frame's work.
        g.Frames(1);
        Assert.NotNull(Zarkit.Existing);
        Assert.True(ServicesFixture.RunPaced(g.Host, () => ConsentNoticePanel.Current is { IsShown: true }));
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
        // Two requests are the check and the posted reply. The reply may arrive after the notice
        // has closed, so both conditions are awaited before the order is compared.
        Assert.True(ServicesFixture.RunPaced(g.Host, () => Zarkit.InitializationComplete && server.Requests.Count == 2));

        Assert.Equal(["GET", "POST"], server.Requests.Select(r => r.Method));
        Assert.True(ConsentManager.Instance!.ConsentsReady);
        Assert.True(Zarkit.InitializationComplete);
        Assert.Contains(Zarkit.ObjectName, g.Host.Scenes.Persistent.RootNames());
    }

    /// <summary>
    /// Holds for one frame and releases for the next, so the game sees a press and then its end.
    /// </summary>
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
