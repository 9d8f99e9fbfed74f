/*
 * Drives the smith's screens: it turns presses into calls on the smith's state and paints the
 * outcome. A spin is settled by TrySpin first and held in _turning while the wheel moves;
 * OnWheelStopped then shows the item and unlocks the button. Upgrades go from the tab's event to
 * the smith and back to the tab as new panel data or a removal. The smith is looked up at each
 * use, and most methods do nothing while it is absent. A second, smaller window only shows the
 * time left.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>
/// The built smith's window: the wheel with its daily free spin and three paid ones, the skip-animation switch, the
/// time to the next free spin, and the upgrade tab. A press of the wheel decides, pays and stores its item at once
/// (the smith's rules); the wheel's stop only shows it, so closing the window or quitting mid-turn loses nothing.
/// </summary>
public class ReaperSmithWindow : AWindow
{
    private const int TimerEveryFrames = 30;

    public static Cost[] ExtraSpinsCost => ReaperSmithState.ExtraSpinsCost;

    [Authored] public ReaperPickerWheel? pickerWheel;
    [Authored] public ReaperSmithUpgradeTab? upgradeTab;
    [Authored] public Button? spinButton;
    [Authored] public Button? upgradeButton;
    [Authored] public Toggle? skipAnimSlider;
    [Authored] public Text? timerText;
    [Authored] public Text? costText;

    public bool isSkipAnimation;
    private ReaperSmith? _subscribed;
    /// <summary>
    /// Set from an accepted press until the wheel stops or the window closes. While it is set, the
    /// spin button stays off and further presses are ignored.
    /// </summary>
    private ReaperSpin? _turning;
    private WindowTicker? _ticker;
    /// <summary>
    /// MinutesToRefreshAt never gives a negative number, so -1 differs from any real value and
    /// forces the next UpdateTimer to write the text.
    /// </summary>
    private int _shownMinutes = -1;
    private Action? _onRefreshed;
    private readonly ReaperPickerWheelSectorData[] _sectors = new ReaperPickerWheelSectorData[ReaperSmithState.SectorsAmount];
    private readonly List<ReaperSmithUpgradePanelData> _panels = new(ReaperSmithState.SectorsAmount);

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ReaperSmithWindow>.Set(this);
        spinButton?.onClick.AddListener(OnSpinClicked);
        upgradeButton?.onClick.AddListener(OnUpgradeClicked);
        if (upgradeTab is not null)
        {
            upgradeTab.ClosingEvent += OnUpgradeTabClose;
            upgradeTab.UpgradingEvent += OnUpgrading;
        }
        skipAnimSlider?.onValueChanged.AddListener(OnSkipSliderChanged);
        _ticker = WindowTicker.On(GameObject, TimerEveryFrames, UpdateTimer);
    }

    /// <summary>
    /// Null when no living smith is registered. When the registered smith is a different object,
    /// the refresh handler moves from the old one to the new, so a single subscription is kept;
    /// _onRefreshed holds the delegate for the later removal.
    /// </summary>
    private ReaperSmith? Smith
    {
        get
        {
            if (Service<ReaperSmith>.Get() is not { IsAlive: true } smith) return null;
            // The smith may stand up after this window: it is heard from its first use.
            if (!ReferenceEquals(_subscribed, smith))
            {
                if (_subscribed is { IsAlive: true } old && _onRefreshed is not null) old.RefreshedEvent -= _onRefreshed;
                smith.RefreshedEvent += _onRefreshed ??= OnSmithRefreshed;
                _subscribed = smith;
            }
            return smith;
        }
    }

    private static Player? Hero => Service<Player>.Get();
    private static ResourcesData? Wallet => ResourcesData.Of(Hero) ?? ResourcesData.Current;

    public override void Open()
    {
        base.Open();
        upgradeTab?.GameObject.SetActive(false);
        pickerWheel?.Refresh();
        _shownMinutes = -1;
        if (_ticker is not null) _ticker.Enabled = true;
        RefreshView();
        UpdateTimer();
    }

    public override void Close()
    {
        base.Close();
        if (_ticker is not null) _ticker.Enabled = false;
        // The item of a turn still running is already in the inventory: the wheel just stops.
        if (_turning is { } turning) pickerWheel?.Stop(turning.FinalAngle);
        _turning = null;
    }

    public override void RefreshView()
    {
        if (Smith is not { } smith || Service<UiData>.Get() is not { } ui || ItemConfig.Current is not { } config) return;
        var state = smith.state;
        // With the free spin available, a leftover count is cleared so the day's paid spins start
        // at the first price. With 2 left over, the first paid spin after the free one would cost
        // 300 crystals instead of 100.
        if (!state.IsSpinned && state.extraSpinsMade.Value != 0) state.extraSpinsMade.Value = 0;
        if (spinButton is not null) spinButton.interactable = _turning is null && state.CanSpin(Wallet);
        // Empty while the free spin is there, and also once all the extra spins are used.
        if (costText is not null) costText.text = state.NextExtraCost is { } price ? price.ToString() : "";
        for (var i = 0; i < _sectors.Length && i < state.Items.Count; i++)
        {
            var item = state.Items[i];
            // The colour follows the item's present rarity, so the sectors must be set again after
            // an upgrade.
            _sectors[i] = new ReaperPickerWheelSectorData(Icon(config, item.Type), ui.GetRarity(item.Rarity).color);
        }
        pickerWheel?.SetSectorsData(_sectors);
    }

    private static string Icon(ItemConfig config, ItemConfigType type) =>
        config.itemData.TryGetValue(type, out var data) && data.icons.TryGetValue(ItemClassType.Reaper, out var icon) ? icon : "";

    /// <summary>
    /// Called by the ticker and on opening. The text is rebuilt only when the whole minute changes,
    /// not at each tick.
    /// </summary>
    private void UpdateTimer()
    {
        if (timerText is null || Smith is not { } smith) return;
        var minutes = smith.state.MinutesToRefreshAt(FloatExtension.UtcNowSeconds());
        if (minutes == _shownMinutes) return;
        _shownMinutes = minutes;
        timerText.text = smith.RefreshString;
    }

    public void OnSpinClicked()
    {
        if (spinButton is not null) spinButton.interactable = false;
        if (_turning is not null || Smith is not { } smith) return;
        var inventory = LootRules.InventoryOf(Hero);
        var wheel = pickerWheel;
        // The state needs the wheel's present angle to work out the sector it will stop on.
        // Without a wheel, angle 0 and 3 seconds are used, giving a turn of 1980 to 2340 degrees.
        // A turn of 2000 ends at 160 degrees, which is sector 2.
        var refusal = smith.state.TrySpin(Wallet, inventory, Engine.Current.Random, wheel?.Angle ?? 0f, wheel?.spinDuration ?? 3f, out var spin);
        if (refusal != ReaperSpinRefusal.None)
        {
            // Recomputes the button, which was switched off at the top of this method.
            RefreshView();
            return;
        }
        // Must be set before the wheel starts or OnWheelStopped is called directly, because that
        // method ignores a stop when no spin is held.
        _turning = spin;
        if (wheel is null) OnWheelStopped(spin.Sector);
        else wheel.Spin(spin.Turn, isSkipAnimation, OnWheelStopped);
    }

    private void OnWheelStopped(int sector)
    {
        if (_turning is not { } spin) return;
        // Cleared before RefreshView, which would otherwise keep the spin button off. The item
        // shown comes from the held spin, not from the sector argument.
        _turning = null;
        LootChain.ShowItem(Service<NewItem>.Get(), spin.Item);
        RefreshView();
    }

    public void OnUpgradeClicked()
    {
        if (Smith is not { } smith || upgradeTab is null || Service<UiData>.Get() is not { } ui || ItemConfig.Current is not { } config) return;
        _panels.Clear();
        foreach (var item in smith.Items)
            if (!item.IsLegendary) _panels.Add(PanelData(item, ui, config));
        upgradeTab.GameObject.SetActive(true);
        upgradeTab.Setup(_panels);
    }

    /// <summary>
    /// The item must be below Legendary, since the second colour is that of the next rarity. Both
    /// callers check this first.
    /// </summary>
    private static ReaperSmithUpgradePanelData PanelData(ReaperSmithItem item, UiData ui, ItemConfig config) =>
        new(item.Type, Icon(config, item.Type), ui.GetRarity(item.Rarity).color, ui.GetRarity(item.Rarity + 1).color, item.Cost);

    public void OnUpgrading(ItemConfigType type)
    {
        if (Smith is not { } smith || upgradeTab is null || Service<UiData>.Get() is not { } ui || ItemConfig.Current is not { } config) return;
        // An unpaid or impossible upgrade leaves the panels as they are. After a paid one the item
        // is read again, as its price and rarity have moved on.
        if (!smith.UpgradeItem(type) || smith.GetItem(type) is not { } item) return;
        if (item.IsLegendary) upgradeTab.RemovePanel(type);
        else upgradeTab.UpdatePanel(PanelData(item, ui, config));
        // Removing a panel does not recheck the others, yet the coins they depend on have just
        // been spent.
        foreach (var p in upgradeTab.currentPanels.Values) p.Refresh();
    }

    public void OnUpgradeTabClose()
    {
        upgradeTab?.GameObject.SetActive(false);
        // Brings the wheel's colours up to date with upgrades made in the tab.
        RefreshView();
    }

    public void OnSmithRefreshed()
    {
        // A hidden window can skip this, because Open repaints everything.
        if (isVisible) RefreshView();
    }

    private void OnSkipSliderChanged(bool on) => isSkipAnimation = on;

    public void OnSkipSliderClicked()
    {
        isSkipAnimation = !isSkipAnimation;
        if (skipAnimSlider is not null) skipAnimSlider.isOn = isSkipAnimation;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is { } smith && _onRefreshed is not null) smith.RefreshedEvent -= _onRefreshed;
        // Clears the registration only if it is still this window's own, so a window registered
        // later stays in place.
        if (ReferenceEquals(Service<ReaperSmithWindow>.Get(), this)) Service<ReaperSmithWindow>.Set(null);
    }
}

/// <summary>The window of the smith before it can be built: how long the mode still lasts.</summary>
public class LockedReaperSmithWindow : AWindow
{
    [Authored] public Text? timerText;

    public override void Open()
    {
        base.Open();
        RefreshView();
    }

    public override void RefreshView()
    {
        if (timerText is null) return;
        // Reads the saved start anew at each refresh. Zero, the default when nothing is stored,
        // leaves the text empty instead of counting from the epoch.
        var start = new Dornak.Features.Savables.SavableLong(ExpeditionsPeriod.StartTimeKey, 0).Value;
        timerText.text = start == 0 ? "" : PilotTexts.Format("reaper_time_left", "time", Utils.TimeUtils.DaysHoursString(ExpeditionsPeriod.HoursLeftNow(start)));
    }
}
