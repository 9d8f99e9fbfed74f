using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.Tweens;

namespace KorvelGames.Expeditions;

/// <summary>A thing that only reacts when used: it plays its effect and shakes, and counts for quests once the shake is over.</summary>
public class InteractiveObstacle : AQuestionMarkedThing
{
    [Authored] public ParticleSystem? interactionEffect;
    [Authored] public float shakeStrength = 0.1f;
    [Authored] public float duration = 0.25f;

    private Tween _shake;

    public override void Initialize()
    {
        if (!IsInteracted)
        {
            FollowLock();
            return;
        }
        SetQuestionMark(false);
        AchieveQuestTarget();
    }

    public override void Interact()
    {
        if (IsInteracted || _shake.IsActive) return;
        interactionEffect?.Play();
        _shake = Transform.DOShakeScale(duration, shakeStrength, 10, 90, true).OnComplete(AchieveQuestTarget);
        StopFollowingLock();
        SetQuestionMark(false);
    }

    public override void FinalizeThing()
    {
        _shake.Kill();
        base.FinalizeThing();
    }
}
