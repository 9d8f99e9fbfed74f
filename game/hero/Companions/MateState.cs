using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Mate.Scripts;

/// <summary>The base of every companion state.</summary>
public abstract class MateState : HeroFollowerState<Mate>
{
    /// <summary>Beyond this distance from the hero the companion lets its enemy go and comes back.</summary>
    public const float LeashDistance = 12f;
    /// <summary>Beyond this distance from the hero the companion is put beside the hero at once.</summary>
    public const float WarpDistance = 25f;

    protected Mate Mate => statable!;

    /// <summary>An enemy that can still be fought: its entity alive, not pooled, not disabled, the enemy not dead.</summary>
    public static bool IsLiveEnemy(Entity target)
    {
        if (!target.IsAlive || !target.Has<EnemyComponent>() || target.Has<DisabledTargetMarker>() || target.Has<InPoolMarker>()) return false;
        return target.Get<EnemyComponent>().enemy is { IsAlive: true, IsDead: false };
    }

    /// <summary>The hero's target when it is a live enemy, else none.</summary>
    protected Entity HeroEnemy() => Hero is { } hero && IsLiveEnemy(hero.target) ? hero.target : Entity.Null;

    /// <summary>Where the companion's target stands, from its attack-target record.</summary>
    protected static Vector3 TargetPosition(Entity target)
    {
        if (!target.IsAlive || !target.Has<AttackTargetComponent>()) return Vector3.Zero;
        ref var t = ref target.Get<AttackTargetComponent>();
        return t.transform is { } tt && tt.GameObject.IsAlive ? tt.Position : t.position;
    }

    protected bool FarFromHero(float distance) =>
        Hero is { } hero && !EnemyStateMath.Within(Mate.Transform.Position, hero.Transform.Position, distance);

    /// <summary>Takes the hero's live enemy as the companion's and runs after it; false when the hero fights none.</summary>
    protected bool TookHeroEnemy()
    {
        var enemy = HeroEnemy();
        if (!enemy.IsAlive) return false;
        Mate.target = enemy;
        ChangeState(StateType.MoveToPlayer);
        return true;
    }

    /// <summary>Where the companion's enemy stands while it keeps it; when the enemy is gone or dead, or the hero
    /// has left the companion far behind, it lets go and idles, and the answer is false.</summary>
    protected bool KeepsTarget(out Vector3 at)
    {
        var target = Mate.target;
        if (!IsLiveEnemy(target) || FarFromHero(LeashDistance))
        {
            at = default;
            ChangeState(StateType.Idle);
            return false;
        }
        at = TargetPosition(target);
        return true;
    }

    private static readonly int[] Triggers = { Animator.StringToHash("Idle"), Animator.StringToHash("Run"), Animator.StringToHash("Attack") };

    /// <summary>Sets one of the companion's triggers and clears the other two, so a trigger left from a state
    /// just passed through cannot pull the animation back into it.</summary>
    protected void Trigger(int id)
    {
        if (Mate.animator is not { } animator) return;
        foreach (var t in Triggers)
            if (t != id) animator.ResetTrigger(t);
        animator.SetTrigger(id);
    }
}
