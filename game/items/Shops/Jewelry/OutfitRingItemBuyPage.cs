using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Shops;

/// <summary>The page of one shop ring: its stats, its price against the wallet and a buy button.</summary>
public class OutfitRingItemBuyPage : ItemBuyPage<OutfitRing, OutfitRingShopItemView>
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

    public override void OnCreate()
    {
        base.OnCreate();
        Service<OutfitRingItemBuyPage>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<OutfitRingItemBuyPage>.Get(), this)) Service<OutfitRingItemBuyPage>.Set(null);
    }

    public override void Open(OutfitRingShopItemView row, IRemovable<OutfitRingShopItemView> list)
    {
        // The price is this ring's, set before the base shows it.
        cost = new Cost(ResourceType.Gold, row.item!.ringCost);
        base.Open(row, list);
        if (icon is not null) icon.sprite = row.item.icon;
        if (message is not null) message.text = "";
        if (!IsVisible) Open();
    }

    public override void Buy()
    {
        if (itemView is not { item: { } ring } row) return;
        var reason = "RingBuy|" + string.Join("_", ring.stats.Select(s => s.statType.ToString()));
        if (JewelrySale.Sell(row, reason, message, () => Statics.Bought?.Invoke())) Close();
    }
}
