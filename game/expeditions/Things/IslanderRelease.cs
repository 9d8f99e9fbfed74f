using Dornak.Features.Analytics;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Animation;

namespace KorvelGames.Expeditions;

/// <summary>
/// A cage of captive islanders: confirming opens it, the islanders cheer when the door swings and then vanish; the cage
/// counts for quests when their vanishing effect has played out.
/// </summary>
public class IslanderRelease : AQuestionMarkedThing
{
    public const string AnalyticsKey = "Islanders";
    public static readonly int OpenTriggerHash = Animator.StringToHash("OpenTrigger");
    public static readonly int OpenedStateHash = Animator.StringToHash("OpenedState");

    [Authored] public Animator? cageAnimator;
    [Authored] public AnimationApplyEvent? cageApplyEvent;
    [Authored] public List<PrisonedIslander> islanders = new();
    [Authored] public ParticleSystemEvent? islanderFxEvent;

    private Action? _onCageEvent;
    private Action? _onFxEnded;

    public override void Initialize()
    {
        _onCageEvent ??= OnCageEvent;
        _onFxEnded ??= AchieveQuestTarget;
        if (cageApplyEvent is not null) cageApplyEvent.Reaction += _onCageEvent;
        if (!IsInteracted)
        {
            if (islanderFxEvent is not null) islanderFxEvent.Reaction += _onFxEnded;
            FollowLock();
            return;
        }
        cageAnimator?.Play(OpenedStateHash);
        foreach (var islander in islanders) islander?.ForceDisappear();
        SetQuestionMark(false);
        AchieveQuestTarget();
    }

    public override void Interact()
    {
        if (IsInteracted) return;
        cageAnimator?.SetTrigger(OpenTriggerHash);
        if (islanderFxEvent is null) AchieveQuestTarget();
        StopFollowingLock();
        SetQuestionMark(false);
        ZoneReports.Report(AnalyticsKey);
    }

    private void OnCageEvent()
    {
        foreach (var islander in islanders) islander?.Cheer();
    }

    public override void FinalizeThing()
    {
        if (cageApplyEvent is not null && _onCageEvent is not null) cageApplyEvent.Reaction -= _onCageEvent;
        if (islanderFxEvent is not null && _onFxEnded is not null) islanderFxEvent.Reaction -= _onFxEnded;
        base.FinalizeThing();
    }
}

/// <summary>The zone's reports of things used: "Expeditions" with {kind: the zone's location}; none without the zone registry.</summary>
public static class ZoneReports
{
    public const string EventName = "Expeditions";

    public static void Report(string kind)
    {
        if (Service<LevelObserver>.Get() is not { IsAlive: true } zone) return;
        VardelosAnalytics.Report(EventName, new Dictionary<string, object?> { [kind] = zone.LocationId.ToString() });
    }
}
