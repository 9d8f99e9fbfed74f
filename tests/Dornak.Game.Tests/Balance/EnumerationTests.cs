/*
 * Compares enumeration members with literal numbers, so that a member inserted, removed or
 * renumbered fails here. Enumerations without gaps are compared with a whole range; those with
 * gaps are held by their count and by chosen members.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Medals;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;

namespace Dornak.Game.Tests.Balance;

/// <summary>Names and numbers of these enumerations reach saved data and configuration; they must never drift.</summary>
public class EnumerationTests
{
    [Fact]
    public void Stat_types()
    {
        var values = Enum.GetValues<StatType>();
        Assert.Equal(49, values.Length);
        // Enum.GetValues returns members in numeric order, so equality with 0 to 48 rules out gaps
        // and two names for one number.
        Assert.Equal(Enumerable.Range(0, 49), values.Select(v => (int)v));
        // Parsing from text also holds the spelling, which a rename in code would otherwise change
        // unnoticed.
        Assert.Equal(StatType.LifeSteelChance, Enum.Parse<StatType>("LifeSteelChance"));
        Assert.Equal(30, (int)StatType.LifeSteelChance);
        Assert.Equal(40, (int)StatType.FishingSkill);
        Assert.Equal(48, (int)StatType.DefenceMineCapacity);
    }

    [Fact]
    public void Resource_types()
    {
        // The numbers jump, for example from 143 to 10000, so the count catches an added or
        // removed member that no line below names.
        Assert.Equal(61, Enum.GetValues<ResourceType>().Length);
        Assert.Equal(12, (int)ResourceType.Crystal);
        Assert.Equal(13, (int)ResourceType.BronzeIgnot);
        Assert.Equal(26, (int)ResourceType.ArenaMedal);
        Assert.Equal(104, (int)ResourceType.PetTrenerCoin);
        Assert.Equal(106, (int)ResourceType.PetScrollMercentary);
        Assert.Equal(120, (int)ResourceType.MergeEssence);
        Assert.Equal(129, (int)ResourceType.Sushi);
        Assert.Equal(143, (int)ResourceType.FishingTicket);
        Assert.Equal([10000, 10001, 10002, 10003, 10004, 10005],
            new[] { ResourceType.Bolt, ResourceType.Star, ResourceType.Cage, ResourceType.Stew, ResourceType.Engine, ResourceType.Radar }.Select(v => (int)v));
        Assert.Equal(20001, (int)ResourceType.ExpeditionsCoinGold);
        Assert.Equal(300000, (int)ResourceType.AdsCoin);
    }

    [Fact]
    public void Item_war_machine_and_medal_types()
    {
        Assert.Equal(Enumerable.Range(0, 7), Enum.GetValues<Rarity>().Select(v => (int)v));
        Assert.Equal(39, Enum.GetValues<ItemConfigType>().Length);
        Assert.Equal(36, (int)ItemConfigType.Quest_9_2);
        Assert.Equal(100, (int)ItemConfigType.FishingRod);
        Assert.Equal(101, (int)ItemConfigType.FishingBait);
        Assert.Equal([0, 1, 2], Enum.GetValues<WarMachineType>().Select(v => (int)v));
        // Slots start at 1, so the default value 0 is no named slot.
        Assert.Equal([1, 2, 3, 4], Enum.GetValues<WMSlotType>().Select(v => (int)v));
        // These values combine as bit flags; together they fill the two lowest bits, 1 + 2 = 3.
        Assert.Equal(3, (int)(SpawnProperties.MainEnemies | SpawnProperties.GlobalEnemies));
        Assert.Equal([0, 1, 2], Enum.GetValues<MedalType>().Select(v => (int)v));
    }
}
