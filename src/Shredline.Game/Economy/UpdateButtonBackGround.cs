using Shredline.Engine.UI;

namespace Shredline.Game.Economy;

/// <summary>
/// The look of an upgrade button, held by the button: the background's normal and grey sprites, the
/// icon that tilts and grows while pressed, and the video offer that replaces the price.
/// </summary>
public sealed class UpdateButtonBackGround
{
    public bool changeSprites = true;
    public Image? buttonBackground;
    public string? normalSprite;
    public string? greySprite;

    /// <summary>Tints of the background with the normal and the grey sprite.</summary>
    public Color normalColor = Color.White;
    public Color greyColor = Color.White;

    public RectTransform? iconRect;
    public GameObject? adsIcon;
    public GameObject? levelAndCost;

    public Quaternion baseRotation = Quaternion.Identity;
    public Quaternion endRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 11f * MathF.PI / 180f);
    public Vector2 sizeDelta = Vector2.One;
    public Vector2 endSizeDelta = new(1.2f, 1.2f);

    /// <summary>Colours of the price text on an affordable and on an unaffordable button.</summary>
    public static readonly Color PriceNormal = Color.White;
    public static readonly Color PriceTooExpensive = Color.Red;

    /// <summary>Affordable look: normal sprite, white price, icon at rest, no video icon.</summary>
    public void SetNormalSprite(Label? costText)
    {
        if (changeSprites && buttonBackground.IsAlive())
        {
            buttonBackground.Sprite = normalSprite;
            buttonBackground.Color = normalColor;
        }
        if (costText.IsAlive()) costText.Color = PriceNormal;
        ChangeSizeOfImage(baseRotation, sizeDelta);
        ActivateAdsIcons(false);
        ShowPrice(costText);
    }

    /// <summary>Unaffordable look: grey sprite, red price, icon at rest, no video icon.</summary>
    public void SetGreySprite(Label? costText)
    {
        if (changeSprites && buttonBackground.IsAlive())
        {
            buttonBackground.Sprite = greySprite;
            buttonBackground.Color = greyColor;
        }
        if (costText.IsAlive()) costText.Color = PriceTooExpensive;
        ChangeSizeOfImage(baseRotation, sizeDelta);
        ActivateAdsIcons(false);
        ShowPrice(costText);
    }

    /// <summary>Without the video offer the price is back in its place.</summary>
    private static void ShowPrice(Label? costText)
    {
        if (costText.IsAlive() && !costText.GameObject.ActiveSelf) costText.GameObject.SetActive(true);
    }

    /// <summary>Pressed look: the icon tilted and grown.</summary>
    public void SetHoverSprite() => ChangeSizeOfImage(endRotation, endSizeDelta);

    public void ChangeSizeOfImage(Quaternion rotation, Vector2 scale)
    {
        if (!iconRect.IsAlive()) return;
        iconRect.LocalRotation = rotation;
        iconRect.LocalScale = new Vector3(scale.X, scale.Y, 1f);
    }

    public void ActivateAdsIcons(bool active)
    {
        if (adsIcon.IsAlive()) adsIcon.SetActive(active);
    }

    /// <summary>The video offer in place of the price; the level stays, so the player sees what the video raises.</summary>
    public void ShowInfoAboutAvailableVideoToWatchToUpdate(Label? costText)
    {
        ActivateAdsIcons(true);
        if (levelAndCost.IsAlive()) levelAndCost.SetActive(true);
        if (costText.IsAlive()) costText.GameObject.SetActive(false);
    }

    /// <summary>The level and price instead of the video offer.</summary>
    public void HideInfoAboutAvailableVideoToWatchToUpdate(Label? costText)
    {
        ActivateAdsIcons(false);
        if (levelAndCost.IsAlive()) levelAndCost.SetActive(true);
        if (costText.IsAlive()) costText.GameObject.SetActive(true);
    }
}
