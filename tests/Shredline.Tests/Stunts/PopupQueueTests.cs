/*
 * Covers the timing and content of stunt popups, and which boxes and renderers count as in view.
 * The popup tests build a StuntInfoController and its banner template in code, let one frame pass,
 * queue labels with Show and step the host at 60 frames a second while a listener records what
 * appears. The view tests first question a ViewVolume directly, then let a host report visibility
 * changes from a view source that the test can turn. In the tests with a host, it is created
 * before any game object.
 */
using Shredline.Engine.UI;
using Shredline.Engine.Visibility;
using Shredline.Game.Stunts;

namespace Shredline.Tests.Stunts;

public class PopupQueueTests
{
    /// <summary>
    /// Wires the labels by hand, as no scene does it here. The method also hands itself over as the
    /// object's Factory, so a banner made through it has the same labels.
    /// </summary>
    private static GameObject Banner(Transform? parent)
    {
        var go = new GameObject("Banner", parent, rectTransform: true);
        var b = go.AddComponent<StuntInfoPanelController>();
        b.stuntName = new GameObject("Name", go.Transform, rectTransform: true).AddComponent<Label>();
        b.stuntPoints = new GameObject("Points", go.Transform, rectTransform: true).AddComponent<Label>();
        go.Factory = Banner;
        return go;
    }

    /// <summary>
    /// The holder is both the controller's object and the content that banners live under. The
    /// recorded time is game time at the moment of display; the points are ignored.
    /// </summary>
    private static StuntInfoController Queue(out List<(string Label, float At)> shown)
    {
        var holder = new GameObject("StuntInfo", null, rectTransform: true);
        var sic = holder.AddComponent<StuntInfoController>();
        sic.content = holder.Transform;
        sic.stuntInfoTemplate = Banner(holder.Transform).GetComponent<StuntInfoPanelController>();
        // A lambda cannot capture an out parameter, so the listener fills this local list, and the
        // caller gets the same instance.
        var list = new List<(string, float)>();
        sic.Displayed.AddListener((label, _) => list.Add((label, Time.GameTime)));
        shown = list;
        return sic;
    }

    /// <summary>
    /// The first row reads: the second equal label comes 0.7 s after the first, the third only 0.1
    /// s after that, at 0.8. A change of group costs 0.7 s again, so "Bag of coins" after three
    /// keys shows at 0.8 + 0.7 = 1.5.
    /// </summary>
    [Theory]
    // labels queued together -> when each shows, after the first
    [InlineData(new[] { "Perfect shift!", "Perfect shift!", "Perfect shift!" }, new[] { 0f, 0.7f, 0.8f })]
    [InlineData(new[] { "Early shift!", "Early Start", "Perfect landing!" }, new[] { 0f, 0.7f, 1.4f })]
    [InlineData(new[] { "Perfect shift!", "Perfect landing!", "Nice landing!" }, new[] { 0f, 0.7f, 1.4f })]
    // a label shorter than the group key is its own group and does not stop the queue
    [InlineData(new[] { "Key", "Key", "Key", "Bag of coins" }, new[] { 0f, 0.7f, 0.8f, 1.5f })]
    [InlineData(new[] { "Key", "Keys!", "Key" }, new[] { 0f, 0.7f, 1.4f })]
    public void Queued_popups_show_in_order_with_the_group_gap(string[] labels, float[] after)
    {
        using var host = new GameHost();
        var sic = Queue(out var shown);
        host.Frame(1 / 60.0);
        foreach (var l in labels) sic.Show(l, 0);
        // Three seconds reach well past the latest expected popup at 1.5 s, so a surplus one would
        // make the label list too long.
        host.RunFor(3, 1 / 60.0);

        Assert.Equal(labels, shown.Select(s => s.Label));
        // Times are relative to the first popup and compared to one decimal, which absorbs the
        // frame step of about 0.017 s.
        for (int i = 1; i < labels.Length; i++) Assert.Equal(after[i], shown[i].At - shown[0].At, 1);
    }

    [Fact]
    public void One_group_reuses_its_banner_a_plain_banner_is_gone_after_1_5_s_and_zero_points_show_no_number()
    {
        using var host = new GameHost();
        var sic = Queue(out _);
        host.Frame(1 / 60.0);
        sic.Show("Perfect shift!", 0);
        sic.Show("Perfect landing!", 250);
        // 0.85 s lies after the second popup at 0.7 s but before a banner's 1.5 s are over. Two
        // separate banners would thus both be in use, and Single would fail.
        host.RunFor(0.85, 1 / 60.0);
        var banners = Object.FindObjectsByType<StuntInfoPanelController>().Where(b => b.InUse).ToList();
        var banner = Assert.Single(banners);
        Assert.Equal("Perfect landing!", banner.stuntName!.Text);
        Assert.Equal("250<sprite=1>", banner.stuntPoints!.Text);
        // Rounded to whole units, so a small remaining offset is accepted.
        Assert.Equal(0f, banner.Transform.LocalPosition.X, 0);

        sic.Show("Nice landing!", 0);
        host.RunFor(0.7, 1 / 60.0);
        // Picked by its text, because the banner of the earlier group may still be in use.
        banner = Object.FindObjectsByType<StuntInfoPanelController>().Single(b => b.InUse && b.stuntName!.Text == "Nice landing!");
        Assert.Equal("", banner.stuntPoints!.Text);
        host.RunFor(1.6, 1 / 60.0);
        // Asks for a banner that is in use and active, since a retired one may still exist with
        // its old text.
        Assert.DoesNotContain(Object.FindObjectsByType<StuntInfoPanelController>(), b => b.InUse && b.GameObject.ActiveInHierarchy && b.stuntName!.Text == "Nice landing!");
    }

