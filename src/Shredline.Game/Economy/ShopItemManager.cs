namespace Shredline.Game.Economy;

/// <summary>
/// Owns one shop list: the data of its items and their cards (its children, hidden ones included, in
/// hierarchy order). At creation item i gets data i and is drawn; if no item is active the first one is.
/// </summary>
public abstract class ShopItemManager : Component
{
    public ShopItemData[] shopItemDatas = Array.Empty<ShopItemData>();
    public ShopItem[] shopItems = Array.Empty<ShopItem>();

    public virtual ShopItemData[] ShopItemDatas
    {
        get => shopItemDatas;
        set => shopItemDatas = value ?? Array.Empty<ShopItemData>();
    }

    protected override void Awake() => SetUp();

    /// <summary>Pairs the cards with the data, draws them, and makes the first item active when none is.</summary>
    protected virtual void SetUp()
    {
        var found = GameObject.GetComponentsInChildren<ShopItem>(includeInactive: true);
        var datas = ShopItemDatas;
        int n = Math.Min(found.Count, datas.Length);
        shopItems = new ShopItem[n];
        for (int i = 0; i < n; i++)
        {
            var item = found[i];
            item.GetReferenceToManager(this);
            item.shopItemData = datas[i];
            shopItems[i] = item;
            item.ActivateButton();
        }
        ShopItemUtility.ActivateFirstIfNoneIsActive(shopItems);
    }

    /// <summary>Makes the first active item the only active one, then redraws every card.</summary>
    public void UpdateAllButtons()
    {
        int k = ShopItemUtility.GetIndexOfActiveShopItem(this);
        if ((uint)k < (uint)shopItems.Length) ShopItemUtility.SetActivateCurrentShopItem(this, shopItems[k]);
        for (int i = 0; i < shopItems.Length; i++)
            if (shopItems[i].IsAlive()) shopItems[i].ActivateButton();
    }

    public void ActivateShopItemAtIndex(int index)
    {
        if ((uint)index < (uint)shopItems.Length) ShopItemUtility.SetActivateCurrentShopItem(this, shopItems[index]);
    }
}
