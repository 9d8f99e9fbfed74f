using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>One stocked ring: its frame, icon, stats, gold price and buy button; a tap elsewhere on it opens the buy page.</summary>
public class PetRingShopItemView : ShopItemView<PetRing, PetRingShopItemView>
{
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

    /// <summary>Written with the row's template (tools/scenes/make_merge_windows.py).</summary>
    [Authored] public Text? stats;
    private Action<PetRingShopItemView>? _open;

    public override void Init(PetRing shown, UiData uiData, Action<PetRingShopItemView> openPage, Player hero, IRemovable<PetRingShopItemView> list)
    {
        cost = new Cost(ResourceType.Gold, shown.ringCost);
        base.Init(shown, uiData, openPage, hero, list);
        _open = openPage;
        if (openItemPage is not null)
        {
            openItemPage.onClick.RemoveAllListeners();
            openItemPage.onClick.AddListener(() => _open?.Invoke(this));
        }
        PetRingLook.Apply(background, shown, uiData);
        Refresh();
    }

    public override void Refresh()
    {
        if (item is null) return;
        if (stats is not null) stats.text = PetRingLook.Describe(item);
        if (price is not null) price.text = cost.ToString();
        if (buy?.GetComponentInChildren<Text>(true) is { } caption) caption.text = LocalizeTextStyle.GetLocalizedString("pets_buy");
    }

    /// <summary>Pays the gold price and moves the ring into the inventory; a row without a price sells nothing.</summary>
    public override void Buy()
    {
        if (item is null) return;
        var paid = PetRingPurchase.Pay(ResourcesData.Of(player), cost, PetRingPurchase.RowReason(item));
        if (paid.Refusal == PaymentRefusal.Short) Service<PetJewelryWindow>.Get()?.SayNotEnough();
        if (!paid.Paid) return;
        PetRingLook.Grant(item, source, this);
        Statics.Bought?.Invoke();
        Destroy(GameObject);
    }
}
