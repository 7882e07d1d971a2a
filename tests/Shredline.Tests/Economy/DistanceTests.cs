/*
 * Checks how the driven distance is counted, stored and displayed. Tests of TotalDistanceManager
 * place a bare car object at some z, pass it to GetCurrentTotalDistance and read back the manager,
 * the stored keys or a label. Stored values have to be seeded through the fixture, before the game
 * starts. The board tests run on a plain GameHost, since UpdateDistanceBoard is given the camera
 * and text it works with directly.
 */
using Shredline.Engine.UI;
using Shredline.Game.Economy;
using Shredline.Game.Shredder;
using Shredline.Game.UI;
using Shredline.Tests.Game;

namespace Shredline.Tests.Economy;

public class DistanceTests
{
    /// <summary>
    /// Written out in full so that a changed key, which would lose the distances players have
    /// stored, makes these tests fail.
    /// </summary>
    private const string LastKey = "LastTotalDistance_0", BestKey = "BestDistance_Woods";

    /// <summary>
    /// The x of 1 is there to be ignored: only z may reach the distance.
    /// </summary>
    private static Transform CarAt(float z)
    {
        var car = new GameObject("CarBody");
        car.Transform.Position = new Vector3(1f, 0f, z);
        return car.Transform;
    }

    /// <summary>
    /// Truncation differs from rounding down below zero: -7.9 gives -7, not -8. The last two rows
    /// pin down NaN as 0 and a huge value as int.MaxValue, because a plain C# cast guarantees no
    /// particular result for them.
    /// </summary>
    [Theory]
    [InlineData(253.7f, 253)]
    [InlineData(12.99f, 12)]
    [InlineData(-0.4f, 0)]
    [InlineData(-7.9f, -7)]
    [InlineData(float.NaN, 0)]
    [InlineData(1e12f, int.MaxValue)]
    public void Distance_is_the_cars_z_truncated_toward_zero(float z, int expected) =>
        Assert.Equal(expected, TotalDistanceManager.ToDistance(z));

    [Fact]
    public void Counting_follows_the_car_until_stopped()
    {
        using var g = new GameFixture();
        var manager = TotalDistanceManager.Instance!;
        manager.GetCurrentTotalDistance(CarAt(253.7f));
        Assert.Equal(253, manager.TotalDistance);
        // A missing car keeps the last distance and does not reset it to 0.
        manager.GetCurrentTotalDistance(null);
        Assert.Equal(253, manager.TotalDistance);
        manager.isDistanceCounting = false;
        manager.GetCurrentTotalDistance(CarAt(400f));
        Assert.Equal(253, manager.TotalDistance);
    }

    /// <summary>
    /// A null expectation means that the line is hidden. A value that was never stored puts its
    /// line at z -20: with nothing stored both values agree and one combined line stands there,
    /// while a last distance of 40 without a best gives separate lines at 40 and -20.
    /// </summary>
    [Theory]
    [InlineData(null, null, -20f, null, null)]
    [InlineData(150, 300, null, 150f, 300f)]
    [InlineData(300, 300, 300f, null, null)]
    [InlineData(40, null, null, 40f, -20f)]
    public void Marker_lines_show_one_combined_line_when_last_and_best_agree_and_two_otherwise(int? last, int? best, float? combined, float? lastLine, float? bestLine)
    {
        using var g = new GameFixture(seedStore: s =>
        {
            // A null leaves the key absent, which is a different case from a stored 0.
            if (last is int l) s.SetInt(LastKey, l);
            if (best is int b) s.SetInt(BestKey, b);
        });
        g.Frames(1);
        var manager = TotalDistanceManager.Instance!;
        manager.LoadLastAndBestDistance();
        AssertLine(manager.LastAndBestDistanceLine!, combined);
        AssertLine(manager.LastDistanceLine!, lastLine);
        AssertLine(manager.BestDistanceLine!, bestLine);

        static void AssertLine(GameObject line, float? z)
        {
            Assert.Equal(z is not null, line.ActiveSelf);
            if (z is float at) Assert.Equal(at, line.Transform.Position.Z);
        }
    }

