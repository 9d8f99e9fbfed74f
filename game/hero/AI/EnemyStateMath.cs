using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>What the enemy states share: ground distances, turning and facing, the target's death.</summary>
public static class EnemyStateMath
{
    public const float TurnFactor = 10f;
    public const float FacingDegrees = 10f;

    public static readonly int InAttackId = Animator.StringToHash("InAttack");
    public static readonly int NewAttackId = Animator.StringToHash("NewAttack");
    public static readonly int AttackId = Animator.StringToHash("Attack");
    public static readonly int BashId = Animator.StringToHash("Bash");
    public static readonly int DeathId = Animator.StringToHash("Death");

    /// <summary>Within <paramref name="radius"/> on the ground plane; a point on the radius counts as inside.</summary>
    public static bool Within(Vector3 a, Vector3 b, float radius) => a.FastDistance(b) <= radius * radius;

    /// <summary>Turns a little toward the target: a blend of factor 10 x frame time, at most 1.</summary>
    public static void TurnTo(Transform t, Vector3 target, float deltaTime)
    {
        var dir = target - t.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        t.Rotation = Quaternion.Normalize(Quaternion.Lerp(t.Rotation, look, MathF.Min(TurnFactor * deltaTime, 1f)));
    }

    /// <summary>Faces the target within 10 degrees; a vanishing vector counts as facing.</summary>
    public static bool Faces(Transform t, Vector3 target)
    {
        var forward = t.Forward;
        var to = target - t.Position;
        var lengths = forward.Length() * to.Length();
        if (lengths < 1e-15f) return true;
        var cos = Math.Clamp(Vector3.Dot(forward, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI) < FacingDegrees;
    }

    /// <summary>Starts an attack animation; the strike itself waits for the attack clock.</summary>
    public static void StartAttackAnimation(Animator? animator)
    {
        animator?.SetBool(InAttackId, true);
        animator?.SetTrigger(NewAttackId);
    }

    public static bool IsDead(IPlayer? target) => target is null || target.StateController?.CurrentState == StateType.Death;
}
