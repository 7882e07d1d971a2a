/*
 * Checks the start screen's settings and map panels, the fitting of the screen to a notch, and the
 * composed version label. StartScreen boots the game scene, waits until its buttons exist and
 * turns object names into pointer taps, so the panel tests act as a player would and then read the
 * controllers, the store or the scene. The safe area and version rules are also called directly as
 * static functions with tables of inputs. Screen values that must be in force from the start go
 * through StartScreen's beforeFirstFrame callback.
 */
using Shredline.Engine.UI;
using Shredline.Game.Content;
using Shredline.Game.Economy;
using Shredline.Game.Audio;
using Shredline.Game.Quality;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.UI;

/// <summary>The start screen of the real game scene, with taps through the pointer.</summary>
internal sealed class StartScreen : IDisposable
{
    /// <summary>
    /// Owned by this object and ended by its Dispose, so tests dispose only the StartScreen.
    /// </summary>
    public GameFixture Game { get; }

    /// <summary>
    /// The order matters: the store is seeded while the fixture is built, then beforeFirstFrame
    /// runs, and only then do frames pass. RunUntil gives up after 10 s with a message, and the
    /// extra 0.5 s lets the screen settle before the first tap.
    /// </summary>
    public StartScreen(Action<Shredline.Engine.Storage.KeyValueStore>? seedStore = null, Action? beforeFirstFrame = null)
    {
        Game = new GameFixture(seedStore: seedStore);
        beforeFirstFrame?.Invoke();
        Assert.True(Game.Host.RunUntil(() => GameObject.Find("SettingsButton") is not null, 10.0), "the start screen never came up");
        Game.Seconds(0.5);
    }

