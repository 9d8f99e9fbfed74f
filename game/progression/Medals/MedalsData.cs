using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Medals;

/// <summary>The medals of the three tiers: their colours, their stats in order, and the medals built from them.</summary>
public class MedalsData : Asset
{
    public sealed class MedalsDataDic : SerializedMap<MedalType, MedalData> { }

    [Authored] public MedalsDataDic data = new();
    public List<Medal> bronzeMedals = new();
    public List<Medal> silverMedals = new();
    public List<Medal> goldMedals = new();

    [Authored] public List<StatType> statTypesBronze = new()
    {
        StatType.Attack, StatType.Regen, StatType.CritMult, StatType.Health, StatType.HealthPerMine, StatType.WoodDamage, StatType.StoneDamage,
    };

    [Authored] public List<StatType> statTypesSilver = new()
    {
        StatType.MeleeResistance, StatType.RangeResistance, StatType.Attack, StatType.ReturnDamage, StatType.HealthPerKill, StatType.Health,
        StatType.Speed, StatType.AttackSpeed,
    };

    [Authored] public List<StatType> statTypesGold = new()
    {
        StatType.Attack, StatType.Health, StatType.LifeSteal, StatType.Splash, StatType.LifeSteelChance, StatType.SplashChance,
        StatType.WoodDrop, StatType.StoneDrop, StatType.CounterAttack,
    };

    /// <summary>The stats the medals were put on last, so that a second <see cref="Init"/> takes them off first.</summary>
    private PlayerStats? _equipped;

    /// <summary>Builds every medal from its saved level and puts all their modifiers on the hero's stats.</summary>
    public void Init(Player? player)
    {
        var stats = player?.PlayerStats;
        // The asset outlives a scene: a medal window started again (the island reloaded) puts the bonuses on once,
        // whether or not the hero before it took them off.
        if (_equipped is not null) RemoveFrom(_equipped);
        bronzeMedals = Build(statTypesBronze, MedalType.Bronze);
        silverMedals = Build(statTypesSilver, MedalType.Silver);
        goldMedals = Build(statTypesGold, MedalType.Gold);
        if (stats is null) return;
        foreach (var medal in All()) stats.AddModifier(medal.statModifier);
        _equipped = stats;
    }

    private void RemoveFrom(PlayerStats stats)
    {
        foreach (var medal in All()) stats.RemoveModifier(medal.statModifier);
        _equipped = null;
    }

    private static List<Medal> Build(List<StatType> types, MedalType tier)
    {
        var list = new List<Medal>(types.Count);
        foreach (var type in types)
        {
            var medal = new Medal();
            medal.Init(type, tier);
            list.Add(medal);
        }
        return list;
    }

    public IEnumerable<Medal> All() => bronzeMedals.Concat(silverMedals).Concat(goldMedals);

    /// <summary>The medals of a tier; a value outside the three tiers is a programming error.</summary>
    public List<Medal> Of(MedalType tier) => tier switch
    {
        MedalType.Bronze => bronzeMedals,
        MedalType.Silver => silverMedals,
        MedalType.Gold => goldMedals,
        _ => throw new ArgumentOutOfRangeException("medalType", tier, null),
    };

    public Color ColorOf(MedalType tier) => data.TryGetValue(tier, out var d) ? d.color : new Color(1f, 1f, 1f, 1f);
}
