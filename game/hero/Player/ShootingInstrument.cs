/*
 * Fires a weapon at an entity and settles the hit only when the bullet arrives. Attack hands the
 * weapon a callback, OnArrival, which looks up the entity of the struck object and passes it to
 * the inherited BaseAttack. SubAttack fires the same weapon with a callback that does nothing, so
 * its arrival starts no hit from here. ApplySplash spreads part of a hit around the impact, using
 * two lists that it clears and refills on each call.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Locations;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>A ranged instrument: its weapon fires a bullet and the hit lands when the bullet arrives.</summary>
public class ShootingInstrument : AInstrument
{
    [Authored] public Weapon? weapon;
    /// <summary>Played where a ranged splash lands; optional.</summary>
    [Authored] public Template? rangeSplashEffect;

    /// <summary>Raised with the damage of every shot.</summary>
    public static event Action<float> OnShooting
    {
        add => Statics.OnShooting += value;
        remove => Statics.OnShooting -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<float>? OnShooting;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private Action<GameObject, float>? _onArrival;
    private static readonly Action<GameObject, float> Nothing = static (_, _) => { };
    private readonly List<Enemy> _splashKnock = new(5);
    private readonly List<Entity> _around = new(4);

    public override bool Attack(Entity target, float damage, out bool isCrit)
    {
        // The hit is resolved on arrival, so no crit can be reported at the moment of firing.
        isCrit = false;
        Haptics.Play(HapticPreset.MediumImpact);
        // The event and the bullet cost come before the target checks, so a call that returns
        // false has still triggered both.
        Statics.OnShooting?.Invoke(damage);
        player?.SpendBullet();
        if (subInstrument is not null) subInstrument.SubAttack(target, 0f);
        if (weapon is null || !target.IsAlive || !target.Has<AttackTargetComponent>()) return false;
        var tt = target.Get<AttackTargetComponent>().transform;
        if (tt is null || !tt.GameObject.IsAlive) return false;
        // Created on the first shot and reused, so later shots allocate no new delegate.
        _onArrival ??= OnArrival;
        return weapon.Attack(tt, damage, _onArrival, 0, 0f, false);
    }

    public override void SubAttack(Entity target, float damage)
    {
        if (weapon is null || !target.IsAlive || !target.Has<AttackTargetComponent>()) return;
        if (target.Get<AttackTargetComponent>().transform is { } tt && tt.GameObject.IsAlive) weapon.Attack(tt, damage, Nothing, 0, 0f, false);
    }

    // The bullet arrived: the shared hit on the struck object's entity.
    private void OnArrival(GameObject struck, float damage)
    {
        // The struck object may have gone while the bullet was in flight.
        if (struck is null || !struck.IsAlive) return;
        if (struck.TryGetEntity(out var e)) BaseAttack(e, damage, out _);
    }

    /// <summary>The ranged splash around the impact: up to 4 targets within the hero's splash reach of it take a share, enemies are knocked from it.</summary>
    public override void ApplySplash(Entity target, float damage)
    {
        if (player is null || !target.IsAlive || !target.Has<AttackTargetComponent>()) return;
        var record = target.Get<AttackTargetComponent>();
        // Falls back to the recorded position when the target's object is already gone, so a
        // killing hit still splashes.
        var at = record.transform is { } tt && tt.GameObject.IsAlive ? tt.Position : record.position;
        if (rangeSplashEffect is not null) InstancingUtil.Instantiate(rangeSplashEffect, at, Quaternion.Identity);
        // Splash is a percentage: 30 with 50 damage gives a share of 15.
        var share = player.GetStatValue(StatType.Splash) * 0.01f * damage;
        var reach = player.splashDistance * player.splashDistance;
        _around.Clear();
        var world = target.World;
        // Targets are collected first and damaged afterwards, because damage can add the disabled
        // marker this filter excludes.
        foreach (var e in world.Filter<AttackTargetComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End())
        {
            var t = e.Get<AttackTargetComponent>().transform;
            if (t is null || !t.GameObject.IsAlive || at.FastDistance(t.Position) > reach) continue;
            _around.Add(e);
            // Takes the first four in filter order, not the nearest; the struck target can fill
            // one of these places.
            if (_around.Count == 4) break;
        }
        _splashKnock.Clear();
        foreach (var e in _around)
        {
            // The struck target takes no share, and an earlier share may have ended this entity.
            if (e == target || !e.IsAlive) continue;
            e.Get<AttackTargetComponent>().target?.ApplyDamage(share, DamageType.Normal, null);
            if (e.IsAlive && e.Has<EnemyComponent>() && e.Get<EnemyComponent>().enemy is { } enemy) _splashKnock.Add(enemy);
        }
        // The loop above skips the struck target, so it joins the knock here if it survived.
        if (target.IsAlive && target.Has<EnemyComponent>() && target.Get<EnemyComponent>().enemy is { } hit) _splashKnock.Add(hit);
        Knock(_splashKnock, 3f, at);
    }
}
