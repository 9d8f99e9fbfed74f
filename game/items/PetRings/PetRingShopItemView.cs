using System.Numerics;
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

    public Text? stats;
    private Action<PetRingShopItemView>? _open;

    public static PetRingShopItemView Create(Transform parent)
    {
        var rt = UiFactory.Element(parent, "Stock Row", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 46));
        rt.GameObject.AddComponent<LayoutElement>().preferredHeight = 46;
        var back = rt.GameObject.AddComponent<Image>();
        back.type = ImageType.Sliced;
        back.border = new Vector4(28, 28, 28, 28);
        back.pixelsPerUnitMultiplier = 8;
        var row = rt.GameObject.AddComponent<PetRingShopItemView>();
        row.background = back;
        row.openItemPage = rt.GameObject.AddComponent<Button>();
        var iconRt = UiFactory.Element(rt.Transform, "Icon", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(4, 0), new(38, 38));
        row.icon = iconRt.GameObject.AddComponent<Image>();
        row.icon.preserveAspect = true;
        row.icon.raycastTarget = false;
        row.stats = UiFactory.Label(rt.Transform, "Stats", "", 9, Color.White, TextAnchor.MiddleLeft);
        row.stats.GetComponent<RectTransform>()!.Stretch(46, 2, 130, 2);
        row.price = UiFactory.Label(rt.Transform, "Price", "", 10, new Color(1f, 0.9f, 0.6f, 1f), TextAnchor.MiddleRight);
        row.price.GetComponent<RectTransform>()!.Stretch(190, 2, 70, 2);
        row.buy = UiFactory.Button(rt.Transform, "Buy Button", "", new(60, 30), new Color(0.85f, 0.6f, 0.25f, 1f), 11);
        var b = row.buy.GetComponent<RectTransform>()!;
        b.anchorMin = b.anchorMax = b.pivot = new Vector2(1, 0.5f);
        b.anchoredPosition = new Vector2(-6, 0);
        return row;
    }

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
