/*
 * Exercises the ship without its window: boarding, turning people into stew, collecting, upgrades
 * and the radius bonus for the hero. Cohort comes first in each test, since it decides whether the
 * ship starts at all; NewShip then builds one with formulas simple enough to work out by hand.
 * Process compares the test clock with a daily grid and refreshes when a boundary was crossed,
 * while Refresh can also be called directly. Savables live in the world's store, so destroying a
 * ship and building another plays a restart.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using TamberloGames.Qbx;

namespace Dornak.Game.Tests.Ship;

using Ship = Dornak.Features.Buildings.Ship;

/// <summary>The ship: people into stew on the daily grid, collecting, its upgrades, and the radius it lends the hero.</summary>
public sealed class ShipTests : IDisposable
{
    private readonly HeroWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static void Cohort(int cohort) => new GameObject("Hub").AddComponent<ABTestingSystem>().ship.CurrentCohort = cohort;

    private static Ship NewShip(bool built = true, ShipAnimation? animation = null)
    {
        var go = new GameObject("Ship");
        // Inactive while the formulas, costs and animation are assigned, so the ship wakes fully
        // configured.
        go.SetActive(false);
        var ship = go.AddComponent<Ship>();
        ship.buildingData = new BuildingData { name = "Ship" };
        // Without upgrades these formulas give a coefficient of 1, room for 5 people and 3 lots,
        // so 3 people make 3 * 10 * 1 = 30 stew.
        ship.resourcesFormula = new FormulaFloatList("n * 10");
        ship.peopleCoefficientFormula = new FormulaFloatList("n * 0.5");
        ship.capacityFormula = new FormulaFloatList("n");
        ship.itemCountFormula = new FormulaFloatList("n");
        ship.radiusFormula = new FormulaFloatList("n");
        ship.radiusCost = new FormulaFloatList("5");
        ship.upgradeCosts = [new Cost(ResourceType.Gold, 100), new Cost(ResourceType.Gold, 200)];
        ship.shipAnimation = animation;
        go.SetActive(true);
        if (built) ship.isBuilded.Value = true;
        return ship;
    }

    private float Stew => _w.W.Wallet[ResourceType.Stew];

    /// <summary>
    /// Moves a whole day and not to midnight itself, so one daily boundary is crossed whatever the
    /// hour was.
    /// </summary>
    private void Midnight() => _w.W.T.Clock.Advance(TimeSpan.FromDays(1));

    /// <summary>
    /// New stew is added to the old: 7 + 3 * 10 = 37. The sail-out depends on people aboard and
    /// collecting on stew in store, so the second row may collect without a sail-out.
    /// </summary>
    public static TheoryData<string, int, float, float, bool, bool> Refreshes => new()
    {
        // people aboard, stew saved before -> stew saved after, sail-out armed, collect allowed
        { "nobody aboard and nothing saved", 0, 0f, 0f, false, false },
        { "nobody aboard, stew of earlier days", 0, 7f, 7f, false, true },
        { "three aboard", 3, 0f, 30f, true, true },
        { "three aboard on top of earlier stew", 3, 7f, 37f, true, true },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void A_refresh_turns_the_people_aboard_into_stew(string _, int people, float before, float after, bool armed, bool canCollect)
    {
        Cohort(1);
        var animation = new GameObject("Sail").AddComponent<ShipAnimation>();
        var ship = NewShip(animation: animation);
        ship.peopleCount.Value = people;
        ship.savedReward.Value = before;
        ship.Refresh();
        Assert.Equal((after, 0, armed, canCollect), (ship.savedReward.Value, ship.PeopleCount, animation.needAnimation.Value, ship.CanCollect));
    }

    [Fact]
    public void People_board_up_to_the_capacity_and_a_full_ship_takes_no_more()
    {
        Cohort(1);
        var ship = NewShip();
        _w.Frame();
        // Seven arrive for 5 places and the last two are not counted. At full capacity the current
        // and the maximum stew are the same, 5 * 10 = 50.
        for (var i = 0; i < 7; i++) ship.OnPeopleArrived();
        Assert.Equal((5, 5), (ship.PeopleCount, ship.Capacity));
        Assert.Equal(50f, ship.MaxStewAmount);
        Assert.Equal(50f, ship.CurrentStewAmount);
    }

    [Fact]
    public void The_grid_refreshes_once_per_boundary_and_two_days_closed_give_one_refresh()
    {
        Cohort(1);
        var ship = NewShip();
        _w.Frame();
        ship.Process(0f);
        var first = ship.lastRefresh.Value;
        Assert.NotEqual(0, first);
        ship.peopleCount.Value = 2;
        // The clock has not moved since the last Process, so no boundary is crossed and the two
        // people stay aboard.
        ship.Process(0f);
        Assert.Equal(2, ship.PeopleCount);

        _w.W.T.Clock.Advance(TimeSpan.FromDays(2));
        ship.Process(0f);
        Assert.Equal((0, 20f), (ship.PeopleCount, ship.savedReward.Value));
        // Two boundaries passed but one refresh settled both: someone who boards afterwards stays
        // aboard, so the second missed day is not made up later.
        ship.peopleCount.Value = 1;
        ship.Process(0f);
        Assert.Equal((1, 20f), (ship.PeopleCount, ship.savedReward.Value));
    }

    [Fact]
    public void Collecting_credits_the_saved_stew_once_and_waits_for_the_next_refresh()
    {
        Cohort(1);
        var hero = _w.AddHero();
        var ship = NewShip();
        _w.Frame();
        ship.peopleCount.Value = 3;
        ship.Refresh();
        ship.Collect();
        // The 3 people became 30 stew; collecting moves it to the wallet, empties the saved amount
        // and closes collecting.
        Assert.Equal((30f, 0f, false), (Stew, ship.savedReward.Value, ship.CanCollect));
    }

    [Fact]
    public void After_a_restart_the_saved_stew_waits_and_is_collectable_from_the_next_boundary()
    {
        Cohort(1);
        var ship = NewShip();
        _w.Frame();
        ship.Process(0f);
        ship.peopleCount.Value = 4;
        Midnight();
        ship.Process(0f);
        Assert.True(ship.CanCollect);
        // The first ship is gone before the second is built, so what the second knows comes from
        // the store.
        EngineObject.DestroyImmediate(ship.GameObject);
        _w.Frame();

        var again = NewShip();
        _w.Frame();
        again.Process(0f);
        // The 40 stew survives but the permission to collect does not. The clock stands in the
        // same day, so Process does not refresh; the next boundary adds nothing, as nobody is
        // aboard, yet opens collecting.
        Assert.Equal((40f, false), (again.savedReward.Value, again.CanCollect));
        Midnight();
        again.Process(0f);
        Assert.Equal((40f, true), (again.savedReward.Value, again.CanCollect));
    }

    [Fact]
    public void The_capacity_price_past_the_list_is_its_last_entry_and_the_radius_waits_for_a_capacity_level()
    {
        Cohort(1);
        var ship = NewShip();
        _w.Frame();
        // The list has two entries, so level 7 falls back to the last one, 200.
        Assert.Equal(200f, ship.GetCost(7)[ResourceType.Gold]);
        Assert.Equal(5f, ship.GetRadiusUpgradeCost(2)[ResourceType.Stew]);
        var attack = ship.modifiers[StatType.AttackRadius];
        Assert.True(attack.IsLocked);
        // The level is set directly, without paying, to show that the lock depends on the capacity
        // level alone.
        ship.modifiers[StatType.ShipCapacity].level.Value = 1;
        Assert.False(attack.IsLocked);
        // Compares the order as well as the set of keys, so inserting or moving a modifier changes
        // the result.
        Assert.Equal([StatType.ShipCapacity, StatType.ShipPeopleCoefficient, StatType.ShipItemCount, StatType.EnemyAggroRadius, StatType.AttackRadius], ship.modifiers.Keys);
    }

    [Fact]
    public void A_capacity_purchase_raises_the_free_coefficient_and_lot_count_with_it()
    {
        Cohort(1);
        _w.AddHero();
        var ship = NewShip();
        _w.Frame();
        _w.W.Wallet.Add(ResourceType.Gold, 100, "Test");
        var capacity = ship.modifiers[StatType.ShipCapacity];
        capacity.TryUpgrade(_w.W.Wallet);
        // Upgrading the capacity does not raise its relative modifiers by itself; the caller
        // upgrades them one by one. The 100 gold went on the capacity, so these must be free.
        // Together they lift capacity from 5 to 6, the coefficient from 1 to 1.5 and the lots from
        // 3 to 4.
        foreach (var relative in capacity.relativeModifiers!) relative.TryUpgrade(_w.W.Wallet);
        Assert.Equal((6, 1.5f, 4), (ship.Capacity, ship.Coefficient, ship.ShipItemCount));
        Assert.Equal(0f, _w.W.Wallet[ResourceType.Gold]);
    }

    [Fact]
    public void Outside_the_tests_cohort_the_ship_neither_starts_nor_processes_but_is_a_service_with_its_savables()
    {
        Cohort(2);
        var ship = NewShip();
        _w.Frame();
        ship.peopleCount.Value = 3;
        ship.Process(0f);
        Assert.Same(ship, Service<Ship>.Get());
        // Process did nothing: no refresh time was recorded and the 3 people were not turned into
        // stew, although the service and the savables work.
        Assert.Equal((0L, 3), (ship.lastRefresh.Value, ship.PeopleCount));
        Assert.True(_w.W.T.Store.HasKey(Ship.PeopleKey));
    }

    public static TheoryData<bool> Orders => new() { true, false };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_bought_radius_counts_once_whichever_comes_first_and_follows_the_weapon(bool heroFirst)
    {
        Cohort(1);
        var hero = _w.AddHero();
        var weapon = new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon };
        weapon.stats.Add(new StatModifier { statType = StatType.AttackRadius, value = 1f, type = StatModType.Flat, sourceName = "Weapon" });
        var inventory = new Inventory();
        inventory.eItems.Add(weapon);
        hero.inventory = inventory;
        // Equips the weapon with its flag cleared beforehand and set afterwards, and marks the
        // inventory as ready. When the ship comes first, its levels are therefore set before the
        // hero reaches that state.
        void Wear()
        {
            weapon.isEquiped = false;
            hero.Equip(weapon);
            weapon.isEquiped = true;
            hero.isInventoryInited = true;
        }
        if (heroFirst) Wear();
        var ship = NewShip();
        ship.modifiers[StatType.AttackRadius].level.Value = 2;
        ship.modifiers[StatType.EnemyAggroRadius].level.Value = 2;
        if (!heroFirst) Wear();
        // One frame after both sides are in place, so the two orders are measured at the same
        // point.
        _w.Frame();
        var radius = hero.GetStatValue(StatType.AttackRadius);
        var aggro = hero.GetStatValue(StatType.EnemyAggroRadius);

        weapon.isEquiped = false;
        hero.Unequip(weapon);
        var bareRadius = hero.GetStatValue(StatType.AttackRadius);
        var bareAggro = hero.GetStatValue(StatType.EnemyAggroRadius);
        // For the attack radius, 1 comes from the weapon and 2 from the ship at level 2; counting
        // the ship twice would give 5. The ship's share disappears with the weapon, because the
        // bonus is tied to it.
        Assert.Equal((3f, 3f), (radius - bareRadius, aggro - bareAggro));
        // Wearing the weapon again must restore the same values, so the bonus neither gets lost
        // nor grows over a swap.
        Wear();
        Assert.Equal((radius, aggro), (hero.GetStatValue(StatType.AttackRadius), hero.GetStatValue(StatType.EnemyAggroRadius)));
    }
}
