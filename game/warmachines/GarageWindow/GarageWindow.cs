using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The garage (window <see cref="WindowType.Garage"/>): the current vehicle on the turntable with its attack, health
/// and speed, its equipped items in their four holders and the other bought items, the nine training rows, the
/// workshop and academy tabs with their badges, Start (the start-stage window) and the timed bonus stage.
/// </summary>
public class GarageWindow : AWindow
{
    public const string MenuId = "war-machines";
    public const string StartTimerKey = "START_BONUS_LEVEL_TIMER";
    public const string BonusCounterKey = "START_BONUS_LEVEL";
    public const string BonusButtonKey = "BonusLevelButton";
    public const string LockedKey = "wm_vehicle_locked";
    public const string UnlockVariable = "unlockLevel";
    public const string BonusVariable = "bonusButtonValue";
    public const int DebugBolts = 100000;

    [Authored] public TankItemView? viewPrefab;
    [Authored] public UpgradableStatModifierView? upgradableStatView;
    [Authored] public Transform? upgradesContainer;
    [Authored] public Button? startButton;
    [Authored] public Transform? weaponViewContainer, chassisViewContainer, captainViewContainer, carcassViewContainer;
    [Authored] public GameObject? craftMention, crewMention;
    [Authored] public Toggle? workshopButton, academyButton, itemsButton;
    [Authored] public ModulesShopTab? modulesTab;
    [Authored] public ModulesShopTab? captainsTab;
    [Authored] public GameObject? itemsTab;
    [Authored] public WMItemInfoWindow? modulesInfo, captainsInfo;
    [Authored] public Transform? container;
    [Authored] public StatView? damageStatView, healthStatView, speedStatView;
    [Authored] public GameObject? lockPanel;
    [Authored] public Text? lockText;
    [Authored] public Button? nextVehicle, previousVehicle;
    [Authored] public VehicleChanger? changer;
    [Authored] public Button? startBonusLevelButton;
    [Authored] public Text? bonusButtonText;
    [Authored] public Button? statsButton;
    /// <summary>Where the turntable's picture is drawn.</summary>
    [Authored] public CameraImage? cameraView;
    /// <summary>The turntable's camera: on only while the window is shown (a live camera costs a scene pass a frame).</summary>
    public Camera? previewCamera;

    public SavableLong startBonusLevelTimer = null!;
    public SavableInt startBonusLevel = null!;
    public long lastTextRefresh;
    public WMGarage? garage;
    public readonly List<TankItemView> itemsViews = new();
    public readonly List<UpgradableStatModifierView> upgradesViews = new();
    public Pool<UpgradableStatModifierView>? pool;

    private Action? _refresh;
    private Action<WMItem>? _click;
    private readonly List<(WarMachineType, bool)> _unlockInfo = new(3);