    [Fact]
    public void Once_the_distance_is_due_only_the_distance_popup_shows_with_its_arrow()
    {
        using var host = new GameHost();
        var sic = Queue(out var shown);
        host.Frame(1 / 60.0);
        sic.Show("Perfect shift!", 0);
        host.RunFor(0.1, 1 / 60.0);
        // The switch belongs to the type, not to this queue, so the finally block turns it on
        // again even when an assertion throws.
        StuntInfoController.enableShowing = false;
        try
        {
            // Of these three calls only the distance gets through. Together with the popup from
            // before the switch that makes two shown, and doneStunts also counts two.
            sic.Show("Key", 100);
            sic.Show("Total distance", 812);
            sic.Show("Nice landing!", 0);
            host.RunFor(2, 1 / 60.0);
            Assert.Equal(new[] { "Perfect shift!", "Total distance" }, shown.Select(s => s.Label));
            var banner = Object.FindObjectsByType<StuntInfoPanelController>().Single(b => b.InUse);
            Assert.Equal("812<sprite=0>", banner.stuntPoints!.Text);
            Assert.Equal(2f, banner.displayingMotionlessPopupTime);
            Assert.Equal(2, sic.doneStunts.Count);
        }
        finally
        {
            StuntInfoController.enableShowing = true;
        }
    }
}

public class ViewVolumeTests
{
    /// <summary>
    /// At z = 50 the 60 degree view reaches 50 × tan 30° ≈ 28.9 up and, times 0.5625, about 16.2
    /// sideways. Hence y = 28 is inside, while y = 30 and x = 40 are outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, true)]
    [InlineData(0f, 0f, -5f, false)] // behind
    [InlineData(0f, 0f, 0.1f, false)] // before the near plane
    [InlineData(0f, 0f, 700f, false)] // past the far plane
    [InlineData(40f, 0f, 50f, false)] // off to the side (portrait: narrow)
    [InlineData(0f, 28f, 50f, true)] // the top edge is 30 degrees up
    [InlineData(0f, 30f, 50f, false)]
    public void A_box_is_in_view_when_it_is_inside_the_camera_volume(float x, float y, float z, bool inView)
    {
        var view = new ViewVolume(Vector3.Zero, Quaternion.Identity, 60f, 0.5625f, 0.3f, 600f);
        // The box is only 0.1 wide, so it acts almost as a point: at z = 0.1 it ends at 0.15,
        // still short of the near plane at 0.3.
        var half = new Vector3(0.05f);
        Assert.Equal(inView, view.Intersects(new Vector3(x, y, z) - half, new Vector3(x, y, z) + half));
    }

    private sealed class Watcher : Component, IVisibilityListener
    {
        public readonly List<bool> Seen = new();
        public void OnBecameVisible() => Seen.Add(true);
        public void OnBecameInvisible() => Seen.Add(false);
    }

    /// <summary>
    /// The volume is built anew on each query, so changing Look turns the camera from the next
    /// query on.
    /// </summary>
    private sealed class View(Vector3 look) : IViewSource
    {
        public Vector3 Look = look;
        public bool TryGetView(out ViewVolume view)
        {
            view = new ViewVolume(Vector3.Zero, MathX.LookRotation(Look, Vector3.UnitY), 60f, 1f, 0.3f, 100f);
            return true;
        }
    }

    [Fact]
    public void Renderers_hear_when_they_come_into_view_and_leave_it_once_each()
    {
        using var host = new GameHost();
        var view = new View(Vector3.UnitZ);
        host.Visibility.Source = view;
        var go = new GameObject("Thing");
        go.Transform.Position = new Vector3(0f, 0f, 20f);
        go.AddComponent<RendererBounds>();
        var watcher = go.AddComponent<Watcher>();
        watcher.Enabled = false; // a switched-off listener hears it too
        host.RunFor(0.1, 1 / 60.0);
        view.Look = -Vector3.UnitZ;
        host.RunFor(0.1, 1 / 60.0);
        // The camera now looks along -z, so moving the object there brings it back into view. Each
        // stage lasts several frames, and a repeated callback would lengthen the list of three.
        go.Transform.Position = new Vector3(0f, 0f, -20f);
        host.RunFor(0.1, 1 / 60.0);
        Assert.Equal(new[] { true, false, true }, watcher.Seen);
    }
}
