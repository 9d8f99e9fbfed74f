using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// A listing paid with wallet resources. An item reward opens the store's item page first, which shows the first
/// resource of the price; the whole price must be affordable and is paid. A random item is drawn anew at each load and
/// after each purchase. A refusal shows the failure box, which hides again at the next press or when the store closes.
/// </summary>
public class StoreLot : AStoreLot
{
    [Authored] public Image? frameImage;
    [Authored] public Image? glowImage;
    [Authored] public Text? priceText;
    [Authored] public ExpeditionsStoreItemPage? itemPage;
    [Authored] public GameObject? successMessageBox;
    [Authored] public GameObject? failureMessageBox;
    [Authored] public Cost cost = new();

    private Action? _onBought, _onWindowClosing;

    /// <summary>What the last purchase attempt came to (none yet: null).</summary>
    public StoreLotOutcome? LastOutcome { get; private set; }

    protected override void Start()
    {
        _onBought = OnBought;
        if (lootable is RandomItemLoot random)
        {
            random.Regenerate();
            Refresh();
        }
        ShowRarity();
        if (priceText is not null) priceText.text = cost.ToString();
        if (Window is { } window) window.ClosingEvent += _onWindowClosing = HideFailure;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onWindowClosing is not null && Window is { } window) window.ClosingEvent -= _onWindowClosing;
    }

    /// <summary>The item the listing sells, when it sells one.</summary>
    public Item? SoldItem => lootable switch
    {
        ItemLoot l => l.item,
        RandomItemLoot r => r.item,
        _ => null,
    };

    public override void OnClick()
    {
        HideFailure();
        if (SoldItem is { } item && itemPage is not null)
        {
            var first = FirstEntry();
            itemPage.OpenBuy(item, first.Type, first.Amount, _onBought ??= OnBought);
            return;
        }
        OnBought();
    }

    /// <summary>The paid step: pay the whole price or refuse with the failure box, then credit, show and report.</summary>
    public void OnBought()
    {
        if (itemPage is { IsShown: true }) itemPage.Hide();
        var outcome = ExpeditionsStoreRules.Pay(cost, ResourcesData.Current);
        LastOutcome = outcome;
        if (outcome != StoreLotOutcome.Bought)
        {
            failureMessageBox?.SetActive(true);
            return;
        }
        Collect();
        if (lootable is RandomItemLoot random)
        {
            random.Regenerate();
            ShowRarity();
            Refresh();
        }
        if (lootable is not null)
            VardelosAnalytics.Report(ExpeditionsStoreRules.AnalyticsEvent, new Dictionary<string, object?>
            {
                ["IapStore"] = new Dictionary<string, object?> { ["Lot"] = ExpeditionsStoreRules.LotText(lootable.GetData()) },
            });
    }

    public void HideFailure() => failureMessageBox?.SetActive(false);

    private (ResourceType Type, float Amount) FirstEntry()
    {
        foreach (var (type, amount) in cost.resources) return (type, amount);
        return (ResourceType.Gold, 0f);
    }

    private void ShowRarity()
    {
        if (SoldItem is not { } item || Service<UiData>.Get() is not { } ui) return;
        var rarity = ui.GetRarity(item.rarity);
        if (frameImage is not null && !string.IsNullOrEmpty(rarity.sprite)) frameImage.sprite = rarity.sprite;
        if (glowImage is not null) glowImage.color = rarity.lightColor;
    }
}

/// <summary>
/// The store's item page in buy mode: the item's icon, name and rarity and one price line (the first resource of the
/// listing's price); its buy button confirms the listing's purchase, its cross puts it away.
/// </summary>
public class ExpeditionsStoreItemPage : Behaviour
{
    [Authored] public GameObject? root;
    [Authored] public Image? icon;
    [Authored] public Image? frame;
    [Authored] public Text? itemName;
    [Authored] public Text? rarityText;
    [Authored] public Text? priceText;
    [Authored] public Button? buyButton;
    [Authored] public Button? closeButton;

    private Action? _confirm;
    private Action? _onBuy, _onClose;

    public bool IsShown => root is { ActiveSelf: true };
    public string PriceShown => priceText?.text ?? "";

    protected override void Awake()
    {
        buyButton?.onClick.AddListener(_onBuy = Buy);
        closeButton?.onClick.AddListener(_onClose = Hide);
    }

    protected override void OnDestroy()
    {
        if (_onBuy is not null) buyButton?.onClick.RemoveListener(_onBuy);
        if (_onClose is not null) closeButton?.onClick.RemoveListener(_onClose);
    }

    public void OpenBuy(Item item, ResourceType type, float amount, Action confirm)
    {
        _confirm = confirm;
        if (icon is not null) icon.sprite = item.icon;
        // The item's name and rarity are table keys: the page shows them in the player's language.
        if (itemName is not null) itemName.text = LocalizeTextStyle.GetLocalizedString(item.name);
        if (rarityText is not null) rarityText.text = LocalizeTextStyle.GetLocalizedString("rarity_" + item.rarity);
        if (Service<UiData>.Get() is { } ui && frame is not null)
        {
            var rarity = ui.GetRarity(item.rarity);
            if (!string.IsNullOrEmpty(rarity.sprite)) frame.sprite = rarity.sprite;
        }
        if (priceText is not null) priceText.text = CostExtensions.SpriteTag(type) + " " + amount.Format();
        root?.SetActive(true);
    }

    public void Hide()
    {
        root?.SetActive(false);
    }

    private void Buy()
    {
        var confirm = _confirm;
        _confirm = null;
        if (confirm is null) { Hide(); return; }
        confirm();
    }
}
