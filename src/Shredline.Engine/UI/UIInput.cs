namespace Shredline.Engine.UI;

/// <summary>
/// Pointer input of the interface. Each frame <see cref="Process"/> (called by the scene's
/// <see cref="EventSystem"/>) hit-tests the pointer from the topmost element down and sends press,
/// release and click to the button or slider that owns the hit element. A click needs the press and
/// the release on the same button. The element held down is part of the running game's state.
/// </summary>
public static class UIInput
{
    private sealed class PointerState
    {
        public Selectable? pressed;
        public long lastFrame = long.MinValue;
    }

    private static readonly int Kind = RunState.NewKind();

    private static PointerState StateOf(GameHost host) => host.RunState.Get(Kind, static () => new PointerState());

    /// <summary>True when the pointer is over an element that catches it.</summary>
    public static bool IsPointerOverUI => GameHost.Current is not null && UIDrawOrder.HitTest(Input.PointerPosition) is not null;

    /// <summary>The topmost element that catches the pointer at a point in canvas units, or null.</summary>
    public static Graphic? HitTest(Vector2 point) => GameHost.Current is null ? null : UIDrawOrder.HitTest(point);

    /// <summary>The button or slider that would take the pointer at a point, interactable or not.</summary>
    public static Selectable? SelectableAt(Vector2 point)
    {
        var g = HitTest(point);
        return g is null ? null : OwnerOf(g);
    }

    /// <summary>The element currently held down by the pointer, if any.</summary>
    public static Selectable? Pressed => GameHost.Current is { } host && StateOf(host).pressed is { } p && p.IsAlive() ? p : null;

    /// <summary>Handles this frame's pointer; runs at most once a frame however often it is called.</summary>
    public static void Process()
    {
        var host = GameHost.Current;
        if (host is null) return;
        long frame = host.Clock.FrameCount;
        var state = StateOf(host);
        if (frame == state.lastFrame) return;
        state.lastFrame = frame;

        var input = host.Input;
        bool down = input.PrimaryPressed, up = input.PrimaryReleased, held = input.PrimaryHeld;
        var p = state.pressed;
        if (p is not null && (!p.IsAlive() || !p.IsActiveAndEnabled))
        {
            // the pressed element went away (or was switched off) while held
            state.pressed = null;
            if (p.IsAlive()) SafeCall(p, static (s, _, _) => s.PointerCancel(), default, false);
            p = null;
        }
        if (p is null && !down) return;

        var point = input.PointerPosition;
        var hit = UIDrawOrder.HitTest(point);
        var over = hit is null ? null : OwnerOf(hit);

        if (p is not null)
        {
            bool isOver = over == p;
            if (up || !held)
            {
                state.pressed = null;
                SafeCall(p, static (s, pt, o) => s.PointerUp(pt, o), point, isOver);
            }
            else
            {
                SafeCall(p, static (s, pt, o) => s.PointerHeld(pt, o), point, isOver);
            }
        }

        if (down && state.pressed is null && over is not null && over.IsInteractableInHierarchy)
        {
            state.pressed = over;
            SafeCall(over, static (s, pt, _) => s.PointerDown(pt), point, true);
        }
    }

    internal static Selectable? OwnerOf(Graphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
                if (go.GetComponentAt(i) is Selectable s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private static void SafeCall(Selectable s, Action<Selectable, Vector2, bool> call, Vector2 point, bool over)
    {
        try { call(s, point, over); }
        catch (Exception e) { Log.Exception(e, $"pointer on '{s.Name}' ({s.GetType().Name})"); }
    }

}

/// <summary>Put one in a scene that takes pointer input; its per-frame work runs <see cref="UIInput.Process"/>. Create it early so that it runs before the game's own per-frame work.</summary>
public sealed class EventSystem : Component
{
    protected override void Update() => UIInput.Process();
}
