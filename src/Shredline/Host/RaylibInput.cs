using Raylib_cs;
using Shredline.Engine;
using Shredline.Platform;
using EngineKey = Shredline.Engine.Key;

namespace Shredline.Host;

/// <summary>
/// The window's input for the game: the left button or a touch is the primary pointer, Space holds
/// it as well, the right button is the secondary pointer; the position is in interface units.
/// <see cref="Poll"/> runs once per drawn frame and latches presses, so that a press released before
/// the game's next sample still reaches it.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (KeyboardKey From, EngineKey To)[] Keys =
    {
        (KeyboardKey.Space, EngineKey.Space), (KeyboardKey.Escape, EngineKey.Escape), (KeyboardKey.Enter, EngineKey.Enter),
        (KeyboardKey.Backspace, EngineKey.Backspace), (KeyboardKey.Tab, EngineKey.Tab), (KeyboardKey.F1, EngineKey.F1),
        (KeyboardKey.F11, EngineKey.F11), (KeyboardKey.F12, EngineKey.F12), (KeyboardKey.Up, EngineKey.Up),
        (KeyboardKey.Down, EngineKey.Down), (KeyboardKey.Left, EngineKey.Left), (KeyboardKey.Right, EngineKey.Right),
        (KeyboardKey.Grave, EngineKey.BackQuote), (KeyboardKey.Y, EngineKey.Y), (KeyboardKey.N, EngineKey.N),
        // The player's emoji keys.
        (KeyboardKey.Q, EngineKey.Q), (KeyboardKey.W, EngineKey.W), (KeyboardKey.E, EngineKey.E), (KeyboardKey.R, EngineKey.R),
    };

    private static readonly System.Numerics.Vector2 OffCanvas = new(-10000f, -10000f);

    private readonly WindowHost window;
    private readonly PressLatch pointer = new(), space = new(), secondary = new();
    private readonly PressLatch[] keys;
    private readonly HashSet<KeyboardKey> pressedThisPoll = new();
    private bool pointerPressedThisPoll;
    private bool blockUntilReleased;
    private readonly X11Clicks? clicks;
    private readonly System.Text.StringBuilder typed = new();

    public RaylibInput(WindowHost window)
    {
        this.window = window;
        clicks = X11Clicks.TryOpen();
        keys = new PressLatch[Keys.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = new PressLatch();
    }

    /// <summary>Set while a card of the window itself (the quit question) takes the pointer.</summary>
    public bool Suspended { get; set; }

    /// <summary>True when the left button or a touch went down since the last poll.</summary>
    public bool PointerPressed => pointerPressedThisPoll;

    /// <summary>True when any key went down since the last poll.</summary>
    public bool AnyKeyPressed => pressedThisPoll.Count > 0;

    /// <summary>The pointer in interface canvas units (y down, as the window draws).</summary>
    public System.Numerics.Vector2 PointerCanvas => window.Letterbox.WindowToCanvas(PointerWindow);

    private static System.Numerics.Vector2 PointerWindow => Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    /// <summary>True when the key went down since the last poll, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => pressedThisPoll.Contains(key);

    /// <summary>Reads what happened since the last drawn frame; call once per loop, before the game's frames.</summary>
    public void Poll()
    {
        pressedThisPoll.Clear();
        // Raylib queues every key press, even one released within the same poll.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedThisPoll.Add((KeyboardKey)k);
        for (int i = 0; i < Keys.Length; i++)
            if (pressedThisPoll.Contains(Keys[i].From) || Raylib.IsKeyPressed(Keys[i].From)) keys[i].Press();
        // A click whose press and release fell into one poll shows only in the server's raw events; they
        // come from every window, so only those while the pointer is over this one count.
        bool rawClick = clicks is not null && clicks.TakeLeftPresses() > 0 && Raylib.IsCursorOnScreen();
        pointerPressedThisPoll = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsGestureDetected(Gesture.Tap) || rawClick;
        if (pointerPressedThisPoll) pointer.Press();
        if (pressedThisPoll.Contains(KeyboardKey.Space)) space.Press();
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) secondary.Press();
        // Characters typed since the last poll, for text fields (the console's access code).
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && typed.Length < 64) typed.Append(char.ConvertFromUtf32(c));
    }

    /// <summary>Keeps the pointer and keys from the game until they are let go (the press that dismissed a card of the window).</summary>
    public void BlockUntilReleased()
    {
        blockUntilReleased = true;
        pointer.Clear();
        space.Clear();
        secondary.Clear();
        foreach (var k in keys) k.Clear();
    }

    public void Sample(ref InputSample sample)
    {
        var canvas = window.Letterbox.WindowToCanvas(PointerWindow);
        sample.Position = new System.Numerics.Vector2(canvas.X, Letterbox.CanvasHeight - canvas.Y);
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool pointerDown = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        bool spaceDown = Raylib.IsKeyDown(KeyboardKey.Space);
        if (blockUntilReleased)
        {
            if (pointerDown || spaceDown) return;
            blockUntilReleased = false;
        }
        if (Suspended)
        {
            pointer.Clear();
            space.Clear();
            secondary.Clear();
            return;
        }
        bool pointing = pointer.Take(pointerDown);
        bool spaceHeld = space.Take(spaceDown);
        sample.PrimaryHeld = pointing || spaceHeld;
        // Space holds the screen without pointing at anything, so it never presses a button by accident.
        if (spaceHeld && !pointing) sample.Position = OffCanvas;
        sample.SecondaryHeld = secondary.Take(Raylib.IsMouseButtonDown(MouseButton.Right));
        for (int i = 0; i < Keys.Length; i++)
            if (keys[i].Take(Raylib.IsKeyDown(Keys[i].From))) sample.Keys[Keys[i].To] = true;
        if (typed.Length > 0)
        {
            sample.TypedText = typed.ToString();
            typed.Clear();
        }
    }

    public void Dispose() => clicks?.Dispose();
}