    /// <summary>
    /// The truncated distance must be strictly above the stored best: 300.9 becomes 300 and does
    /// not beat 300, but 301 does. With no stored best even a distance of 0 is a record.
    /// </summary>
    [Theory]
    [InlineData(0f, null, true)]
    [InlineData(300.9f, 300, false)]
    [InlineData(301f, 300, true)]
    [InlineData(120f, 500, false)]
    public void Saving_the_last_distance_sets_the_record_flag_against_the_stored_best(float z, int? best, bool record)
    {
        using var g = new GameFixture(seedStore: s => { if (best is int b) s.SetInt(BestKey, b); });
        var manager = TotalDistanceManager.Instance!;
        manager.GetCurrentTotalDistance(CarAt(z));
        manager.SaveLastDistance();
        Assert.Equal(record, manager.IsCurrentDistanceBetterThenLast);
        Assert.Equal(record, manager.IsCurrentDistanceIsRecord);
        Assert.Equal((int)z, Prefs.GetInt(LastKey, -1));
        Assert.Contains(manager.MultiplierForCoins, new[] { 4, 5 });
        // Saving the last distance must leave the best one alone. With no best seeded, the key is
        // still absent and reads as -1.
        Assert.Equal(best ?? -1, Prefs.GetInt(BestKey, -1));
    }

    [Fact]
    public void The_catch_freezes_and_saves_the_distance_once_and_announces_the_total_distance_popup()
    {
        using var g = new GameFixture();
        g.Frames(2);
        var manager = TotalDistanceManager.Instance!;
        var panel = MainUIController.Instance!.BonusPanelController!;
        int popups = 0;
        // Attached before the state changes below, so that no announcement is missed.
        panel.TotalDistancePopupShown.AddListener(() => popups++);

        manager.GetCurrentTotalDistance(CarAt(120.5f));
        var sm = StateManager.Instance!;
        sm.ActualGameState = GameState.Race;
        sm.ActualGameState = GameState.CrashingCar;
        // Entering CrashingCar has stopped the count, so this 200 is ignored and 120, truncated
        // from 120.5, remains.
        manager.GetCurrentTotalDistance(CarAt(200f));
        sm.ActualGameState = GameState.Scores;
        // A second entry into the state must neither save nor announce again, hence the single
        // popup expected below.
        sm.ActualGameState = GameState.CrashingCar;

        Assert.Equal(120, manager.TotalDistance);
        Assert.Equal(120, Prefs.GetInt(LastKey, -1));
        Assert.Equal(1, popups);
    }

    [Fact]
    public void Multiplier_draws_are_four_or_five_about_half_each()
    {
        using var g = new GameFixture();
        var manager = TotalDistanceManager.Instance!;
        int fives = 0;
        for (int i = 0; i < 2000; i++)
        {
            manager.CalculateMultiplierForCoins();
            Assert.InRange(manager.MultiplierForCoins, 4, 5);
            if (manager.MultiplierForCoins == 5) fives++;
        }
        // Fair draws give about 1000 fives with a standard deviation near 22, so the limits lie
        // more than four deviations away and chance alone will hardly ever break them.
        Assert.InRange(fives, 900, 1100);
    }

    [Fact]
    public void Hud_label_shows_the_distance_with_its_icon()
    {
        using var g = new GameFixture();
        var label = GameObject.FindIncludingInactive("DistanceLabel")!.GetComponent<Label>()!;
        Assert.Equal("0m<sprite=0>", label.Text);
        g.Frames(2);
        var manager = TotalDistanceManager.Instance!;
        manager.GetCurrentTotalDistance(CarAt(57.9f));
        // Counting stops before the next frame, so that the frame refreshes the label without
        // replacing the 57 with another car position.
        manager.isDistanceCounting = false;
        g.Frames(1);
        Assert.Equal("57m<sprite=0>", label.Text);
    }

    /// <summary>
    /// The expected drops follow 0.0003 times the square of the distance: 100 gives 3, 1000 gives
    /// 300, and -50 gives 0.75, so a board behind the camera hangs lower too. The camera's height
    /// of 5 plays no part.
    /// </summary>
    [Theory]
    [InlineData(100f, -3f)]
    [InlineData(1000f, -300f)]
    [InlineData(0f, 0f)]
    [InlineData(-50f, -0.75f)]
    public void Board_text_hangs_lower_the_farther_ahead_the_board_stands(float ahead, float drop)
    {
        using var host = new GameHost();
        var camera = new GameObject("Camera").Transform;
        camera.Position = new Vector3(0f, 5f, 2000f - ahead);
        var board = MakeBoard(camera, 2000f);
        host.Frame(1 / 60.0);
        Assert.Equal(new Vector3(8f, 4f + drop, 2000f), board.textTransform!.Position);
    }

