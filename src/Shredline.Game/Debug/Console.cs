using Shredline.Engine.UI;

namespace Shredline.Game.Debug;

/// <summary>
/// The hidden developer console: after the two activating buttons are held in order it asks for the
/// access code, and the right code opens a panel of plain buttons over the game (add coins, switch
/// the map, force the opponent's or the player's car, the CPU car's boost on the secondary button).
/// The code comes from the settings (<see cref="GameSettings.ConsoleCode"/>); with none set the
/// prompt never opens. One object per run, made on first use, kept across scene loads, on a canvas
/// of its own above the game's.
/// </summary>
public sealed class Console : Component
{
    public const string ObjectName = "Console";

    /// <summary>Above the game's canvases, below the consent notice.</summary>
    public const int CanvasSortOrder = 900;

    /// <summary>Coins the "AddCoins" button adds.</summary>
    public const int CoinsToAdd = 100000000;

    /// <summary>Car buttons per column of the car grids.</summary>
    public const int CarsPerColumn = 7;

    // The interface canvas the panel is laid out on (fractions of it, as on a screen).
    private const float W = 1080f, H = 1920f;

    public bool btn1Ready, btn2Ready;

    /// <summary>The access code; empty when no code is set, and then the console stays shut.</summary>
    public string code = "";

    /// <summary>Text typed into the prompt.</summary>
    public string enteredCode = "";

    private GameObject promptRoot = null!;
    private GameObject panelRoot = null!;
    private Label codeField = null!;
    private Label enemyBoostLabel = null!;
    private readonly List<Button> mapButtons = new();
    private readonly List<Button> enemyCarButtons = new();
    private readonly List<Button> playerCarButtons = new();

    /// <summary>The console of this run, made when first asked for.</summary>
    public static Console Instance => ConsoleRun.Current.console is { } made && made.IsAlive() ? made : Create();

    /// <summary>The console of this run if it has been made.</summary>
    public static Console? Existing => ConsoleRun.Current.console is { } made && made.IsAlive() ? made : null;

    /// <summary>The access-code prompt is shown.</summary>
    public static bool showPassPopup
    {
        get => ConsoleRun.Current.showPassPopup;
        set => ConsoleRun.Current.showPassPopup = value;
    }

    /// <summary>The right code was entered; the panel is shown.</summary>
    public static bool passOK
    {
        get => ConsoleRun.Current.passOK;
        set => ConsoleRun.Current.passOK = value;
    }

    /// <summary>The prompt or the panel is on screen; the play tap starts no race meanwhile.</summary>
    public static bool IsConsoleOpen => showPassPopup || passOK;

    public bool HasCode => code.Length > 0;

    public Button ExitButton { get; private set; } = null!;
    public Button CancelButton { get; private set; } = null!;
    public Button ResetEnemyCarButton { get; private set; } = null!;
    public Button AddCoinsButton { get; private set; } = null!;
    public Button EnemyBoostButton { get; private set; } = null!;
    public IReadOnlyList<Button> MapButtons => mapButtons;
    public IReadOnlyList<Button> EnemyCarButtons => enemyCarButtons;
    public IReadOnlyList<Button> PlayerCarButtons => playerCarButtons;

    /// <summary>What the prompt's field shows: one mark per typed character.</summary>
    public string CodeFieldText => codeField.Text;

    public string EnemyBoostText => enemyBoostLabel.Text;

    /// <summary>One of the activating buttons was held long enough: Button1 then Button2 opens the prompt; any other order starts over.</summary>
    public void ButtonReady(ConsoleButtonType type)
    {
        if (type == ConsoleButtonType.Button1 && !btn1Ready && !btn2Ready)
        {
            btn1Ready = true;
            return;
        }
        if (type == ConsoleButtonType.Button2 && btn1Ready && !btn2Ready)
        {
            btn1Ready = btn2Ready = false;
            if (!HasCode)
            {
                Log.Info("The console has no access code in the settings; it stays shut.");
                return;
            }
            enteredCode = "";
            showPassPopup = true;
            return;
        }
        btn1Ready = btn2Ready = false;
    }

    /// <summary>Closes the prompt without opening the panel.</summary>
    public void CancelPrompt()
    {
        showPassPopup = false;
        enteredCode = "";
    }

    /// <summary>Closes the panel.</summary>
    public void Exit() => passOK = false;

