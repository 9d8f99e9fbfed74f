using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Shops;

/// <summary>One ring of the shop: its rarity plate, icon, shown stats, gold price and buy button; a click on it opens its buy page.</summary>
public class OutfitRingShopItemView : ShopItemView<OutfitRing, OutfitRingShopItemView>
{
    [Authored] public Text? message;

    public static event Action? Bought
    {
        add => Statics.Bought += value;
        remove => Statics.Bought -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action? Bought;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private Action? _open;

    public override void Init(OutfitRing shown, UiData uiData, Action<OutfitRingShopItemView> openPage, Player hero, IRemovable<OutfitRingShopItemView> list)
    {
        cost = new Cost(ResourceType.Gold, shown.ringCost);
        base.Init(shown, uiData, openPage, hero, list);
        if (openItemPage is not null)
        {
            openItemPage.onClick.RemoveAllListeners();
            _open = () => openPage(this);
            openItemPage.onClick.AddListener(_open);
        }
        RefreshPrice();
        if (message is not null) message.text = "";
    }

    /// <summary>The price against the wallet.</summary>
    public void RefreshPrice()
    {
        if (price is not null && ResourcesData.Of(player) is { } wallet) price.text = cost.ToColoredCost(wallet, false, false);
    }

    public override void Buy() => JewelrySale.Sell(this, "RingShopBuy|" + (item?.stats.Count > 0 ? item.stats[0].statType.ToString() : ""), message, () => Statics.Bought?.Invoke());
}
