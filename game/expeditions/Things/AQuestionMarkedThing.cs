using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>
/// An interactive thing with a question mark over it while it waits for the player: a locked one hides its mark (it
/// offers nothing), unlocking shows it again.
/// </summary>
public abstract class AQuestionMarkedThing : AInteractiveThing
{
    [Authored] public GameObject? questionMark;

    private Action<AQuestTarget>? _onLocked;
    private Action<AQuestTarget>? _onUnlocked;

    public bool IsQuestionMarkShown => questionMark is { ActiveSelf: true };

    /// <summary>Waiting for the player: the mark follows the lock from now on.</summary>
    protected void FollowLock()
    {
        if (IsLocked) SetQuestionMark(false);
        _onLocked ??= _ => SetQuestionMark(false);
        _onUnlocked ??= _ => SetQuestionMark(true);
        LockedEvent += _onLocked;
        UnlockedEvent += _onUnlocked;
    }

    protected void StopFollowingLock()
    {
        if (_onLocked is not null) LockedEvent -= _onLocked;
        if (_onUnlocked is not null) UnlockedEvent -= _onUnlocked;
    }

    protected void SetQuestionMark(bool shown) => questionMark?.SetActive(shown);

    public override void FinalizeThing() => StopFollowingLock();
}
