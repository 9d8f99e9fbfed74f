/*
 * Drives CageSystem by hand in a world with one hero at (0, 0, 10). Broken cages, houses and the
 * docked ship are entities in the default ECS world, made by the helpers below. A step turns a
 * cage into two units, mother first and child second, which wait, walk to a ship or a house and
 * leave cageUnits on arrival. No engine frame is run here: time passes through Step, and the tests
 * then read cageUnits, PeopleCount and the wallet.
 */
using System.Numerics;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Ship;

using Ship = Dornak.Features.Buildings.Ship;

/// <summary>Freed captives: where they stand, what they hand over, where they walk, and who boards the ship.</summary>
public sealed class CageSystemTests : IDisposable
{
    private readonly HeroWorld _w = new();
    private readonly CageSystem _system = new();
    private readonly Player _hero;

    public CageSystemTests()
    {
        _hero = _w.AddHero(new Vector3(0, 0, 10));
        EcsModule.For(_w.Engine).CreateSystems("", "cages").Add(_system).Start();
    }

    public void Dispose() => _w.Dispose();

    private EcsWorld World => EcsModule.For(_w.Engine).DefaultWorld;

    private void Cage(Vector3 at, float amount)
    {
        var go = new GameObject("Cage");
        go.Transform.Position = at;
        World.NewEntity().Replace(new CageDestroyedComponent { transform = go.Transform, amount = amount });
    }

    private Ship DockedShip(bool built, Vector3 dock, ShipAnimation? animation = null)
    {
        var go = new GameObject("Ship");
        // Kept inactive while the fields are filled, so the component finds buildingData and
        // shipAnimation in place when it wakes; isBuilded is set after activation.
        go.SetActive(false);
        var ship = go.AddComponent<Ship>();
        ship.buildingData = new BuildingData { name = "Ship" };
        ship.shipAnimation = animation;
        go.SetActive(true);
        ship.isBuilded.Value = built;
        // The entity points at a separate dock object, so the walk ends at the dock position and
        // not at the ship's own transform.
        var target = new GameObject("Dock");
        target.Transform.Position = dock;
        World.NewEntity().Add(new ShipComponent { ship = ship, transform = target.Transform });
        return ship;
    }

    private void House(Vector3 at)
    {
        var go = new GameObject("House");
        go.Transform.Position = at;
        World.NewEntity().Add(new CageHouseComponent { transform = go.Transform });
    }

    /// <summary>Steps of a tenth of a second, the phases and the walk included.</summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.1f) _system.Step(0.1f);
    }

    [Fact]
    public void The_captives_stand_at_the_cage_facing_the_hero_the_child_beside_the_mother()
    {
        Cage(new Vector3(0, 0, 0), 5);
        _system.Step(0f);
        Assert.Equal(2, _system.cageUnits.Count);
        var (mother, child) = (_system.cageUnits[0], _system.cageUnits[1]);
        Assert.Equal(Vector3.Zero, mother.position);
        // Facing the hero straight north: the mother's right is east, so the child stands west and ahead.
        Assert.Equal(new Vector3(-0.5f, 0, 0.6f), child.position, new Vector3Comparer(1e-4f));
        Assert.Equal(Quaternion.Identity, mother.rotation);
        Assert.True(child.isChild);
        Assert.False(mother.isChild);
    }

    [Fact]
    public void A_hero_standing_on_the_cage_gives_the_units_the_zero_directions_rotation()
    {
        // Hero and cage share a position, so there is no direction to face; the result must still
        // be a valid rotation.
        _hero.Transform.Position = new Vector3(3, 0, 3);
        Cage(new Vector3(3, 0, 3), 5);
        _system.Step(0f);
        Assert.Equal(Quaternion.Identity, _system.cageUnits[0].rotation);
    }

    [Fact]
    public void Only_the_child_boards_a_built_ship_and_the_reward_reaches_the_wallet_once()
    {
        var ship = DockedShip(true, new Vector3(0, 0, -6));
        Cage(Vector3.Zero, 7);
        // The reward falls due between 1.5 and 2.5 seconds. It is 7 for the pair, not 7 for each
        // unit, and five more seconds add nothing.
        Run(1.5f);
        Assert.Equal(0f, _w.W.Wallet[ResourceType.Gold]);
        Run(1f);
        Assert.Equal(7f, _w.W.Wallet[ResourceType.Gold]);
        Run(5f);
        Assert.Empty(_system.cageUnits);
        Assert.Equal((1, 7f), (ship.PeopleCount, _w.W.Wallet[ResourceType.Gold]));
    }

    [Fact]
    public void Without_a_built_ship_the_captives_walk_to_the_nearest_house_and_board_nobody()
    {
        var ship = DockedShip(false, new Vector3(0, 0, -6));
        House(new Vector3(4, 0, 0));
        House(new Vector3(-4, 0, 0));
        House(new Vector3(0, 0, 9));
        // Two houses are 4 away and one is 9 away; the tie goes to the house added first.
        Assert.Equal(new Vector3(4, 0, 0), _system.GetNearestHouse(Vector3.Zero));
        Cage(Vector3.Zero, 1);
        Run(6f);
        Assert.Empty(_system.cageUnits);
        Assert.Equal(0, ship.PeopleCount);
    }

    [Fact]
    public void Without_any_house_the_captives_walk_to_the_origin_and_are_taken_back()
    {
        // With no house to choose, the answer is the origin wherever the search starts, so the
        // captives still have a goal and the list can empty.
        Assert.Equal(Vector3.Zero, _system.GetNearestHouse(new Vector3(5, 0, 5)));
        Cage(new Vector3(3, 0, 0), 1);
        Run(5f);
        Assert.Empty(_system.cageUnits);
    }

    [Fact]
    public void Arrivals_during_a_sail_out_wait_and_board_after_it()
    {
        var animation = new GameObject("Sail").AddComponent<ShipAnimation>();
        // Makes the animation count as visible without a real screen.
        animation.isOnScreen = static () => true;
        animation.animationTime = animation.gateAnimationTime = animation.gateMovementAnimationTime = 1f;
        var ship = DockedShip(true, new Vector3(0, 0, -3), animation);
        Cage(Vector3.Zero, 1);
        Cage(new Vector3(1, 0, 0), 1);
        _system.Step(0f);
        Assert.Equal(4, _system.cageUnits.Count);
        animation.ActivateAnimation();
        animation.Tick(0f);
        Assert.True(ship.IsShipAnimationPlaying);
        // Six seconds cover the short walk of 3, yet all four units remain and nobody has boarded,
        // because the ship is sailing.
        Run(6f);
        Assert.Equal((4, 0), (_system.cageUnits.Count, ship.PeopleCount));
        // Capped at 70 ticks, or 7 seconds, so an animation that never ends fails the next
        // assertion instead of hanging the run.
        for (var i = 0; i < 70 && animation.IsPlaying; i++) animation.Tick(0.1f);
        Assert.False(animation.IsPlaying);
        // A single step clears the queue: four units leave the list, and the two children among
        // them are counted aboard.
        _system.Step(0.1f);
        Assert.Equal((0, 2), (_system.cageUnits.Count, ship.PeopleCount));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance can differ in their bits, so a constant is the one hash
        /// that agrees with this Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
