using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>The bonuses the laboratory offers: a list of stat-modifier templates, one per row.</summary>
public sealed class LaboratoryConfig
{
    public List<StatModifier> stats = new();

    /// <summary>The stat types the laboratory's balance prices; a template of any other would fail at its first row.</summary>
    public static bool Priced(StatType type) => type is StatType.Attack or StatType.Health or StatType.Regen or StatType.AttackSpeed;

    /// <summary>
    /// The templates the laboratory can offer, in order. A template of an unpriced stat is refused here, at load,
    /// with an error naming it, so that the window never meets it.
    /// </summary>
    public List<StatModifier> Checked()
    {
        var ok = new List<StatModifier>(stats.Count);
        foreach (var t in stats)
        {
            if (Priced(t.statType)) ok.Add(t);
            else Log.Error($"Laboratory template '{t.name}' is of stat {t.statType}, which the laboratory does not price: left out");
        }
        return ok;
    }
}

/// <summary>One bonus of the laboratory: a hero stat modifier whose value follows a saved level bought with stars.</summary>
public sealed class LaboratoryElement
{
    public const string LevelKeyPrefix = "LABORATORY_ELEMENT_LEVEL_";

    public readonly StatModifier statModifier;
    public readonly SavableInt level;
    public Cost upgradeCost;

    public LaboratoryElement(StatModifier template)
    {
        var statType = template.statType;
        statModifier = new StatModifier(template, l => LaboratoryBalance.GetValue(statType, l));
        level = new SavableInt(LevelKeyPrefix + statType, 0);
        statModifier.UpdateValue(level.Value);
        upgradeCost = LaboratoryBalance.GetUpgradeCost(level.Value);
    }

    public int Level => level.Value;
    public StatModifier StatModifier => statModifier;
    public StatType StatType => statModifier.statType;
    public string CostString => upgradeCost.ToStringCost(false);
    public float NextValue => LaboratoryBalance.GetValue(StatType, Level + 1);

    private static ResourcesData? Wallet => ResourcesData.Current;

    public bool CanUpgrade() => Wallet is { } w && w >= upgradeCost;

    /// <summary>Pays the price and raises the level; an unaffordable upgrade changes nothing.</summary>
    public bool TryUpgrade()
    {
        if (Wallet is not { } wallet) return false;
        var before = Level;
        var reason = string.Format(CultureInfo.InvariantCulture, "LaboratoryElementUpgrade|{0}|{1}", StatType, before);
        if (!wallet.TrySub(upgradeCost, reason).Paid) return false;
        level.Value = before + 1;
        UpdateValue();
        return true;
    }

    /// <summary>The bonus for the current level (the hero's stat follows) and the price of the next.</summary>
    public void UpdateValue()
    {
        statModifier.UpdateValue(level.Value);
        upgradeCost = LaboratoryBalance.GetUpgradeCost(level.Value);
    }
}
