namespace Shredline.Game.UI;

/// <summary>
/// The part of the screen that no notch or rounded corner covers, kept for the whole run of the app
/// (it survives scene loads). A new area from the screen is taken only when it is smaller than the one
/// kept, by at most 30 % per side, and in the same orientation; listeners hear of every change.
/// </summary>
public sealed class SafeAreaDetection : Component
{
    /// <summary>A new area must keep at least this share of the kept one's width and height.</summary>
    public const float LeastShare = 0.7f;

    /// <summary>Raised with the new area whenever the kept one changes (one event per run of the game).</summary>
    public static GameEvent<Rect> OnSafeAreaChanged => InterfaceRun.Current.OnSafeAreaChanged;

    /// <summary>The kept area in pixels; all zero until known.</summary>
    public Rect safeArea;

    /// <summary>The run's detector, made (and kept across scene loads) on first use.</summary>
    public static SafeAreaDetection? Instance
    {
        get
        {
            var run = InterfaceRun.Current;
            if (run.safeAreaDetection.IsAlive()) return run.safeAreaDetection;
            if (World.Current is null) return null;
            var go = new GameObject("SafeAreaDetection");
            run.safeAreaDetection = go.AddComponent<SafeAreaDetection>();
            Object.DontDestroyOnLoad(go);
            return run.safeAreaDetection;
        }
    }

    /// <summary>The screen's safe area now; the whole screen when the platform gives none (a NaN).</summary>
    public static Rect ScreenSafeArea
    {
        get
        {
            var (x, y, w, h) = Screen.SafeArea;
            return new Rect(x, y, w, h);
        }
    }

    /// <summary>The kept area, taken from the screen the first time.</summary>
    public Rect SafeArea
    {
        get
        {
            var area = safeArea;
            if (area == default)
            {
                area = ScreenSafeArea;
                if (float.IsNaN(area.X)) area = new Rect(0, 0, Screen.Width, Screen.Height);
            }
            if (area != safeArea)
            {
                safeArea = area;
                OnSafeAreaChanged.Invoke(safeArea);
            }
            return safeArea;
        }
    }

    protected override void Update()
    {
        var screen = ScreenSafeArea;
        if (safeArea != screen && ShouldSaveNewSafeArea(safeArea, screen))
        {
            safeArea = screen;
            OnSafeAreaChanged.Invoke(safeArea);
        }
    }

    /// <summary>Whether a new area from the screen replaces the kept one: only a smaller one, by at most 30 % a side, in the same orientation.</summary>
    public static bool ShouldSaveNewSafeArea(Rect oldSafeArea, Rect newSafeArea)
    {
        if (float.IsNaN(newSafeArea.X)) return false;
        if (newSafeArea.Height > oldSafeArea.Height || newSafeArea.Width > oldSafeArea.Width) return false;
        if (newSafeArea.Width < LeastShare * oldSafeArea.Width || newSafeArea.Height < LeastShare * oldSafeArea.Height) return false;
        if (oldSafeArea.Width > oldSafeArea.Height && newSafeArea.Height > newSafeArea.Width) return false;
        if (oldSafeArea.Height > oldSafeArea.Width && newSafeArea.Width > newSafeArea.Height) return false;
        return true;
    }
}
