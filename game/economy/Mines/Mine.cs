using System.Globalization;
using Dornak.Features.ABTests;
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hud;
using Dornak.Features.Markers;
using Dornak.Features.Processing;
using Dornak.Features.PushNotifications;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.UI;
using MineBalance = Dornak.Features.Utils.Balance.Mines;

namespace Dornak.Features.Buildings;

/// <summary>
/// A building that produces one resource by itself over wall-clock time, up to a capacity, and hands its stock to
/// the wallet when collected. Income and capacity are two upgrades of their own. The time the game was closed is
/// mined on the first processed second after a start, capped at the capacity; a full mine shows a marker whose
/// click collects it. The wood mine can be bought up to an endless capacity and a doubled income (the wood-mine pack).
/// </summary>
public class Mine : ABuilding, IDiffProcessable
{
    public const string CollectReason = "MineCollected";
    /// <summary>The local notification whose delay follows the mine that takes longest to fill.</summary>
    public const string NotificationName = "Mine";
    /// <summary>Capacity base of a mine with the pack: far more than anyone collects between two visits.</summary>
    public const float PackCapacity = 107000000f;
    public const string DebugGroup = "Mines";

    /// <summary>What <see cref="GetTimeToFull"/> answers for a mine that never fills (no income).</summary>
    public const int NeverFull = int.MaxValue;

    [Authored] public Text? minedAmountView;
    [Authored] public GameObject? minedViewGo;
    [Authored] public ResourceType resourceType = ResourceType.Wood;
    [Authored] public int maxLevelUpgrades = 200;
    [Authored] public bool inHour = true;
    /// <summary>The pack offer above the wood mine.</summary>
    [Authored] public SampleIAPProductButton? minePopUp;
    [Authored] public ParticleSystem? fxEffect;

    public SavableFloat minedResources = null!;
    public SavableLong lastRefresh = null!;
    public SavableBool buyedWoodPack = null!;
    public Dictionary<StatType, Stat> stats = null!;
    public Dictionary<StatType, UpgradableStatModifier> modifiers = null!;
    public MineWindow? mineWindow;
    public FlyingResourceViews? resourceViews;
    public bool isFull;

    private Action<float>? _capacityChanged;
    private Action? _collectFromMarker;
    private Action? _onTestsReady;
    private Action? _offerTapped;
    private bool _statsHoldUpgrades;
    private bool _offered;

    // Of the running engine: a second game (a test, a restart) starts without a mine chosen.
    private sealed class RunStatics
    {
        public Mine? Largest;
        public readonly Dictionary<ResourceType, Mine> ByType = new();
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>The built mine with the longest time to full; none once it is destroyed.</summary>
    public static Mine? largestMine
    {
        get => Statics.Largest is { IsAlive: true } m ? m : null;
        set => Statics.Largest = value;
    }

    /// <summary>The live mine of a resource, as the debug actions reach it.</summary>
    public static Mine? OfType(ResourceType type) => Statics.ByType.TryGetValue(type, out var m) && m.IsAlive ? m : null;

    public Stat Income => stats[StatType.MineIncome];
    public Stat Capacity => stats[StatType.MineCapacity];
    public UpgradableStatModifier IncomeUpgrade => modifiers[StatType.MineIncome];
    public UpgradableStatModifier CapacityUpgrade => modifiers[StatType.MineCapacity];
    public bool HasPack => buyedWoodPack is not null && buyedWoodPack.Value;
    public bool IsStatMine => resourceType is ResourceType.MineAttack or ResourceType.MineHealth or ResourceType.MineRegen or ResourceType.MineDefence;

    /// <summary>Seconds of the income's period: an hour or a minute.</summary>
    public float Period => inHour ? 3600f : 60f;

