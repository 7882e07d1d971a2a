using Shredline.Engine.Tweens;
using Shredline.Engine.UI;

namespace Shredline.Game.UI;

/// <summary>
/// The player's emoji picker on the race screen: the open button slides the toolbar in; choosing an
/// emoji shows it over the player's car, slides the toolbar away and brings the open button back.
/// </summary>
public sealed class EmojiToolbar : Component
{
    /// <summary>Slide time of the toolbar, seconds.</summary>
    public const float SlideSeconds = 0.3f;

    /// <summary>Horizontal places of the open and the closed toolbar, and its height.</summary>
    public float offsetX = 66.4f, offsetX2 = -950f, toolbarY = -23.1f;

    public RectTransform? button;
    public RectTransform? toolbar;
    public EmojiController? emojiController;

    /// <summary>The emoji buttons of the toolbar with the emoji each shows.</summary>
    public readonly List<(Button Button, EmojiType Emoji)> emojiButtons = new();

    private Action? onOpen;
    private readonly List<Action> onChoose = new();

    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        if (toolbar.IsAlive()) toolbar.AnchoredPosition3D = new Vector3(offsetX2, toolbarY, 0f);
        if (button.IsAlive() && button.GameObject.GetComponent<Button>() is { } open)
        {
            onOpen = OnClick;
            open.OnClick.AddListener(onOpen);
        }
        foreach (var (b, e) in emojiButtons)
        {
            int id = (int)e;
            Action choose = () => OnChooseEmoji(id);
            onChoose.Add(choose);
            b.OnClick.AddListener(choose);
        }
    }

    /// <summary>Opens the toolbar and hides the open button.</summary>
    public void OnClick()
    {
        IsOpen = true;
        SlideTo(offsetX);
        if (button.IsAlive()) button.GameObject.SetActive(false);
    }

    /// <summary>Shows the chosen emoji over the player's car and closes the toolbar.</summary>
    public void OnChooseEmoji(int id)
    {
        if (emojiController.IsAlive()) emojiController.ShowEmoji(id);
        IsOpen = false;
        SlideTo(offsetX2);
        if (GameHost.Current is not null) Invoke(ShowEmojiButton, SlideSeconds);
        else ShowEmojiButton();
    }

    public void ShowEmojiButton()
    {
        if (button.IsAlive()) button.GameObject.SetActive(true);
    }

    private void SlideTo(float x)
    {
        if (!toolbar.IsAlive()) return;
        var to = new Vector3(x, toolbarY, 0f);
        if (GameHost.Current is null)
        {
            toolbar.AnchoredPosition3D = to;
            return;
        }
        Tween.Kill(toolbar);
        Tween.AnchorMove(toolbar, to, SlideSeconds).SetEase(Ease.OutCubic);
    }
}
