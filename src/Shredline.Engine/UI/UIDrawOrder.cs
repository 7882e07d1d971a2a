namespace Shredline.Engine.UI;

/// <summary>One element to draw, with everything the renderer needs worked out.</summary>
public readonly struct UIDrawItem
{
    public readonly Graphic Graphic;
    public readonly Canvas Canvas;

    /// <summary>Maps the element's own space (where <see cref="LocalRect"/> lives) to canvas units.</summary>
    public readonly Matrix3x2 ToCanvas;

    /// <summary>The element's rectangle in its own space (pivot at the origin).</summary>
    public readonly Rect LocalRect;

    /// <summary>Product of the alphas of the canvas groups above and on the element.</summary>
    public readonly float Alpha;

    /// <summary>Whether the pointer can hit this element (its raycast flag, the groups and the nearest raycaster).</summary>
    public readonly bool Raycastable;

    internal UIDrawItem(Graphic graphic, Canvas canvas, Matrix3x2 toCanvas, Rect localRect, float alpha, bool raycastable)
    {
        Graphic = graphic;
        Canvas = canvas;
        ToCanvas = toCanvas;
        LocalRect = localRect;
        Alpha = alpha;
        Raycastable = raycastable;
    }

    /// <summary>The element's colour with the groups' alpha applied.</summary>
    public Color FinalColor => Graphic.Color.WithAlpha(Graphic.Color.A * Alpha);

    /// <summary>The upright bounds of the element in canvas units.</summary>
    public Rect CanvasBounds => RectTransform.Bounds(LocalRect, ToCanvas);
}

/// <summary>
/// The order in which interface elements are drawn, shared by the renderer and the pointer:
/// root canvases by sort order (equal orders by creation), and inside a canvas the hierarchy order
/// (a parent before its children, siblings in order). Inactive objects and their subtrees are left
/// out; a disabled graphic is left out but its children are not. What is drawn last is on top, and
/// the pointer tries elements from the top down.
/// </summary>
public static class UIDrawOrder
{
    [ThreadStatic] private static List<Canvas>? canvases;
    [ThreadStatic] private static List<Canvas>? hitCanvases;

    private struct Inherited
    {
        public float Alpha;
        public bool Blocks;
        public bool Raycaster;
    }

    /// <summary>Fills into with the elements of the running game in draw order (clears it first; no garbage once the list has grown).</summary>
    public static void Collect(List<UIDrawItem> into)
    {
        into.Clear();
        var list = canvases ??= new List<Canvas>(8);
        Canvas.CollectRoots(list);
        for (int i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            var rt = (RectTransform)canvas.Transform;
            rt.CanvasRootLayout(out var rect, out var m);
            var state = new Inherited { Alpha = 1f, Blocks = true, Raycaster = false };
            Visit(rt, canvas, rect, m, state, into);
        }
    }

    private static void Visit(RectTransform rt, Canvas canvas, Rect rect, Matrix3x2 toCanvas, Inherited state, List<UIDrawItem> into)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy) return;
        Apply(go, ref state);
        int n = go.ComponentCount;
        for (int i = 0; i < n; i++)
        {
            if (go.GetComponentAt(i) is Graphic g && g.Enabled && !g.IsDestroyed)
                into.Add(new UIDrawItem(g, canvas, toCanvas, rect, state.Alpha, state.Raycaster && state.Blocks && g.RaycastTarget));
        }
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            child.Layout(rect, out var childRect, out var local);
            Visit(child, canvas, childRect, local * toCanvas, state, into);
        }
    }

    private static void Apply(GameObject go, ref Inherited state)
    {
        int n = go.ComponentCount;
        for (int i = 0; i < n; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is CanvasGroup g)
            {
                if (!g.Enabled) continue;
                state.Alpha *= g.Alpha;
                state.Blocks &= g.BlocksRaycasts;
            }
            else if (c is GraphicRaycaster r)
            {
                state.Raycaster = r.Enabled;
            }
        }
    }

    /// <summary>The topmost element at a point in canvas units that catches the pointer, or null.</summary>
    internal static Graphic? HitTest(Vector2 point)
    {
        var list = hitCanvases ??= new List<Canvas>(8);
        Canvas.CollectRoots(list);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var canvas = list[i];
            var rt = (RectTransform)canvas.Transform;
            rt.CanvasRootLayout(out var rect, out var m);
            var hit = HitVisit(rt, rect, m, new Inherited { Alpha = 1f, Blocks = true, Raycaster = false }, point);
            if (hit is not null) return hit;
        }
        return null;
    }

    // The draw order walked backwards: later siblings first, children before their parent.
    private static Graphic? HitVisit(RectTransform rt, Rect rect, Matrix3x2 toCanvas, Inherited state, Vector2 point)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy) return null;
        Apply(go, ref state);
        // Below a group that blocks nothing, nothing catches the pointer: the walk need not go on.
        if (!state.Blocks) return null;
        for (int i = rt.ChildCount - 1; i >= 0; i--)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.GameObject.ActiveInHierarchy) continue;
            child.Layout(rect, out var childRect, out var local);
            var hit = HitVisit(child, childRect, local * toCanvas, state, point);
            if (hit is not null) return hit;
        }
        if (!state.Raycaster || !state.Blocks) return null;
        bool tested = false, inside = false;
        for (int i = go.ComponentCount - 1; i >= 0; i--)
        {
            if (go.GetComponentAt(i) is not Graphic g || !g.Enabled || g.IsDestroyed || !g.RaycastTarget) continue;
            if (!tested)
            {
                inside = RectTransform.Contains(rect, toCanvas, point);
                tested = true;
            }
            if (inside) return g;
        }
        return null;
    }
}
