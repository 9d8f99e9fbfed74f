/*
 * Runs a one-time charge, from a delayed blast to the quest count. Initialize either arms an
 * unused charge, by subscribing to the effect's end and following the lock, or restores the
 * aftermath of a used one without a blast. Interact starts the delay, Explode then plays it out,
 * and AchieveQuestTarget follows from the effect's event. FinalizeThing undoes the subscriptions
 * and cancels a pending blast.
 */
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Particles;
using Dornak.Platform.Tweens;

namespace KorvelGames.Expeditions;

/// <summary>A charge under a group of enemy figures: confirming blows them up a moment later; it counts once the blast has played out.</summary>
public class EnemiesDestructor : AQuestionMarkedThing
{
    public const string AnalyticsKey = "Vardelos";
    public static readonly int DeathTriggerHash = Animator.StringToHash("DeathTrigger");
    public static readonly int DeathStateHash = Animator.StringToHash("DeathState");

    [Authored] public float explosionDelay = 0.2f;
    [Authored] public List<Animator> enemiesAnimators = new();
    [Authored] public ParticleSystem? destructionFx;
    [Authored] public ParticleSystemEvent? destructionFxEvent;
    [Authored] public List<GameObject> objectsToHide = new();

    private Action? _onFxEnded;
    private Tween _explosion;

    /// <summary>
    /// Set by a blast in this visit; it stays false when Initialize restores a used charge.
    /// </summary>
    public bool HasExploded { get; private set; }

    public override void Initialize()
    {
        if (!IsInteracted)
        {
            _onFxEnded ??= AchieveQuestTarget;
            if (destructionFxEvent is not null) destructionFxEvent.Reaction += _onFxEnded;
            FollowLock();
            return;
        }
        // Jumps straight to the dead state, where Explode uses a trigger.
        foreach (var a in enemiesAnimators) a?.Play(DeathStateHash);
        Hide();
        SetQuestionMark(false);
        AchieveQuestTarget();
    }

    public override void Interact()
    {
        // The active delay blocks a second press before the blast, and HasExploded blocks one
        // while the effect is still playing.
        if (IsInteracted || _explosion.IsActive || HasExploded) return;
        _explosion = Tweens.DelayedCall(explosionDelay, Explode, ignoreTimeScale: true);
        // Unsubscribed first, or a later unlock would show the mark again.
        StopFollowingLock();
        SetQuestionMark(false);
        ZoneReports.Report(AnalyticsKey);
    }

    private void Explode()
    {
        HasExploded = true;
        foreach (var a in enemiesAnimators) a?.SetTrigger(DeathTriggerHash);
        Hide();
        destructionFx?.Play();
        // Without a relay of the blast's end the destructor counts at once.
        if (destructionFxEvent is null) AchieveQuestTarget();
    }

    private void Hide()
    {
        foreach (var o in objectsToHide) o?.SetActive(false);
    }

    public override void FinalizeThing()
    {
        _explosion.Kill();
        if (destructionFxEvent is not null && _onFxEnded is not null) destructionFxEvent.Reaction -= _onFxEnded;
        base.FinalizeThing();
    }
}
