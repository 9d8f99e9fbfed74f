using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Equipment.Scripts;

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
        cost = new Cost(ResourceType.Gold, ring.ringCost);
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

    public override void Buy()
    {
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
}
