/*
 * Checks how the laboratory turns saved levels into hero bonuses and star prices. NewLab builds a
 * laboratory from a list of stats, and each accepted stat becomes an element that reads its own
 * level from the store. Upgrades go through the shared wallet and act on the one hero, so Restart
 * can replace the building and show what was saved. The stage window must exist as well, because
 * the laboratory's availability follows its current level.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Balance;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.StatMines;

/// <summary>The laboratory's bonuses: values and star prices by level, payment, the stage gate, the content check.</summary>
public sealed class LaboratoryTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;
    private readonly StartLevelWindow _stage;

    public LaboratoryTests()
    {
        _hero = _w.AddHero();
        _w.AddFacade();
        _w.AddClock();
        _stage = new GameObject("Stages").AddComponent<StartLevelWindow>();
        _w.T.Frame();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The template's value is 0 because an element works out its bonus from its level; only the
    /// stat type matters here.
    /// </summary>
    private static StatModifier Template(StatType type) => new(type.ToString(), type, 0f, StatModType.Flat);

    /// <summary>
    /// The templates are added while the object is inactive, because the elements are made from
    /// them when it starts up. The frame lets that finish before a test reads them.
    /// </summary>
    private LaboratoryBuilding NewLab(params StatType[] types)
    {
        var go = new GameObject("Laboratory");
        go.SetActive(false);
        var lab = go.AddComponent<LaboratoryBuilding>();
        lab.buildingData = new BuildingData { name = "Laboratory" };
        foreach (var t in types) lab.config.stats.Add(Template(t));
        go.SetActive(true);
        _w.T.Frame();
        return lab;
    }

    private LaboratoryBuilding Restart(LaboratoryBuilding lab, params StatType[] types)
    {
        // The frame after Destroy lets the old building go before the new one starts. The hero and
        // the store remain, so whatever the new building knows comes from the save.
        GameObject.Destroy(lab.GameObject);
        _w.T.Frame();
        return NewLab(types);
    }

    /// <summary>
    /// Level 0 is worth nothing, level 1 a first value, and each further level adds a fixed step.
    /// For Health at level 3 that is 7.5 + 2 × 2.5 = 12.5, and 15 next. The price depends on the
    /// level and not on the stat: 5, 50, 80, then 120.
    /// </summary>
    public static TheoryData<StatType, int, double, double, float> Levels => new()
    {
        // stat, level, value, next level's value, price of the next level
        { StatType.Attack, 0, 0, 1.4, 5 },
        { StatType.Attack, 1, 1.4, 1.8, 50 },
        { StatType.Attack, 2, 1.8, 2.2, 80 },
        { StatType.Health, 0, 0, 7.5, 5 },
        { StatType.Health, 3, 12.5, 15, 120 },
        { StatType.Regen, 1, 0.07, 0.09, 50 },
        { StatType.AttackSpeed, 2, 0.8, 0.95, 80 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void An_element_is_worth_its_level_and_prices_the_next_in_stars(StatType stat, int level, double value, double next, float price)
    {
        // Written before the element is made, since it takes its level and value from the store at
        // construction.
        _w.T.Store.SetInt(LaboratoryElement.LevelKeyPrefix + stat, level);
        var e = new LaboratoryElement(Template(stat));
        Assert.Equal(level, e.Level);
        Close.Equal(value, e.statModifier.value);
        Close.Equal(next, e.NextValue);
        Assert.Equal(price, e.upgradeCost[ResourceType.Star]);
        Assert.Equal("LABORATORY_ELEMENT_LEVEL_" + stat, e.level.name);
    }

    [Fact]
    public void An_upgrade_pays_stars_with_its_reason_raises_the_hero_stat_and_survives_a_restart()
    {
        var lab = NewLab(StatType.Attack, StatType.Health);
        // Taken with the laboratory already present at level 0, where its bonus is 0, so the later
        // difference is the upgrade alone.
        var baseAttack = _hero.GetStatValue(StatType.Attack);
        var attack = lab.elements[0];
        // Exactly the price of level 1, so the wallet must end at 0.
        _w.Wallet.Add(ResourceType.Star, 5, "Test");
        Assert.True(attack.TryUpgrade());
        Assert.Equal(0f, _w.Wallet[ResourceType.Star]);
        Assert.Equal(1, attack.Level);
        Close.Equal(baseAttack + 1.4, _hero.GetStatValue(StatType.Attack));
        var replay = _w.EventsNamed("Replay").Last().Data!.ToString(Newtonsoft.Json.Formatting.None);
        // The reason carries the stat and the level before the upgrade, hence 0 and not 1.
        Assert.Contains("LaboratoryElementUpgrade|Attack|0", replay);

        Restart(lab, StatType.Attack, StatType.Health);
        // Still one bonus of 1.4: the replaced laboratory's modifier must not stay on the hero
        // beside the new one.
        Close.Equal(baseAttack + 1.4, _hero.GetStatValue(StatType.Attack));
    }

    [Fact]
    public void An_unaffordable_upgrade_changes_nothing()
    {
        var lab = NewLab(StatType.Health);
        // One star short of the price of 5. The refusal must leave both the level and these 4
        // stars as they were.
        _w.Wallet.Add(ResourceType.Star, 4, "Test");
        var e = lab.elements[0];
        Assert.False(e.CanUpgrade());
        Assert.False(e.TryUpgrade());
        Assert.Equal(0, e.Level);
        Assert.Equal(4f, _w.Wallet[ResourceType.Star]);
    }

    [Fact]
    public void A_template_of_an_unpriced_stat_is_refused_at_load_and_the_others_keep_their_order()
    {
        // Speed stands between two accepted stats, so dropping it also shows that the remaining
        // ones close up in their given order.
        var lab = NewLab(StatType.Regen, StatType.Speed, StatType.Attack);
        Assert.Equal([StatType.Regen, StatType.Attack], lab.elements.Select(e => e.StatType));
    }

    [Fact]
    public void The_laboratory_unlocks_at_the_first_stage_change_above_0()
    {
        var lab = NewLab(StatType.Attack);
        Assert.False(lab.isAvailable());
        _stage.currentLevel.Value = 1;
        Assert.True(lab.isAvailable());
        // Availability follows the current stage and is not kept once reached: back at 0 the
        // laboratory is locked again.
        _stage.currentLevel.Value = 0;
        Assert.False(lab.isAvailable());
    }
}
