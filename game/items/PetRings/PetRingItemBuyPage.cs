using System.Numerics;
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
    public Text? damageText;
    public Text? title;
    public Text? stats;
    public Text? message;
    public bool isIAPShop;

    public override void OnCreate()
    {
        BuildPage();
        base.OnCreate();
        Service<PetRingItemBuyPage>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<PetRingItemBuyPage>.Get(), this)) Service<PetRingItemBuyPage>.Set(null);
    }

    private void BuildPage()
    {
        var parent = (body ?? GetComponent<RectTransform>())!.Transform;
        var frameRt = UiFactory.Element(parent, "Ring Frame", new(0, 1), new(0, 1), new(0, 1), new(16, -54), new(64, 64));
        frame = frameRt.GameObject.AddComponent<Image>();
        frame.type = ImageType.Sliced;
        frame.border = new Vector4(28, 28, 28, 28);
        frame.pixelsPerUnitMultiplier = 8;
        frame.raycastTarget = false;
        var iconRt = UiFactory.Stretch(frameRt.Transform, "Icon", 6, 6, 6, 6);
        icon = iconRt.GameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var light = new Color(0.93f, 0.9f, 0.82f, 1f);
        title = UiFactory.Label(parent, "Ring Name", "", 14, light, TextAnchor.UpperLeft);
        title.GetComponent<RectTransform>()!.Stretch(92, 130, 16, 54);
        damageText = UiFactory.Label(parent, "Pet Damage", "", 12, light, TextAnchor.UpperLeft);
        damageText.GetComponent<RectTransform>()!.Stretch(92, 110, 16, 96);
        stats = UiFactory.Label(parent, "Ring Stats", "", 11, Color.White, TextAnchor.UpperLeft);
        stats.GetComponent<RectTransform>()!.Stretch(16, 70, 16, 126);
        itemCost = UiFactory.Label(parent, "Ring Price", "", 12, light, TextAnchor.MiddleLeft);
        itemCost.GetComponent<RectTransform>()!.Stretch(16, 44, 130, 150);
        message = UiFactory.Label(parent, "Message", "", 11, new Color(1f, 0.45f, 0.4f, 1f), TextAnchor.MiddleLeft);
        message.GetComponent<RectTransform>()!.Stretch(16, 60, 16, 134);
        buy = UiFactory.Button(parent, "Buy Button", "", new(100, 30), new Color(0.85f, 0.6f, 0.25f, 1f), 12);
        var b = buy.GetComponent<RectTransform>()!;
        b.anchorMin = b.anchorMax = b.pivot = new Vector2(1, 0);
        b.anchoredPosition = new Vector2(-16, 14);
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
