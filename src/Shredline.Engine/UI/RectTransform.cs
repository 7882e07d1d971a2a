namespace Shredline.Engine.UI;

/// <summary>
/// The transform of an interface element: anchors (fractions of the parent rectangle), a pivot,
/// a position relative to the anchors and a size. Local position and scale come from
/// <see cref="Transform"/>: the local x and y of an interface element are its anchored position, its
/// local scale and its rotation about z apply around the pivot.
/// <para>
/// Canvas units have their origin at the bottom left of the 1080 x 1920 canvas, y up. The object that
/// carries a <see cref="Canvas"/> at the top of an interface tree always covers the whole canvas; an
/// element with no interface parent is laid out against the whole canvas too.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchors' span (the size itself when both anchors are the same).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Position of the pivot relative to the anchor point, in canvas units, y up.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value.X, value.Y, LocalPosition.Z);
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => LocalPosition;
        set => LocalPosition = value;
    }

    /// <summary>The lower-left corner relative to the lower-left anchor (a stretched element's inset).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>Makes the element fill its parent (anchors at the corners, no inset).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in the element's own space: the pivot is the origin, not scaled or rotated.</summary>
    public Rect Rect
    {
        get
        {
            Resolve(out var rect, out _);
            return rect;
        }
    }

    /// <summary>Maps a point of the element's own space (see <see cref="Rect"/>) to canvas units, with every scale and rotation of the chain.</summary>
    public Matrix3x2 GetCanvasMatrix()
    {
        Resolve(out _, out var m);
        return m;
    }

    /// <summary>
    /// The element's rectangle in canvas units (origin bottom left, y up), scaled by the chain; for a rotated
    /// element, the smallest upright rectangle around it.
    /// </summary>
    public Rect GetWorldRect()
    {
        Resolve(out var rect, out var m);
        return Bounds(rect, m);
    }

    /// <summary>The four corners in canvas units: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        Resolve(out var rect, out var m);
        Corners(rect, m, corners);
    }

    /// <summary>True when a point in canvas units lies on the element, its rotation and scale included.</summary>
    public bool ContainsCanvasPoint(Vector2 point)
    {
        Resolve(out var rect, out var m);
        return Contains(rect, m, point);
    }

    /// <summary>Works out the own-space rectangle and the matrix to canvas units through the chain of parents.</summary>
    internal void Resolve(out Rect rect, out Matrix3x2 toCanvas)
    {
        if (Parent is RectTransform parent)
        {
            parent.Resolve(out var parentRect, out var parentMatrix);
            Layout(parentRect, out rect, out var local);
            toCanvas = local * parentMatrix;
        }
        else if (IsCanvasRoot())
        {
            CanvasRootLayout(out rect, out toCanvas);
        }
        else
        {
            Layout(CanvasArea, out rect, out toCanvas);
        }
    }

    /// <summary>The whole canvas in canvas units.</summary>
    public static Rect CanvasArea => new(0, 0, Screen.ReferenceWidth, Screen.ReferenceHeight);

    /// <summary>Top of an interface tree: carries a canvas and has no interface parent.</summary>
    internal bool IsCanvasRoot() => Parent is not RectTransform && GameObject.GetComponent<Canvas>() is not null;

    internal void CanvasRootLayout(out Rect rect, out Matrix3x2 toCanvas)
    {
        var size = new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight);
        rect = new Rect(-Pivot * size, size);
        toCanvas = Matrix3x2.CreateTranslation(Pivot * size);
    }

    /// <summary>This element's own rectangle and its matrix into the parent's own space, given the parent's own rectangle.</summary>
    internal void Layout(Rect parentRect, out Rect rect, out Matrix3x2 toParent)
    {
        var pMin = parentRect.Min;
        var pSize = parentRect.Size;
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        var span = aMax - aMin;
        var size = span + SizeDelta;
        var pivotPos = aMin + span * Pivot + AnchoredPosition;
        rect = new Rect(-Pivot * size, size);

        var s = LocalScale;
        var q = LocalRotation;
        if (q.IsIdentity && s.X == 1f && s.Y == 1f)
        {
            toParent = Matrix3x2.CreateTranslation(pivotPos);
            return;
        }
        toParent = Matrix3x2.CreateScale(s.X, s.Y);
        if (!q.IsIdentity)
        {
            var xAxis = Vector3.Transform(Vector3.UnitX, q);
            toParent *= Matrix3x2.CreateRotation(MathF.Atan2(xAxis.Y, xAxis.X));
        }
        toParent *= Matrix3x2.CreateTranslation(pivotPos);
    }

    internal static void Corners(Rect rect, in Matrix3x2 m, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m);
    }

    internal static Rect Bounds(Rect rect, in Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(rect, m, c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    internal static bool Contains(Rect rect, in Matrix3x2 toCanvas, Vector2 point)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inv)) return false;
        return rect.Contains(Vector2.Transform(point, inv));
    }
}
