using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.WarMachines;
using static Dornak.Features.Utils.Balance.BalanceMath;

namespace Dornak.Features.Utils.Balance;

/// <summary>
/// The balance of the war-machine mode: part and captain stats, upgrades, repairs and experience, the
/// vehicles' base modifiers, garage training, stage scales and rewards, and crystal prices.
/// </summary>
public static class WMBalance
{
    private static readonly float[] CaptainTierChances = [1.0f, 0.016f, 0.005f, 0.0028f, 0.0016f];

    /// <summary>A machine item's stat value; a captain's whatever the machine; 0 for an unknown machine.</summary>
    public static float GetValue(WarMachineType machineType, WMSlotType slotType, StatType statType, int level, int tier)
    {
        if (slotType == WMSlotType.Captain) return GetCaptainValue(statType, level, tier);
        return machineType switch
        {
            WarMachineType.APC => GetValueAPC(statType, level, tier),
            WarMachineType.Jeep => GetValueJeep(statType, level, tier),
            WarMachineType.Tank => GetValueTank(statType, level, tier),
            _ => 0f,
        };
    }

    public static float GetCaptainValue(StatType statType, int level, int tier) => statType switch
    {
        StatType.Attack or StatType.Health or StatType.Speed or StatType.AttackSpeed or StatType.Defense or StatType.ReturnDamage
            => 0.25f * Math.Max(level, 1),
        StatType.Regen or StatType.Crit or StatType.CritMult or StatType.Splash or StatType.AttackRadius => 0f,
        _ => throw BadStat(statType),
    };

    public static float GetValueAPC(StatType statType, int level, int tier)
    {
        var m = Math.Max(level, 1);
        float x = m + 10 * tier - 1;
        return statType switch
        {
            StatType.Attack => 80f * (1f + 0.06f * x),
            StatType.Health => 3250f * (1f + 0.01f * x),
            StatType.Speed => 1200 + 20 * (m - 1) + 200 * tier,
            StatType.AttackSpeed => 240f * (1f + 0.02f * x),
            StatType.Crit => 0.25f,
            StatType.CritMult => 4f,
            StatType.Splash or StatType.Regen or StatType.Defense or StatType.ReturnDamage or StatType.AttackRadius => 0f,
            _ => throw BadStat(statType),
        };
    }

    public static float GetValueJeep(StatType statType, int level, int tier)
    {
        var m = Math.Max(level, 1);
        float x = m + 10 * tier - 1;
        return statType switch
        {
            StatType.Attack => 12f * (1f + 0.3f * x) / (1f + 0.05f * x),
            StatType.Health => 600f * (1f + 0.3f * x),
            StatType.Speed => 1700 + 15 * (m - 1) + 200 * tier,
            StatType.AttackSpeed => 360f * (1f + 0.05f * x),
            StatType.Crit or StatType.CritMult or StatType.Splash
                or StatType.Regen or StatType.Defense or StatType.ReturnDamage or StatType.AttackRadius => 0f,
            _ => throw BadStat(statType),
        };
    }

    public static float GetValueTank(StatType statType, int level, int tier)
    {
        var m = Math.Max(level, 1);
        float x = m + 10 * tier - 1;
        return statType switch
        {
            StatType.Attack => 800f * (1f + 0.008f * x),
            StatType.Health => 20000f * (1f + 0.04f * x),
            StatType.Speed => 1000 + 10 * (m - 1) + 100 * tier,
            StatType.AttackSpeed => 60f * (1f + 0.025f * x),
            StatType.Splash => 50f,
            StatType.Crit or StatType.CritMult
                or StatType.Regen or StatType.Defense or StatType.ReturnDamage or StatType.AttackRadius => 0f,
            _ => throw BadStat(statType),
        };
    }

    /// <summary>The crystal price of a stage-modifier reroll.</summary>
    public static Cost GerRollCost(int rollNumber) => new(ResourceType.Crystal, Circle(Pow(5f, rollNumber)));

    /// <summary>The highest level of a machine item. Machine items come in the five rarities up to <see cref="Rarity.Legendary"/>.</summary>
    public static int GetMaxLevel(WMSlotType type, Rarity rarity)
    {
        var captain = type == WMSlotType.Captain;
        return rarity switch
        {
            Rarity.Common => 10,
            Rarity.Uncommon => captain ? 20 : 10,
            Rarity.Rare => captain ? 40 : 10,
            Rarity.Epic => captain ? 60 : 10,
            Rarity.Legendary => captain ? 100 : 10,
            _ => throw new ArgumentOutOfRangeException("rarity", rarity, null),
        };
    }