    protected override void Update()
    {
        if (showPassPopup && !passOK)
        {
            string typed = Input.TypedText;
            if (typed.Length > 0) enteredCode += typed;
            if (Input.GetKeyDown(Shredline.Engine.Key.Backspace) && enteredCode.Length > 0) enteredCode = enteredCode[..^1];
            if (HasCode && string.Equals(enteredCode, code, StringComparison.Ordinal))
            {
                showPassPopup = false;
                passOK = true;
            }
        }
        if (passOK) enteredCode = "";
        Refresh();
    }

    private void Refresh()
    {
        bool prompt = showPassPopup && !passOK;
        if (promptRoot.ActiveSelf != prompt) promptRoot.SetActive(prompt);
        if (panelRoot.ActiveSelf != passOK) panelRoot.SetActive(passOK);
        if (prompt && codeField.Text.Length != enteredCode.Length) codeField.Text = new string('*', enteredCode.Length);
        if (passOK)
        {
            string boost = GameTexts.Get(InputController.enableEnemyDebugControl ? GameTexts.ConsoleEnemyBoostOn : GameTexts.ConsoleEnemyBoostOff);
            if (enemyBoostLabel.Text != boost) enemyBoostLabel.Text = boost;
        }
    }

    public void ResetEnemyCarOverwrite() => CarsLoader.IsCarBlockedByConsole = false;

    public void AddCoins()
    {
        CoinsManager.Instance?.AddCoins(CoinsToAdd);
    }

    public void ToggleEnemyBoost() => InputController.enableEnemyDebugControl = !InputController.enableEnemyDebugControl;

    /// <summary>Switches the scenery to map number (counting from 1).</summary>
    public void ChangeLevel(int number) => Levels.Instance?.LoadLevel(number);

    /// <summary>Car button number (counting from 1) of the opponent's grid: forces that template as the opponent.</summary>
    public void ForceEnemyCar(int number)
    {
        CarsLoader.IsCarBlockedByConsole = true;
        CarsLoader.Instance?.LoadEnemyCar(number - 1);
    }

    /// <summary>Car button number (counting from 1) of the player's grid: that template becomes the player's car.</summary>
    public void ForcePlayerCar(int number)
    {
        CarsLoader.IsCarBlockedByConsole = true;
        CarsLoader.Instance?.LoadPlayerCar(number - 1, false);
    }

    /// <summary>Makes the console (shut) with the code of the settings.</summary>
    public static Console Create()
    {
        var canvasGo = new GameObject(ObjectName, null, rectTransform: true);
        Object.DontDestroyOnLoad(canvasGo);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvasGo.AddComponent<GraphicRaycaster>();
        var console = canvasGo.AddComponent<Console>();
        console.code = ServicePlatform.Current.Settings.ConsoleCode ?? "";
        console.Build(canvasGo.Transform);
        ConsoleRun.Current.console = console;
        return console;
    }

    protected override void OnDestroy()
    {
        var run = ConsoleRun.Current;
        if (run.console == (object)this) run.console = null;
    }

    private void Build(Transform canvas)
    {
        promptRoot = UiFactory.Group("CodePrompt", canvas);
        var field = At("CodeField", promptRoot.Transform, 0f, H / 22f, W, H / 9f);
        field.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.8f);
        codeField = UiFactory.AddLabel(field, "", UiTheme.TextTitle, UiTheme.Text, bold: true);
        UiFactory.AddLabel(At("CodeHint", promptRoot.Transform, 0f, H / 22f + H / 9f, W, H / 24f), GameTexts.Get(GameTexts.ConsoleCodePrompt),
            UiTheme.TextSmall, UiTheme.Text);
        CancelButton = PlainButton("Cancel", promptRoot.Transform, 4f * W / 10f, H / 22f + H / 9f + H / 24f, W / 5f, H / 20f, GameTexts.ConsoleCancel, out _);
        CancelButton.OnClick.AddListener(CancelPrompt);
        promptRoot.SetActive(false);

