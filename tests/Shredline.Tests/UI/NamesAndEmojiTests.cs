/*
 * Runs the built game scene through GameFixture and checks the name labels and emoji that float
 * over the two cars. The tests advance simulated time with Frames and Seconds, then read public
 * state from the singletons of the running scene. Starting a race, changing ActualGameState or
 * setting keys and pointer on the fixture's input is what drives the behaviour. The singletons
 * belong to the running game, so a fixture has to exist and have run a few frames before they are
 * read, and it is disposed before another one is made.
 */
using Shredline.Engine.Looks;
using Shredline.Game.Content;
using Shredline.Game.Shredder;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.UI;

public class NameLabelTests
{
    /// <summary>
    /// The lookup includes inactive objects because a label may already be switched off when a test
    /// asks for it. A wrong name ends in a null reference here, not in a failed assertion.
    /// </summary>
    private static WorldLabelLook Label(string name) => GameObject.FindIncludingInactive(name)!.GetComponent<WorldLabelLook>()!;

    [Fact]
    public void Each_car_carries_its_label_the_opponents_with_its_drawn_name_and_they_go_when_a_car_is_caught()
    {
        using var g = new GameFixture(seedStore: GameFixture.TutorialsPassed);
        g.Frames(5);
        var gc = GameController.Instance!;
        var enemy = Label("EnemyName");
        var player = Label("PlayerName");
        // The label must repeat the name the manager drew, and the next check keeps two empty
        // texts from passing as a match.
        Assert.Equal(EnemyNameManager.Instance!.CurrentName, enemy.Text);
        Assert.NotEqual("", enemy.Text);
        Assert.Equal(GameTexts.Get(GameTexts.PlayerName), player.Text);

        // Five seconds of racing move the cars away from the start, so a label that was only
        // placed once would fail the position checks.
        gc.StartGameplay();
        g.Seconds(5);
        // Over its own car, wherever the car has got to.
        Assert.Equal(gc.EnemyCar!.Transform.Position + new Vector3(0f, GameScene.NameHeight, 0f), enemy.Transform.Position);
        Assert.Equal(gc.PlayerCar!.Transform.Position + new Vector3(0f, GameScene.NameHeight, 0f), player.Transform.Position);
        Assert.True(enemy.IsActiveAndEnabled && player.IsActiveAndEnabled);

        StateManager.Instance!.ActualGameState = GameState.CrashingCar;
        // No frame runs between the state change and these checks, so the labels must be disabled
        // by the change itself and not by a later update.
        Assert.False(enemy.Enabled);
        Assert.False(player.Enabled);
    }

    [Fact]
    public void A_label_whose_car_is_hidden_switches_itself_off_and_stays_off()
    {
        using var g = new GameFixture();
        g.Frames(3);
        var enemyCar = GameController.Instance!.EnemyCar!;
        var label = GameObject.FindIncludingInactive("EnemyName")!;
        enemyCar.GameObject.SetActive(false);
        g.Frames(2);
        Assert.False(label.ActiveSelf);
        // Showing the car again must not revive the label: its object was deactivated, and nothing
        // here turns it back on.
        enemyCar.GameObject.SetActive(true);
        g.Frames(2);
        Assert.False(label.ActiveSelf);
    }
}

public class EmojiTests
{
    /// <summary>
    /// The controller sits on a child named "Emoji" under the name label, so the label's name
    /// selects whose controller is returned.
    /// </summary>
    private static EmojiController Controller(string label) => GameObject.FindIncludingInactive(label)!.Transform.Find("Emoji")!.GameObject.GetComponent<EmojiController>()!;