    /// <summary>The machine's level offset in the upgrade and repair prices.</summary>
    public static float GetMachineValue(WarMachineType type) => type switch
    {
        WarMachineType.APC => 20f,
        WarMachineType.Jeep => 0f,
        WarMachineType.Tank => 50f,
        _ => throw new ArgumentException($"No level offset for war machine {(int)type}"),
    };

    /// <summary>The bolt price of the next upgrade. A jeep's tier-0 parts are priced one level lower.</summary>
    public static Cost GetUpgradeCost(WarMachineType machine, WMSlotType type, int tier, int level)
    {
        if (type != WMSlotType.Captain && machine == WarMachineType.Jeep && tier == 0) level -= 1;
        var amount = type == WMSlotType.Captain
            ? 2500f * Pow(1f + 0.05f * (level - 1), 4.35f)
            : 50f * Pow(1f + 0.1f * (10 * tier + GetMachineValue(machine) + level), 5f);
        return new Cost(ResourceType.Bolt, Circle(Round(amount)));
    }

    /// <summary>The bolt price of a repair: a hundredth of the upgrade curve one level down. Cheap parts round to 0.</summary>
    public static Cost GetRepairCost(WarMachineType machine, int tier, int level)
    {
        var curve = Ceil(50f * Pow(1f + 0.1f * (10 * tier + GetMachineValue(machine) + level - 1), 5f));
        return new Cost(ResourceType.Bolt, Circle(curve * 0.01f));
    }

    public static float GetUpgradeExp(int tier, int level) =>
        level == 0 ? 0f : Circle(Round(500f * Pow(1f + 0.4f * (level - 1), 3.1f)));

    public static int GetUpgradeDestination(WarMachineType machine, int tier, int level) => 1;

    /// <summary>
    /// How much of its stats a worn item still gives: 30% when broken, rising to all of it at full endurance.
    /// An item without a maximum endurance counts as whole.
    /// </summary>
    public static float GetDamageAffectMultiplier(float endurance, float maxEndurance)
    {
        if (!(maxEndurance > 0f)) return 1f;
        var r = endurance / maxEndurance;
        if (r < 0f) return 0.3f;
        return 0.3f + 0.7f * MathF.Min(r, 1f);
    }

    public static float GetCaptainTierChance(int tier) =>
        tier >= 0 && tier < CaptainTierChances.Length ? CaptainTierChances[tier] : 0f;

    public static float GetCaptainMachinePerformance(int tier, int level) => 0.25f;

    /// <summary>The enemy strength scale of a stage.</summary>
    public static float GetStageDifficultyMultiplier(int level) => Sqrt(1f + 0.006f * Pow(level, 1.7f));

    /// <summary>
    /// The reward scale of a stage: its number plus one; a bonus stage scales with the campaign stage the
    /// player has reached (<paramref name="campaignLevel"/>, the stage window's current level) instead.
    /// </summary>
    public static float GetStageMultiplier(int level, bool isBonus, int campaignLevel) =>
        (isBonus ? campaignLevel : level) + 1;

    public static int PlaysPerDay() => 3;

    /// <summary>How many rewarded plays a play day grants.</summary>
    public static int GetPerDayRewards(int day) => day switch
    {
        >= 0 and <= 3 => 3,
        >= 4 and <= 27 or >= 31 and <= 36 => 2,
        >= 28 and <= 30 or >= 37 and <= 108 or >= 121 and <= 131 => 1,
        > 360 => 0,
        >= 327 => day % 3 == 0 ? 1 : 0,
        _ => day % 2 == 0 ? 1 : 0,
    };

    public static int GetBasesCountPerLevel(int level) => level switch
    {
        < 3 => 1,
        < 7 => 2,
        < 10 => 3,
        < 18 => 4,
        < 30 => 5,
        _ => 6,
    };

    public static SpawnProperties GetSpawnPropertiesPerLevel(int level) => level switch
    {
        <= 1 => SpawnProperties.None,
        2 => SpawnProperties.MainEnemies,
        _ => SpawnProperties.MainEnemies | SpawnProperties.GlobalEnemies,
    };

