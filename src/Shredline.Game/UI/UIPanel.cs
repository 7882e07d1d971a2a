namespace Shredline.Game.UI;

/// <summary>
/// Base of every screen: a panel slides its rectangles in and out horizontally and hides at
/// <see cref="Offset"/>, a distance worked out once from the stored screen size.
/// </summary>
public abstract class UIPanel : Component
{
    public const string ScreenWidthKey = "ScreenWidth", ScreenHeightKey = "ScreenHeight";

    public Vector2 offset;
    public float timeToShowHideUI = 1f;

    public abstract void HideInstantly();
    public abstract void Show();
    public abstract void Hide();

    /// <summary>(stored width, -stored height); stores the current screen size first when none is stored.</summary>
    public static Vector2 ScreenDimensions
    {
        get
        {
            if (!Prefs.HasKey(ScreenWidthKey)) StoreScreenSize();
            return new Vector2(Prefs.GetInt(ScreenWidthKey), -Prefs.GetInt(ScreenHeightKey));
        }
    }

    public static void StoreScreenSize()
    {
        Prefs.SetInt(ScreenWidthKey, Screen.Width);
        Prefs.SetInt(ScreenHeightKey, Screen.Height);
    }

    public void CacheOffset(float multiplierX, float multiplierY)
    {
        var d = ScreenDimensions;
        offset = new Vector2(d.X * multiplierX, d.Y * multiplierY);
    }

    public Vector2 Offset
    {
        get
        {
            if (offset == Vector2.Zero) Log.Error("Invoke CacheOffset() in Start method");
            return offset;
        }
    }
}
