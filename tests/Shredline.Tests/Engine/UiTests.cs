/*
 * Checks the interface layer: rectangle layout, rich text parsing, hit testing, buttons and
 * sliders. The Ui helpers build canvases and elements in code, and the tests compare the results
 * in canvas units, on a canvas of 1080 x 1920 whose origin is the bottom-left corner. Layout and
 * hit tests read their results straight after a change, without running a frame. Press, release
 * and drag tests set the scripted input and then run a frame, since the event system reacts to
 * input only as frames run.
 */
using System.Text;
using Shredline.Engine.UI;

namespace Shredline.Tests.Engine;

/// <summary>Builds interface trees by hand.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name, int sortOrder = 0, bool raycaster = true)
    {
        var go = new GameObject(name, null, rectTransform: true);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        // Without a GraphicRaycaster the canvas is passed over by hit tests, which one test relies
        // on by passing false.
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var rt = new GameObject(name, parent, rectTransform: true).RectTransform!;
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        // Leaving out anchorMax gives a point anchor, and then the size is the element's real
        // size. With anchors apart, the size is added to the span between them, so a negative size
        // makes an inset.
        rt.AnchorMax = anchorMax ?? rt.AnchorMin;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, position, size);
        // The Image gives the pointer something to hit: HitTest returns this graphic, and
        // SelectableAt then yields the Button on the same object.
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    public static void Near(Rect expected, Rect actual)
    {
        // Compares the four numbers separately with a tolerance of 0.01, because scaling and
        // rotation leave small float errors.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

public class RectLayoutTests
{
    // anchorMin, anchorMax, pivot, anchored position, size delta -> rect in canvas units (x, y, w, h)
    public static TheoryData<float[], float[]> Cases => new()
    {
        // centred 100 x 100
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100], [490, 910, 100, 100] },
        // bottom-left anchor and pivot, offset (10, 20)
        { [0, 0, 0, 0, 0, 0, 10, 20, 200, 100], [10, 20, 200, 100] },
        // top-right corner, pivot at the top right, 10 in from both edges
        { [1, 1, 1, 1, 1, 1, -10, -10, 100, 50], [970, 1860, 100, 50] },
        // stretched with a 50 / 100 inset on every side
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -100, -200], [50, 100, 980, 1720] },
        // stretched horizontally along the bottom, 300 high, raised 40
        { [0, 0, 1, 0, 0.5f, 0, 0, 40, 0, 300], [0, 40, 1080, 300] },
        // the hidden position of a panel: one canvas width and more to the right
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 5400, 0, 1080, 1920], [5400, 0, 1080, 1920] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_follows_anchors_pivot_position_and_size(float[] p, float[] expected)
    {
        using var host = new GameHost();
        var canvas = Ui.Canvas("Canvas");
        // The array holds pairs in the order given above the cases, while Rect takes position and
        // size first. For the top-right case the pivot lands at (1080 - 10, 1920 - 10), and
        // subtracting the full size of 100 x 50 gives a corner at (970, 1860).
        var rt = Ui.Rect("E", canvas.Transform, new(p[6], p[7]), new(p[8], p[9]), new(p[0], p[1]), new(p[2], p[3]), new(p[4], p[5]));
        Ui.Near(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.GetWorldRect());
    }

    [Fact]
    public void Nested_rects_scale_and_rotate_about_their_pivots()
    {
        using var host = new GameHost();
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Rect("Panel", canvas.Transform, Vector2.Zero, new(-80, -80), Vector2.Zero, Vector2.One); // inset 40
        // Anchored to the panel's bottom-left corner with its own pivot there too, so its position
        // shows directly where that corner of the panel is.
        var corner = Ui.Rect("Corner", panel, new(0, 0), new(100, 100), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Ui.Near(new Rect(40, 40, 100, 100), corner.GetWorldRect());

        panel.LocalScale = new Vector3(0.5f, 0.5f, 1f); // about the panel's centre (540, 960)
        // The corner was 500 left of and 920 below the panel's centre. Halved, that is 250 and
        // 460, giving (290, 500), and the child's size shrinks to 50 as well.
        Ui.Near(new Rect(290, 500, 50, 50), corner.GetWorldRect());

        panel.LocalScale = Vector3.One;
        var bar = Ui.Rect("Bar", canvas.Transform, Vector2.Zero, new(400, 20));
        // The bar covers y from 950 to 970, so a point at 1100 misses it until the bar is turned
        // upright and reaches from 760 to 1160.
        Assert.False(bar.ContainsCanvasPoint(new Vector2(540, 1100)));
        bar.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.True(bar.ContainsCanvasPoint(new Vector2(540, 1100)));
        // This point lay inside the bar before the turn. The test therefore follows the rotated
        // shape and not the unrotated size.
        Assert.False(bar.ContainsCanvasPoint(new Vector2(700, 960)));
        Ui.Near(new Rect(530, 760, 20, 400), bar.GetWorldRect());
    }
}

