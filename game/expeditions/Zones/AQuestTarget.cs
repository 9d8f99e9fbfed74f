using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>
/// A zone object that quests count and may hold locked: fog, obstacles and interactive things. The two flags are
/// independent (a locked target may be achieved) and not saved here: each kind of target restores them from its own
/// saved state when its zone loads. Every operation sets its flag, then raises its event, even when the flag already
/// had that value, so a listener that joined late still hears it.
/// </summary>
public abstract class AQuestTarget : Behaviour
{
    public bool isLocked;
    public bool isAchieved;

    public event Action<AQuestTarget>? AchievingEvent;
    public event Action<AQuestTarget>? LockedEvent;
    public event Action<AQuestTarget>? UnlockedEvent;

    public bool IsAchieved => isAchieved;
    public bool IsLocked => isLocked;

    public void Lock()
    {
        isLocked = true;
        LockedEvent?.Invoke(this);
    }

    public void Unlock()
    {
        isLocked = false;
        UnlockedEvent?.Invoke(this);
    }

    public void AchieveQuestTarget()
    {
        isAchieved = true;
        AchievingEvent?.Invoke(this);
    }
}
