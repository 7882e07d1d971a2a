namespace Shredline.Engine;

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    None, Space, Escape, Enter, Backspace, Tab, F1, F11, F12, Up, Down, Left, Right, BackQuote,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Count,
}

/// <summary>What the input device holds at the moment it is sampled.</summary>
public struct InputSample
{
    /// <summary>Primary pointer (left button or touch) held down.</summary>
    public bool PrimaryHeld;

    /// <summary>Secondary pointer (right button) held down.</summary>
    public bool SecondaryHeld;

    /// <summary>Pointer position in interface units (the 1080 x 1920 canvas), origin at the bottom left, y up.</summary>
    public Vector2 Position;

    /// <summary>Keys held down, indexed by <see cref="Key"/>.</summary>
    public KeySet Keys;

    /// <summary>Characters typed since the last sample (for text fields); may be null.</summary>
    public string? TypedText;
}

/// <summary>A fixed set of held keys without allocation.</summary>
public struct KeySet
{
    private ulong bits;

    public bool this[Key k]
    {
        readonly get => (bits & (1UL << (int)k)) != 0;
        set { if (value) bits |= 1UL << (int)k; else bits &= ~(1UL << (int)k); }
    }

    public void Clear() => bits = 0;
}

/// <summary>Gives the input state for a frame (Raylib in the window, a script in tests).</summary>
public interface IInputSource
{
    void Sample(ref InputSample sample);
}

/// <summary>Input of the current frame, with the pressed and released edges derived from two samples.</summary>
public sealed class InputState
{
    private InputSample current, previous;

    public IInputSource? Source { get; set; }

    /// <summary>When set, overrides the sampled pointer (the autoplay driver and tests press through it).</summary>
    public bool? ForcedPrimary { get; set; }

    /// <summary>When set, overrides the sampled pointer position (a driver taps interface buttons through it).</summary>
    public Vector2? ForcedPosition { get; set; }

    internal void Sample()
    {
        previous = current;
        var s = new InputSample { Position = previous.Position };
        Source?.Sample(ref s);
        if (ForcedPrimary is bool forced) s.PrimaryHeld = forced;
        if (ForcedPosition is Vector2 at) s.Position = at;
        current = s;
    }

    internal void Reset()
    {
        previous = default;
        current = default;
    }

    public bool PrimaryHeld => current.PrimaryHeld;
    public bool PrimaryPressed => current.PrimaryHeld && !previous.PrimaryHeld;
    public bool PrimaryReleased => !current.PrimaryHeld && previous.PrimaryHeld;
    public bool SecondaryHeld => current.SecondaryHeld;
    public bool SecondaryPressed => current.SecondaryHeld && !previous.SecondaryHeld;
    public bool SecondaryReleased => !current.SecondaryHeld && previous.SecondaryHeld;
    public Vector2 PointerPosition => current.Position;
    public string TypedText => current.TypedText ?? "";

    public bool GetKey(Key k) => current.Keys[k];
    public bool GetKeyDown(Key k) => current.Keys[k] && !previous.Keys[k];
    public bool GetKeyUp(Key k) => !current.Keys[k] && previous.Keys[k];
}

/// <summary>Input of the running game.</summary>
public static class Input
{
    private static InputState S => GameHost.Current?.Input ?? throw new InvalidOperationException("No game host is running.");

    public static bool PrimaryHeld => S.PrimaryHeld;
    public static bool PrimaryPressed => S.PrimaryPressed;
    public static bool PrimaryReleased => S.PrimaryReleased;
    public static bool SecondaryHeld => S.SecondaryHeld;
    public static bool SecondaryPressed => S.SecondaryPressed;
    public static bool SecondaryReleased => S.SecondaryReleased;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static string TypedText => S.TypedText;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
}

/// <summary>
/// Input played from code: tests and the autoplay driver set what is held, per frame or ahead of time.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private InputSample next;

    public bool PrimaryHeld { get => next.PrimaryHeld; set => next.PrimaryHeld = value; }
    public bool SecondaryHeld { get => next.SecondaryHeld; set => next.SecondaryHeld = value; }
    public Vector2 Position { get => next.Position; set => next.Position = value; }

    /// <summary>Characters typed before the next sample; cleared once sampled.</summary>
    public string? TypedText { get => next.TypedText; set => next.TypedText = value; }

    public void SetKey(Key k, bool held) => next.Keys[k] = held;

    /// <summary>Called before each frame is sampled (frame number, game time) to script by time.</summary>
    public Action<ScriptedInput>? BeforeSample { get; set; }

    public void Sample(ref InputSample sample)
    {
        BeforeSample?.Invoke(this);
        sample = next;
        next.TypedText = null;
    }
}
