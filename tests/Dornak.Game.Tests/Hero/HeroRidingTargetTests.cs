/*
 * Checks when the hero's targeting picks an enemy and when it drops one, depending on who is
 * registered as the IPlayer service. The constructor builds the hero and a Seat for the machine,
 * then starts the systems and runs one frame. Each test sets the service itself, places an enemy
 * close by and advances frames, because the target changes only while the systems run.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Hero;

/// <summary>
/// While the enemies' target is the machine the hero rides, the hidden hero looks for no target and lets go
/// of the one it held; on foot again it takes targets as before.
/// </summary>
public sealed class HeroRidingTargetTests : IDisposable
{
    /// <summary>
    /// Holds the entity world and the systems, and is disposed after each test.
    /// </summary>
    private readonly HeroWorld _w = new();
    private readonly Player _hero;
    private readonly Seat _machine;

    public HeroRidingTargetTests()
    {
        _hero = _w.AddHero();
        _machine = new GameObject("Machine").AddComponent<Seat>();
        _w.StartSystems(windows: false);
        _w.Frame();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The least a vehicle needs to be registered as the player: no renderer, animator or state
    /// controller, no stats, and damage that does nothing. What counts here is only that it is not
    /// the hero.
    /// </summary>
    private sealed class Seat : Behaviour, IPlayer
    {
        public void ApplyDamage(float damage, DamageType damageType, IDamagable? source) { }
        public IDamagable Damagable => this;
        public MeshRenderer? SkinnedMeshRenderer => null;
        public Animator? Animator => null;
        public IStateController? StateController => null;
        public IReadOnlyDictionary<StatType, Stat> Stats { get; } = new Dictionary<StatType, Stat>();
        public List<IModifier> Buffs { get; } = new();
        public void ApplyBuff(IModifier buffable) { }
    }

    /// <summary>
    /// The position is given to both the transform and the component, so the two agree from the
    /// first frame.
    /// </summary>
    private Entity Enemy(Vector3 at)
    {
        var go = new GameObject("Enemy");
        go.Transform.Position = at;
        var e = _w.World.NewEntity();
        e.Add(new AttackTargetComponent { transform = go.Transform, sceneObject = go, targetType = TargetType.Default, position = at });
        e.Add(new EnemyComponent());
        return e;
    }

    // who the enemies target: none set, the hero, the machine
    [Theory]
    [InlineData("none", true)]
    [InlineData("hero", true)]
    [InlineData("machine", false)]
    public void Only_a_hero_on_foot_takes_a_target(string enemiesTarget, bool takes)
    {
        // Every case sets the service, null included, so that no registration is carried over from
        // an earlier test.
        Service<IPlayer>.Set(enemiesTarget switch { "hero" => _hero, "machine" => _machine, _ => null });
        var enemy = Enemy(new Vector3(1.5f, 0, 0));
        _w.Frames(3);
        // A default Entity means no target. The mode is checked as well, since a hero without a
        // target must go back to Looking and not stay Locked.
        Assert.Equal(takes ? enemy : default, _hero.target);
        Assert.Equal(takes ? TargetMode.Locked : TargetMode.Looking, _hero.targetMode);
    }

    [Fact]
    public void Getting_in_lets_go_of_the_target_and_getting_out_takes_one_again()
    {
        Service<IPlayer>.Set(_hero);
        // The enemy stays where it is for the whole test, so each change of target below comes
        // from the change of service alone.
        var enemy = Enemy(new Vector3(1.5f, 0, 0));
        _w.Frame();
        Assert.Equal(enemy, _hero.target);
        Service<IPlayer>.Set(_machine);
        // One frame is enough to let go, and below one frame is enough to take the same enemy
        // again.
        _w.Frame();
        Assert.Equal(default, _hero.target);
        Assert.Equal(TargetMode.Looking, _hero.targetMode);
        Service<IPlayer>.Set(_hero);
        _w.Frame();
        Assert.Equal(enemy, _hero.target);
    }
}