    /// <summary>
    /// Bolts and stars of a stage chest. Stars follow a second, steeper curve from stage 31 on
    /// (90 at stage 30, 500 at stage 31) as the rewards were tuned.
    /// </summary>
    public static Cost GetChestRewards(int stage)
    {
        var cost = new Cost();
        cost[ResourceType.Bolt] = Circle(Round(5 * (stage + 1)));
        float b;
        if (stage <= 30)
        {
            b = 1f + 0.12f * (stage + 1);
            cost[ResourceType.Star] = Circle(Round(4f * (b * b)));
        }
        else
        {
            b = 1f + 0.12f * (stage - 10);
            cost[ResourceType.Star] = Circle(Round(40f * (b * b)));
        }
        return cost;
    }

    /// <summary>Crystals to skip a chest timer: one per started two minutes left.</summary>
    public static Cost GetSkipChestCost(double seconds)
    {
        var minutes = (float)(seconds / 60.0);
        return new Cost(ResourceType.Crystal, Circle(Ceil(0.5f * minutes)));
    }

    public static Cost GetExtraCaptainSlotCost(int slotIndex) =>
        new(ResourceType.Crystal, Circle(Round(500f * Pow(10f, slotIndex))));

    public static Cost GetFuelRestoreCost(int restoreIndex) =>
        new(ResourceType.Crystal, Circle(Round(200f * Pow(5f, restoreIndex))));

    /// <summary>The garage training's bonus to a machine stat.</summary>
    public static float GetTrainingValue(StatType statType, int level) => statType switch
    {
        StatType.Attack => 0.5f * level,
        StatType.Health => 20 * level,
        StatType.Speed => level <= 15 ? 25 * level : level + 364,
        StatType.Crit => level <= 0 ? 0f : level == 1 ? 5f : 5f + 0.5f * (level - 1),
        StatType.Splash or StatType.ReturnDamage => level <= 0 ? 0f : level == 1 ? 5f : 5 + (level - 1),
        StatType.AttackSpeed => 8 * level,
        StatType.CritMult => 2 * level,
        StatType.Defense => level <= 0 ? 0f : level == 1 ? 0.5f : 0.5f + 0.1f * (level - 1),
        _ => throw BadStat(statType),
    };

    /// <summary>The bolt price of the next garage training level.</summary>
    public static Cost GetTrainingCost(int level, StatType statType)
    {
        var price = statType switch
        {
            StatType.Attack or StatType.Health => 40 * level + 50,
            StatType.Speed => 50 * level + 20,
            StatType.Crit or StatType.CritMult => 300 * level + 700,
            StatType.AttackSpeed => 50 * level + 70 + (level >= 16 ? 250 * level - 3750 : 0),
            StatType.Splash or StatType.Defense => 400 * level + 900,
            StatType.ReturnDamage => 700 * level + 1500,
            _ => throw BadStat(statType),
        };
        return new Cost(ResourceType.Bolt, price);
    }

    /// <summary>The vehicle's own percent multipliers of attack, health, speed and attack speed, in that order.</summary>
    public static List<StatModifier> GetMachineBaseStats(WarMachineType type, object? source)
    {
        var list = new List<StatModifier>(4);
        (float attack, float health, float speed, float attackSpeed) = type switch
        {
            WarMachineType.APC => (0f, 0f, 0f, 0f),
            WarMachineType.Jeep => (-20f, -25f, 30f, 45f),
            WarMachineType.Tank => (70f, 65f, -20f, -60f),
            _ => (float.NaN, 0f, 0f, 0f),
        };
        if (float.IsNaN(attack)) return list;
        list.Add(new StatModifier(StatType.Attack, attack, StatModType.PercentMult, source));
        list.Add(new StatModifier(StatType.Health, health, StatModType.PercentMult, source));
        list.Add(new StatModifier(StatType.Speed, speed, StatModType.PercentMult, source));
        list.Add(new StatModifier(StatType.AttackSpeed, attackSpeed, StatModType.PercentMult, source));
        return list;
    }

    /// <summary>How long the bonus stage waits before it opens again.</summary>
    public static long GetBonusLevelRefreshRate(int level) => level switch
    {
        1 => 360,
        2 => 1800,
        _ => 14400,
    };
}
