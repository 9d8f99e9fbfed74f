using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>A ring sold by a crystal-shop listing: its price in crystals, and the purchase the listing makes.</summary>
public interface IRingShopListing : IRemovable<PetRingShopItemView>
{
    float currentCost { get; }
    /// <summary>The ring offered now (a refresh replaces it).</summary>
    PetRing? Offered { get; }
    /// <summary>Pays the listing's price and hands over a ring of its own; null, with nothing taken, when refused.</summary>
    PetRing? Buy(ResourcesData wallet, Inventory? inventory);
}

/// <summary>The page of a stocked ring: its stats, its pet's damage, its kind and the price; Buy takes it.</summary>
public class PetRingItemBuyPage : ItemBuyPage<PetRing, PetRingShopItemView>
{
    public static event Action? Bought
    {
        add => Statics.Bought += value;
        remove => Statics.Bought -= value;
    }
    public static event Action? OnNotEnoughtCrystalls
    {
        add => Statics.OnNotEnoughtCrystalls += value;
        remove => Statics.OnNotEnoughtCrystalls -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action? Bought;
        public Action? OnNotEnoughtCrystalls;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    [Authored] public RectTransform? body;
    // Written with the page's template (tools/scenes/make_merge_windows.py).
    [Authored] public Text? damageText;
    [Authored] public Text? title;
    [Authored] public Text? stats;
    [Authored] public Text? message;
    public bool isIAPShop;
    /// <summary>The crystal-shop listing the page sells for, while <see cref="isIAPShop"/> is set.</summary>
    public IRingShopListing? shopListing;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<PetRingItemBuyPage>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<PetRingItemBuyPage>.Get(), this)) Service<PetRingItemBuyPage>.Set(null);
    }

    public override void Open(PetRingShopItemView row, IRemovable<PetRingShopItemView> list)
    {
        var ring = row.item!;
        if (!isIAPShop) shopListing = null;
        cost = shopListing is { } listing ? new Cost(ResourceType.Crystal, listing.currentCost) : new Cost(ResourceType.Gold, ring.ringCost);
        base.Open(row, list);
        if (icon is not null) icon.sprite = ring.icon;
        if (title is not null) title.text = (string.IsNullOrEmpty(ring.name) ? LocalizeTextStyle.GetLocalizedString("pets_ring") : ring.name);
        if (damageText is not null) damageText.text = LocalizeTextStyle.GetLocalizedString("pets_damage") + " " + ring.GetPetDamage(false).Format();
        if (stats is not null) stats.text = PetRingLook.Describe(ring);
        if (message is not null) message.text = "";
        if (buy?.GetComponentInChildren<Text>(true) is { } caption) caption.text = LocalizeTextStyle.GetLocalizedString("pets_buy");
        PetRingLook.Apply(frame, ring, uiData ?? Service<UiData>.Get());
        base.Open();
    }

    /// <summary>Opens the page for a crystal-shop listing: priced in crystals at the listing's price.</summary>
    public void OpenForShop(PetRingShopItemView row, IRingShopListing listing)
    {
        isIAPShop = true;
        shopListing = listing;
        Open(row, listing);
    }

    public override void Buy()
    {
        if (isIAPShop && shopListing is { } listing)
        {
            BuyForShop(listing);
            return;
        }
        var row = itemView;
        var ring = row?.item;
        if (row is null || ring is null) return;
        var paid = PetRingPurchase.Pay(ResourcesData.Of(player), cost, PetRingPurchase.PageReason(ring));
        if (paid.Refusal == PaymentRefusal.Short)
        {
            if (isIAPShop)
            {
                Statics.OnNotEnoughtCrystalls?.Invoke();
                Close();
            }
            else if (message is not null) message.text = LocalizeTextStyle.GetLocalizedString("not_enough_resources");
        }
        if (!paid.Paid) return;
        PetRingLook.Grant(ring, source, row);
        Statics.Bought?.Invoke();
        if (row.IsAlive) Destroy(row.GameObject);
        Close();
    }

    /// <summary>
    /// The crystal shop's purchase: the listing pays and grants (at its price now), the page presents the ring.
    /// Short of crystals, the shop is told and the page closes; the row stays in the shop.
    /// </summary>
    private void BuyForShop(IRingShopListing listing)
    {
        if (ResourcesData.Of(player) is not { } wallet) return;
        // Refreshed while the page was up: the ring or price shown is no longer the offer, and nothing is sold.
        if (!ReferenceEquals(listing.Offered, itemView?.item) || MathF.Abs(listing.currentCost - cost[ResourceType.Crystal]) > 0.001f)
        {
            Close();
            return;
        }
        if (wallet[ResourceType.Crystal] < listing.currentCost)
        {
            Statics.OnNotEnoughtCrystalls?.Invoke();
            Close();
            return;
        }
        if (listing.Buy(wallet, Service<Inventory>.Get()) is { } ring)
        {
            Loot.LootChain.ShowItem(newItem ?? Service<NewItem>.Get(), ring);
            Statics.Bought?.Invoke();
        }
        Close();
    }
}
