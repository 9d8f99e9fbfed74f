using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;

namespace Dornak.Features.Medals;

/// <summary>
/// One (tier, stat) medal: a saved level from 0 to 100 that sets the value of one modifier on the hero.
/// The level is kept under the stat's name followed by the tier's name ("AttackBronze").
/// </summary>
public class Medal
{
    public SavableInt? level;
    public int maxLevel = 100;
    public MedalType medalType;
    public StatModifier statModifier = new();

    /// <summary>Raised after a level was added; starts with one empty handler.</summary>
    public event Action onUpgrade = static () => { };

    /// <summary>The stats whose medals give a percentage; every other medal gives a flat amount.</summary>
    public static bool IsPercent(StatType type) =>
        type is StatType.WoodDamage or StatType.StoneDamage or StatType.StoneDrop or StatType.WoodDrop;

    public static string LevelKey(StatType statType, MedalType tier) => statType.ToString() + tier;

    public void Init(StatType statType, MedalType tier)
    {
        medalType = tier;
        var percent = IsPercent(statType);
        statModifier = new StatModifier(statType.ToString(), statType, 0f, percent ? StatModType.PercentMult : StatModType.Flat, 0,
            percent ? "%" : "", null) { sourceName = tier + " Medal" };
        level = new SavableInt(LevelKey(statType, tier));
        UpdateValue();
    }

    public int Level => level?.Value ?? 0;

    public StatType StatType => statModifier.statType;

    public void UpdateValue() => statModifier.SetValue(Utils.Balance.Medals.GetValue(medalType, StatType, Level));

    public bool CanUpgrade() => Level < maxLevel;

    /// <summary>One level more: the modifier follows, the row refreshes and the popup shows the medal. Nothing at the top level.</summary>
    public bool AddLevel()
    {
        if (!CanUpgrade() || level is null) return false;
        level.Value = level.Value + 1;
        UpdateValue();
        VardelosAnalytics.Report("PlayerBehaviour", new Dictionary<string, object?> { ["BuyMedal"] = StatType.ToString() });
        onUpgrade.Invoke();
        if (Service<NewMedal>.Get() is { IsAlive: true } popup) popup.Open(this);
        return true;
    }

    /// <summary>"+value%" and, in green, the value one level up: "+4.5 <color=#00DD00>(5)".</summary>
    public string GetDescription()
    {
        var suffix = statModifier.suffix;
        var next = Utils.Balance.Medals.GetValue(medalType, StatType, Level + 1);
        return "+" + statModifier.value.Format() + suffix + " <color=#00DD00>(" + next.Format() + suffix + ")";
    }
}