    [Fact]
    public void The_opponent_reacts_every_6_to_7_s_of_a_race_but_only_once_the_first_tutorial_is_behind_the_player()
    {
        // The braces end this game before the second one starts, since both are reached through
        // the same static instances.
        using (var first = new GameFixture())
        {
            first.Frames(5);
            var enemy = Controller("EnemyName");
            GameController.Instance!.StartGameplay();
            // With at most 7 s between reactions, 15 s hold at least two turns of the timer, so a
            // count of 0 shows that the turns were suppressed and not merely late.
            first.Seconds(15);
            Assert.True(enemy.emojiRoutine.IsRunning, "the opponent's timer runs");
            Assert.Equal(0, enemy.ShownCount);
        }

        using var g = new GameFixture(seedStore: GameFixture.TutorialsPassed);
        g.Frames(5);
        var opponent = Controller("EnemyName");
        GameController.Instance!.StartGameplay();
        // 5.9 s stays below the shortest wait of 6 s. The further 1.2 s reach 7.1 s, past the
        // longest wait of 7 s but well short of 12 s, the earliest second reaction, so the count
        // must be exactly 1.
        g.Seconds(5.9);
        Assert.Equal(0, opponent.ShownCount);
        g.Seconds(1.2);
        Assert.Equal(1, opponent.ShownCount);
        // Picked from the player's distance to the shredder; a copy pops up over the car and goes again.
        float x = EnemyEmojiChooser.Scale(ShredderController.Instance!.GetDistanceToCar1());
        Assert.Contains(opponent.LastShown!.Value, EnemyEmojiChooser.Candidates(x).ToArray());
        // The copies come after the templates; the shown one is the only one switched on.
        Transform? shown = null;
        // The scan starts at the template count to skip the templates, and if several copies were
        // active it would keep the last.
        for (int i = opponent.emoji.Count; i < opponent.Transform.ChildCount; i++)
            if (opponent.Transform.GetChild(i).GameObject.ActiveSelf) shown = opponent.Transform.GetChild(i);
        Assert.NotNull(shown);
        Assert.Equal(SpriteNames.Emoji(opponent.LastShown.Value), shown.GameObject.GetComponent<WorldSpriteLook>()!.Sprite);
        // The reaction came between 6 and 7 s, so at 8.9 s the copy is 1.9 to 2.9 s old and must
        // be gone, while the next reaction is still more than 3 s away.
        g.Seconds(1.8);
        Assert.False(shown.GameObject.ActiveSelf);
        // gone copies wait for the next show: showing that emoji again takes the same copy, grown from nothing
        opponent.ShowEmoji((int)opponent.LastShown.Value);
        Assert.True(shown.GameObject.ActiveSelf);
        // No frame has run since ShowEmoji, so this sees the scale at the very start of the
        // growth.
        Assert.True(shown.LocalScale.X < 0.5f);

        StateManager.Instance!.ActualGameState = GameState.CrashingCar;
        // The timer must stop within the state assignment itself, as no frame follows it.
        Assert.False(opponent.emojiRoutine.IsRunning);
    }

    [Theory]
    [InlineData(Key.Q, EmojiType.Fun)]
    [InlineData(Key.W, EmojiType.BigFun)]
    [InlineData(Key.E, EmojiType.Lol)]
    [InlineData(Key.R, EmojiType.Tongue)]
    public void The_player_answers_with_the_q_w_e_r_keys(Key key, EmojiType shown)
    {
        using var g = new GameFixture();
        g.Frames(5);
        var player = Controller("PlayerName");
        // The key is down for one frame and up for the next, and the count of 1 below shows that
        // one press gives one emoji.
        g.Input.SetKey(key, true);
        g.Frames(1);
        g.Input.SetKey(key, false);
        g.Frames(1);
        Assert.Equal(1, player.ShownCount);
        Assert.Equal(shown, player.LastShown);
    }

    [Fact]
    public void The_toolbar_opens_shows_the_chosen_emoji_over_the_players_car_and_closes()
    {
        using var g = new GameFixture(seedStore: GameFixture.TutorialsPassed);
        g.Frames(5);
        GameController.Instance!.StartGameplay();
        g.Seconds(1);
        var toolbar = Object.FindFirstObjectByType<EmojiToolbar>()!;
        var open = toolbar.button!;
        // Press and release are set in separate frames, because the input holds only its latest
        // value and a release set in the same frame would hide the press. The rectangle is read at
        // the time of the tap, so a moving target must have come to rest first.
        void Tap(Shredline.Engine.UI.RectTransform rt)
        {
            g.Input.Position = rt.GetWorldRect().Center;
            g.Input.PrimaryHeld = true;
            g.Frames(1);
            g.Input.PrimaryHeld = false;
            g.Frames(1);
        }

        Tap(open);
        // The slide needs time to finish: the toolbar is then compared with its resting offset,
        // rounded to one decimal, and its buttons are tapped where they stand.
        g.Seconds(0.4);
        Assert.True(toolbar.IsOpen);
        Assert.False(open.GameObject.ActiveSelf);
        Assert.Equal(toolbar.offsetX, toolbar.toolbar!.AnchoredPosition.X, 1);

        var (lol, _) = toolbar.emojiButtons.Find(b => b.Emoji == EmojiType.Lol);
        Tap((Shredline.Engine.UI.RectTransform)lol.Transform);
        var player = Controller("PlayerName");
        Assert.Equal(EmojiType.Lol, player.LastShown);
        // Choosing an emoji is enough to close the toolbar. The test sends no tap to close it,
        // only waits for the slide back to offsetX2 and the return of the open button.
        g.Seconds(0.4);
        Assert.False(toolbar.IsOpen);
        Assert.True(open.GameObject.ActiveSelf);
        Assert.Equal(toolbar.offsetX2, toolbar.toolbar.AnchoredPosition.X, 1);
    }
}
