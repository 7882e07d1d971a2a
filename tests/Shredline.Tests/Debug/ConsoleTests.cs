/*
 * Drives the debug console through scripted input and checks what opens it, what closes it and
 * what its buttons change. A test calls Start to boot the game with a chosen code, OpenPrompt to
 * hold the two upper corners in order, and Type to enter text, then reads the result from static
 * members of GameConsole. The prompt (showPassPopup) comes first, and the panel (passOK) follows
 * only once the typed text matches the code. The settings test at the end needs no running game.
 */
using Shredline.Game.Content;
using Shredline.Game.Core;
using Shredline.Game.Debug;
using Shredline.Game.Economy;
using Shredline.Game.Gearbox;
using Shredline.Game.Track;
using Shredline.Game.UI;
using Shredline.Game.Hosting;
using Shredline.Game.Platform;
using Shredline.Tests.Game;
using GameConsole = Shredline.Game.Debug.Console;

namespace Shredline.Tests.Debug;

public sealed class ConsoleTests
{
    private const string Code = "let-me-in";

    // The two corners of the 1080 x 1920 canvas, in input units (origin at the bottom left).
    private static readonly Vector2 TopLeft = new(40f, 1880f), TopRight = new(1040f, 1880f), Middle = new(540f, 960f);

    /// <summary>
    /// Waits at most 900 frames for the canvas. The assert after the loop turns a timeout into a
    /// failure here instead of a puzzling one later in the test. The caller owns the fixture and
    /// must dispose it.
    /// </summary>
    private static GameFixture Start(string? code)
    {
        var g = new GameFixture(services: ServicePlatform.InMemory(new GameSettings { ConsoleCode = code }));
        // The canvases show once the remote parameters are final.
        for (int i = 0; i < 900 && GameObject.Find("MainCanvas") is not { ActiveInHierarchy: true }; i++) g.Frames(1);
        Assert.True(GameObject.Find("MainCanvas")?.ActiveInHierarchy);
        return g;
    }

    /// <summary>
    /// The two frames after the release let the game see the button up, so that the next hold
    /// counts as a new one.
    /// </summary>
    private static void Hold(GameFixture g, Vector2 at, double seconds)
    {
        g.Input.Position = at;
        g.Input.PrimaryHeld = true;
        g.Seconds(seconds);
        g.Input.PrimaryHeld = false;
        g.Frames(2);
    }

    /// <summary>
    /// Text is added to what the field already holds, so a test can finish a partly deleted entry.
    /// </summary>
    private static void Type(GameFixture g, string text)
    {
        g.Input.TypedText = text;
        g.Frames(2);
    }