    public override void OnCreate()
    {
        base.OnCreate();
        var objectName = GameObject.Name;
        minedResources = new SavableFloat(buildingData.name + "minedResources", 0f);
        lastRefresh = new SavableLong(buildingData.name + "lastRefresh", 0);
        stats = new Dictionary<StatType, Stat>(2)
        {
            [StatType.MineIncome] = new Stat("MineIncome" + objectName, StatType.MineIncome, 0f, inHour ? "/hour" : "/min", true),
            [StatType.MineCapacity] = new Stat("MineCapacity" + objectName, StatType.MineCapacity, 0f, true),
        };
        modifiers = new Dictionary<StatType, UpgradableStatModifier>(2);
        foreach (var type in (ReadOnlySpan<StatType>)[StatType.MineIncome, StatType.MineCapacity])
        {
            var statType = type;
            var mod = new UpgradableStatModifier(statType + objectName, statType,
                l => MineBalance.GetValue(resourceType, statType, l, 1), l => MineBalance.GetCost(resourceType, statType, l, 1),
                StatModType.Flat, true, null) { maxLevel = maxLevelUpgrades };
            mod.suffix = stats[statType].suffix;
            modifiers[statType] = mod;
        }
        _capacityChanged ??= _ => OnCapacityChanged();
        Capacity.OnValueUpdate += _capacityChanged;
        Statics.ByType[resourceType] = this;
    }

    private void OnCapacityChanged()
    {
        isFull = false;
        RemoveMarker();
    }

    public override void OnStart()
    {
        UpdateValues();
        base.OnStart();
        mineWindow = Service<MineWindow>.Get() is { IsAlive: true } w ? w : null;
        resourceViews = Service<FlyingResourceViews>.Get();
        WriteStock();
        buyedWoodPack = new SavableBool(PackKey(resourceType), false);
        if (buyedWoodPack.Value) ApplyPack();
        else
        {
            minePopUp?.GameObject.SetActive(false);
            if (ABTestingSystem.isReady) OfferTest();
            else
            {
                _onTestsReady ??= OnTestsReady;
                ABTestingSystem.OnTestsReadyToUse += _onTestsReady;
            }
        }
        var console = DebugConsole.Current;
        var type = resourceType;
        console.AddAction("Rewind the " + type + " mine an hour (free)", () => OfType(type)?.Rewind(3600), DebugGroup);
        console.AddAction("Build the " + type + " mine (free)", () => { if (OfType(type) is { isBuilded.Value: false } m) m.BuildFree(); }, DebugGroup);
        console.AddAction(type + " mine window", () => { if (OfType(type) is { isBuilded.Value: true } m) Service<MineWindow>.Get()?.Open(m); }, DebugGroup);
    }

    /// <summary>The pack flag's key: one per resource, so the pack holds for every mine of that resource.</summary>
    public static string PackKey(ResourceType type) => string.Format(CultureInfo.InvariantCulture, "mine_infinityCap_{0}", type);

    private void OnTestsReady()
    {
        if (_onTestsReady is not null) ABTestingSystem.OnTestsReadyToUse -= _onTestsReady;
        if (IsAlive && !HasPack) OfferTest();
    }

    /// <summary>The pack's product id for a cohort; none outside the test or for another resource than wood.</summary>
    public static string? PackProduct(ResourceType type, int cohort) => cohort <= 0 || type != ResourceType.Wood ? null : cohort switch
    {
        3 => "zql.woodminepack.3",
        2 => "zql.woodminepack.2",
        _ => "zql.woodminepack.1",
    };

    private void OfferTest()
    {
        if (minePopUp is null) return;
        var product = PackProduct(resourceType, ABTestingSystem.GetWoodMinePackCohort());
        if (product is null) return;
        minePopUp.productId = product;
        _offerTapped ??= static () => VardelosAnalytics.Report("HypothesesWindowsOpen", new Dictionary<string, object?> { ["TapWoodMinePopupWindow"] = "" });
        minePopUp.Pressed -= _offerTapped;
        minePopUp.Pressed += _offerTapped;
        _offered = true;
        ShowOffer();
        minePopUp.Refresh();
    }

