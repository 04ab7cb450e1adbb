using Pellivar.Engine.Storage;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The HUD's skin shop, open until the first press of the wheel: every item shows whether it is
/// selected, its price or its advert mark until owned; a click selects an owned skin, buys a gold
/// skin the balance covers, or asks for an advert that unlocks a later one. The index rules are
/// the skin catalog's. Main thread only; advert rewards arrive on the main thread.
/// </summary>
public sealed partial class InGameUI
{
    private const int TestGoldGift = 1000;

    /// <summary>The gold price of skin <paramref name="i"/>; skins that are free or unlocked by an advert cost 0.</summary>
    public static int GetSkinPrice(int i) => SkinCatalog.Price(i);

    /// <summary>1 for the default skin, else the stored ownership value under <paramref name="skinKey"/> (0 when unset).</summary>
    public static int GetSkinState(string skinKey, bool defaultSkin) => SkinCatalog.OwnershipState(skinKey, defaultSkin);

    /// <summary>Shows the shop with its items up to date; the container counter makes room for it.</summary>
    public void OpenShop()
    {
        shopUIPanel?.SetActive(true);
        header?.transform.Find("CountBG")?.gameObject.SetActive(false);
        RefreshShopUI();
    }

    /// <summary>Hides the shop and brings the container counter back.</summary>
    public void CloseShop()
    {
        shopUIPanel?.SetActive(false);
        header?.transform.Find("CountBG")?.gameObject.SetActive(true);
    }

    /// <summary>Redraws every shop item (selected tick, price, advert mark) and binds its button to its skin.</summary>
    public void RefreshShopUI()
    {
        if (goodsParent is null) return;
        var current = SkinCatalog.Selected;
        for (var i = 0; i < goodsParent.childCount; i++)
        {
            var item = goodsParent.GetChild(i);
            var key = GameKeys.Skin(i, skin);
            var owned = SkinCatalog.IsOwned(i, key);
            item.Find("tick")?.gameObject.SetActive(i == current);
            item.Find("Money")?.gameObject.SetActive(SkinCatalog.IsBoughtWithGold(i) && !owned);
            item.Find("img_ads")?.gameObject.SetActive(SkinCatalog.IsUnlockedByAdvert(i) && !owned);
            var index = i;
            Rebind(item.Find("Button")?.GetComponent<Button>(), () => OnSkinClicked(index, key));
        }
    }

    private void OnSkinClicked(int index, string key)
    {
        if (SkinCatalog.IsWearable(index, key))
        {
            SkinCatalog.Select(index);
            PlayerPrefs.Save();
            GameManager.instance?.ChangeSkin();
            RefreshShopUI();
        }
        else if (SkinCatalog.IsUnlockedByAdvert(index))
        {
            BaseAdsManager.INSTANCE?.ShowRewardAds(RewardType.GetSkin, () =>
            {
                PlayerPrefs.SetInt(key, 1);
                PlayerPrefs.Save();
                RefreshShopUI();
            });
        }
        else
        {
            var price = GetSkinPrice(index);
            var gold = MyGold;
            if (gold < price) return;
            PlayerPrefs.SetInt(GameKeys.Gold, gold - price);
            PlayerPrefs.SetInt(key, 1);
            PlayerPrefs.Save();
            SetGoldText();
            RefreshShopUI();
        }
    }

    // The HUD's test button: gold to try the shop with.
    private void GiveTestGold()
    {
        PlayerPrefs.SetInt(GameKeys.Gold, StoredRanges.Add(MyGold, TestGoldGift));
        PlayerPrefs.Save();
        SetGoldText();
    }
}
