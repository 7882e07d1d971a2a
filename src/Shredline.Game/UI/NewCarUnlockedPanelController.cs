using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>The popup that announces a newly unlocked car, with its picture; its button closes it.</summary>
public sealed class NewCarUnlockedPanelController : UIPanel
{
    public const float CloseDelay = 0.1f;

    public GameObject? content;
    public Image? carIcon;
    public Button? closeButton;

    private Action? deactivate, hide;

    public bool IsShown => content.IsAlive() && content.ActiveInHierarchy;

    protected override void Awake()
    {
        deactivate = Deactivate;
        hide = Hide;
        if (closeButton.IsAlive()) closeButton.OnClick.AddListener(hide);
        CacheOffset(5, 5);
        Deactivate();
    }

    protected override void OnDestroy()
    {
        if (closeButton.IsAlive() && hide is not null) closeButton.OnClick.RemoveListener(hide);
    }

    public override void Show()
    {
        CancelInvoke(deactivate!);
        if (!content.IsAlive()) return;
        content.SetActive(true);
        if (content.RectTransform is { } rt) rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Closes 0.1 s later (its button clicks through the sound manager, as every button does).</summary>
    public override void Hide()
    {
        Invoke(deactivate!, CloseDelay);
    }

    public override void HideInstantly() => Deactivate();

    private void Deactivate()
    {
        if (content.IsAlive() && content.ActiveSelf) content.SetActive(false);
    }
}
