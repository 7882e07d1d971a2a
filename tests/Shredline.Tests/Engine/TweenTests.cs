/*
 * Checks the easing curves and the tween engine by stepping a GameHost by hand and reading the
 * tweened objects after each step. The curve tests call Eases.Evaluate directly. The tween tests
 * create the host first, then the objects and tweens, and only then run frames, because progress
 * is made inside Frame and RunFor. Most expected numbers follow from counting frames of Dt against
 * a duration, so changing a duration, a delay or Dt means working the asserted values out again.
 */
using Shredline.Engine.Tweens;
using Shredline.Engine.UI;

namespace Shredline.Tests.Engine;

public class EaseTests
{
    /// <summary>
    /// Each row is a curve, a progress t and the eased value. For InOutQuad the halves use
    /// different formulas: at 0.25 it is 2 * 0.25^2 = 0.125, and at 0.75 it is 1 - 2 * 0.25^2 =
    /// 0.875. OutElastic at 0.1 is 0.5 * sin(pi / 6) + 1 = 1.25.
    /// </summary>
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InOutCubic, 0.5f, 0.5f },
        // Penner's elastic ease-out with period 0.3: 2^(-10t) sin((t - 0.075) 2 pi / 0.3) + 1
        { Ease.OutElastic, 0.1f, 1.25f },
        { Ease.OutBack, 0.5f, 1.0876975f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Curves_pass_through_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 3);
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1_except_punch_which_returns_to_rest()
    {
        // Walks the enum itself, so a newly added Ease is checked without touching this test and
        // has to keep the same end points.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
            Assert.Equal(ease == Ease.Punch ? 0f : 1f, Eases.Evaluate(ease, 1f), 5);
        }
        // Values above 1 are allowed between the ends, so code that uses an eased value must not
        // assume it stays within 0 to 1.
        Assert.True(Eases.Evaluate(Ease.Spring, 0.6f) > 1f, "spring overshoots");
        Assert.True(Eases.Evaluate(Ease.Punch, 0.12f) > 0.8f, "punch kicks out first");
    }
}

public class TweenTests
{
    private const double Dt = 0.0625; // exact in binary, so frame times add up exactly

