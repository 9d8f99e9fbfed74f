using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.WarMachines;

/// <summary>
/// Drives the squad bots: each follows the hero, looks for a target while it stands, and shoots at it at its cadence.
/// Enemies are preferred over other targets at the same distance. Only a scene that wants squads installs it.
/// </summary>
public sealed class BotSystem : IEcsInitSystem, IEcsUpdateSystem
{
    public const float StandingSpeed = 0.05f;

    private EcsWorld _world = null!;
    private EcsFilter _bots = null!;
    private EcsFilter _newBots = null!;
    private EcsFilter _targets = null!;
    private EcsFilter _enemies = null!;
    private EcsPool<BotComponent> _botPool = null!;
    private EcsPool<AttackTargetComponent> _targetPool = null!;
    private EcsPool<EnemyComponent> _enemyPool = null!;
    private EcsPool<DisabledTargetMarker> _disabledPool = null!;
    private readonly List<Entity> _started = new();
    private Action<GameObject, float>? _onHit;

    public void Init(EcsSystems systems)
    {
        _world = systems.World;
        _bots = _world.Filter<BotComponent>().With<InitializedMarker>().End();
        _newBots = _world.Filter<BotComponent>().Without<InitializedMarker>().End();
        _targets = _world.Filter<AttackTargetComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
        _enemies = _world.Filter<AttackTargetComponent>().With<EnemyComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
        _botPool = _world.GetPool<BotComponent>();
        _targetPool = _world.GetPool<AttackTargetComponent>();
        _enemyPool = _world.GetPool<EnemyComponent>();
        _disabledPool = _world.GetPool<DisabledTargetMarker>();
        _onHit = OnHit;
    }

    public void Update(EcsSystems systems) => Step(systems.Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        // A new bot's first shot is ready at once.
        _started.Clear();
        foreach (var e in _newBots) _started.Add(e);
        foreach (var e in _started)
        {
            ref var c = ref e.Get<BotComponent>();
            c.cooldown = c.bot is { } b ? b.cooldown : 0f;
            e.Add(new InitializedMarker());
        }

        foreach (var id in _bots.Ids)
        {
            ref var c = ref _botPool.GetById(id);
            if (c.bot is { IsAlive: true } bot && bot.IsActiveAndEnabled) StepBot(bot, ref c, dt);
        }
    }

    private void StepBot(Bot bot, ref BotComponent c, float dt)
    {
        if (bot.player is not { IsAlive: true } hero)
        {
            bot.player = Service<Player>.Get();
            return;
        }
        var agent = bot.navMeshAgent;
        var hasTarget = bot.target.IsAlive;
        if (!hasTarget && !bot.canFollow) bot.animator?.SetFloat(Bot.SpeedId, 0f);

        if (bot.canFollow)
        {
            // With a target and the hero near, the bot stays and fights; else it keeps up with the hero.
            var d = Vector3.Distance(hero.Transform.Position, bot.Transform.Position);
            if (!hasTarget || d > bot.followDistance + 2f)
            {
                bot.animator?.SetFloat(Bot.SpeedId, agent is null ? 0f : agent.Velocity.LengthSquared());
                if (d > bot.followDistance + 1f && agent is { IsActiveAndEnabled: true }) agent.SetDestination(hero.Transform.Position + bot.toPlayerRange);
                if (agent is null || !agent.HasPath) bot.animator?.SetInteger(Bot.AnimationStateId, 0);
            }
        }

        var standing = agent is null || agent.Velocity.Length() <= StandingSpeed;
        if (!hasTarget)
        {
            if (standing) bot.target = FindTarget(bot.Transform.Position, bot.attackDistance);
            return;
        }
        if (standing) Attack(bot, ref c, dt);
    }

    private void Attack(Bot bot, ref BotComponent c, float dt)
    {
        var target = bot.target;
        if (!_targetPool.Has(target)) { Drop(bot); return; }
        ref var t = ref _targetPool.Get(target);
        var at = t.transform is { IsAlive: true } tt ? tt.Position : t.position;
        bot.animator?.SetInteger(Bot.AnimationStateId, 2);
        var look = new Vector3(at.X - bot.Transform.Position.X, 0f, at.Z - bot.Transform.Position.Z);
        if (look.LengthSquared() > 1e-8f) bot.Transform.Forward = look;
        c.cooldown += dt;
        if (c.cooldown >= bot.cooldown)
        {
            if (bot.weapon is { } gun && t.transform is { IsAlive: true } aim) gun.Attack(aim, bot.damage, _onHit, 0, 0f, false);
            c.cooldown = 0f;
        }

        var flat = new Vector2(at.X - bot.Transform.Position.X, at.Z - bot.Transform.Position.Z);
        var gone = flat.Length() > bot.attackDistance;
        if (!gone && _enemyPool.Has(target)) gone = _enemyPool.Get(target).enemy is not { IsAlive: true } enemy || enemy.Health <= 0f;
        else if (!gone) gone = _disabledPool.Has(target);
        if (gone) Drop(bot);
    }

    private static void Drop(Bot bot)
    {
        bot.animator?.SetInteger(Bot.AnimationStateId, 0);
        bot.target = default;
    }

    private static void OnHit(GameObject hit, float damage)
    {
        if (hit.TryGetEntity(out var e) && e.Has<AttackTargetComponent>() && e.Get<AttackTargetComponent>().target is { } d)
            d.ApplyDamage(damage, DamageType.Range, null);
        else hit.GetComponent<Enemy>()?.ApplyDamage(damage, DamageType.Range, null);
    }

    /// <summary>
    /// The nearest living enemy within reach, unless a <c>Default</c> or squad-only target is strictly nearer; on equal
    /// distances the later one wins among its kind, and an enemy beats another target.
    /// </summary>
    public Entity FindTarget(Vector3 from, float attackDistance)
    {
        var enemy = default(Entity);
        var enemyDistance = float.MaxValue;
        foreach (var e in _enemies)
        {
            if (_enemyPool.Get(e).enemy is not { IsAlive: true } en || en.Health <= 0f) continue;
            var d = Flat(from, Position(e));
            if (d <= attackDistance && d <= enemyDistance) { enemy = e; enemyDistance = d; }
        }
        var other = default(Entity);
        var otherDistance = float.MaxValue;
        foreach (var e in _targets)
        {
            // Enemies were weighed above, the dead left out: counted again here, a dead enemy not yet pooled would
            // be taken, dropped at once and taken again, and the bot would never shoot a living one.
            if (_enemyPool.Has(e)) continue;
            ref var t = ref _targetPool.Get(e);
            if (t.targetType is not (TargetType.Default or TargetType.OnlySquad)) continue;
            var d = Flat(from, Position(e));
            if (d <= attackDistance && d <= otherDistance) { other = e; otherDistance = d; }
        }
        return other.IsAlive && otherDistance < enemyDistance ? other : enemy;
    }

    private Vector3 Position(Entity e)
    {
        ref var t = ref _targetPool.Get(e);
        return t.transform is { IsAlive: true } tt ? tt.Position : t.position;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
