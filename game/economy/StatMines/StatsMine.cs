using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using MineBalance = Dornak.Features.Utils.Balance.Mines;

namespace Dornak.Features.Buildings;

/// <summary>
/// A mine of the stat-mine site that produces points of one hero stat instead of a resource. Income and capacity are
/// upgrades paid in sushi (both worth 0 at level 0, so a fresh mine holds nothing); collecting adds the stock to a
/// saved flat bonus on the hero's stat, put back on the hero at every start.
/// </summary>
public class StatsMine : ABuilding, IDiffProcessable
{
    /// <summary>The site: its built flag gates production, its name keys the collected bonus.</summary>
    [Authored] public ABuilding? building;
    [Authored] public string statIcon = "";
    [Authored] public ResourceType resourceType = ResourceType.MineAttack;
    [Authored] public StatType incomeType = StatType.AttackMineIncome;
    [Authored] public StatType capacityType = StatType.AttackMineCapacity;
    [Authored] public int maxLevelUpgrades = 50;
    [Authored] public bool inHour = true;

    public StatType mainStatType;
    public SavableFloat minedResources = null!;
    public SavableLong lastRefresh = null!;
    public SavableFloat modifierValue = null!;
    public Dictionary<StatType, Stat> stats = null!;
    public Dictionary<StatType, UpgradableStatModifier> modifiers = null!;
    public StatModifier statModifier = null!;
    public bool isFull;

    private Action<float>? _capacityChanged;
    private Stat? _heroStat;
    private bool _statsHoldUpgrades;

    public Stat Income => stats[incomeType];
    public Stat Capacity => stats[capacityType];
    public UpgradableStatModifier IncomeUpgrade => modifiers[incomeType];
    public UpgradableStatModifier CapacityUpgrade => modifiers[capacityType];
    public float Period => inHour ? 3600f : 60f;

    /// <summary>The hero stat a stat-mine resource feeds; any other resource is no stat mine.</summary>
    public static StatType MainStat(ResourceType type) => type switch
    {
        ResourceType.MineAttack => StatType.Attack,
        ResourceType.MineHealth => StatType.Health,
        ResourceType.MineRegen => StatType.Regen,
        ResourceType.MineDefence => StatType.Defense,
        _ => throw new ArgumentOutOfRangeException(nameof(resourceType), type, "Not a stat-mine resource"),
    };

    public static string Key(object a, string b) => string.Format(CultureInfo.InvariantCulture, "statsMine_{0}_{1}", a, b);

    public override void OnCreate()
    {
        base.OnCreate();
        var objectName = GameObject.Name;
        stats = new Dictionary<StatType, Stat>(2)
        {
            [incomeType] = new Stat(incomeType + objectName, incomeType, 0f, inHour ? "/hour" : "/min", true),
            [capacityType] = new Stat(capacityType + objectName, capacityType, 0f, true),
        };
        modifiers = new Dictionary<StatType, UpgradableStatModifier>(2);
        foreach (var t in (ReadOnlySpan<StatType>)[incomeType, capacityType])
        {
            var statType = t;
            var type = resourceType;
            var mod = new UpgradableStatModifier(statType + objectName, statType,
                l => MineBalance.GetValue(type, statType, l, 1), l => MineBalance.GetCost(type, statType, l, 1),
                StatModType.Flat, true, null);
            mod.suffix = stats[statType].suffix;
            modifiers[statType] = mod;
        }
        mainStatType = MainStat(resourceType);
        var siteName = building?.buildingData.name ?? "";
        modifierValue = new SavableFloat(string.Format(CultureInfo.InvariantCulture, "statsMine_{0}_{1}_value", siteName, mainStatType), 0f);
        minedResources = new SavableFloat(Key(resourceType, "minedResources"), 0f);
        lastRefresh = new SavableLong(Key(resourceType, "lastRefresh"), 0);
        statModifier = new StatModifier(mainStatType.ToString(), buildingData.name ?? "", mainStatType, modifierValue.Value, StatModType.Flat);
        foreach (var mod in modifiers.Values) mod.maxLevel = maxLevelUpgrades;
        _capacityChanged ??= _ => isFull = false;
        Capacity.OnValueUpdate += _capacityChanged;
    }

    public override void OnStart()
    {
        base.OnStart();
        UpdateValues();
        _heroStat = player?.GetStat(mainStatType);
        _heroStat?.AddModifier(statModifier);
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

    private bool SiteBuilt => building is { IsAlive: true } site && site.isBuilded.Value;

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
        Mining(diff, true);
    }

    /// <summary>Adds <paramref name="diff"/> seconds of income while the site stands; with <paramref name="checkLimit"/> the stock stops at the capacity.</summary>
    public void Mining(float diff, bool checkLimit)
    {
        if (!SiteBuilt || (isFull && checkLimit)) return;
        var stock = minedResources.Value + Income.Value * diff / Period * IncomeHelper.gameScale;
        var capacity = Capacity.Value;
        isFull = stock > capacity;
        if (stock > capacity && checkLimit)
        {
            stock = capacity;
            isFull = true;
        }
        minedResources.Value = stock;
    }

    /// <summary>Adds the stock to the hero's bonus for good; the amount added.</summary>
    public float Collect()
    {
        var amount = minedResources.Value;
        // The bonus is saved before the stock is emptied: a stop in between can only keep both, never lose the stock.
        modifierValue.Value += amount;
        statModifier.SetValue(modifierValue.Value);
        minedResources.Value = 0f;
        isFull = false;
        building?.RemoveMarker();
        return amount;
    }

    // The site handles the hero's visits.
    public override void OnOpenBuilding() { }

    public override void OnCloseBuilding() { }

    protected override void OnDestroy()
    {
        if (_capacityChanged is not null) Capacity.OnValueUpdate -= _capacityChanged;
        _heroStat?.RemoveModifier(statModifier);
        base.OnDestroy();
    }
}
