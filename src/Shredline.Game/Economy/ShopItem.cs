using System.Globalization;

namespace Shredline.Game.Economy;

/// <summary>
/// One card of a shop list. Its three stored flags are keyed by the item's name and index
/// ("ItemIsUnlocked" + name + index, and the same for "ItemIsActive" and "ItemIsReadyToTry");
/// writing a flag stores 1 or 0 and saves the store at once. The first item of a list is always unlocked.
/// </summary>
public abstract class ShopItem : Component
{
    public ShopItemManager? shopItemManager;

    private ShopItemData? data;
    private string unlockedKey = "", activeKey = "", readyToTryKey = "";

    public ShopItemData? shopItemData
    {
        get => data;
        set
        {
            data = value;
            string suffix = value is null ? "" : value.name + value.index.ToString(CultureInfo.InvariantCulture);
            unlockedKey = PrefsKeys.ItemIsUnlocked + suffix;
            activeKey = PrefsKeys.ItemIsActive + suffix;
            readyToTryKey = PrefsKeys.ItemIsReadyToTry + suffix;
        }
    }

    /// <summary>Index 0, or a stored 1.</summary>
    public bool Unlocked
    {
        get => data is not null && (data.index == 0 || Prefs.GetInt(unlockedKey, 0) == 1);
        set => Write(unlockedKey, value);
    }

    /// <summary>The equipped item of its list.</summary>
    public bool IsActive
    {
        get => data is not null && Prefs.GetInt(activeKey, 0) == 1;
        set => Write(activeKey, value);
    }

    /// <summary>A locked item paid for by a video, usable for one race.</summary>
    public bool IsReadyToTry
    {
        get => data is not null && Prefs.GetInt(readyToTryKey, 0) == 1;
        set => Write(readyToTryKey, value);
    }

    /// <summary>Redraws the card from its data and flags.</summary>
    public abstract void ActivateButton();

    /// <summary>An unlocked item becomes the only active one of its list and every card is redrawn.</summary>
    public virtual void OnClick()
    {
        if (!Unlocked || !shopItemManager.IsAlive()) return;
        ShopItemUtility.SetActivateCurrentShopItem(shopItemManager, this);
        shopItemManager.UpdateAllButtons();
    }

    public void GetReferenceToManager(ShopItemManager manager) => shopItemManager = manager;

    private void Write(string key, bool value)
    {
        if (data is null) return;
        Prefs.SetInt(key, value ? 1 : 0);
        Prefs.Save();
    }
}
