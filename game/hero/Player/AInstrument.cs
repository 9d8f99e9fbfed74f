using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Locations;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// What the hero holds: a melee weapon, a gun or a gathering tool. The base holds the one hit computation
/// (<see cref="BaseAttack"/>): critical hits, resources per hit, lifesteal, attack effects, the damage,
/// splash and knock-back. The hero calls <see cref="Attack"/> once per hit of its attack cycle.
/// </summary>
public abstract class AInstrument : Behaviour
{
    public const float CritNumberSize = 6.5f * 16f;
    public static readonly Color CritNumberColor = new(1f, 0f, 0f, 1f);

    /// <summary>Replaces the hero's animator controller while this instrument is in hand.</summary>
    [Authored] public RuntimeAnimatorController? overrideController;
    /// <summary>Played where a melee splash lands; optional.</summary>
    [Authored] public Template? splashEffect;
    public Player? player;
    /// <summary>The instrument of the second model of a doubled item.</summary>
    public AInstrument? subInstrument;

    /// <summary>Raised with the damage of every hit.</summary>
    public static event Action<float> OnAttackEnemy
    {
        add => Statics.OnAttackEnemy += value;
        remove => Statics.OnAttackEnemy -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<float>? OnAttackEnemy;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    // The knock list of one hit; a hit builds it and knocks it before the next.
    private readonly List<Enemy> _knock = new(5);

    public Player? Player => player;
    public AInstrument? SubInstrument => subInstrument;
    public void SetSubInstrument(AInstrument? sub) => subInstrument = sub;

    /// <summary>This instrument becomes the hero's: the hero's animator takes its controller.</summary>
    public virtual void Init(Player hero)
    {
        player = hero;
        if (overrideController is not null && hero.animator is { } animator) animator.RuntimeAnimatorController = overrideController;
    }

    /// <summary>One hit on <paramref name="target"/>; true when it happened (melee) or the shot was fired (ranged).</summary>
    public virtual bool Attack(Entity target, float damage, out bool isCrit) => BaseAttack(target, damage, out isCrit);

    public virtual void SubAttack(Entity target, float damage) { }

    /// <summary>The melee splash: every target in front of the hero within its splash reach takes a share, all enemies hit are knocked.</summary>
    public virtual void ApplySplash(Entity target, float damage)
    {
        if (player is null) return;
        if (splashEffect is not null) InstancingUtil.Instantiate(splashEffect, player.Transform.Position, player.Transform.Rotation);
        _knock.Clear();
        var share = player.GetStatValue(StatType.Splash) * 0.01f * damage;
        if (player.getEnemies?.Invoke(player) is { } near)
            foreach (var e in near)
            {
                if (e == target || !e.IsAlive || !e.Has<AttackTargetComponent>()) continue;
                e.Get<AttackTargetComponent>().target?.ApplyDamage(share, DamageType.Normal, null);
                if (e.IsAlive && e.Has<EnemyComponent>() && e.Get<EnemyComponent>().enemy is { } enemy) _knock.Add(enemy);
            }
        if (target.IsAlive && target.Has<EnemyComponent>() && target.Get<EnemyComponent>().enemy is { } hit) _knock.Add(hit);
        Knock(_knock, 5f, player.Transform.Position);
    }

    /// <summary>The hit computation every instrument shares.</summary>
    public bool BaseAttack(Entity target, float damage, out bool isCrit)
    {
        isCrit = false;
        var hero = player;
        if (hero is null || !target.IsAlive || !target.Has<AttackTargetComponent>()) return false;
        var random = Engine.Current.Random;
        var isNode = target.Has<ResourceComponent>();
        if (random.Value < hero.GetStatValue(StatType.Crit) * 0.01f)
        {
            isCrit = !isNode;
            if (isCrit) damage = hero.GetStatValue(StatType.CritMult) * 0.01f * damage * random.Range(0.98f, 1.02f);
        }
        Statics.OnAttackEnemy?.Invoke(damage);
        if (!target.IsAlive) return false;
        ref var record = ref target.Get<AttackTargetComponent>();
        var buffable = record.buffable;
        var damagable = record.target;
        var at = record.transform is { } tt && tt.GameObject.IsAlive ? tt.Position : record.position;

        if (!isNode)
        {
            if (ResourcesData.Of(hero) is { } wallet)
            {
                wallet.Add(ResourceType.Wood, hero.GetStatValue(StatType.WoodPerHit), "ResourcePerHit");
                wallet.Add(ResourceType.Stone, hero.GetStatValue(StatType.StonePerHit), "ResourcePerHit");
            }
            var lifeSteal = hero.GetStatValue(StatType.LifeSteal);
            if (lifeSteal > 0f && random.Range(0f, 100f) < hero.GetStatValue(StatType.LifeSteelChance)) hero.AddHitPoints(lifeSteal);
            if (buffable is not null)
                for (var i = 0; i < hero.attackModifiers.Count; i++) buffable.ApplyBuff(hero.attackModifiers[i]);
            if (isCrit)
            {
                var request = new SpawnFloatingNumberComponent { text = damage.Format(), position = at, color = CritNumberColor, size = CritNumberSize, timeAlive = 1.6f };
                if (hero.entity.IsAlive) hero.entity.Replace(request);
                else EcsWorld.Default.Post(request);
            }
        }

        damagable?.ApplyDamage(damage, DamageType.Normal, null);

        if (hero.GetStatValue(StatType.Splash) > 0f && random.Range(0f, 100f) < hero.GetStatValue(StatType.SplashChance))
        {
            ApplySplash(target, damage);
            return true;
        }
        var knock = hero.GetStatValue(StatType.KnockStrength);
        if (knock > 0f && target.IsAlive && target.Has<EnemyComponent>() && target.Get<EnemyComponent>().enemy is { } single)
        {
            _knock.Clear();
            _knock.Add(single);
            Knock(_knock, knock, hero.Transform.Position);
        }
        return true;
    }

    /// <summary>Pushes each enemy away from <paramref name="source"/> by <paramref name="strKnock"/>, keeping its facing while it slides; rooted enemies (agent speed below 0.5) stay.</summary>
    public static void Knock(List<Enemy> enemiesKnock, float strKnock, Vector3 source)
    {
        foreach (var enemy in enemiesKnock)
        {
            var agent = enemy.navMeshAgent;
            if (enemy is null || !enemy.IsAlive || agent is null || agent.Speed < 0.5f) continue;
            var away = enemy.Transform.Position - source;
            agent.Velocity = (away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero) * strKnock;
            var keep = enemy.Transform.Rotation;
            var t = enemy.Transform;
            var seconds = agent.Acceleration > 0f ? strKnock / agent.Acceleration : 0f;
            Tweens.Float(0f, 1f, seconds, _ => { if (t.IsAlive) t.Rotation = keep; });
        }
    }
}