    [Fact]
    public void Board_more_than_1000_ahead_keeps_its_last_position()
    {
        using var host = new GameHost();
        var camera = new GameObject("Camera").Transform;
        var board = MakeBoard(camera, 2000f);
        // The board is now 500 ahead, so this frame moves the text. At 999 it is 1001 ahead, just
        // past the limit; a distance of exactly 1000 is still updated, as the theory above shows.
        camera.Position = new Vector3(0f, 0f, 1500f);
        host.Frame(1 / 60.0);
        var seen = board.textTransform!.Position;
        camera.Position = new Vector3(0f, 0f, 999f);
        host.Frame(1 / 60.0);
        Assert.Equal(seen, board.textTransform.Position);
    }

    /// <summary>
    /// Stands the text 4 above the board, which is the height that the drop is taken from. Both
    /// fields are filled before the caller runs its first frame.
    /// </summary>
    private static UpdateDistanceBoard MakeBoard(Transform camera, float z)
    {
        var go = new GameObject("Board");
        go.Transform.Position = new Vector3(8f, 0f, z);
        var text = new GameObject("Text", go.Transform);
        text.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        var board = go.AddComponent<UpdateDistanceBoard>();
        board.textTransform = text.Transform;
        board.mainCamera = camera;
        return board;
    }

    /// <summary>
    /// Since 500 fills half the bar, a full bar stands for 1000. A distance of 1500 would give 1.5
    /// but stops at 1.09, and a negative distance stops at 0.
    /// </summary>
    [Theory]
    [InlineData(1500f, 1.09f)]
    [InlineData(500f, 0.5f)]
    [InlineData(-30f, 0f)]
    public void Results_bar_follows_the_share_of_the_win_distance_and_stops_at_its_border(float z, float share)
    {
        using var g = new GameFixture();
        var go = new GameObject("DistanceBar", rectTransform: true);
        var fill = new GameObject("Fill", go.Transform, rectTransform: true).RectTransform!;
        var handle = new GameObject("Handle", go.Transform, rectTransform: true).RectTransform!;
        handle.LocalPosition = new Vector3(0f, 12f, 0f);
        var bar = go.AddComponent<DistanceMarker>();
        bar.FillArea = fill;
        bar.Handle = handle;
        for (int i = 0; i < 6; i++) bar.measureTexts.Add(new GameObject("Mark" + i, go.Transform, rectTransform: true).AddComponent<Label>());

        var manager = TotalDistanceManager.Instance!;
        manager.GetCurrentTotalDistance(CarAt(z));
        manager.isDistanceCounting = false;
        bar.UpdateDistanceMarkerFast();
        Assert.Equal(share, fill.LocalScale.X, 4);
        // The handle moves along x only, 800 units for a full share, so 0.5 puts it at 400 while
        // its y of 12 is kept.
        Assert.Equal(new Vector3(share * 800f, 12f, 0f), handle.LocalPosition, new Vec3Tolerance(0.01f));

        // The fast update has already put the bar at its final share, so it is set back to 0 for
        // the animated one to have something to do.
        bar.SetBarPosition(0f);
        bar.UpdateDistanceMarker(fillTime: 1f, delay: 0.5f);
        g.Seconds(0.5);
        Assert.True(fill.LocalScale.X < 0.1f);
        // Together with the first 0.5 s this makes 1.7 s, which is past the 1.5 s taken by delay
        // and fill.
        g.Seconds(1.2);
        Assert.Equal(share, fill.LocalScale.X, 4);

        bar.SetScaleInProgressBar();
        // Marks are 100 apart, and every second one carries a number, beginning with the second.
        Assert.Equal(new[] { "", "200", "", "400", "", "600" }, bar.measureTexts.Select(l => l.Text));
    }

    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and closeness within a tolerance
        /// cannot be hashed, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