    public override void OnCreate()
    {
        base.OnCreate();
        Service<GarageWindow>.Set(this);
        _refresh = RefreshView;
        _click = Click;
        workshopButton?.onValueChanged.AddListener(OpenWorkshop);
        academyButton?.onValueChanged.AddListener(OpenAcademy);
        itemsButton?.onValueChanged.AddListener(OpenItems);
        if (modulesTab is not null) modulesTab.Bought += _refresh;
        if (captainsTab is not null) captainsTab.Bought += _refresh;
        if (upgradableStatView is not null) pool = new Pool<UpgradableStatModifierView>(upgradableStatView);
        startBonusLevelTimer = new SavableLong(StartTimerKey, 0);
        startBonusLevel = new SavableInt(BonusCounterKey, 0);
        startBonusLevelButton?.onClick.AddListener(PressBonusLevel);
        startButton?.onClick.AddListener(StartLevelWindow.RequestOpen);
        statsButton?.onClick.AddListener(WarMachineStatsWindow.RequestOpen);
        foreach (var panel in new[] { modulesInfo, captainsInfo })
        {
            if (panel is null) continue;
            panel.ItemEquip += Equip;
            panel.ItemDequip += Dequip;
            panel.Updated += _refresh;
        }
        nextVehicle?.onClick.AddListener(NextMachine);
        previousVehicle?.onClick.AddListener(PreviousMachine);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<GarageWindow>.Get(), this)) Service<GarageWindow>.Set(null);
    }

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Garage window", RequestOpen, StartLevelWindow.Group);
        console.AddAction("Next vehicle", NextMachine, StartLevelWindow.Group);
        console.AddAction("Add bolts", () => ResourcesData.Current?.Add(ResourceType.Bolt, DebugBolts, "Debug|Bolts"), StartLevelWindow.Group);
        console.AddAction("Wear equipped items", WearEquipped, StartLevelWindow.Group);
        console.AddAction("Bonus stage ready", () => startBonusLevelTimer.Value = 0, StartLevelWindow.Group);
        // Until the garage stands on the island, the "More" menu leads here.
        UI.Scripts.HudMenu.Add(MenuId, StartLevelWindow.TitleKey, RequestOpen);
    }

    public static void RequestOpen() => Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
        { type = WindowType.Garage, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    /// <summary>The campaign stage (0-based), from the start-stage window.</summary>
    public static int CampaignStage => Service<StartLevelWindow>.Get() is { IsAlive: true, currentLevel: { } level } ? level.Value : 0;

    private MachineInfo? Info(WarMachineType type) =>
        garage?.modeConfig?.machinesConfig?.machines is { } m && m.TryGetValue(type, out var info) ? info : null;

    public override void Open()
    {
        base.Open();
        if (garage is null && Service<WMGarage>.Get() is { IsAlive: true } g) Bind(g);
        if (previewCamera is not null) previewCamera.Enabled = true;
        if (garage?.modeConfig?.machinesConfig?.machines is { } machines && changer is not null)
        {
            _unlockInfo.Clear();
            var stage = CampaignStage;
            foreach (var (type, info) in machines) _unlockInfo.Add((type, stage >= info.unlockLevel));
            changer.SetUnlockInfo(_unlockInfo);
        }
        if (itemsButton is not null && !itemsButton.isOn) itemsButton.isOn = true;
        RefreshView();
        // The counter may have moved while the window was closed (a bonus stage won): the countdown starts afresh.
        lastTextRefresh = 0;
        TickBonusButton(FloatExtension.UtcNowSeconds());
    }

    // The first opening ties the window to the garage: the turntable's models, and one training row per upgrade.
    private void Bind(WMGarage g)
    {
        garage = g;
        g.Refreshed += OnCaptainsRefreshed;
        changer ??= Service<VehicleChanger>.Get() is { IsAlive: true } turntable ? turntable : null;
        previewCamera ??= changer?.camera?.GetComponent<Camera>();
        if (cameraView is not null) cameraView.camera = previewCamera;
        if (changer is not null && g.modeConfig?.machinesConfig?.machines is { } machines)
        {
            var views = new List<(WarMachineType, Template?)>();
            foreach (WarMachineType type in Enum.GetValues<WarMachineType>())
                if (machines.TryGetValue(type, out var info)) views.Add((type, info.previewPrefab));
            changer.SetupViews(views);
            // The turntable starts at the first vehicle; the garage may hold another.
            var steps = ((int)g.currentTank - (int)changer.current + 3) % 3;
            for (var i = 0; i < steps; i++) changer.MoveForward();
            changer.Turn(changer.timer);
        }
        // The training rows show the machine's stats with the hero's stat pictures.
        UpgradableStatModifierView.WarMachineStats ??= MachineItemViewData.Stats;
        if (pool is not null && upgradesContainer is not null)
        {
            var index = 0;
            foreach (var up in g.statModifiers.Values)
            {
                var row = pool.Get(upgradesContainer);
                row.Transform.SetSiblingIndex(index++);
                row.InitWarMachines(up, false);
                upgradesViews.Add(row);
            }
        }
        foreach (var up in g.statModifiers.Values) up.OnUpgrade += _refresh!;
    }

    private void OnCaptainsRefreshed()
    {
        if (!isVisible || academyButton is not { isOn: true } || captainsTab is null || garage is null) return;
        ShowTab(captainsTab, garage.captains);
    }

    public override void Close()
    {
        modulesInfo?.Close();
        captainsInfo?.Close();
        if (previewCamera is not null) previewCamera.Enabled = false;
        base.Close();
    }

    public override void RefreshView()
    {
        if (garage is not { } g) return;
        foreach (var v in itemsViews) GameObject.Destroy(v.GameObject);
        itemsViews.Clear();
        foreach (var item in g.currentItems)
            if (item.isBought.Value) AddView(item);
        foreach (var captain in g.captains)
            if (captain.isBought.Value) AddView(captain);
        g.ReloadAllEquipment();
        if (g.machine is { } machine && MachineItemViewData.Stats is { } looks)
        {
            damageStatView?.Init(machine.stats[StatType.Attack], looks);
            healthStatView?.Init(machine.stats[StatType.Health], looks);
            speedStatView?.Init(machine.stats[StatType.Speed], looks);
        }
        CheckMentions();
        if (academyButton is { isOn: true } && captainsTab is not null) ShowTab(captainsTab, g.captains);
        if (workshopButton is { isOn: true } && modulesTab is not null) ShowTab(modulesTab, g.currentItems);
        foreach (var row in upgradesViews) row.RefreshView();
        var unlock = Info(g.currentTank)?.unlockLevel ?? 0;
        var open = CampaignStage >= unlock;
        lockPanel?.SetActive(!open);
        if (lockText is not null) lockText.text = string.Format(LocalizeTextStyle.GetLocalizedString(LockedKey), unlock + 1);
        if (startButton is not null) startButton.interactable = open;
        if (styleContext is not null && styleContext.HasVariable(UnlockVariable))
        {
            styleContext.SetVariable(UnlockVariable, CountTexts.Of(unlock + 1));
            styleContext.ApplyStyle("Default");
        }
    }

    private static void ShowTab(ModulesShopTab tab, List<WMItem> items)
    {
        tab.Close();
        tab.GameObject.SetActive(true);
        tab.Set(items);
    }

    private void AddView(WMItem item)
    {
        if (viewPrefab is null) return;
        var parent = item.isEquiped.Value ? Holder(item.type) : container;
        if (parent is null) return;
        var view = Component.Instantiate(viewPrefab, parent);
        view.GameObject.SetActive(true);
        view.SetData(item);
        view.Clicked += _click!;
        itemsViews.Add(view);
    }

    /// <summary>The holder of an equipped item's slot.</summary>
    public Transform? Holder(WMSlotType slot) => slot switch
    {
        WMSlotType.Weapon => weaponViewContainer,
        WMSlotType.Carcass => carcassViewContainer,
        WMSlotType.Chassis => chassisViewContainer,
        WMSlotType.Captain => captainViewContainer,
        _ => container,
    };

    /// <summary>The badges: something of the workshop or the academy can be bought now; a slot's item can be upgraded or repaired.</summary>
    public void CheckMentions()
    {
        if (garage is not { } g || ResourcesData.Current is not { } wallet) return;
        craftMention?.SetActive(AnyBuyable(g.currentItems, wallet));
        crewMention?.SetActive(AnyBuyable(g.captains, wallet));
        foreach (var v in itemsViews)
            if (v.item is { } item) v.Notify(item.CanUpgrade(wallet) || item.CanRepair(wallet));
    }

    private static bool AnyBuyable(List<WMItem> items, ResourcesData wallet)
    {
        foreach (var item in items)
            if (!item.isBought.Value && item.CanUpgrade(wallet)) return true;
        return false;
    }

    public void OpenItems(bool on)
    {
        if (!on) return;
        SetTabButtons(itemsButton);
        itemsTab?.SetActive(true);
        modulesTab?.Close();
        captainsTab?.Close();
        RefreshView();
    }

    public void OpenWorkshop(bool on)
    {
        if (!on || garage is null) return;
        SetTabButtons(workshopButton);
        itemsTab?.SetActive(false);
        captainsTab?.Close();
        if (modulesTab is not null) ShowTab(modulesTab, garage.currentItems);
    }

    public void OpenAcademy(bool on)
    {
        if (!on || garage is null) return;
        SetTabButtons(academyButton);
        itemsTab?.SetActive(false);
        modulesTab?.Close();
        if (captainsTab is not null) ShowTab(captainsTab, garage.captains);
    }

    // The open tab's toggle cannot be pressed; the others can.
    private void SetTabButtons(Toggle? open)
    {
        foreach (var t in new[] { itemsButton, workshopButton, academyButton })
        {
            if (t is null) continue;
            t.interactable = !ReferenceEquals(t, open);
            if (!ReferenceEquals(t, open)) t.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>The vehicle after (or before) another, wrapping over the three.</summary>
    public static WarMachineType Step(WarMachineType from, int step) => (WarMachineType)((((int)from + step) % 3 + 3) % 3);

    public void NextMachine() => ChangeMachine(1);

    public void PreviousMachine() => ChangeMachine(-1);

    private void ChangeMachine(int step)
    {
        // Before the first opening the window is not yet tied to the garage: the garage alone changes.
        if ((garage ?? (Service<WMGarage>.Get() is { IsAlive: true } found ? found : null)) is not { } g) return;
        if (step > 0) changer?.MoveForward();
        else changer?.MoveBackward();
        g.ChangeTank(Step(g.currentTank, step));
        if (!isVisible) return;
        if (itemsButton is not null && !itemsButton.isOn) itemsButton.isOn = true;
        RefreshView();
        // The counter may have moved while the window was closed (a bonus stage won): the countdown starts afresh.
        lastTextRefresh = 0;
        TickBonusButton(FloatExtension.UtcNowSeconds());
    }

    public void Equip(WMItem item)
    {
        garage?.Equip(item);
        RefreshView();
    }

    public void Dequip(WMItem item)
    {
        garage?.Dequip(item);
        RefreshView();
    }

    /// <summary>A slot's item opens its panel: the captain's panel for a captain, the machine item's otherwise.</summary>
    public void Click(WMItem item)
    {
        var panel = item.IsCaptain ? captainsInfo : modulesInfo;
        (item.IsCaptain ? modulesInfo : captainsInfo)?.Close();
        if (panel is null) return;
        panel.Close();
        panel.Open(item);
    }

    /// <summary>Takes one endurance point off every equipped item of the current vehicle, so repair can be tried.</summary>
    public void WearEquipped()
    {
        if ((garage ?? Service<WMGarage>.Get()) is not { } g) return;
        foreach (var item in g.currentItems)
            if (item.isEquiped.Value) item.Wear(1);
        g.ReloadAllEquipment();
        if (isVisible) RefreshView();
    }

    protected override void Update()
    {
        if (!isVisible) return;
        TickBonusButton(FloatExtension.UtcNowSeconds());
    }

    /// <summary>The bonus-stage button: open once the campaign is past stage 3 and the counter's wait since the last start is over; a countdown while it waits.</summary>
    public void TickBonusButton(long now)
    {
        if (startBonusLevelButton is not { } button) return;
        var state = BonusStage.State(CampaignStage, startBonusLevelTimer.Value, startBonusLevel.Value, now);
        if (state.waiting)
        {
            if (button.interactable) button.interactable = false;
            if (now <= lastTextRefresh) return;
            lastTextRefresh = now;
            ShowBonusText(LongExtension.TimeToString(state.secondsLeft, 3));
        }
        else
        {
            if (button.interactable != state.open) button.interactable = state.open;
            ShowBonusText(LocalizeTextStyle.GetLocalizedString(BonusButtonKey));
        }
    }

    private string? _bonusText;

    private void ShowBonusText(string text)
    {
        if (ReferenceEquals(text, _bonusText)) return;
        _bonusText = text;
        if (bonusButtonText is not null) bonusButtonText.text = text;
        if (styleContext is not null && styleContext.HasVariable(BonusVariable))
        {
            styleContext.SetVariable(BonusVariable, text);
            styleContext.ApplyStyle("Default");
        }
    }

    private void PressBonusLevel() => StartBonusLevel();

    /// <summary>Plays the bonus stage of the counter on its map; the windows close. Nothing happens without a map to play.</summary>
    public bool StartBonusLevel()
    {
        var now = FloatExtension.UtcNowSeconds();
        if (!BonusStage.State(CampaignStage, startBonusLevelTimer.Value, startBonusLevel.Value, now).open) return false;
        var levels = garage?.modeConfig?.levelsConfig ?? Service<StartLevelWindow>.Get()?.Levels;
        var registry = Service<LevelsMap>.Get() is { IsAlive: true } r ? r : null;
        if (levels?.GetMap(startBonusLevel.Value, true) is not { } map || registry is null)
        {
            Log.Warning("No bonus stage map to play for counter " + startBonusLevel.Value);
            return false;
        }
        startBonusLevelTimer.Value = now;
        if (!registry.PrepareLevel(map, startBonusLevel, true)) return false;
        Platform.Ecs.EcsWorld.Default.Post(new CloseAllWindowsComponent());
        StageAnalytics.Report(StageAnalytics.BonusLevelStarted, startBonusLevel.Value);
        return true;
    }
}

/// <summary>When the bonus stage may be played: after campaign stage 3, once the wait of its counter has passed since the last start.</summary>
public static class BonusStage
{
    /// <summary>Whether the button is open, whether it waits (a countdown), and the seconds left of the wait.</summary>
    public static (bool open, bool waiting, long secondsLeft) State(int campaignStage, long lastStart, int counter, long now)
    {
        if (campaignStage <= 3) return (false, false, 0);
        var rate = Utils.Balance.WMBalance.GetBonusLevelRefreshRate(counter);
        if (now - lastStart < rate) return (false, true, lastStart + rate - now);
        return (true, false, 0);
    }

    /// <summary>The button's text: the countdown while it waits, else the key of its caption.</summary>
    public static string Text(int campaignStage, long lastStart, int counter, long now) =>
        State(campaignStage, lastStart, counter, now) is { waiting: true } s ? LongExtension.TimeToString(s.secondsLeft, 3) : GarageWindow.BonusButtonKey;
}
