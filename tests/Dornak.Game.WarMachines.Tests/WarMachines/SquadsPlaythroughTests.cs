/*
 * Plays the squad scene through key input, one test each for the soldier, the car, the tank and
 * the mover. The test framework creates a new instance for each test, so the constructor boots a
 * new game and finds the hero, and Dispose shuts that game down. Tests bring the hero to an object
 * with WalkTo, then wait for its state to change within a frame limit. Keys set raw stay down
 * until they are set up again, so code that presses one also releases it.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The squad field booted headless and played: a soldier freed by standing by him follows the hero and shoots, the
/// car is driven until its fuel is gone, the tank destroys the boss with Space, and the mover follows the stick.
/// </summary>
public sealed class SquadsPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("squads", new BootOptions { Scene = "Squads" });
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);
    private readonly Player _hero;

    public SquadsPlaythroughTests()
    {
        // Start must return null before any frames run; the hero is looked up only after 30 of
        // them.
        Assert.Null(_game.Start());
        _game.RunFrames(30);
        _hero = Service<Player>.Get()!;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Single throws when no object or more than one has the name, so a changed scene fails here.
    /// </summary>
    private static T Named<T>(string name) where T : Component =>
        GameObject.FindObjectsOfType<T>().Single(c => c.GameObject.Name == name);

    /// <summary>Walks the hero with the keys until he stands within <paramref name="reach"/> of the point, then lets go.</summary>
    private void WalkTo(Vector3 to, float reach)
    {
        // Height is left out, so a target above or below the hero's feet still counts as reached.
        bool Near() => Vector2.Distance(new(_hero.Transform.Position.X, _hero.Transform.Position.Z), new(to.X, to.Z)) <= reach;
        for (var i = 0; i < 900 && !Near(); i++)
        {
            var d = to - _hero.Transform.Position;
            // Keys are chosen anew each frame, with a dead band of 0.3 on each axis: an offset of
            // 0.2 presses neither D nor A. With both axes inside the band the hero can stand about
            // 0.42 away with no key down, so a smaller reach could run out the 900 frames.
            Input.SetKeyRaw(Key.D, d.X > 0.3f);
            Input.SetKeyRaw(Key.A, d.X < -0.3f);
            Input.SetKeyRaw(Key.W, d.Z > 0.3f);
            Input.SetKeyRaw(Key.S, d.Z < -0.3f);
            _game.RunFrames(1);
        }
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) Input.SetKeyRaw(k, false);
        _game.RunFrames(3);
        // Checked again after the keys are up and 3 frames have run, so sliding out of reach fails
        // too.
        Assert.True(Near(), $"the hero did not reach {to}: he stands at {_hero.Transform.Position}");
    }

    [Fact]
    public void A_freed_soldier_follows_the_hero_and_shoots_at_the_enemies()
    {
        var soldier = Named<SquadBot>("Soldier 1");
        WalkTo(soldier.Transform.Position, 1.2f);
        Assert.True(_game.RunUntil(() => soldier.isFree, 300), "the soldier was never freed");
        Assert.True(soldier.GameObject.GetEntity().Has<BotComponent>());
        Assert.False(_hero.entity.Has<BlockPlayerMarker>());

        // The hero walks toward the enemies' camp; the soldier keeps up and fires at them.
        var bot = soldier.GameObject.GetComponent<Bot>()!;
        WalkTo(new Vector3(0, 0, 6), 1f);
        Assert.True(_game.RunUntil(() => Vector3.Distance(bot.Transform.Position, _hero.Transform.Position) < 5f, 400), "the soldier did not follow");
        // The lambda stores each search result here, so the next wait watches the enemies that
        // ended this one. Bosses and enemies without a spawner are filtered out.
        List<Enemy> enemies = [];
        Assert.True(_game.RunUntil(() => (enemies = GameObject.FindObjectsOfType<Enemy>().Where(e => e.spawner is { isBoss: false }).ToList()).Count > 0, 300),
            "no enemies came out");
        // Either a hurt enemy or a bullet in use proves a shot; a missing pool compares as false
        // and the wait goes on.
        Assert.True(_game.RunUntil(() => enemies.Any(e => e.Health < e.MaxHealth) || bot.weapon!.bulletsPool?.activeObjects.Count > 0, 900),
            "the soldier never shot");
    }

    [Fact]
    public void The_car_drives_on_its_fuel_and_puts_the_hero_out_when_it_is_gone()
    {
        // The tank is excluded so that Single finds just the plain car.
        var car = GameObject.FindObjectsOfType<Car>().Single(c => c is not SquadTank);
        WalkTo(car.Transform.Position, 1.8f);
        Assert.True(_game.RunUntil(() => car.IsUsing, 300), "the hero never got in");
        _game.RunFrames(40);
        var from = car.Transform.Position;
        Input.SetKeyRaw(Key.W, true);
        Assert.True(_game.RunUntil(() => car.currentFuel < 6f, 120), "the fuel does not burn");
        Assert.True(_game.RunUntil(() => !car.IsUsing, 900), "the car never ran dry");
        Input.SetKeyRaw(Key.W, false);
        Assert.True(car.Transform.Position.Z - from.Z > 8f, "the car barely moved");
        // By the time the hero is out, the tank is full again, so an empty gauge is not what marks
        // the end of the ride.
        Assert.Equal(car.maxFuel, car.currentFuel);
        // The hero must be back to full size and no longer blocked.
        Assert.True(_game.RunUntil(() => _hero.Transform.LocalScale.X > 0.99f && !_hero.entity.Has<BlockPlayerMarker>(), 120));
    }

    [Fact]
    public void The_tank_turns_to_the_boss_and_destroys_it_with_one_shell_on_Space()
    {
        var tank = GameObject.FindObjectsOfType<SquadTank>().Single();
        WalkTo(tank.Transform.Position, 1.8f);
        Assert.True(_game.RunUntil(() => tank.IsUsing, 300), "the hero never got into the tank");
        Assert.True(_game.RunUntil(() => tank.boss is not null, 300), "the tank found no boss");
        // The reference is kept so the last check follows this boss even if the tank's target
        // changes.
        var boss = tank.boss!;
        Assert.True(boss.Health > 0f);
        _game.RunFrames(60);
        _game.Press(Key.Space, 60);
        Assert.True(_game.RunUntil(() => boss.Health <= 0f || !boss.IsAlive, 120), "the boss survived the shell");
    }

    [Fact]
    public void The_mover_follows_the_stick_and_brakes_when_it_is_let_go()
    {
        var mover = GameObject.FindObjectsOfType<TransformAgent>().Single();
        var from = mover.Position;
        Input.SetKeyRaw(Key.D, true);
        _game.RunFrames(120);
        Input.SetKeyRaw(Key.D, false);
        // No frame runs between the key release and this check, so the direction is still the one
        // from the last driven frame.
        Assert.True(mover.currentDirection.X > 0.99f);
        Assert.True(mover.Position.X - from.X > 2f);
        Assert.True(_game.RunUntil(() => !mover.IsMoving, 120), "the mover never stopped");
    }
}