    [Fact]
    public void Delay_then_the_tween_reads_its_start_runs_its_course_and_calls_back_once()
    {
        using var host = new GameHost();
        var t = new GameObject("T").Transform;
        int done = 0;
        // The delay takes two frames and the run four, so the tween ends on the sixth frame.
        // Linear easing makes the position in between predictable.
        var h = Tween.LocalMoveY(t, 200f, 0.25f).SetEase(Ease.Linear).SetDelay(0.125f).OnComplete(() => done++);
        host.Frame(Dt);
        t.LocalPosition = new Vector3(0, 100, 0); // moved during the delay: the tween starts from here
        host.Frame(Dt);
        // The delay is used up exactly here, with no progress yet: Y is still the 100 set by hand,
        // not a value between 0 and 200.
        Assert.Equal(100f, t.LocalPosition.Y);
        host.Frame(Dt);
        // One frame is a quarter of the duration, and a quarter of the way from 100 to 200 is 125.
        Assert.Equal(125f, t.LocalPosition.Y, 3);
        host.Frame(Dt);
        host.Frame(Dt);
        Assert.True(h.IsActive);
        Assert.Equal(0, done);
        host.Frame(Dt);
        Assert.Equal(200f, t.LocalPosition.Y, 3);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
        // Runs on well past the end to show that the callback is not repeated and that the
        // finished tween leaves the active list.
        host.RunFor(1, Dt);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_in_a_frame_of_length_zero_lands_before_the_draw()
    {
        using var host = new GameHost();
        var rec = new GameObject("R").AddComponent<StepRecorder>();
        var panel = new GameObject("Panel", null, rectTransform: true).RectTransform!;
        var slide = default(TweenHandle);
        rec.OnUpdate = _ =>
        {
            // OnUpdate runs again in later frames; the handle doubles as a flag so that the pair
            // of tweens is started only once.
            if (slide != default) return;
            Tween.AnchorMoveX(panel, 5400f, 0f);
            slide = Tween.AnchorMoveY(panel, 100f, (float)(2 * Dt));
        };
        float drawn = -1;
        // The draw callback samples X inside the frame, which proves that the zero-length tween
        // landed before drawing and not merely by the end of Frame.
        host.Frame(Dt, draw: () => drawn = panel.AnchoredPosition.X);
        Assert.Equal(5400f, drawn);
        // a tween started in a frame counts its time from that frame on, like a routine's wait
        Assert.Equal(0f, panel.AnchoredPosition.Y);
        host.Frame(Dt);
        // The slide lasts two frames, but the frame that started it does not count, so it is still
        // active after the second frame and ends in the third.
        Assert.True(slide.IsActive);
        host.Frame(Dt);
        Assert.False(slide.IsActive);
        Assert.Equal(100f, panel.AnchoredPosition.Y);
    }

    [Fact]
    public void Kill_by_handle_or_target_stops_without_callback_and_a_stale_handle_is_harmless()
    {
        using var host = new GameHost();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        bool called = false;
        var h1 = Tween.LocalMoveX(a, 100f, 0.5f).SetEase(Ease.Linear).OnComplete(() => called = true);
        Tween.Scale(a, 2f, 0.5f);
        var hb = Tween.LocalMoveX(b, 100f, 0.5f);
        host.Frame(Dt);
        h1.Kill();
        Assert.False(h1.IsActive);
        host.Frame(Dt);
        // One frame of 0.0625 out of 0.5 is an eighth of the way, hence 12.5; the frame after the
        // kill adds nothing.
        Assert.Equal(12.5f, a.LocalPosition.X, 3); // stays where the kill found it

        // Only the scale tween is left to count, as the move on the same target was already killed
        // through its handle.
        Assert.Equal(1, Tween.Kill(a));
        Assert.False(Tween.IsTweening(a));
        Tween.Fade(b.GameObject.AddComponent<CanvasGroup>(), 0f, 1f);
        Assert.True(Tween.IsTweening(b.GameObject));
        // The move targets the Transform and the fade the CanvasGroup, yet killing by GameObject
        // reaches both. With complete set, the move jumps to its end value of 100 instead of
        // staying where it was.
        Assert.Equal(2, Tween.Kill(b.GameObject, complete: true));
        Assert.Equal(100f, b.LocalPosition.X);
        hb = Tween.LocalMoveX(b, 0f, 0.5f);
        Assert.True(Tween.IsTweening(b));
        host.Frame(Dt); // pooled tweens are freed and may be reused now

        var fresh = Tween.LocalMoveY(a, 50f, 0.5f);
        // The old handle must not act on whichever tween may now occupy its pooled slot: killing
        // or reconfiguring through it has to leave both running tweens alone.
        h1.Kill();
        h1.SetEase(Ease.InCubic).SetDelay(5f);
        Assert.True(fresh.IsActive);
        Assert.True(hb.IsActive);
        Assert.False(called);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_time_scale_is_zero()
    {
        using var host = new GameHost();
        var group = new GameObject("G", null, rectTransform: true).AddComponent<CanvasGroup>();
        var image = new GameObject("I", null, rectTransform: true).AddComponent<Image>();
        host.Clock.TimeScale = 0f;
        Tween.Fade(group, 0f, 0.25f).SetIgnoreTimeScale();
        Tween.Fade(image, 0f, 0.25f);
        host.RunFor(1, Dt);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_stops_silently()
    {
        using var host = new GameHost();
        var go = new GameObject("Popup");
        bool called = false;
        var h = Tween.LocalMoveX(go.Transform, 3000f, 0.25f).OnComplete(() => called = true);
        // A getter and setter pair names no object by itself, so SetTarget is what ties this tween
        // to the life of the GameObject.
        Tween.To(() => 0f, _ => { }, 1f, 0.25f).SetTarget(go);
        host.Frame(Dt);
        Object.Destroy(go);
        using var capture = Log.Capture();
        host.RunFor(1, Dt);
        Assert.False(h.IsActive);
        // The run is far longer than the tween, so a callback that stays silent shows the tween
        // was dropped and did not reach its end.
        Assert.False(called);
        Assert.Equal(0, host.Tweens.ActiveCount);
        Assert.Empty(capture.Entries);
        // Starting a tween on a destroyed target does not throw; it hands back a handle that is
        // already inactive.
        Assert.False(Tween.LocalMoveX(go.Transform, 1f, 0.5f).IsActive);
    }

    [Fact]
    public void A_failing_tween_is_logged_and_dropped_and_the_others_go_on()
    {
        using var host = new GameHost();
        var t = new GameObject("T").Transform;
        // A null target is refused at the call, unlike a getter that throws, which is only
        // reported once frames run.
        Assert.Throws<ArgumentNullException>(() => Tween.Fade((CanvasGroup)null!, 0f, 1f));
        var bad = Tween.To(() => throw new InvalidOperationException("no value"), _ => { }, 1f, 0.25f);
        var good = Tween.LocalMoveX(t, 10f, 0.25f);
        using var capture = Log.Capture();
        host.RunFor(0.5, Dt);
        Assert.True(capture.Contains("no value", LogLevel.Error));
        Assert.False(bad.IsActive);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.False(good.IsActive);
    }

    [Fact]
    public void Loops_restart_or_go_back_and_forth_and_complete_after_the_last()
    {
        using var host = new GameHost();
        var x = new GameObject("X").Transform;
        var y = new GameObject("Y").Transform;
        var z = new GameObject("Z").Transform;
        int xDone = 0, yDone = 0;
        // The loop count is the number of single passes. Three passes of two frames end on frame
        // six, while two yoyo passes, one out and one back, end on frame four at the starting
        // value.
        Tween.LocalMoveX(x, 10f, 0.125f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => xDone++);
        Tween.LocalMoveX(y, 10f, 0.125f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => yDone++);
        var endless = Tween.LocalMoveX(z, 10f, 0.125f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        host.Frame(Dt);
        host.Frame(Dt);
        host.Frame(Dt);
        Assert.Equal(5f, x.LocalPosition.X, 3); // second loop, halfway
        Assert.Equal(5f, y.LocalPosition.X, 3); // on the way back
        host.Frame(Dt);
        Assert.Equal(0f, y.LocalPosition.X, 3);
        Assert.Equal(1, yDone);
        Assert.Equal(0, xDone);
        host.Frame(Dt);
        host.Frame(Dt);
        Assert.Equal(10f, x.LocalPosition.X, 3);
        Assert.Equal(1, xDone);

        host.RunFor(10, Dt);
        Assert.True(endless.IsActive);
        // A count of -1 does not run out, so the endless tween has to be ended from outside.
        endless.Complete();
        Assert.False(endless.IsActive);
    }

    [Fact]
    public void From_tweens_jump_to_the_given_value_and_come_back()
    {
        using var host = new GameHost();
        var label = new GameObject("L", null, rectTransform: true).AddComponent<Label>();
        var t = label.Transform;
        t.LocalScale = Vector3.One;
        // From without a value swaps the ends: the scale jumps to 3 and runs back to the 1 it had.
        // From(0f) sets the start and keeps 1 as the end. Both apply at once, even under a delay.
        Tween.Scale(t, 3f, 0.25f).SetEase(Ease.Linear).From();
        Tween.Fade(label, 1f, 0.25f).SetDelay(0.125f).From(0f);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.Equal(0f, label.Color.A);
        host.Frame(Dt);
        host.Frame(Dt);
        // Two of four frames are done, so the scale is halfway from 3 to 1, while the fade has
        // only just used up its delay.
        Assert.Equal(2f, t.LocalScale.X, 3);
        Assert.Equal(0f, label.Color.A);
        host.RunFor(1, Dt);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(1f, label.Color.A);
    }

    [Fact]
    public void Rotation_and_value_tweens_reach_their_ends()
    {
        using var host = new GameHost();
        var t = new GameObject("R").Transform;
        float value = 0f;
        float counted = -1f;
        Tween.LocalRotate(t, new Vector3(0, 90, 0), 0.25f);
        Tween.To(() => value, v => value = v, 10f, 0.25f).SetEase(Ease.OutBack);
        Tween.Value(0f, 100f, 0.25f, v => counted = v).SetEase(Ease.Linear);
        host.Frame(Dt);
        Assert.Equal(25f, counted, 3);
        host.RunFor(1, Dt);
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), t.LocalRotation) < 0.01f);
        // OutBack overshoots on the way, so only the settled end value is checked here.
        Assert.Equal(10f, value, 4);
        Assert.Equal(100f, counted, 4);
    }
}
