namespace Shredline.Game.UI;

/// <summary>
/// The hold-to-drive hint of the start panel. Its content is switched off when the scene starts;
/// <see cref="Show"/> does nothing and <see cref="Hide"/> acts only while <see cref="isVisible"/>,
/// which nothing sets, so the hint stays hidden.
/// </summary>
public sealed class HoldToDriveInfo : Component
{
    public GameObject? content;
    public bool isVisible;

    protected override void Start()
    {
        if (content.IsAlive()) content.SetActive(false);
    }

    /// <summary>Called at the play tap; shows nothing.</summary>
    public void Show() { }

    /// <summary>Called when the car passes the jump trigger.</summary>
    public void Hide()
    {
        if (!isVisible) return;
        isVisible = false;
        if (content.IsAlive()) content.SetActive(false);
    }
}
