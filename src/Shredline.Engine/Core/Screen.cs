namespace Shredline.Engine;

/// <summary>
/// Size of the drawing surface in pixels, its density and its safe area; the window host keeps them up
/// to date. Each running game has its own (a headless host keeps the reference portrait screen), so
/// games side by side in one process never see each other's screen.
/// </summary>
public static class Screen
{
    /// <summary>The interface's reference size, in interface units.</summary>
    public const int ReferenceWidth = 1080, ReferenceHeight = 1920;

    private sealed class State
    {
        public int Width = ReferenceWidth;
        public int Height = ReferenceHeight;
        public float Dpi = 160f;
        public (float X, float Y, float Width, float Height) SafeArea = (0, 0, ReferenceWidth, ReferenceHeight);
        public int TargetFrameRate = 60;
    }

    private static readonly int Kind = RunState.NewKind();

    private static State S => RunState.Current.Get(Kind, static () => new State());

    public static int Width { get => S.Width; set => S.Width = value; }
    public static int Height { get => S.Height; set => S.Height = value; }
    public static float Dpi { get => S.Dpi; set => S.Dpi = value; }

    /// <summary>The area not covered by notches or rounded corners, in pixels (x, y, width, height).</summary>
    public static (float X, float Y, float Width, float Height) SafeArea { get => S.SafeArea; set => S.SafeArea = value; }

    /// <summary>Frame rate the host aims for; -1 for the platform default.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
