using Shredline.Engine.UI;
using Shredline.Game.Content;
using Shredline.Game.Platform;

namespace Shredline.Game.Services;

/// <summary>
/// The consent notice as an in-game panel over everything else: the title, the message, an Accept
/// button and two links (privacy and terms) that open in the system browser. Accept hides the panel
/// and sends "NativeConsentClose" to the object "PMConsentManager", as the platform's own notice would.
/// The panel lives on its own canvas, kept across scene loads, made when first shown.
/// </summary>
public sealed class ConsentNoticePanel : Component, IConsentNoticePlugin
{
    public const string ObjectName = "ConsentNotice";

    /// <summary>Above every canvas of the game.</summary>
    public const int CanvasSortOrder = 1000;

    private Label title = null!;
    private Label message = null!;
    private Label acceptLabel = null!;
    private Label privacyLabel = null!;
    private Label tosLabel = null!;
    private GameObject root = null!;

    /// <summary>Shows the notice on the panel of this run, making it when needed.</summary>
    public static IConsentNoticePlugin Plugin => new PanelPlugin();

    /// <summary>The panel of this run, if it has been made.</summary>
    public static ConsentNoticePanel? Current => ServicesRun.Current.noticePanel is { } made && made.IsAlive() ? made : null;

    public bool IsShown => root.IsAlive() && root.ActiveSelf;

    public string Title => title.Text;
    public string Message => message.Text;
    public string AcceptText => acceptLabel.Text;
    public string PrivacyText => privacyLabel.Text;
    public string TosText => tosLabel.Text;
    public string PrivacyURL { get; private set; } = "";
    public string TosURL { get; private set; } = "";

    public Button AcceptButton { get; private set; } = null!;
    public Button PrivacyButton { get; private set; } = null!;
    public Button TosButton { get; private set; } = null!;

    /// <summary>Accepts the notice when it is on screen, as the player's tap on Accept would (the autoplay driver calls it); false when none is shown.</summary>
    public static bool AcceptIfShown()
    {
        var panel = Current;
        if (panel is null || !panel.IsShown) return false;
        panel.Accept();
        return true;
    }

    public void ShowNativePopup(string title, string message, string accept, string privacy, string tos, string privacyURL, string tosURL)
    {
        this.title.Text = title;
        this.message.Text = message;
        acceptLabel.Text = accept;
        privacyLabel.Text = privacy;
        tosLabel.Text = tos;
        PrivacyURL = privacyURL;
        TosURL = tosURL;
        root.SetActive(true);
    }

    /// <summary>The player's Accept.</summary>
    public void Accept()
    {
        if (!IsShown) return;
        root.SetActive(false);
        PMConsentBinding.OnConsentClosed();
        PMConsentManager.SendMessage(PMConsentManager.ObjectName, nameof(PMConsentManager.NativeConsentClose), "");
    }

    public void OpenPrivacy() => OpenLink(PrivacyURL);

    public void OpenTerms() => OpenLink(TosURL);

    private static void OpenLink(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        ServicePlatform.Current.Browser.Open(url);
    }

    /// <summary>Makes the panel (hidden) on its own canvas.</summary>
    public static ConsentNoticePanel Create()
    {
        var canvasGo = new GameObject(ObjectName, null, rectTransform: true);
        Object.DontDestroyOnLoad(canvasGo);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvasGo.AddComponent<GraphicRaycaster>();
        var panel = canvasGo.AddComponent<ConsentNoticePanel>();
        panel.Build(canvasGo.Transform);
        ServicesRun.Current.noticePanel = panel;
        return panel;
    }

    private void Build(Transform canvas)
    {
        root = UiFactory.Group("ConsentNoticeRoot", canvas);
        var shade = root.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.7f);

        var card = UiFactory.Ui("Card", root.Transform);
        UiFactory.Place(card, UiFactory.Center, UiFactory.Center, Vector2.Zero, new Vector2(900f, 1000f));
        card.AddComponent<Image>().Color = UiTheme.PanelMid;

        title = UiFactory.AddLabel("Title", card.Transform, "", new Vector2(0f, 380f), new Vector2(800f, 120f), UiTheme.TextTitle, UiTheme.Text, bold: true);
        message = UiFactory.AddLabel("Message", card.Transform, "", new Vector2(0f, 80f), new Vector2(780f, 440f), UiTheme.TextSmall, UiTheme.Text);
        message.Wrap = true;

        PrivacyButton = LinkButton("Privacy", card.Transform, new Vector2(-200f, -220f), out privacyLabel);
        PrivacyButton.OnClick.AddListener(OpenPrivacy);
        TosButton = LinkButton("Terms", card.Transform, new Vector2(200f, -220f), out tosLabel);
        TosButton.OnClick.AddListener(OpenTerms);

        var acceptGo = UiFactory.Ui("Accept", card.Transform);
        UiFactory.Place(acceptGo, UiFactory.Center, UiFactory.Center, new Vector2(0f, -380f), new Vector2(560f, 150f));
        acceptGo.AddComponent<Image>().Color = UiTheme.Positive;
        AcceptButton = acceptGo.AddComponent<Button>();
        AcceptButton.OnClick.AddListener(Accept);
        acceptLabel = UiFactory.AddLabel("Label", acceptGo.Transform, "", Vector2.Zero, new Vector2(540f, 140f), UiTheme.TextBody, UiTheme.Outline, bold: true);

        root.SetActive(false);
    }

    private static Button LinkButton(string name, Transform parent, Vector2 position, out Label label)
    {
        var go = UiFactory.Ui(name, parent);
        UiFactory.Place(go, UiFactory.Center, UiFactory.Center, position, new Vector2(380f, 110f));
        go.AddComponent<Image>().Color = UiTheme.PanelDark;
        var button = go.AddComponent<Button>();
        label = UiFactory.AddLabel("Label", go.Transform, "", Vector2.Zero, new Vector2(360f, 100f), UiTheme.TextSmall, UiTheme.Accent);
        label.AutoSize = true;
        label.FontSizeMin = 24f;
        label.FontSizeMax = UiTheme.TextSmall;
        return button;
    }

    protected override void OnDestroy()
    {
        var run = ServicesRun.Current;
        if (run.noticePanel == (object)this) run.noticePanel = null;
    }

    private sealed class PanelPlugin : IConsentNoticePlugin
    {
        public void ShowNativePopup(string title, string message, string accept, string privacy, string tos, string privacyURL, string tosURL) =>
            (Current ?? Create()).ShowNativePopup(title, message, accept, privacy, tos, privacyURL, tosURL);
    }
}
