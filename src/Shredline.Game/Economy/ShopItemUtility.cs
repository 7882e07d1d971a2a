namespace Shredline.Game.Economy;

/// <summary>Operations over the items of a shop list.</summary>
public static class ShopItemUtility
{
    /// <summary>Every item of the manager inactive, then item active.</summary>
    public static void SetActivateCurrentShopItem(ShopItemManager manager, ShopItem item)
    {
        foreach (var other in manager.shopItems)
            if (other.IsAlive() && other != item && other.IsActive) other.IsActive = false;
        if (!item.IsActive) item.IsActive = true;
    }

    /// <summary>The first item becomes active when none is.</summary>
    public static void ActivateFirstIfNoneIsActive(IReadOnlyList<ShopItem> items)
    {
        if (items.Count == 0) return;
        for (int i = 0; i < items.Count; i++)
            if (items[i].IsActive) return;
        items[0].IsActive = true;
    }

    /// <summary>The data index of the first active item; 0 when none is.</summary>
    public static int GetIndexOfActiveShopItem(ShopItemManager manager)
    {
        foreach (var item in manager.shopItems)
            if (item.IsAlive() && item.IsActive) return item.shopItemData?.index ?? 0;
        return 0;
    }

    /// <summary>
    /// False for an unlocked item; otherwise whether the wallet could pay the price, which it then spends.
    /// It does not mark the item unlocked (the caller does).
    /// </summary>
    public static bool IsAvailableToUnlock(ShopItem item)
    {
        if (item.Unlocked) return false;
        var wallet = CoinsManager.Instance;
        return wallet is not null && item.shopItemData is { } data && wallet.EnoughMoney(data.price);
    }
}
