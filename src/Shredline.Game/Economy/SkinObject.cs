using System.Globalization;
using Shredline.Engine.UI;

namespace Shredline.Game.Economy;

/// <summary>
/// One card of the garage's paints: the car on display in that paint, and its buy button (the price
/// in coins) while the paint is not the player's, or its choose button. A bought paint is the
/// player's for good; the chosen one colours the player's car, whichever car it is.
/// </summary>
public sealed class SkinObject : ShopItem
{
    public ScriptableSkin? skin;
    public Image? bigImage, smallImage;
    public Button? buyButton;
    public Label? buyButtonText;
    public Button? chooseButton;
    public GameObject? selectedBadge;
    public Label? skinName;
    public SkinObjectManager? skinObjectManager;

    private Action? onClick;

    protected override void Start()
    {
        onClick = OnClick;
        buyButton?.OnClick.AddListener(onClick);
        chooseButton?.OnClick.AddListener(onClick);
    }

    protected override void OnDestroy()
    {
        if (onClick is null) return;
        if (buyButton.IsAlive()) buyButton.OnClick.RemoveListener(onClick);
        if (chooseButton.IsAlive()) chooseButton.OnClick.RemoveListener(onClick);
    }

    public override void ActivateButton()
    {
        skin = shopItemData as ScriptableSkin;
        skinObjectManager ??= shopItemManager as SkinObjectManager;
        bool unlocked = Unlocked, active = IsActive;
        string picture = Paints.ThumbnailName(skinObjectManager?.DisplayedCarThumbnail ?? "", skin?.bodyColor);
        if (bigImage.IsAlive()) bigImage.Sprite = picture;
        if (smallImage.IsAlive()) smallImage.Sprite = picture;
        SetActive(bigImage?.GameObject, active);
        SetActive(smallImage?.GameObject, !active);
        if (skinName.IsAlive() && skin is not null) skinName.Text = skin.name;
        if (buyButtonText.IsAlive() && skin is not null)
            buyButtonText.Text = SpriteNames.Inline.Tag(SpriteNames.Inline.Coin) + skin.price.ToString(CultureInfo.InvariantCulture);
        SetActive(buyButton?.GameObject, !unlocked);
        if (buyButton.IsAlive())
        {
            // A paint the coins do not cover shows its price greyed and takes no taps.
            bool affordable = (CoinsManager.Instance?.TotalCoins ?? 0) >= (skin?.price ?? 0);
            buyButton.Interactable = affordable;
            if (buyButton.GetComponent<Image>() is { } plate) plate.Color = affordable ? UiTheme.Accent : UiTheme.Disabled;
        }
        SetActive(chooseButton?.GameObject, unlocked && !active);
        SetActive(selectedBadge, active);
    }

    /// <summary>Buys the paint when it is not the player's yet (and the coins cover it), then puts it on.</summary>
    public override void OnClick()
    {
        if (!Unlocked)
        {
            if (!ShopItemUtility.IsAvailableToUnlock(this)) return;
            Unlocked = true;
            CoinsManager.Instance?.UpdateTotalCoinsPanel();
        }
        base.OnClick();
        skinObjectManager?.RepaintDisplayedCar();
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive() && go.ActiveSelf != on) go.SetActive(on);
    }
}

/// <summary>The garage's list of paints, one <see cref="SkinObject"/> card each, from the paints asset.</summary>
public sealed class SkinObjectManager : ShopItemManager
{
    public SkinObject[] skinObjects = Array.Empty<SkinObject>();

    /// <summary>The picture name of the car on display (the paints show it).</summary>
    public string DisplayedCarThumbnail = "";

    public override ShopItemData[] ShopItemDatas
    {
        get => Paints.Datas();
        set { }
    }

    protected override void Awake()
    {
        base.Awake();
        skinObjects = new SkinObject[shopItems.Length];
        for (int i = 0; i < shopItems.Length; i++) skinObjects[i] = (SkinObject)shopItems[i];
    }

    /// <summary>The player's car and the garage's picture take the chosen paint.</summary>
    public void RepaintDisplayedCar()
    {
        UpdateAllButtons();
        if (MainUIController.Instance?.garagePanelController is GaragePanelController garage) garage.ShowDisplayedCarAgain();
    }
}

/// <summary>The chosen paint, read from the paints' stored flags (no list needs to be built for it).</summary>
public static class Paints
{
    /// <summary>One shop entry per paint of the asset.</summary>
    public static ShopItemData[] Datas()
    {
        var skins = GameContent.Skins;
        var datas = new ShopItemData[skins.Count];
        for (int i = 0; i < datas.Length; i++)
            datas[i] = new ScriptableSkin { index = i, name = skins[i].Name, price = skins[i].Price, bodyColor = skins[i].Body };
        return datas;
    }

    /// <summary>The body colour of the chosen paint; null for the cars' own colours.</summary>
    public static Color? ActiveBody()
    {
        var skins = GameContent.Skins;
        for (int i = 0; i < skins.Count; i++)
            if (Prefs.GetInt(PrefsKeys.ItemIsActive + skins[i].Name + i.ToString(CultureInfo.InvariantCulture), 0) == 1)
                return i == 0 || Prefs.GetInt(PrefsKeys.ItemIsUnlocked + skins[i].Name + i.ToString(CultureInfo.InvariantCulture), 0) == 1 ? skins[i].Body : null;
        return null;
    }

    /// <summary>The picture of a car in a paint: its own picture name, then "@" and the colour as RRGGBB.</summary>
    public static string ThumbnailName(string carThumbnail, Color? body) =>
        body is not { } c ? carThumbnail : carThumbnail + "@" + c.ToHex().TrimStart('#').Substring(0, 6);
}
