using System.Globalization;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Lootbox.Scripts;

/// <summary>
/// A button that buys one kind of box: its caption shows the price; a crystal price stays pressable with too few
/// crystals (the press then leads to the not-enough-crystals message), any other price only when the wallet covers it.
/// A press locks the button for half a second so a double click never pays twice.
/// </summary>
public class BuyLootboxButton : Behaviour
{
    public const float TouchLockSeconds = 0.5f;

    [Authored] public LootboxType boxType;
    [Authored] public Text? costText;
    [Authored] public Button? btn;
    /// <summary>The price shown, from the configuration.</summary>
    public BoxPriceData? cost;
    private Features.Utils.Resource? _watched;
    private Action? _onWallet;
    private bool _locked;

    /// <summary>Raised on every press that was not locked.</summary>
    public event Action<BuyLootboxButton>? Pressed;

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        btn?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => Unwatch();

    /// <summary>Takes the box's price from the configuration and follows the wallet entry that pays it.</summary>
    public void Init()
    {
        cost = LootboxBehaviour.Current?.Price(boxType);
        if (costText is not null)
            costText.text = cost is null ? "" : string.Format(CultureInfo.InvariantCulture, "<sprite=\"{0}\" index=0> {1}", cost.priceType, cost.price);
        Unwatch();
        if (cost is not null && ResourcesData.Current is { } wallet)
        {
            _watched = wallet.GetResource(cost.priceType);
            _onWallet ??= Refresh;
            _watched.ValueChanged += _onWallet;
        }
        Refresh();
    }

    private void Unwatch()
    {
        if (_watched is not null && _onWallet is not null) _watched.ValueChanged -= _onWallet;
        _watched = null;
    }

    public void Refresh()
    {
        if (btn is null) return;
        btn.interactable = !_locked && cost is not null &&
                           (cost.priceType == ResourceType.Crystal || (ResourcesData.Current?[cost.priceType] ?? 0f) >= cost.price);
    }

    private void OnClick()
    {
        if (_locked || cost is null) return;
        _locked = true;
        Tweens.DelayedCall(TouchLockSeconds, () =>
        {
            _locked = false;
            if (IsAlive) Refresh();
        }, ignoreTimeScale: true);
        Pressed?.Invoke(this);
        Refresh();
    }
}
