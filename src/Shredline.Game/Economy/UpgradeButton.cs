using System.Globalization;
using Shredline.Engine.Tweens;
using Shredline.Engine.UI;
using Shredline.Game.Audio;
using Shredline.Game.Content;

namespace Shredline.Game.Economy;

/// <summary>
/// One upgrade button of the start panel: its level and price, its look (normal, grey, or offering a
/// video instead of coins), the idle wobble while it is enabled and the tilt of its icon while pressed.
/// A click buys a level with coins when the wallet covers it; on the button offered for a video it
/// asks the panel for the video.
/// </summary>
public sealed class UpgradeButton : Component
{
    /// <summary>Put in front of the price: the coin icon and a space.</summary>
    public const string sprite1 = "<sprite=0> ";

    public BonusType bonusType;

    /// <summary>Name of the sound played on a purchase.</summary>
    public string? buttonSound;

    public UpdateButtonBackGround updateButtonBackGround = new();
    public Label? levelText;
    public RectTransform? levelRect;
    public Label? costText;

    /// <summary>Whether the button currently offers a video.</summary>
    public bool isAddAvailable = true;

    /// <summary>Idle wobble: angle about the screen normal, in degrees, over one period.</summary>
    public LinearCurve? angleAroundZAxis;
    public float curveDuration = 1.5f;
    public float deltaStartTime;

    public Button? button;

    /// <summary>The start panel the button belongs to; its nearest parent panel when not set.</summary>
    public BonusPanelController? owner;

    private bool hooked;

    private BonusPanelController? Owner => owner.IsAlive() ? owner : owner = GetComponentInParent<BonusPanelController>();

    protected override void Awake()
    {
        if (hooked) return;
        hooked = true;
        if (!button.IsAlive()) button = GetComponent<Button>();
        if (button is null) return;
        button.OnClick.AddListener(UpgradeButtonClick);
        button.OnPress.AddListener(ActivateHoverButton);
        button.OnRelease.AddListener(DeactivateHoverButton);
    }

    protected override void Update()
    {
        var curve = angleAroundZAxis;
        if (curve is null || !(curveDuration > 0f)) return;
        float t = (Time.GameTime + deltaStartTime) % curveDuration;
        float degrees = curve.Evaluate(t);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
    }

    /// <summary>Bound to the button's click.</summary>
    public void UpgradeButtonClick()
    {
        var panel = Owner;
        if (panel is not null) panel.LastPressedUpgrade = bonusType;
        int lvl = GetCurrentLevelOfBonusAndUpgradeBonus();
        panel?.FinishBuyUpgradesTutorial();
        UpdateButtonText(lvl);
        if (panel is not null && panel.whichBonusTypeDisplayAsAd == bonusType) ShowAds(bonusType, lvl);
        else panel?.PlaySoundAndChangeLabelSizeOnUpdate();
        Vibration.PlaySlightVibe();
        panel?.DisableEnableButtons();
    }

    /// <summary>"Lvl N" and the price of level N, then the wallet's label.</summary>
    public void UpdateButtonText(int lvlToDisplay)
    {
        if (levelText.IsAlive()) levelText.Text = GameTexts.Format(GameTexts.UpgradeLevel, lvlToDisplay.ToString(CultureInfo.InvariantCulture));
        if (costText.IsAlive()) costText.Text = sprite1 + CoinsManager.CountBonusUpgradeCost(lvlToDisplay).ToString(CultureInfo.InvariantCulture);
        CoinsManager.Instance?.UpdateTotalCoinsPanel();
    }

    public void UpdateButtonText() => UpdateButtonText(GetCurrentLevelOfBonus());

    /// <summary>Live: texts, wobble on, clickable, normal look; with a video, the video icon instead of level and price.</summary>
    public void EnableButton(bool isAddAvailable = false)
    {
        UpdateButtonText();
        this.isAddAvailable = isAddAvailable;
        Enabled = true;
        if (button.IsAlive()) button.Interactable = true;
        updateButtonBackGround.SetNormalSprite(costText);
        Transform.LocalRotation = Quaternion.Identity;
        AddAdRewardInfoToButton(isAddAvailable);
    }

    /// <summary>Greyed out and still. When no upgrade is offered for a video yet, one is drawn (it may be this one, which then comes back at once as the video button).</summary>
    public void DisableButton()
    {
        Enabled = false;
        if (button.IsAlive()) button.Interactable = false;
        Transform.LocalRotation = Quaternion.Identity;
        var panel = Owner;
        if (panel is not null && panel.whichBonusTypeDisplayAsAd == BonusType.None) panel.DrawDisableButtonToDisplayAdd();
        updateButtonBackGround.SetGreySprite(costText);
        UpdateButtonText();
        panel?.DisableEnableButtons();
    }

    public void AddAdRewardInfoToButton(bool isAddAvailable)
    {
        if (isAddAvailable) updateButtonBackGround.ShowInfoAboutAvailableVideoToWatchToUpdate(costText);
        else updateButtonBackGround.HideInfoAboutAvailableVideoToWatchToUpdate(costText);
    }

    /// <summary>Bound to the button's press: an enabled button tilts and grows its icon.</summary>
    public void ActivateHoverButton()
    {
        if (!Enabled) return;
        updateButtonBackGround.SetHoverSprite();
    }

    /// <summary>Bound to the button's release.</summary>
    public void DeactivateHoverButton()
    {
        if (Enabled) EnableButton(isAddAvailable);
        Owner?.DisableEnableButtonsAfterWatching();
    }

    /// <summary>Asks for the upgrade video; what it grants is decided when the video has been watched.</summary>
    public void ShowAds(BonusType type, int lvl) => Owner?.UpgradeVideoRequested.Invoke(type, lvl);

    /// <summary>The level label pops: scale 1, to 2 in 0.1 s, back to 1 in 0.1 s after 0.1 s.</summary>
    public void ChangeSizeOfLevelText()
    {
        if (!levelRect.IsAlive()) return;
        Tween.Kill(levelRect);
        levelRect.LocalScale = Vector3.One;
        Tween.Scale(levelRect, new Vector3(2f, 2f, 1f), 0.1f);
        Tween.Scale(levelRect, Vector3.One, 0.1f).SetDelay(0.1f);
    }

    public int GetCurrentLevelOfBonus() => VehicleUpgradeSystem.Instance?.GetBonusLevel(bonusType) ?? 1;

    /// <summary>Buys a level if the wallet covers it; the level afterwards.</summary>
    public int GetCurrentLevelOfBonusAndUpgradeBonus()
    {
        VehicleUpgradeSystem.Instance?.UpgradeBonusIfAvailable(bonusType);
        return GetCurrentLevelOfBonus();
    }
}