    /// <summary>Recomputes both upgrades from their saved levels and puts each onto its stat (once).</summary>
    public void UpdateValues()
    {
        foreach (var (type, mod) in modifiers)
        {
            mod.maxLevel = maxLevelUpgrades;
            mod.UpdateValue();
            if (!_statsHoldUpgrades) stats[type].AddModifier(mod);
        }
        _statsHoldUpgrades = true;
    }

    public override void SetState()
    {
        base.SetState();
        var built = isBuilded.Value;
        interactableZone?.SetActive(built || isAvailable());
        minedViewGo?.SetActive(built);
        ShowOffer();
        if (built) ConsiderLargest();
    }

    public override void SetVisual(bool isBuildedValue)
    {
        var packed = isBuildedValue && HasPack;
        unlockedState?.SetActive(isBuildedValue && !packed);
        additionUnlockedState?.SetActive(packed);
    }

    // The offer floats over a built mine in the pack's test cohorts until the pack is bought.
    private void ShowOffer()
    {
        if (minePopUp is null) return;
        var shown = _offered && isBuilded.Value && !HasPack;
        if (minePopUp.GameObject.ActiveSelf != shown) minePopUp.GameObject.SetActive(shown);
    }

    private void ConsiderLargest()
    {
        if (largestMine is { } current && !ReferenceEquals(current, this) && current.GetTimeToFull() >= GetTimeToFull()) return;
        largestMine = this;
    }

    /// <summary>Stock gained per second: the income over its period, times the game's income multiplier.</summary>
    public float IncomePerSecond => Income.Value / Period * IncomeHelper.gameScale;

    /// <summary>
    /// Whole seconds until the stock reaches the capacity; 0 when it has; <see cref="NeverFull"/> for a mine that
    /// gains nothing (no income, or a multiplier of 0) or would take longer than that.
    /// </summary>
    public int GetTimeToFull()
    {
        // In doubles and as capacity × period ÷ income: 48 of a 16-an-hour mine is 10800 s, not 10799.
        var perPeriod = (double)Income.Value * IncomeHelper.gameScale;
        if (!(perPeriod > 0) || double.IsInfinity(perPeriod)) return NeverFull;
        var missing = (double)Capacity.Value - minedResources.Value;
        if (missing <= 0) return 0;
        var seconds = missing * Period / perPeriod;
        return seconds >= NeverFull ? NeverFull : (int)seconds;
    }

    public void Process(long totalSeconds)
    {
        // A mine that never processed a second starts counting now: its stored 0 is no time it was closed.
        if (lastRefresh.Value == 0)
        {
            lastRefresh.Value = totalSeconds;
            return;
        }
        var diff = totalSeconds - lastRefresh.Value;
        if (diff <= 0) return;
        lastRefresh.Value = totalSeconds;
        if (isBuilded.Value && ReferenceEquals(largestMine, this) && totalSeconds % 10 == 0)
        {
            // A mine that never fills plans no notification: its delay would be meaningless.
            var toFull = GetTimeToFull();
            if (toFull != NeverFull) PushNotificationSystem.ScheduledPushComponent(NotificationName, toFull);
        }
        Mining(diff, true);
    }

    /// <summary>Adds <paramref name="diff"/> seconds of income; with <paramref name="checkLimit"/> the stock stops at the capacity and the full marker shows.</summary>
    public void Mining(float diff, bool checkLimit)
    {
        if (!isBuilded.Value || (isFull && checkLimit)) return;
        var stock = minedResources.Value + Income.Value * diff / Period * IncomeHelper.gameScale;
        var capacity = Capacity.Value;
        isFull = stock > capacity;
        if (stock > capacity && checkLimit)
        {
            stock = capacity;
            isFull = true;
            _collectFromMarker ??= CollectFromMarker;
            CreateMarker(MarkerType.Mine, _collectFromMarker);
        }
        minedResources.Value = stock;
        WriteStock();
    }

