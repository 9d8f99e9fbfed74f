/*
 * Covers the stat modifier that players level up: its level is saved under its name, and its value
 * and price follow from that level by formula. UpdateValue must run once after construction,
 * because until then there is no price and nothing can be bought. TryUpgrade then checks price,
 * maximum and lock, takes the payment, raises the level and refreshes value and price. The tests
 * share a world whose store holds the saved levels and whose wallet pays.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;

namespace Dornak.Game.Tests.Stats;

public class UpgradableStatModifierTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private ResourcesData Wallet => _w.Wallet;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Value is 5 per level and the price is 10 * (level + 1) gold, so the first level costs 10,
    /// the second 20 and the third 30.
    /// </summary>
    private static UpgradableStatModifier Attack(string name = "TrainingBase_Attack") =>
        new(name, StatType.Attack, l => 5f * l, l => new Cost(ResourceType.Gold, 10 * (l + 1)), StatModType.Flat, true, null);

    [Fact]
    public void A_new_modifier_starts_at_level_zero_and_takes_value_and_price_from_its_first_update()
    {
        var mod = Attack();
        // Without a price CanUpgrade answers false rather than failing, so asking before the first
        // update does no harm.
        Assert.Null(mod.cost);
        Assert.False(mod.CanUpgrade(Wallet));
        mod.UpdateValue();
        Assert.Equal(0, mod.level.Value);
        Assert.Equal(0f, mod.Value);
        Assert.Equal(10f, mod.cost![ResourceType.Gold]);
        Assert.Equal(5f, mod.GetNextLevelValue(0));
    }

    /// <summary>
    /// The saved level 2 gives a value of 10 and a price of 30. Of 35 gold 5 remain, the value
    /// becomes 15 and lifts the stat from 110 to 115, and the next price is 40.
    /// </summary>
    [Fact]
    public void An_upgrade_saves_the_level_pays_the_old_price_with_its_reason_and_moves_value_and_price()
    {
        _w.AddClock();
        _w.AddHero();
        _w.T.Store.SetInt("TrainingBase_Attack", 2);
        var mod = Attack();
        mod.UpdateValue();
        var stat = new Stat("Attack", StatType.Attack, 100f, true);
        stat.AddModifier(mod);
        Assert.Equal(110f, stat.Value);
        Wallet.GetResource(ResourceType.Gold).ChangeAmount(35, "test");

        mod.TryUpgrade(Wallet);

        Assert.Equal(3, _w.T.Store.GetInt("TrainingBase_Attack"));
        Assert.Equal(5f, Wallet[ResourceType.Gold]);
        Assert.Equal(40f, mod.cost![ResourceType.Gold]);
        Assert.Equal(115f, stat.Value);
        var replay = _w.EventsNamed("Replay").Last().Data!.ToString(Newtonsoft.Json.Formatting.None);
        // The replay entry carries the stat, the new level 3, the 30 paid as a negative amount and
        // the 5 left over.
        Assert.Contains("\"StatUpgrade|Attack|3|-30|total_5\"", replay);

        // Five gold do not cover 40, so this second attempt must leave level and wallet alone
        // without throwing.
        mod.TryUpgrade(Wallet);
        Assert.Equal(3, mod.level.Value);
        Assert.Equal(5f, Wallet[ResourceType.Gold]);
    }

    /// <summary>
    /// Gold is plentiful at a price of 1, so the maximum alone decides. A saved level of 7 over a
    /// maximum of 5 is kept and shown as it is, not cut down. With int.MaxValue as the maximum, the
    /// text drops the slash and shows just the level.
    /// </summary>
    [Theory]
    [InlineData(5, 5, false, "5/5")]
    [InlineData(4, 5, true, "4/5")]
    [InlineData(7, 5, false, "7/5")]
    [InlineData(5, int.MaxValue, true, "5")]
    public void The_maximum_stops_upgrades_also_when_a_saved_level_lies_above_it(int level, int max, bool can, string info)
    {
        _w.T.Store.SetInt("Mine_Capacity", level);
        var mod = new UpgradableStatModifier("Mine_Capacity", StatType.MineCapacity, l => l, _ => new Cost(ResourceType.Gold, 1), StatModType.Flat, true, null)
        {
            maxLevel = max,
        };
        mod.UpdateValue();
        Wallet.GetResource(ResourceType.Gold).ChangeAmount(100, "test");
        Assert.Equal(can, mod.CanUpgrade(Wallet));
        Assert.Equal(info, mod.GetLevelInfo());
        mod.TryUpgrade(Wallet);
        Assert.Equal(can ? level + 1 : level, mod.level.Value);
    }

    /// <summary>
    /// Radius waits for capacity to reach level 1. The attempt made while locked must cost nothing:
    /// of 10 gold, the two upgrades that succeed take 1 each and leave 8.
    /// </summary>
    [Fact]
    public void A_lock_holds_until_the_watched_modifier_reaches_its_level_and_no_upgrade_passes_it()
    {
        var capacity = new UpgradableStatModifier("Ship_Capacity", StatType.ShipCapacity, l => l, _ => new Cost(ResourceType.Gold, 1), StatModType.Flat, true, null);
        var radius = new UpgradableStatModifier("Ship_Radius", StatType.AttackRadius, l => l, _ => new Cost(ResourceType.Gold, 1), StatModType.Flat, true, null)
        {
            lockByModifier = new LockByModifier { modifier = capacity, level = 1 },
        };
        capacity.UpdateValue();
        radius.UpdateValue();
        Wallet.GetResource(ResourceType.Gold).ChangeAmount(10, "test");

        Assert.True(radius.IsLocked);
        Assert.False(radius.CanUpgrade(Wallet));
        radius.TryUpgrade(Wallet);
        Assert.Equal(0, radius.level.Value);

        capacity.TryUpgrade(Wallet);
        Assert.False(radius.IsLocked);
        radius.TryUpgrade(Wallet);
        Assert.Equal(1, radius.level.Value);
        Assert.Equal(8f, Wallet[ResourceType.Gold]);
    }

    /// <summary>
    /// Listeners hear the new value first, then the plain upgrade event, then the one that passes
    /// the modifier itself. Since a mere refresh raises them too, a handler must not take them as
    /// proof of a new level.
    /// </summary>
    [Fact]
    public void Every_update_raises_both_upgrade_events_even_without_a_level_change()
    {
        var mod = Attack();
        var seen = new List<string>();
        mod.OnUpgrade += () => seen.Add("upgrade");
        mod.OnUpgradeModifier += m => seen.Add(ReferenceEquals(m, mod) ? "modifier" : "other");
        mod.onUpdateValue += () => seen.Add("value");
        mod.UpdateValue();
        mod.UpdateValue();
        Assert.Equal(["value", "upgrade", "modifier", "value", "upgrade", "modifier"], seen);
    }

    /// <summary>
    /// Dots and brackets in a name turn into underscores in the saved key, so the closing bracket
    /// plus the separator yields two in a row. The last check reads the flag through a new savable
    /// with the raw name, which must reach the same entry.
    /// </summary>
    [Fact]
    public void The_infinity_flag_is_keyed_by_name_and_stat_with_the_same_key_cleaning()
    {
        var mod = new UpgradableStatModifier("Mine.Gold(1)", "Gold mine", StatType.MineCapacity, l => l, _ => new Cost(), StatModType.Flat, true, null);
        Assert.Equal("Mine_Gold_1__infinity_MineCapacity", mod.infinity.name);
        Assert.Equal("Mine_Gold_1_", mod.level.name);
        Assert.Equal("Gold mine", mod.SourceName);
        mod.infinity.Value = true;
        Assert.True(new SavableBool("Mine.Gold(1)_infinity_MineCapacity").Value);
    }
}
