using System.Globalization;
using Dornak.Features.ABTests;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Markers;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using TamberloGames.Qbx;

namespace Dornak.Features.Buildings;

/// <summary>
/// The ship at the dock: freed captives come aboard, and at every boundary of the daily grid the people aboard
/// become stew saved for the player to collect. It also sells five upgrades: its capacity (which raises the people
/// coefficient and the market's lot count for free) and the hero's two radii, paid in stew.
/// The whole ship works only for players of the "Ship" test's cohort 1; creation runs for everyone.
/// </summary>
public class Ship : ABuilding, IProcessable
{
    public const string ModifierName = "Ship";
    public const string LastRefreshKey = "lashShipPeopleRefresh";
    public const string PeopleKey = "shipPeopleCount";
    public const string RewardKey = "stew_reward";
    public const string CollectReason = "ResourceLoot";
    public const string DebugGroup = "Ship";

    [Authored] public List<Cost> upgradeCosts = new();
    [Authored] public FormulaFloatList radiusCost = new("10 + n * 15");
    [Authored] public Text? timerText;
    [Authored] public Text? peopleText;
    [Authored] public int baseCapacity = 5;
    [Authored] public int baseCoefficient = 1;
    [Authored] public int baseItemCount = 3;
    [Authored] public long refreshFrequency = 86400;
    [Authored] public GameObject? shipStatsRoot;
    [Authored] public FormulaFloatList resourcesFormula = new("0", "2", "n * 1.5 + Pow(n, 1.2) / 4");
    [Authored] public FormulaFloatList peopleCoefficientFormula = new("n * 0.25");
    [Authored] public FormulaFloatList capacityFormula = new("n");
    [Authored] public FormulaFloatList itemCountFormula = new("n");
    [Authored] public FormulaFloatList radiusFormula = new("n * 0.5");
    [Authored] public int maxLevelUpgrades = 5;
    [Authored] public int radiusMaxLevel = 5;
    [Authored] public ShipAnimation? shipAnimation;
    [Authored] public string markerSprite = "";
    [Authored] public string worldMarkerSprite = "";

    public SavableLong lastRefresh = null!;
    public SavableInt peopleCount = null!;
    public SavableFloat savedReward = null!;
    public Cost emptyCost = new();
    public readonly Dictionary<StatType, Stat> stats = new();
    public readonly Dictionary<StatType, UpgradableStatModifier> modifiers = new();
    public ShipWindow? shipWindow;

    /// <summary>Set only by a refresh: after a launch the collect button waits for the next grid boundary.</summary>
    public bool CanCollect { get; set; }

    private Action<float>? _onCapacity;
    private Stat? _capacityStat;

    public override void OnCreate()
    {
        base.OnCreate();
        savedReward = new SavableFloat(RewardKey, 0f);
        emptyCost = new Cost();
        var suffix = GameObject.Name;
        stats[StatType.ShipCapacity] = new Stat("ShipCapacity" + suffix, StatType.ShipCapacity, baseCapacity, true);
        stats[StatType.ShipPeopleCoefficient] = new Stat("ShipPeopleCoefficient" + suffix, StatType.ShipPeopleCoefficient, baseCoefficient, true);
        stats[StatType.ShipItemCount] = new Stat("ShipItemCount" + suffix, StatType.ShipItemCount, baseItemCount, true);

        var coefficient = Upgrade("ShipPeopleCoefficient" + suffix, StatType.ShipPeopleCoefficient, l => peopleCoefficientFormula[l], _ => emptyCost, false, null, maxLevelUpgrades, 0);
        var itemCount = Upgrade("ShipItemCount" + suffix, StatType.ShipItemCount, l => itemCountFormula[l], _ => emptyCost, false, null, maxLevelUpgrades, 0);
        var capacity = Upgrade("ShipCapacity" + suffix, StatType.ShipCapacity, l => capacityFormula[l], GetCost, true, [coefficient, itemCount], maxLevelUpgrades, 0);
        var aggro = Upgrade("EnemyAggroRadius", StatType.EnemyAggroRadius, l => radiusFormula[l], GetRadiusUpgradeCost, false, null, radiusMaxLevel, 1);
        var attack = Upgrade("AttackRadius", StatType.AttackRadius, l => radiusFormula[l], GetRadiusUpgradeCost, true, [aggro], radiusMaxLevel, 1);
        attack.lockByModifier = new LockByModifier { modifier = capacity, level = 1 };
        modifiers.Clear();
        modifiers[StatType.ShipCapacity] = capacity;
        modifiers[StatType.ShipPeopleCoefficient] = coefficient;
        modifiers[StatType.ShipItemCount] = itemCount;
        modifiers[StatType.EnemyAggroRadius] = aggro;
        modifiers[StatType.AttackRadius] = attack;

        _capacityStat = stats[StatType.ShipCapacity];
        _onCapacity = OnOnValueUpdate;
        _capacityStat.OnValueUpdate += _onCapacity;
        Service<Ship>.Set(this);
        shipWindow = Service<ShipWindow>.Get();
        if (shipWindow is { IsAlive: true } window) window.SetData(this);
        lastRefresh = new SavableLong(LastRefreshKey, 0);
        peopleCount = new SavableInt(PeopleKey, 0);
    }

