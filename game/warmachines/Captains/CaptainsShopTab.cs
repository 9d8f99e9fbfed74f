using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The academy: the cards of the captains on offer, the time to the next renewal, and the purchase of one more
/// offer slot for crystals (each slot ten times the price of the one before).
/// </summary>
/// <remarks>
/// A slot is paid at the press, against the wallet as it is then: crystals spent elsewhere while the tab was open
/// would otherwise drive the wallet negative. Only a paid slot raises the counts.
/// </remarks>
public class CaptainsShopTab : ModulesShopTab
{
    public const string SlotIndexKey = "WM_CAP_SHOP_SLOT_INDEX";
    public const string RefreshKey = "wm_captains_refresh";
    public const string SlotReason = "ExtraCaptainSlot";

    [Authored] public Text? refreshTimerText;
    [Authored] public Button? addSlotButton;
    [Authored] public Text? addSlotCostText;

    public WMGarage? garage;
    private AWindow? _window;
    public SavableInt slotIndex = null!;

    protected override void Awake()
    {
        base.Awake();
        slotIndex = new SavableInt(SlotIndexKey, 0);
        addSlotButton?.onClick.AddListener(AddSlot);
    }

    protected override void OnEnable()
    {
        garage = Service<WMGarage>.Get() is { IsAlive: true } g ? g : null;
        _window = GetComponentInParent<AWindow>(includeInactive: true);
        if (garage is null) return;
        _shownLeft = long.MinValue;
        RefreshTimer(FloatExtension.UtcNowSeconds());
        ShowSlotPrice();
    }

    protected override void Update()
    {
        // The tab stays switched on under a closed garage (it opens again on it): no timer text nobody sees.
        if (garage is null || _window is { IsVisible: false } || Time.FrameCount % 60 != 0) return;
        RefreshTimer(FloatExtension.UtcNowSeconds());
    }

    /// <summary>The next extra slot's price.</summary>
    public Cost NextSlotCost => WMBalance.GetExtraCaptainSlotCost(slotIndex.Value);

    /// <summary>"Refresh in hh:mm:ss": the time to the first boundary of the renewal grid after the last renewal.</summary>
    public static string TimerText(long lastRefresh, long period, long now) =>
        string.Format(LocalizeTextStyle.GetLocalizedString(RefreshKey), LongExtension.CooldownStringAt(lastRefresh, period, 3, now));

    public void RefreshTimer(long now)
    {
        if (refreshTimerText is null || garage?.refreshTimer is not { } timer) return;
        // The text is made again only when the time left has changed.
        var period = garage.RefreshPeriod;
        var left = period > 0 ? period * (timer.Value / period + 1) - now : 0;
        if (left == _shownLeft) return;
        _shownLeft = left;
        refreshTimerText.text = TimerText(timer.Value, period, now);
    }

    private long _shownLeft = long.MinValue;

    public void ShowSlotPrice()
    {
        var price = NextSlotCost;
        if (addSlotCostText is not null) addSlotCostText.text = price.ToString();
        if (addSlotButton is not null) addSlotButton.interactable = ResourcesData.Current is { } wallet && wallet >= price;
    }

    /// <summary>One more offer slot, filled at once; nothing changes unless the wallet pays for it now.</summary>
    public void AddSlot()
    {
        garage ??= Service<WMGarage>.Get() is { IsAlive: true } g ? g : null;
        if (garage?.captainsSlots is not { } slots || ResourcesData.Current is not { } wallet) return;
        var price = NextSlotCost;
        if (!wallet.TrySub(price, SlotReason).Paid)
        {
            ShowSlotPrice();
            return;
        }
        slotIndex.Value += 1;
        slots.Value += 1;
        garage.GenerateNewCaptains();
        ShowSlotPrice();
    }
}
