using Dornak.Features.Attack.Scripts;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>A melee instrument: the shared hit, its sound and a medium haptic; a critical hit may slow time briefly.</summary>
public class MeleeInstrument : AInstrument
{
    [Authored] public bool shouldSlowOnCrit;
    [Authored] public Sound.SoundsConstants sound = Sound.SoundsConstants.Attack_Knife;
    [Authored] public Sound.SoundsConstants soundOnCrit = Sound.SoundsConstants.Attack_Knife;

    private Tween _slow;

    public override bool Attack(Entity target, float damage, out bool isCrit)
    {
        var isNode = target.IsAlive && target.Has<ResourceComponent>();
        var hit = BaseAttack(target, damage, out isCrit);
        if (!isNode)
        {
            Sound.SoundManager.Play(shouldSlowOnCrit && isCrit ? soundOnCrit : sound);
            Haptics.Play(HapticPreset.MediumImpact);
        }
        if (shouldSlowOnCrit && hit && isCrit)
        {
            // In unscaled time, or the slow motion would slow itself; a new one replaces a running one.
            _slow.Kill();
            _slow = Tweens.Float(0.2f, 1f, 0.25f, v => Time.TimeScale = v).SetEase(Ease.Linear).SetUpdate(true);
        }
        return hit;
    }
}
