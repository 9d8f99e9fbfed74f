using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Savables;

namespace Dornak.Features.Utils;

/// <summary>
/// A stat modifier with a persisted level bought one step at a time: its value and the price of the next
/// step are functions of the level. Owners build it, set the maximum and lock, call <see cref="UpdateValue()"/>,
/// add it to their stat, and call <see cref="TryUpgrade"/> on the player's tap.
/// </summary>
public class UpgradableStatModifier : StatModifier, IUpgradable
{
    public const int NoMaximum = int.MaxValue;

    public event Action OnUpgrade = static () => { };
    public event Action<UpgradableStatModifier> OnUpgradeModifier = static _ => { };

    /// <summary>The persisted level; key: the modifier's name.</summary>
    public readonly SavableInt level;
    public int maxLevel = NoMaximum;
    /// <summary>The price of the next step; set by <see cref="UpdateValue()"/>.</summary>
    public Cost? cost;
    public bool showInView;
    public Func<int, Cost> getCost;
    public LockByModifier? lockByModifier;
    /// <summary>Added to the value wherever upgrade rows show it.</summary>
    public float defaultViewValue;
    /// <summary>Modifiers the upgrade row buys together with this one, each at its own price.</summary>
    public List<UpgradableStatModifier>? relativeModifiers;
    /// <summary>Marks the upgrade unlimited (rows show an infinity mark); key "{name}_infinity_{stat}".</summary>
    public readonly SavableBool infinity;

    public UpgradableStatModifier(string name, StatType statType, Func<int, float> getValue, Func<int, Cost> getCost,
        StatModType type, bool showInView, List<UpgradableStatModifier>? relativeModifiers)
        : base(name, statType, 0f, type, (int)type, "", null)
    {
        this.getValue = getValue;
        this.getCost = getCost;
        level = new SavableInt(name, 0);
        this.showInView = showInView;
        this.relativeModifiers = relativeModifiers;
        infinity = new SavableBool(InfinityKey(name, statType), false);
    }

    public UpgradableStatModifier(string name, string sourceName, StatType statType, Func<int, float> getValue, Func<int, Cost> getCost,
        StatModType type, bool showInView, List<UpgradableStatModifier>? relativeModifiers)
        : this(name, statType, getValue, getCost, type, showInView, relativeModifiers) => this.sourceName = sourceName;

    public static string InfinityKey(string name, StatType statType) => string.Format(CultureInfo.InvariantCulture, "{0}_infinity_{1}", name, statType);

    bool IUpgradable.CanUpgrade(ResourcesData money) => CanUpgrade(money);

    /// <summary>
    /// The wallet can pay the current price, the maximum is not reached and no lock holds. A level at or
    /// above the maximum (a maximum lowered under a saved level) counts as the maximum.
    /// </summary>
    public virtual bool CanUpgrade(ResourcesData money) => cost is not null && !IsMaxLevel() && !IsLocked && money >= cost;

    public bool IsMaxLevel() => level.Value >= maxLevel;

    /// <summary>
    /// When upgradable: the level goes up (saved at once), the wallet pays the price of the previous level
    /// with the reason "StatUpgrade|{stat}|{new level}", then value and price follow the new level.
    /// Otherwise nothing happens.
    /// </summary>
    public virtual void TryUpgrade(ResourcesData money)
    {
        if (!CanUpgrade(money)) return;
        var price = cost!;
        level.Value = level.Value + 1;
        money.Sub(price, string.Format(CultureInfo.InvariantCulture, "StatUpgrade|{0}|{1}", statType, level.Value));
        UpdateValue();
    }

    /// <summary>Price and value from the current level; every stat holding the modifier recomputes; then both upgrade events.</summary>
    public virtual void UpdateValue()
    {
        var l = level.Value;
        cost = getCost(l);
        value = (getValue ?? throw new InvalidOperationException($"Upgradable modifier '{name}' has no value formula"))(l);
        RaiseUpdateValue();
        OnUpgrade?.Invoke();
        OnUpgradeModifier?.Invoke(this);
    }

    public bool IsLocked => lockByModifier is not null && lockByModifier.IsLocked();

    /// <summary>The level, or "level/max" when there is a maximum.</summary>
    public string GetLevelInfo()
    {
        var l = level.Value.ToString(CultureInfo.InvariantCulture);
        return maxLevel == NoMaximum ? l : l + "/" + maxLevel.ToString(CultureInfo.InvariantCulture);
    }
}