    private UpgradableStatModifier Upgrade(string name, StatType type, Func<int, float> value, Func<int, Cost> cost, bool shown,
        List<UpgradableStatModifier>? relatives, int max, float viewOffset) =>
        new(name, ModifierName, type, value, cost, StatModType.Flat, shown, relatives) { maxLevel = max, defaultViewValue = viewOffset };

    private void OnOnValueUpdate(float _) => worldMarker?.SetActive(false);

    protected override void OnDestroy()
    {
        if (_capacityStat is not null && _onCapacity is not null) _capacityStat.OnValueUpdate -= _onCapacity;
        if (ReferenceEquals(Service<Ship>.Get(), this)) Service<Ship>.Set(null);
        base.OnDestroy();
    }

    public override void OnStart()
    {
        if (!ABTestingSystem.GetShipCohort()) return;
        base.OnStart();
        var attack = modifiers[StatType.AttackRadius];
        var aggro = modifiers[StatType.EnemyAggroRadius];
        attack.UpdateValue();
        aggro.UpdateValue();
        if (player is { IsAlive: true } hero) PutRadiusOnHero(hero);
        UpdateValues();
        UpdateRoots();
        var console = DebugConsole.Current;
        console.AddAction("Ship: a person comes aboard", OnPeopleArrived, DebugGroup);
        console.AddAction("Ship: refresh now", Refresh, DebugGroup);
        console.AddAction("Build the ship (free)", () => { if (!isBuilded.Value) BuildFree(); }, DebugGroup);
        console.AddAction("Ship window", () => { if (isBuilded.Value) OnOpenBuilding(); }, DebugGroup);
        console.AddAction("Add stew", () => ResourcesData.Of(player ?? Service<Player>.Get())?.Add(ResourceType.Stew, 100, "Cheat"), DebugGroup);
    }

    /// <summary>
    /// The hero's equip rule brings the radius upgrades with every worn weapon's reach, but only when the ship was
    /// there at the equip; this tops the hero up to one of each per such reach modifier, so whichever of the
    /// inventory's load and the ship's start comes first, each counts exactly once, and the equip rule keeps them
    /// following the equipment from here on.
    /// </summary>
    public void PutRadiusOnHero(Player hero)
    {
        var wanted = 0;
        if (hero.Inventory is { } inventory)
            foreach (var item in inventory.eItems)
            {
                if (!item.isEquiped || item.isEquippedInBrokenSlot || item.configType != ItemConfigType.Weapon) continue;
                foreach (var mod in item.stats)
                    if (mod.statType == StatType.AttackRadius) wanted++;
            }
        TopUp(hero, modifiers[StatType.EnemyAggroRadius], wanted);
        TopUp(hero, modifiers[StatType.AttackRadius], wanted);
    }

    private static void TopUp(Player hero, UpgradableStatModifier mod, int wanted)
    {
        if (hero.GetStat(mod.statType) is not { } stat) return;
        var present = 0;
        foreach (var m in stat.StatModifiers)
            if (ReferenceEquals(m, mod)) present++;
        for (var i = present; i < wanted; i++) hero.PlayerStats.AddModifier(mod);
    }

    /// <summary>The ship's own upgrades recompute and sit on the ship's three stats.</summary>
    public void UpdateValues()
    {
        foreach (var (type, mod) in modifiers)
        {
            if (!stats.TryGetValue(type, out var stat)) continue;
            mod.UpdateValue();
            stat.RemoveModifier(mod);
            stat.AddModifier(mod);
        }
    }

    public void UpdateRoots()
    {
        if (shipStatsRoot is null) return;
        var built = isBuilded.Value;
        if (shipStatsRoot.ActiveSelf != built) shipStatsRoot.SetActive(built);
    }