    /// <summary>
    /// Order and length both matter: top left first, then top right, each held for 3.5 s. A 1.5 s
    /// hold does not count.
    /// </summary>
    private static void OpenPrompt(GameFixture g)
    {
        Hold(g, TopLeft, 3.5);
        Hold(g, TopRight, 3.5);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_a_code_the_held_corners_open_nothing(string? code)
    {
        using var g = Start(code);
        // The same two holds open the prompt in the tests that set a code, so the code setting
        // alone makes the difference here.
        OpenPrompt(g);
        Assert.False(GameConsole.IsConsoleOpen);
        // Even told directly that both buttons were held, the console stays shut.
        var console = GameConsole.Instance;
        console.ButtonReady(ConsoleButtonType.Button1);
        console.ButtonReady(ConsoleButtonType.Button2);
        Type(g, "");
        Assert.False(GameConsole.IsConsoleOpen);
    }

    [Fact]
    public void The_right_code_opens_the_panel_and_a_wrong_one_does_not()
    {
        using var g = Start(Code);
        OpenPrompt(g);
        Assert.False(GameController.isInGameplay);
        Assert.True(GameConsole.showPassPopup);
        Assert.False(GameConsole.passOK);

        Type(g, "let-me-out");
        Assert.False(GameConsole.passOK);
        // The field shows one asterisk for each typed character, and "let-me-out" has ten.
        Assert.Equal("**********", GameConsole.Instance.CodeFieldText);

        // While the prompt is up the play tap starts no race.
        Hold(g, Middle, 0.2);
        Assert.False(GameController.isInGameplay);

        // Three presses remove "out" and leave "let-me-", which "in" then completes to the right
        // code. Each press needs a frame down and a frame up to be seen as separate.
        for (int i = 0; i < 3; i++)
        {
            g.Input.SetKey(Shredline.Engine.Key.Backspace, true);
            g.Frames(1);
            g.Input.SetKey(Shredline.Engine.Key.Backspace, false);
            g.Frames(1);
        }
        Type(g, "in");
        Assert.True(GameConsole.passOK);
        Assert.False(GameConsole.showPassPopup);
        Assert.True(GameObject.Find("ConsolePanel")?.ActiveInHierarchy);

        GameConsole.Instance.ExitButton.OnClick.Invoke();
        g.Frames(2);
        Assert.False(GameConsole.IsConsoleOpen);
        // A panel that Find does not return counts as closed too.
        Assert.False(GameObject.Find("ConsolePanel")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void Keys_start_no_race_under_the_console_and_back_closes_it()
    {
        using var g = Start(Code);
        OpenPrompt(g);
        // Confirm returns false because the open console holds it back; Back returns true because
        // it had something to close.
        Assert.False(PlayerActions.Confirm());
        Assert.True(PlayerActions.Back());
        g.Frames(1);
        Assert.False(GameConsole.IsConsoleOpen);

        OpenPrompt(g);
        Type(g, Code);
        Assert.True(GameConsole.passOK);
        // Enter on the open panel used to start the race under it, with the start screen left standing.
        Assert.False(PlayerActions.Confirm());
        g.Frames(2);
        Assert.False(GameController.isInGameplay);
        Assert.True(PlayerActions.Back());
        g.Frames(2);
        Assert.False(GameConsole.IsConsoleOpen);
        // The same call that was refused above now starts the race, which shows that only the open
        // console was blocking it.
        Assert.True(PlayerActions.Confirm());
        g.Frames(2);
        Assert.True(GameController.isInGameplay);
    }

    [Fact]
    public void Holds_out_of_order_or_out_of_the_window_start_over()
    {
        using var g = Start(Code);
        Hold(g, TopRight, 3.5); // Button2 first only clears
        Hold(g, TopLeft, 1.5);  // too short
        Hold(g, TopRight, 3.5);
        Assert.False(GameConsole.IsConsoleOpen);

        // Button2, then Button1, then Button2 opens the prompt.
        Hold(g, TopRight, 3.5);
        // Unlike the 1.5 s hold above, this one is long enough to count, so the top right hold
        // after it completes the pair.
        Hold(g, TopLeft, 3.5);
        Hold(g, TopRight, 3.5);
        Assert.True(GameConsole.showPassPopup);
        GameConsole.Instance.CancelButton.OnClick.Invoke();
        g.Frames(1);
        Assert.False(GameConsole.IsConsoleOpen);
    }

    [Fact]
    public void The_panel_buttons_add_coins_force_the_opponent_and_give_the_CPU_boost_to_the_right_button()
    {
        using var g = Start(Code);
        OpenPrompt(g);
        Type(g, Code);
        var console = GameConsole.Instance;
        Assert.True(GameConsole.passOK);

        int before = CoinsManager.Instance!.TotalCoins;
        console.AddCoinsButton.OnClick.Invoke();
        Assert.Equal(before + GameConsole.CoinsToAdd, CoinsManager.Instance!.TotalCoins);

        Assert.False(InputController.enableEnemyDebugControl);
        console.EnemyBoostButton.OnClick.Invoke();
        g.Frames(1);
        Assert.True(InputController.enableEnemyDebugControl);
        Assert.Equal(GameTexts.Get(GameTexts.ConsoleEnemyBoostOn), console.EnemyBoostText);

        Assert.Equal(GameContent.Cars.Count, console.EnemyCarButtons.Count);
        Assert.Equal(GameContent.Maps.Names.Length, console.MapButtons.Count);
        // The last button is used because its index, Count - 1, cannot be confused with a default
        // of 0; the -1 fallback below would reveal a key that was not written.
        console.EnemyCarButtons[^1].OnClick.Invoke();
        Assert.True(CarsLoader.IsCarBlockedByConsole);
        Assert.Equal(GameContent.Cars.Count - 1, Prefs.GetInt(PrefsKeys.EnemyCarId, -1));
        console.ResetEnemyCarButton.OnClick.Invoke();
        Assert.False(CarsLoader.IsCarBlockedByConsole);
    }

    /// <summary>
    /// Only a non-empty JSON string yields a code: the bare number 12345678 gives null and is not
    /// converted to text. The callback passed to Parse returns null, so it supplies no code of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("{\"consoleCode\": \"abc12345\"}", "abc12345")]
    [InlineData("{\"consoleCode\": \"\"}", null)]
    [InlineData("{\"consoleCode\": 12345678}", null)]
    [InlineData("{}", null)]
    public void The_code_comes_from_the_settings_file(string json, string? expected) =>
        Assert.Equal(expected, GameSettings.Parse(json, _ => null).ConsoleCode);
}
