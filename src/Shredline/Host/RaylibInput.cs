using Raylib_cs;
using Shredline.Engine;
using Shredline.Platform;
using EngineKey = Shredline.Engine.Key;

namespace Shredline.Host;

/// <summary>
/// The window's input for the game: the left button or a touch is the primary pointer, Space holds
/// it as well, the right button is the secondary pointer; the position is in interface units.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey From, EngineKey To)[] Keys =
    {
        (KeyboardKey.Space, EngineKey.Space), (KeyboardKey.Escape, EngineKey.Escape), (KeyboardKey.Enter, EngineKey.Enter),
        (KeyboardKey.Backspace, EngineKey.Backspace), (KeyboardKey.Tab, EngineKey.Tab), (KeyboardKey.F1, EngineKey.F1),
        (KeyboardKey.F11, EngineKey.F11), (KeyboardKey.F12, EngineKey.F12), (KeyboardKey.Up, EngineKey.Up),
        (KeyboardKey.Down, EngineKey.Down), (KeyboardKey.Left, EngineKey.Left), (KeyboardKey.Right, EngineKey.Right),
        (KeyboardKey.Grave, EngineKey.BackQuote), (KeyboardKey.Y, EngineKey.Y), (KeyboardKey.N, EngineKey.N),
    };

    private static readonly System.Numerics.Vector2 OffCanvas = new(-10000f, -10000f);

    private readonly WindowHost window;

    public RaylibInput(WindowHost window) => this.window = window;

    /// <summary>Set while a dialog of the window itself (the quit question) takes the pointer.</summary>
    public bool Suspended { get; set; }

    public void Sample(ref InputSample sample)
    {
        var box = window.Letterbox;
        var mouse = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var canvas = box.WindowToCanvas(mouse);
        sample.Position = new System.Numerics.Vector2(canvas.X, Letterbox.CanvasHeight - canvas.Y);
        if (Suspended) return;
        bool touching = Raylib.GetTouchPointCount() > 0;
        // A click shorter than a frame still counts as held for the frame in which it began.
        bool pointer = touching || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool space = Raylib.IsKeyDown(KeyboardKey.Space);
        sample.PrimaryHeld = pointer || space;
        // Space holds the screen without pointing at anything, so it never presses a button by accident.
        if (space && !pointer) sample.Position = OffCanvas;
        sample.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right);
        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyDown(from)) sample.Keys[to] = true;
    }
}