    public int Capacity => (int)stats[StatType.ShipCapacity].Value;
    public int ShipItemCount => (int)stats[StatType.ShipItemCount].Value;
    public int PeopleCount => peopleCount.Value;
    public FormulaFloatList PeopleCoefficientFormula => peopleCoefficientFormula;
    public float Coefficient => stats[StatType.ShipPeopleCoefficient].Value;

    public float CurrentStewAmount => savedReward.Value != 0 ? savedReward.Value : resourcesFormula[Math.Max(0, PeopleCount)] * Coefficient;

    public float MaxStewAmount => resourcesFormula[Math.Max(0, Capacity)] * Coefficient;

    public bool IsShipAnimationPlaying => shipAnimation is { IsAlive: true } a && a.IsPlaying;

    /// <summary>One person reached the ship; a full ship takes no more.</summary>
    public void OnPeopleArrived()
    {
        if (peopleCount.Value < stats[StatType.ShipCapacity].Value) peopleCount.Value += 1;
    }

    public Cost GetCost(int level)
    {
        if (upgradeCosts.Count == 0) return new Cost(ResourceType.Gold, 500 * (level + 1));
        return upgradeCosts[Math.Clamp(level, 0, upgradeCosts.Count - 1)];
    }

    public Cost GetRadiusUpgradeCost(int level) => new(ResourceType.Stew, radiusCost[level]);

    public void Process(float deltaTime)
    {
        if (!ABTestingSystem.GetShipCohort()) return;
        UpdateRoots();
        var now = FloatExtension.UtcNowSeconds();
        if (LongExtension.NeedRefreshAt(lastRefresh.Value, refreshFrequency, now))
        {
            Refresh();
            lastRefresh.Value = now;
        }
        if (Engine.Current.Time.FrameCount % 30 == 0) UpdateTexts(now);
    }

    private void UpdateTexts(long now)
    {
        if (timerText is not null) timerText.text = LongExtension.CooldownStringAt(lastRefresh.Value, refreshFrequency, 3, now);
        if (peopleText is not null)
            peopleText.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1} <sprite=\"People\" index=0>",
                peopleCount.Value, stats[StatType.ShipCapacity].Value);
    }

    /// <summary>The people aboard become stew; collecting is allowed whenever stew is saved.</summary>
    public void Refresh()
    {
        if (peopleCount.Value > 0)
        {
            savedReward.Value += resourcesFormula[peopleCount.Value] * Coefficient;
            peopleCount.Value = 0;
            shipAnimation?.ActivateAnimation();
        }
        if (savedReward.Value > 0) CanCollect = true;
    }

    /// <summary>The saved stew into the wallet, once; the button waits for the next refresh.</summary>
    public void Collect()
    {
        var amount = CurrentStewAmount;
        var hero = player ?? Service<Player>.Get();
        if (ResourcesData.Of(hero) is { } wallet) wallet.Add(ResourceType.Stew, amount, CollectReason);
        hero?.AddResource();
        savedReward.Value = 0;
        CanCollect = false;
    }

    public override void OnOpenBuilding()
    {
        if (isBuilded.Value)
        {
            RequestWindow(WindowType.Ship, WindowButtonType.Open);
            (shipWindow ??= Service<ShipWindow>.Get())?.Open(this);
        }
        else ShowBuildWindow(true);
    }

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Ship, false);

    /// <summary>
    /// The ship's arrow carries its own icon. Only one arrow at a time: a daily one replaces nothing while another
    /// stands, and the window takes it away when it opens.
    /// </summary>
    public override void CreateMarker(MarkerType markerType, Action action)
    {
        if (marker is not null) return;
        markersManager ??= Service<MarkerManager>.Get();
        var target = worldMarker is not null ? worldMarker.Transform : Transform;
        if (markersManager is { IsAlive: true } manager)
        {
            marker = manager.GetMarker(this, target, markerType);
            if (marker?.markerIcon is { } icon && markerSprite.Length > 0) icon.sprite = markerSprite;
        }
        worldMarker?.Setup(action, worldMarkerSprite);
    }

    public override void RemoveMarker() => base.RemoveMarker();

    /// <summary>The ship's upgrade of that stat, when it has one.</summary>
    public UpgradableStatModifier? GetModifier(StatType type) => modifiers.TryGetValue(type, out var m) ? m : null;

    /// <summary>Whether a cage's captives may board: the ship stands built for a player of the test.</summary>
    public bool TakesPeople => isBuilded is not null && isBuilded.Value;
}
