namespace Shredline.Engine.UI;

/// <summary>
/// Something the renderer draws on a canvas: a colour over the element's rectangle. Drawn in
/// hierarchy order (see <see cref="UIDrawOrder"/>); when <see cref="RaycastTarget"/> is set it also
/// catches the pointer.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Tint of the element; the renderer multiplies it with the alpha of the canvas groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this element (and so cannot reach what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle transform; null when the object was made without one.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The canvas whose tree holds this element (the nearest one above it).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();
}

/// <summary>How a filled image shows its <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Whether an image is drawn whole or cut by its fill amount.</summary>
public enum ImageType { Simple, Filled }

/// <summary>A sprite (by name) tinted by the colour, optionally cut by a fill amount.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>Name of the sprite to draw; null or empty draws a plain rectangle of the colour.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Shown part of a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
    /// radial 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>Horizontal and vertical placement of text in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// Text with rich-text tags (see <see cref="RichText"/>): colour, bold, size, inline sprites and line
/// breaks. The parsed runs are kept until the text changes.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    private readonly List<RichTextRun> runs = new(4);
    private bool parsed;
    private bool richText = true;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            parsed = false;
        }
    }

    /// <summary>When off, tags are shown as they stand (only line breaks still break).</summary>
    public bool RichTextEnabled
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            parsed = false;
        }
    }

    public float FontSize { get; set; } = 36f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Shrink or grow the font between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> to fit the rectangle (the renderer measures).</summary>
    public bool AutoSize { get; set; }

    public float FontSizeMin { get; set; } = 18f;

    public float FontSizeMax { get; set; } = 72f;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>The sprite set that "&lt;sprite=N&gt;" tags index into; null for the game's default inline set.</summary>
    public string? SpriteSet { get; set; }

    /// <summary>The text as runs (text, sprite, line break), parsed when the text last changed.</summary>
    public IReadOnlyList<RichTextRun> Runs
    {
        get
        {
            if (!parsed)
            {
                runs.Clear();
                if (richText) RichText.Parse(text, runs);
                else RichText.ParsePlain(text, runs);
                parsed = true;
            }
            return runs;
        }
    }

    /// <summary>The text without tags, line breaks as '\n' and sprites left out.</summary>
    public string PlainText => RichText.ToPlainText(Runs);
}

/// <summary>
/// Fades, and switches pointer input for, an element and everything below it. Alphas of nested
/// groups multiply; a group that is not interactable or does not block turns that off for its subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Buttons and sliders below respond to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Elements below catch the pointer; when off the pointer passes through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>How a canvas is placed; the game only draws over the screen.</summary>
public enum CanvasRenderMode { ScreenSpaceOverlay }

/// <summary>
/// Top of an interface tree, covering the whole canvas (1080 x 1920 units). Canvases draw by
/// <see cref="SortOrder"/> (higher on top; equal orders by creation), each tree in hierarchy order.
/// A canvas nested inside another tree is drawn as part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly int EnabledKind = RunState.NewKind();
    private World? world;
    private List<Canvas>? enabledIn;

    /// <summary>The enabled canvases of a running game.</summary>
    private static List<Canvas> EnabledOf(GameHost host) => host.RunState.Get(EnabledKind, static () => new List<Canvas>(8));

    public int SortOrder { get; set; }

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Size of the canvas in interface units.</summary>
    public static Vector2 Size => new(Screen.ReferenceWidth, Screen.ReferenceHeight);

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    internal int CreationOrder => order;

    protected override void OnEnable()
    {
        world = World.Current;
        if (GameHost.Current is not { } host) return;
        enabledIn = EnabledOf(host);
        enabledIn.Add(this);
    }

    protected override void OnDisable()
    {
        enabledIn?.Remove(this);
        enabledIn = null;
        world = null;
    }

    /// <summary>Active and enabled root canvases of the running world, by sort order (equal orders by creation).</summary>
    internal static void CollectRoots(List<Canvas> into)
    {
        into.Clear();
        if (GameHost.Current is not { } host) return;
        var list = EnabledOf(host);
        var w = host.World;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.world != w || !c.IsActiveAndEnabled || c.Transform is not RectTransform || !c.IsRootCanvas) continue;
            // insertion sort: few canvases, and stable for equal orders
            int at = into.Count;
            while (at > 0 && Later(into[at - 1], c)) at--;
            into.Insert(at, c);
        }
    }

    private static bool Later(Canvas a, Canvas b) => a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.order > b.order);
}

/// <summary>
/// Lets the pointer reach the elements of a canvas or panel. The nearest raycaster above an element
/// decides: elements with none, or whose nearest one is disabled, are not hit and do not block.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