public class RichTextTests
{
    /// <summary>Runs as text: "|" between runs, "/" a line break, [8] or [name] a sprite, {#RRGGBBAA b 50} the style.</summary>
    private static string Describe(IReadOnlyList<RichTextRun> runs)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < runs.Count; i++)
        {
            if (i > 0) sb.Append('|');
            var r = runs[i];
            switch (r.Kind)
            {
                case RichTextRunKind.LineBreak: sb.Append('/'); break;
                // The name wins when there is one; otherwise the index is shown.
                case RichTextRunKind.Sprite: sb.Append('[').Append(r.SpriteName ?? r.SpriteIndex.ToString()).Append(']'); break;
                default:
                    sb.Append(r.Text);
                    // The style parts come in a fixed order of colour, bold and size, and an
                    // unstyled run gets no braces, so the expected strings must follow the same
                    // order.
                    var style = new List<string>();
                    if (r.Color is { } c) style.Add(c.ToHex());
                    if (r.Bold) style.Add("b");
                    // The invariant culture keeps 10.5 written with a point on machines whose
                    // language uses a comma.
                    if (r.Size is { } s) style.Add(s.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    if (style.Count > 0) sb.Append('{').Append(string.Join(' ', style)).Append('}');
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Each row gives the markup and the runs it should become. Closing an inner colour brings the
    /// outer one back, so c in the nested row is red again. A carriage return with a newline counts
    /// as one break, and a typed backslash and n also break the line. In the last row the dropped
    /// closing tags do not even split the text, so "xy" stays one run.
    /// </summary>
    [Theory]
    [InlineData("Hello", "Hello")]
    [InlineData("", "")]
    [InlineData("x<sprite=8>", "x|[8]")]
    [InlineData("<sprite=12>150", "[12]|150")]
    [InlineData("<sprite name=\"coin\">x", "[coin]|x")]
    [InlineData("<sprite name=key>", "[key]")]
    [InlineData("<color=#FF0000>red</color> plain", "red{#FF0000FF}| plain")]
    [InlineData("<color=#00FF0080>g</color>", "g{#00FF0080}")]
    [InlineData("<color=red>r</color>", "r{#FF0000FF}")]
    [InlineData("<color=red>a<color=#0000FF>b</color>c</color>d", "a{#FF0000FF}|b{#0000FFFF}|c{#FF0000FF}|d")]
    [InlineData("<b>bold</b> <size=50>big</size>", "bold{b}| |big{50}")]
    [InlineData("<B>x</B><SIZE=10.5>y</SIZE>", "x{b}|y{10.5}")]
    [InlineData("line1\nline2", "line1|/|line2")]
    [InlineData("a\\nb", "a|/|b")]
    [InlineData("a\r\nb<br>c", "a|/|b|/|c")]
    // malformed or unknown tags stay text; a stray closing tag is dropped
    [InlineData("<color=nocolor>x", "<color=nocolor>x")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("<sprite=abc>", "<sprite=abc>")]
    [InlineData("<sprite=>", "<sprite=>")]
    [InlineData("<sprite name=\"\">", "<sprite name=\"\">")]
    [InlineData("<size=-5>x", "<size=-5>x")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("5 <b", "5 <b")]
    [InlineData("<<b>>", "<|>{b}")]
    [InlineData("<>", "<>")]
    [InlineData("x</color>y</b></size>", "xy")]
    public void Tags_become_runs(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    [Fact]
    public void Label_keeps_its_runs_until_the_text_changes()
    {
        using var host = new GameHost();
        var label = new GameObject("L", null, rectTransform: true).AddComponent<Label>();
        label.Text = "<sprite=3> 120";
        var runs = label.Runs;
        // The same list object has to come back, not just an equal one: parsing is not repeated on
        // every read.
        Assert.Same(runs, label.Runs);
        Assert.Equal("[3]| 120", Describe(runs));
        label.Text = "<b>1</b>\n2";
        Assert.Equal("1{b}|/|2", Describe(label.Runs));
        // The plain text loses its tags but keeps the line break.
        Assert.Equal("1\n2", label.PlainText);
        // Switching the markup off must also discard the kept runs. The tags then show as text,
        // though the newline still splits the line.
        label.RichTextEnabled = false;
        Assert.Equal("<b>1</b>|/|2", Describe(label.Runs));
    }
}

public class PointerTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so the pointer state
    /// does not carry over from one test to another.
    /// </summary>
    private readonly ScriptedInput input = new();

    private GameHost NewHost()
    {
        var host = new GameHost(new HostOptions { Input = input });
        // The tests read pointer results through static UIInput calls, but presses and clicks
        // reach the buttons only with an EventSystem in the host.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        return host;
    }

    /// <summary>
    /// Uses two frames because the input holds only a position and a held flag. Setting both states
    /// before a single frame would hide the press. Afterwards the pointer stays at the release
    /// point.
    /// </summary>
    private void Tap(GameHost host, Vector2 down, Vector2 up)
    {
        input.Position = down;
        input.PrimaryHeld = true;
        host.Frame(0.02);
        input.Position = up;
        input.PrimaryHeld = false;
        host.Frame(0.02);
    }

    [Fact]
    public void Hit_test_finds_the_topmost_element_by_sibling_order_and_canvas_sort_order()
    {
        using var host = NewHost();
        var top = Ui.Canvas("Top", sortOrder: 10); // created first, drawn last
        var main = Ui.Canvas("Main");
        var below = Ui.Button("Below", main.Transform, Vector2.Zero, new(300, 300));
        var above = Ui.Button("Above", main.Transform, new(100, 0), new(300, 300));
        var child = Ui.Rect("Icon", below.Transform, Vector2.Zero, new(50, 50)).GameObject.AddComponent<Image>();
        var overlay = Ui.Rect("Overlay", top.Transform, new(0, 400), new(200, 200)).GameObject.AddComponent<Image>();

        var center = new Vector2(540, 960);
        // Below covers x from 390 to 690 and Above from 490 to 790. At 600 both lie under the
        // pointer and the later sibling wins; at 440 only Below is there.
        Assert.Same(above.GetComponent<Image>(), UIInput.HitTest(center + new Vector2(60, 0)));
        Assert.Same(below.GetComponent<Image>(), UIInput.HitTest(center + new Vector2(-100, 0)));
        Assert.Same(above.GetComponent<Image>(), UIInput.HitTest(center));
        // Moving Below to the end carries its child along, so Icon, drawn after its parent,
        // becomes the topmost graphic at the centre.
        below.Transform.SetAsLastSibling();
        Assert.Same(child, UIInput.HitTest(center));
        // Icon has no button of its own, so the search climbs from the graphic that was hit to the
        // Button on its parent.
        Assert.Same(below, UIInput.SelectableAt(center));
        Assert.Same(overlay, UIInput.HitTest(center + new Vector2(0, 400)));
        Assert.Null(UIInput.HitTest(new Vector2(10, 10)));

        var order = new List<UIDrawItem>();
        UIDrawOrder.Collect(order);
        // The list runs from back to front. Overlay comes last through its canvas's sort order of
        // 10, although that canvas was created first.
        Assert.Equal(["Above", "Below", "Icon", "Overlay"], order.Select(i => i.Graphic.Name));
        Ui.Near(new Rect(440, 1260, 200, 200), order[3].CanvasBounds);
        Assert.All(order, i => Assert.True(i.Raycastable));
    }

    [Fact]
    public void Switched_off_raycasters_groups_and_graphics_let_the_pointer_through()
    {
        using var host = NewHost();
        var low = Ui.Canvas("Low");
        var high = Ui.Canvas("High", sortOrder: 1);
        var back = Ui.Button("Back", low.Transform, Vector2.Zero, new(400, 400));
        var front = Ui.Button("Front", high.Transform, Vector2.Zero, new(400, 400));
        var p = new Vector2(540, 960);
        Assert.Same(front, UIInput.SelectableAt(p));

        // Each block below turns off one thing on the front side, expects the button behind to be
        // found, and turns it back on. Without the restoring step the later blocks would pass for
        // the wrong reason.
        high.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Same(back, UIInput.SelectableAt(p));
        high.GetComponent<GraphicRaycaster>()!.Enabled = true;

        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Same(back, UIInput.SelectableAt(p));
        group.BlocksRaycasts = true;

        front.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(back, UIInput.SelectableAt(p));
        front.GetComponent<Image>()!.RaycastTarget = true;

        front.GameObject.SetActive(false);
        Assert.Same(back, UIInput.SelectableAt(p));
        front.GameObject.SetActive(true);

        // a group that is not interactable still blocks, but its buttons do not respond
        int clicks = 0;
        front.OnClick.AddListener(() => clicks++);
        // Adding 100 instead of 1 makes the sum tell which button responded if the check for zero
        // fails.
        back.OnClick.AddListener(() => clicks += 100);
        group.Interactable = false;
        Assert.Same(front, UIInput.SelectableAt(p));
        Tap(host, p, p);
        Assert.Equal(0, clicks);
        Assert.True(UIInput.IsPointerOverUI);

        // no raycaster at all: nothing is hit
        var bare = Ui.Canvas("Bare", sortOrder: 5, raycaster: false);
        Ui.Button("Unreachable", bare.Transform, Vector2.Zero, new(400, 400));
        // Bare has the highest sort order of the three canvases, yet the hit still goes to Front
        // on the canvas below it.
        Assert.Same(front, UIInput.SelectableAt(p));
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        using var host = NewHost();
        var canvas = Ui.Canvas("Canvas");
        var a = Ui.Button("A", canvas.Transform, new(-300, 0), new(200, 200));
        var b = Ui.Button("B", canvas.Transform, new(300, 0), new(200, 200));
        var log = new List<string>();
        a.OnPress.AddListener(() => log.Add("A press"));
        a.OnRelease.AddListener(() => log.Add("A release"));
        a.OnClick.AddListener(() => log.Add("A click"));
        b.OnClick.AddListener(() => log.Add("B click"));
        // These points are the centres of A and B: the canvas centre at x 540, minus and plus 300.
        var pa = new Vector2(240, 960);
        var pb = new Vector2(840, 960);
        var nowhere = new Vector2(540, 200);

        input.Position = pa;
        input.PrimaryHeld = true;
        host.Frame(0.02);
        Assert.True(a.IsPressed);
        input.Position = nowhere;
        host.Frame(0.02);
        Assert.False(a.IsPressed); // held, but no longer over it
        input.Position = pa;
        host.Frame(0.02);
        Assert.True(a.IsPressed);
        input.PrimaryHeld = false;
        host.Frame(0.02);
        // Leaving and re-entering while held changes IsPressed but adds no second press or release
        // event. The click follows the release.
        Assert.Equal(["A press", "A release", "A click"], log);

        log.Clear();
        Tap(host, pa, pb); // dragged off onto another button
        // A still gets its release although the pointer has left it, so a listener that began
        // something on press can end it. Neither button gets a click.
        Assert.Equal(["A press", "A release"], log);

        log.Clear();
        Tap(host, nowhere, pa); // released on it without pressing it
        Assert.Empty(log);

        a.Interactable = false;
        Tap(host, pa, pa);
        Assert.Empty(log);
        Assert.True(UIInput.IsPointerOverUI, "a button that does not respond still covers what is beneath");
        input.Position = nowhere;
        host.Frame(0.02);
        Assert.False(UIInput.IsPointerOverUI);
    }

    [Fact]
    public void Slider_clamps_rounds_notifies_on_change_and_follows_a_drag()
    {
        using var host = NewHost();
        var canvas = Ui.Canvas("Canvas");
        var rt = Ui.Rect("Slider", canvas.Transform, Vector2.Zero, new(1000, 50));
        // The slider needs a graphic on its own rectangle for the pointer to hit.
        rt.GameObject.AddComponent<Image>();
        // With a size of zero the fill's extent comes from its anchors alone, so the slider can
        // show its value by moving AnchorMax.X.
        var fill = Ui.Rect("Fill", rt, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        slider.Value = 2.6f;
        slider.Value = 2.6f;
        slider.Value = 50;
        // The repeated 2.6 causes no second notification, and 50 is reported as the clamped 10.
        Assert.Equal([2.6f, 10f], changes);
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        // The fill shows the rounded value, 3 out of a range of 10, and not the 3.4 that was
        // assigned.
        Assert.Equal(0.3f, fill.AnchorMax.X, 4);
        slider.SetValueWithoutNotify(7);
        // The third entry comes from the change to 3; setting 7 quietly adds none.
        Assert.Equal(3, changes.Count);

        // The slider is 1000 wide and centred, so its left edge is at x 40 and 800 further on is 8
        // on the scale.
        input.Position = new Vector2(40 + 800, 960); // 80 % along
        input.PrimaryHeld = true;
        host.Frame(0.02);
        Assert.Equal(8f, slider.Value);
        // This point lies 40 left of the slider. The drag goes on outside the rectangle while the
        // button is held, and the value is clamped to the minimum.
        input.Position = new Vector2(0, 960);
        host.Frame(0.02);
        Assert.Equal(0f, slider.Value);
        input.PrimaryHeld = false;
        host.Frame(0.02);
        Assert.Equal(0f, slider.Value);
    }
}