        panelRoot = UiFactory.Group("ConsolePanel", canvas);
        panelRoot.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
        ExitButton = PlainButton("Exit", panelRoot.Transform, W / 10f, H / 20f, W / 5f, H / 20f, GameTexts.ConsoleExit, out _);
        ExitButton.OnClick.AddListener(Exit);
        ResetEnemyCarButton = PlainButton("ResetEnemyCar", panelRoot.Transform, 4f * W / 10f, H / 20f, W / 2f, H / 20f, GameTexts.ConsoleResetEnemyCar, out _);
        ResetEnemyCarButton.OnClick.AddListener(ResetEnemyCarOverwrite);
        AddCoinsButton = PlainButton("AddCoins", panelRoot.Transform, W / 10f, H / 7f, W / 5f, H / 20f, GameTexts.ConsoleAddCoins, out _);
        AddCoinsButton.OnClick.AddListener(AddCoins);
        EnemyBoostButton = PlainButton("EnemyBoost", panelRoot.Transform, 4f * W / 10f, H / 7f, W / 2f, H / 20f, GameTexts.ConsoleEnemyBoostOff, out enemyBoostLabel);
        EnemyBoostButton.OnClick.AddListener(ToggleEnemyBoost);

        Caption("ChangeLevel", 8f * W / 10f, GameTexts.ConsoleChangeLevel);
        int maps = GameContent.Maps.Names.Length;
        for (int n = 1; n <= maps; n++)
        {
            int number = n;
            var b = PlainButton($"Level{n}", panelRoot.Transform, 8f * W / 10f, H / 4f + (n - 1) * H / 20f, W / 5f, H / 20f, null, out var label);
            label.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            b.OnClick.AddListener(() => ChangeLevel(number));
            mapButtons.Add(b);
        }

        int cars = GameContent.Cars.Count;
        Caption("EnemyCar", 4f * W / 10f, GameTexts.ConsoleEnemyCar);
        Caption("PlayerCar", W / 20f, GameTexts.ConsolePlayerCar);
        for (int n = 1; n <= cars; n++)
        {
            int number = n, column = (n - 1) / CarsPerColumn, row = (n - 1) % CarsPerColumn;
            string text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var enemy = PlainButton($"EnemyCar{n}", panelRoot.Transform, (4f + column) * W / 10f, H / 4f + row * H / 20f, W / 10f, H / 20f, null, out var el);
            el.Text = text;
            enemy.OnClick.AddListener(() => ForceEnemyCar(number));
            enemyCarButtons.Add(enemy);
            var player = PlainButton($"PlayerCar{n}", panelRoot.Transform, (0.5f + column) * W / 10f, H / 4f + row * H / 20f, W / 10f, H / 20f, null, out var pl);
            pl.Text = text;
            player.OnClick.AddListener(() => ForcePlayerCar(number));
            playerCarButtons.Add(player);
        }
        panelRoot.SetActive(false);
    }

    private void Caption(string name, float x, string key)
    {
        var label = UiFactory.AddLabel(At(name, panelRoot.Transform, x, H / 4.7f - H / 40f, W / 5f, H / 30f), GameTexts.Get(key), UiTheme.TextSmall,
            UiTheme.Text, bold: true, alignment: TextAlignment.Left);
        label.AutoSize = true;
        label.FontSizeMin = 18f;
        label.FontSizeMax = UiTheme.TextSmall;
    }

    /// <summary>An object at (x, y) from the top left of the canvas, of size w x h, in canvas units.</summary>
    private static GameObject At(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = UiFactory.Ui(name, parent);
        var min = new Vector2(x / W, 1f - (y + h) / H);
        var max = new Vector2((x + w) / W, 1f - y / H);
        UiFactory.Place(go, min, max, Vector2.Zero, Vector2.Zero);
        return go;
    }

    private static Button PlainButton(string name, Transform parent, float x, float y, float w, float h, string? key, out Label label)
    {
        var go = At(name, parent, x, y, w, h);
        go.AddComponent<Image>().Color = UiTheme.PanelDark;
        var button = go.AddComponent<Button>();
        var text = UiFactory.Ui("Label", go.Transform);
        text.RectTransform!.Stretch();
        label = UiFactory.AddLabel(text, key is null ? "" : GameTexts.Get(key), UiTheme.TextSmall, UiTheme.Text);
        label.AutoSize = true;
        label.FontSizeMin = 18f;
        label.FontSizeMax = UiTheme.TextSmall;
        return button;
    }
}

/// <summary>The console's values of the running game (or of this thread when none runs), kept across scene loads.</summary>
internal sealed class ConsoleRun
{
    private static readonly int Kind = RunState.NewKind();

    private ConsoleRun()
    {
    }

    public static ConsoleRun Current => RunState.Current.Get(Kind, static () => new ConsoleRun());

    public Console? console;
    public bool showPassPopup;
    public bool passOK;
}