    private void CollectFromMarker()
    {
        var from = worldMarker is not null ? worldMarker.Transform.Position : Transform.Position;
        if (Collect() > 0f) (resourceViews ??= Service<FlyingResourceViews>.Get())?.Animate(resourceType, from);
    }

    /// <summary>Moves the stock into the wallet; the amount credited. Without a wallet nothing moves and the stock stays.</summary>
    public float Collect()
    {
        player ??= Service<Hero.Player>.Get();
        if ((ResourcesData.Of(player) ?? ResourcesData.Current) is not { } wallet) return 0f;
        var amount = minedResources.Value;
        if (amount > 0f) wallet.Add(resourceType, amount, CollectReason);
        minedResources.Value = 0f;
        isFull = false;
        RemoveMarker();
        if (isBuilded.Value) ConsiderLargest();
        WriteStock();
        return amount;
    }

    /// <summary>Adds <paramref name="time"/> seconds of income beyond the capacity if need be, without a marker.</summary>
    public void Rewind(long time) => Mining(time, false);

    /// <summary>Applies the wood-mine pack and keeps it.</summary>
    public void BuyWoodMinePack()
    {
        buyedWoodPack ??= new SavableBool(PackKey(resourceType), false);
        buyedWoodPack.Value = true;
        ApplyPack();
        fxEffect?.Play();
    }

    private void ApplyPack()
    {
        var capacity = CapacityUpgrade;
        Capacity.baseValue = PackCapacity;
        Capacity.isDirty = true;
        capacity.level.Value = capacity.maxLevel;
        capacity.infinity.Value = true;
        var income = IncomeUpgrade;
        income.getValue = l => MineBalance.GetSpecialValue(resourceType, StatType.MineIncome, l, 1);
        income.UpdateValue();
        capacity.UpdateValue();
        SetVisual(isBuilded.Value);
        ShowOffer();
        WriteStock();
    }

    // Written once a processed second at most (and on collection): a steady frame writes nothing.
    private void WriteStock()
    {
        if (minedAmountView is null) return;
        var stock = minedResources.Value;
        minedAmountView.text = HasPack
            ? string.Format(CultureInfo.InvariantCulture, "<sprite=\"{0}\" index=0> {1} / <sprite=\"Infinity\" index=0>", resourceType, stock.NiceNumber())
            : string.Format(CultureInfo.InvariantCulture, "<sprite=\"{0}\" index=0> {1}/{2}", resourceType, stock.NiceNumber(), Capacity.Value.Format());
    }

    public override void OnOpenBuilding()
    {
        if (!isBuilded.Value) { ShowBuildWindow(true); return; }
        if (IsStatMine) { RequestWindow(WindowType.StatsMineWindow, WindowButtonType.Open); return; }
        mineWindow ??= Service<MineWindow>.Get();
        if (mineWindow is { IsAlive: true } window) window.Open(this);
    }

    public override void OnCloseBuilding()
    {
        if (!isBuilded.Value) { ShowBuildWindow(false); return; }
        if (IsStatMine) { RequestWindow(WindowType.StatsMineWindow, WindowButtonType.Close); return; }
        if (mineWindow is { IsAlive: true, isOpened: true } window && ReferenceEquals(window.data, this)) window.Close();
    }

    protected override void OnDestroy()
    {
        if (_capacityChanged is not null) Capacity.OnValueUpdate -= _capacityChanged;
        if (_onTestsReady is not null) ABTestingSystem.OnTestsReadyToUse -= _onTestsReady;
        if (minePopUp is not null && _offerTapped is not null) minePopUp.Pressed -= _offerTapped;
        // A destroyed mine (a location switch) no longer drives the notification; the next built mine takes over.
        if (ReferenceEquals(Statics.Largest, this)) Statics.Largest = null;
        if (Statics.ByType.TryGetValue(resourceType, out var m) && ReferenceEquals(m, this)) Statics.ByType.Remove(resourceType);
        base.OnDestroy();
    }
}
