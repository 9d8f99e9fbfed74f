/*
 * Checks that the hero's target search skips an enemy whose scene object is gone while its entity
 * still exists. The constructor adds the hero, starts the systems and runs one frame with nothing
 * to find. A test then adds enemies, destroys an object, runs one more frame and reads the target
 * and the mode from the hero.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Hero;

/// <summary>A target whose object was destroyed is passed over by the search, wherever it stands and in whichever order it comes.</summary>
public sealed class HeroTargetLivenessTests : IDisposable
{
    private readonly HeroWorld _w = new();
    private readonly Player _hero;

    public HeroTargetLivenessTests()
    {
        _hero = _w.AddHero();
        _w.StartSystems(windows: false);
        _w.Frame();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The entity and its scene object are separate things. Destroying the object leaves the entity
    /// with its components, including the recorded position.
    /// </summary>
    private Entity Enemy(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var e = _w.World.NewEntity();
        e.Add(new AttackTargetComponent { transform = go.Transform, sceneObject = go, position = at });
        e.Add(new EnemyComponent());
        return e;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_nearer_enemy_is_passed_over_for_a_live_farther_one(bool deadFirst)
    {
        Entity dead, live;
        // The order of creation is varied so that a pass cannot depend on which enemy the search
        // meets first.
        if (deadFirst)
        {
            dead = Enemy("Dead", new Vector3(0.5f, 0, 0));
            live = Enemy("Live", new Vector3(1.5f, 0, 0));
        }
        else
        {
            live = Enemy("Live", new Vector3(1.5f, 0, 0));
            dead = Enemy("Dead", new Vector3(0.5f, 0, 0));
        }
        // The object is destroyed at once, before the search runs. At 0.5 against 1.5 the dead
        // enemy would win on distance alone.
        GameObject.DestroyImmediate(dead.Get<AttackTargetComponent>().sceneObject);
        _w.Frame();
        Assert.Equal(live, _hero.target);
        Assert.Equal(TargetMode.Locked, _hero.targetMode);
    }

    [Fact]
    public void Only_destroyed_enemies_in_reach_leave_the_hero_looking()
    {
        var dead = Enemy("Dead", new Vector3(0.5f, 0, 0));
        GameObject.DestroyImmediate(dead.Get<AttackTargetComponent>().sceneObject);
        _w.Frame();
        // The default entity stands for having no target.
        Assert.Equal(default, _hero.target);
        Assert.Equal(TargetMode.Looking, _hero.targetMode);
    }
}
