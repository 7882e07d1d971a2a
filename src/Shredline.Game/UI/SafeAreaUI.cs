using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>
/// Keeps the top of the interface below a display notch: the root rectangle's top edge comes down by
/// the notch's depth, at most 0.7 cm. The sides and the bottom stay where they are.
/// </summary>
public sealed class SafeAreaUI : Component
{
    /// <summary>Deepest notch the interface makes room for, centimetres.</summary>
    public const float MaxInsetCm = 0.7f;

    public const float CmPerInch = 2.54f;

    private Action<Rect>? onChanged;

    protected override void Awake()
    {
        onChanged = RefreshPanel;
        if (SafeAreaDetection.Instance is { } detection) RefreshPanel(detection.SafeArea);
    }

    protected override void OnEnable()
    {
        if (onChanged is null) return;
        SafeAreaDetection.OnSafeAreaChanged.AddListener(onChanged);
        if (SafeAreaDetection.Instance is { } detection) RefreshPanel(detection.SafeArea);
    }

    protected override void OnDisable()
    {
        if (onChanged is not null) SafeAreaDetection.OnSafeAreaChanged.RemoveListener(onChanged);
    }

    /// <summary>The notch's depth at the top of the screen, centimetres, within 0 and <see cref="MaxInsetCm"/>.</summary>
    public static float TopInsetCm(Rect safeArea, float screenHeight, float dpi)
    {
        if (!(dpi > 0f)) return 0f;
        float cm = (screenHeight - (safeArea.Height + safeArea.Y)) / dpi * CmPerInch;
        return Math.Clamp(float.IsFinite(cm) ? cm : 0f, 0f, MaxInsetCm);
    }

    /// <summary>Lowers the root rectangle's top by the notch.</summary>
    public void RefreshPanel(Rect safeArea)
    {
        if (Transform is not RectTransform rt) return;
        float height = Screen.Height;
        if (height <= 0f) return;
        float dpi = Screen.Dpi;
        float inset = TopInsetCm(safeArea, height, dpi);
        float usable = height - (dpi > 0f ? inset / CmPerInch * dpi : 0f);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1f, usable / height);
    }
}
