/*
 * Checks the race HUD's moving parts against the running game scene: the countdown labels, the
 * button groups that slide in and out, the skip button and the tap that starts a race. Most cases
 * take a HudFixture, step its frames to chosen moments and read positions, colours and flags from
 * the live objects. The full-race countdown uses a GameFixture directly and records when each
 * label first shows. The countdown and the sliding groups depend on StateManager's current state,
 * so the tests set it or start gameplay first.
 */
using Shredline.Game.Content;
using Shredline.Game.Gearbox;
using Shredline.Game.UI;
using Shredline.Engine.UI;

namespace Shredline.Tests.Hud;

public class CountdownTests
{
    /// <summary>
    /// The step is duration / (count - 1), so the last label starts to come in just as the duration
    /// ends: 2 s over 4 labels gives steps of 2/3 s, with the fourth starting at 2 s and leaving by
    /// 2.67 s.
    /// </summary>
    [Theory]
    [InlineData(3, 2f, 1f)]
    [InlineData(4, 2f, 2f / 3f)]
    public void Labels_come_in_one_step_apart_hold_and_leave_and_stay_active_afterwards(int count, float duration, float step)
    {
        using var h = new HudFixture();
        var root = new GameObject("TestCountdown", h.Panel.Transform, rectTransform: true);
        // The root stays inactive until num321 is filled, so that the script knows its labels when
        // activation hides them.
        root.SetActive(false);
        var labels = new Label?[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("N" + i, root.Transform, rectTransform: true);
            labels[i] = go.AddComponent<Label>();
            labels[i]!.Text = (count - i).ToString();
        }
        var countdown = root.AddComponent<CountdownScript>();
        countdown.num321 = labels;
        root.SetActive(true);
        Assert.All(labels, l => Assert.False(l!.GameObject.ActiveSelf));

        double t0 = h.Now;
        countdown.StartCountdown(duration);
        Assert.Equal(step, countdown.LastStep, 4);
        Assert.All(labels, l => Assert.True(l!.GameObject.ActiveSelf && l.Color.A == 0f && l.Transform.LocalScale == new Vector3(3f)));

        for (int i = 0; i < count; i++)
        {
            var l = labels[i]!;
            // Fully in between 0.4 and 0.6 of its step, while the next one still waits.
            h.RunUntilTime(t0 + (i + 0.5) * step);
            Assert.Equal(1f, l.Color.A, 2);
            Assert.Equal(1f, l.Transform.LocalScale.X, 2);
            if (i + 1 < count) Assert.Equal((0f, 3f), (labels[i + 1]!.Color.A, labels[i + 1]!.Transform.LocalScale.X));
            // Gone at the end of its step.
            h.RunUntilTime(t0 + (i + 1) * step + 2 / 60.0);
            // The two extra frames let the label's last update land, since frames need not fall
            // exactly on the end of a step.
            Assert.Equal(0f, l.Color.A, 3);
            Assert.Equal(3f, l.Transform.LocalScale.X, 3);
        }
        Assert.All(labels, l => Assert.True(l!.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_panel_starts_the_countdown_only_during_a_race()
    {
        using var h = new HudFixture();
        var labels = h.Panel.countdownScript!.num321;
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, labels.Select(l => l!.Text));

        // Outside a race the call shows nothing; the two frames prove that no label turns up late
        // either.
        h.Panel.StartCountdown(2f);
        h.Game.Frames(2);
        Assert.All(labels, l => Assert.False(l!.GameObject.ActiveSelf));

        StateManager.Instance!.ActualGameState = GameState.Race;
        h.Panel.StartCountdown(2f);
        Assert.All(labels, l => Assert.True(l!.GameObject.ActiveSelf));
    }
}

public class CountdownInRaceTests
{
    [Fact]
    public void In_a_race_the_numbers_come_two_thirds_of_a_second_apart_and_GO_drops_in_as_the_cars_start()
    {
        // Past the first race's needle tutorial, which replaces the countdown.
        using var g = new Shredline.Tests.Game.GameFixture(seedStore: s => s.SetInt(PrefsKeys.TapToMoveNedle, 1));
        g.Frames(5);
        var gc = GameController.Instance!;
        var labels = Object.FindFirstObjectByType<CountdownScript>()!.num321;
        double? carsStarted = null;
        gc.CarsStarted.AddListener(() => carsStarted = g.Host.Clock.GameTime);
        double tap = g.Host.Clock.GameTime;
        gc.StartGameplay();
        var firstSeen = new double?[labels.Length];
        // The last label's step ends about 2.67 s after the tap, so 4 s of frames cover the whole
        // countdown. The null check inside keeps the first sighting of each label.
        while (g.Host.Clock.GameTime < tap + 4)
        {
            g.Frames(1);
            for (int i = 0; i < labels.Length; i++)
                if (firstSeen[i] is null && labels[i]!.GameObject.ActiveInHierarchy && labels[i]!.Color.A > 0f) firstSeen[i] = g.Host.Clock.GameTime - tap;
        }
        Assert.NotNull(carsStarted);
        // Sightings fall on whole frames, so the gaps are compared to one decimal place.
        for (int i = 1; i < labels.Length; i++) Assert.Equal(2.0 / 3.0, firstSeen[i]!.Value - firstSeen[i - 1]!.Value, 1);
        // "GO!" is on its way in when the cars start, and fully in a fraction of a second later.
        Assert.InRange(carsStarted!.Value - tap - firstSeen[^1]!.Value, 0.0, 0.2);
        Assert.Equal(GameTexts.Get(GameTexts.Go), labels[^1]!.Text);
    }
}

public class GameplayPanelTests
{
    private static void AssertAt(GameplayPanelController p, Vector3 top, Vector3 center, Vector3 right, Vector3 left)
    {
        Assert.Equal(top, p.JumpMeter!.AnchoredPosition3D);
        Assert.Equal(center, p.CenterGamePlayButtons!.AnchoredPosition3D);
        Assert.Equal(right, p.RightGamePlayButtons!.AnchoredPosition3D);
        Assert.Equal(left, p.LeftSettingsButtons!.AnchoredPosition3D);
    }

    [Fact]
    public void Hud_hides_three_screens_away_shows_the_race_number_at_the_tap_and_hides_when_a_car_is_caught()
    {
        using var h = new HudFixture();
        var p = h.Panel;
        Assert.Equal(0.25f, p.timeToShowHideUI);
        // Three screen heights of 1920 make 5760 and three widths of 1080 make 3240; each group
        // waits beyond its own edge.
        AssertAt(p, new(0, 5760, 0), new(0, -5760, 0), new(3240, 0, 0), new(-3240, 0, 0));

        var gc = GameController.Instance!;
        gc.CompletedLevel = 3;
        gc.StartGameplay();
        // 0.3 s outlasts the 0.25 s slide, so the groups have arrived and exact positions can be
        // compared.
        h.Game.Seconds(0.3);
        AssertAt(p, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        Assert.Equal("3", p.levelNum!.Text);
        // The play tap "shows" the hold-to-drive hint, which stays hidden.
        Assert.False(Object.FindFirstObjectByType<HoldToDriveInfo>(true)!.content!.ActiveSelf);

        StateManager.Instance!.ActualGameState = GameState.CrashingCar;
        h.Game.Seconds(0.3);
        AssertAt(p, new(0, 5760, 0), new(0, -5760, 0), new(3240, 0, 0), new(-3240, 0, 0));
    }

    [Fact]
    public void Skip_button_restarts_the_level_from_the_start_screen_with_the_race_number_unchanged()
    {
        using var h = new HudFixture(s => s.SetInt(GameController.CompletedLevelKey, 4));
        var oldPanel = h.Panel;
        var oldController = GameController.Instance!;
        oldController.StartGameplay();
        h.Game.Seconds(0.5);
        Assert.Equal("4", oldPanel.levelNum!.Text);

        h.Tap(HudFixture.CentreOf(oldPanel.SkipButton!));
        h.Game.Frames(2);

        // The variables still hold references, so == null is true here because EngineObject's
        // equality treats a destroyed object as null; "is null" would not see it.
        Assert.True(oldPanel == null && oldController == null, "the game scene was reloaded");
        var gc = GameController.Instance!;
        Assert.Equal(4, gc.CompletedLevel);
        Assert.Equal(4, Prefs.GetInt(GameController.CompletedLevelKey));
        Assert.False(GameController.isInGameplay);
        Assert.Equal(GameState.StartOfGame, StateManager.Instance!.ActualGameState);
    }

    [Fact]
    public void A_press_on_the_play_area_starts_one_race()
    {
        using var h = new HudFixture();
        var canvas = new GameObject("TestCanvas", null, rectTransform: true);
        // The high sort order puts this canvas in front of the HUD, so that the tap reaches the
        // test area first.
        canvas.AddComponent<Canvas>().SortOrder = 1000;
        canvas.AddComponent<GraphicRaycaster>();
        var area = new GameObject("PlayArea", canvas.Transform, rectTransform: true);
        area.RectTransform!.SizeDelta = new Vector2(400, 400);
        area.AddComponent<Image>();
        area.AddComponent<TapToPlay>();

        int starts = 0;
        GameController.Instance!.GameplayStarted.AddListener(() => starts++);
        var centre = HudFixture.CentreOf(area.RectTransform);
        // The area reaches 200 from its centre, so a tap 300 to the side misses it and must not
        // start a race.
        h.Tap(new Vector2(centre.X + 300, centre.Y));
        Assert.Equal(0, starts);
        h.Tap(centre);
        Assert.True(GameController.isInGameplay);
        Assert.Equal(GameState.Race, StateManager.Instance!.ActualGameState);
        // The race is already on, so this tap must leave the count at 1.
        h.Tap(centre);
        Assert.Equal(1, starts);
    }
}