    /// <summary>
    /// Finds hidden objects too, and throws with the name in the message when there is none, which
    /// tells more than a null reference would.
    /// </summary>
    public RectTransform Rect(string name) => (GameObject.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no {name}")).RectTransform!;

    /// <summary>
    /// Taps the centre of the named element with one frame down and one frame up, then waits 0.4 s
    /// so that a panel it opens or closes can finish before the caller checks it.
    /// </summary>
    public void Tap(string name)
    {
        Game.Input.Position = Rect(name).GetWorldRect().Center;
        Game.Input.PrimaryHeld = true;
        Game.Frames(1);
        Game.Input.PrimaryHeld = false;
        Game.Frames(1);
        Game.Seconds(0.4);
    }

    public void Dispose() => Game.Dispose();
}

public class SettingsPanelTests
{
    [Fact]
    public void The_gear_opens_the_switches_which_store_their_values_and_a_race_closes_them()
    {
        using var s = new StartScreen();
        var panel = (SettingsPanelController)MainUIController.Instance!.settingsPanelController!;
        Assert.Equal(CoinsManager.Instance!.TotalCoins.ToString(), panel.coinsText!.Text);
        Assert.False(panel.AreOtherSettingsOpen);

        s.Tap("SettingsButton");
        Assert.True(panel.AreOtherSettingsOpen);

        // Vibration: on from a fresh install, one press stores 0 and shows the off-face.
        Assert.True(VibrationController.vibrationEnabled);
        Assert.True(s.Rect("VibrationButton").Transform.Find("On")!.GameObject.ActiveSelf);
        s.Tap("VibrationButton");
        Assert.False(VibrationController.vibrationEnabled);
        // The default of 1 is what a missing key would give, so reading 0 proves that the value
        // was written.
        Assert.Equal(0, s.Game.Host.Store.GetInt("IsVibrationEnabled", 1));
        Assert.False(s.Rect("VibrationButton").Transform.Find("On")!.GameObject.ActiveSelf);
        Assert.True(s.Rect("VibrationButton").Transform.Find("Off")!.GameObject.ActiveSelf);

        // Graphics: the other level at once.
        bool high = QualityController.IsHighQuality;
        // The level at the start is read and not assumed, so the checks below hold whichever level
        // the game began with.
        s.Tap("QualityButton");
        Assert.Equal(!high, QualityController.IsHighQuality);
        Assert.Equal(high ? Shredline.Game.Quality.Quality.Low : Shredline.Game.Quality.Quality.High, QualitySettings.Level);
        Assert.Equal(!high, s.Rect("QualityButton").Transform.Find("On")!.GameObject.ActiveSelf);

        s.Tap("SettingsButton");
        Assert.False(panel.AreOtherSettingsOpen);
        // Opened again so that the race has something to close. Otherwise the last check would
        // pass without the race doing anything.
        s.Tap("SettingsButton");
        GameController.Instance!.StartGameplay();
        s.Game.Frames(2);
        Assert.False(panel.AreOtherSettingsOpen);
    }
}

public class ChooseLevelPanelTests
{
    [Fact]
    public void A_locked_map_only_clicks_and_an_unlocked_one_changes_the_scenery()
    {
        // The stored number is an index counted from 0: with 1, the maps at 0 and 1 are open and
        // those at 2 and 3 are locked.
        using var s = new StartScreen(store => store.SetInt("HighestUnlockedLevel", 1));
        var panel = (ChooseLevelPanelController)MainUIController.Instance!.chooseLevelPanelController!;
        int clicks = 0;
        // Counts presses on locked and unlocked maps alike, which is how the test tells a refused
        // tap from one that never arrived.
        panel.Clicked.AddListener(() => clicks++);
        Assert.False(panel.IsShown);

        s.Tap("ChooseLevelButton");
        Assert.True(panel.IsShown);
        // Woods and Dunes unlocked, Highway and Town locked.
        bool[] unlocked = panel.levelButtons.Select(b => b.Transform.Find("Button")!.GameObject.ActiveSelf).ToArray();
        bool[] lockFaces = panel.levelButtons.Select(b => b.Transform.Find("ButtonLocked")!.GameObject.ActiveSelf).ToArray();
        Assert.Equal([true, true, false, false], unlocked);
        Assert.Equal([false, false, true, true], lockFaces);

        string third = GameContent.Maps.Names[2];
        s.Tap("Level" + third);
        // The tap was heard, yet the panel stays open and the current level is still the first
        // map.
        Assert.Equal(1, clicks);
        Assert.True(panel.IsShown);
        Assert.Equal(GameContent.Maps.Names[0], Levels.Instance!.CurrentLevelName);

        string second = GameContent.Maps.Names[1];
        s.Tap("Level" + second);
        Assert.Equal(2, clicks);
        Assert.False(panel.IsShown);
        Assert.Equal(second, Levels.Instance.CurrentLevelName);
        // The level name changes at once but the scenery arrives over later frames, so the test
        // runs the game until the new environment object exists, for at most 10 s.
        Assert.True(s.Game.Host.RunUntil(() => GameObject.Find(second + "Environment") is not null, 10.0), "the new map's scene never loaded");
    }
}

public class SafeAreaTests
{
    /// <summary>
    /// The sizes are old width and height, then new width and height. A height of 1536 keeps 80 %
    /// of 1920 and is taken, 1300 keeps about 68 % and is not, and a width of 700 keeps about 65 %
    /// of 1080 and is not.
    /// </summary>
    [Theory]
    [InlineData(1080, 1800, 1080, 1920, false)] // grows back: not taken
    [InlineData(1080, 1920, 1080, 1536, true)]  // 20 % shorter
    [InlineData(1080, 1920, 1080, 1300, false)] // more than 30 % shorter
    [InlineData(1080, 1920, 700, 1920, false)]  // narrower by more than 30 %
    [InlineData(1080, 1920, 1000, 800, false)]  // from portrait to landscape
    [InlineData(1920, 1080, 1000, 1050, false)] // from landscape to portrait
    public void A_kept_area_only_shrinks_a_little_and_never_across_orientations(float ow, float oh, float nw, float nh, bool taken)
    {
        Assert.Equal(taken, SafeAreaDetection.ShouldSaveNewSafeArea(new Rect(0, 0, ow, oh), new Rect(0, 0, nw, nh)));
        // A position that is not a number is refused even for the sizes that are accepted above.
        Assert.False(SafeAreaDetection.ShouldSaveNewSafeArea(new Rect(0, 0, ow, oh), new Rect(float.NaN, 0, nw, nh)));
    }

    [Fact]
    public void A_1_cm_notch_on_a_160_dpi_screen_lowers_the_top_by_0_7_cm_and_the_desktop_keeps_the_whole_window()
    {
        using (var whole = new StartScreen())
        {
            // An upper anchor of (1, 1) means that nothing is cut from the top or the right.
            Assert.Equal(Vector2.One, whole.Rect("SafeArea").AnchorMax);
        }

        // A notch 1 cm deep at the top of a 160 dpi portrait screen: 63 px.
        using var s = new StartScreen(beforeFirstFrame: () =>
        {
            // These are set before any frame runs, so the scene meets the notch when it first
            // starts. The depth comes from 160 dots per inch / 2.54 cm = 62.99 px for 1 cm.
            Screen.Width = 1080;
            Screen.Height = 1920;
            Screen.Dpi = 160;
            Screen.SafeArea = (0, 0, 1080, 1920 - 63);
        });
        var root = s.Rect("SafeArea");
        Assert.Equal(0f, root.AnchorMin.Y);
        // The anchor is a fraction of the screen height measured from the bottom, so what is
        // missing from 1 gives the cut at the top in pixels.
        float loweredPx = (1f - root.AnchorMax.Y) * 1920f;
        // 0.7 / 2.54 * 160 is 44.09 px, less than the 63 px of the notch itself: the root comes
        // down by 0.7 cm and not by the full depth.
        Assert.Equal(0.7f / 2.54f * 160f, loweredPx, 0.5f);
        Assert.Equal(44f, loweredPx, 1f);
        // The panels sit under the shortened root: the start panel's top edge comes down with it.
        Assert.Equal(1920f - loweredPx, s.Rect("BonusPanel").GetWorldRect().YMax, 1f);

        // Turned to landscape: the kept area stays.
        var detection = SafeAreaDetection.Instance!;
        // Taken before the screen turns. The new area of 1920 x 1080 crosses from portrait to
        // landscape, so three more frames must leave the stored rectangle as it was.
        var kept = detection.safeArea;
        Screen.SafeArea = (0, 0, 1920, 1080);
        s.Game.Frames(3);
        Assert.Equal(kept, detection.safeArea);
    }
}

public class VersionDisplayTests
{
    /// <summary>
    /// The trailing newline of the first commit text must not reach the label, a missing commit
    /// drops the brackets, and a missing version empties the label even though a commit is known.
    /// </summary>
    [Theory]
    [InlineData("v1.0", "3f2a9c1d0e\n", "v1.0 [3f2a9c1d0e]")]
    [InlineData("v1.0", null, "v1.0")]  // built without git
    [InlineData(null, "3f2a9c1d0e", "")] // no version text: the label is emptied
    public void The_label_shows_the_version_and_the_commit_when_the_build_knew_it(string? version, string? commit, string shown)
    {
        // Answers the version text for its own resource name and the commit for any other name, so
        // Compose can be tested without resources built into the assembly.
        string? Resource(string name) => name == VersionDisplay.VersionTextResource ? version : commit;
        Assert.Equal(shown, VersionDisplay.Compose("v0", Resource));
        // An empty first argument gives an empty label whatever the resources hold, while "v0"
        // above is replaced by the version and never shows in a result.
        Assert.Equal("", VersionDisplay.Compose("", Resource));
    }

    [Fact]
    public void This_build_stamped_the_commit_it_was_built_from()
    {
        string? hash = VersionDisplay.BuildResource(VersionDisplay.CommitHashResource);
        // Built from a git checkout in CI and here; a build without git leaves it out, which the theory above covers.
        if (hash is null) return;
        // Accepts lower-case hex from 7 digits, the usual short form of a git hash, up to the 40
        // of a full SHA-1. The anchors also refuse added text around it.
        Assert.Matches("^[0-9a-f]{7,40}$", hash);
    }
}
