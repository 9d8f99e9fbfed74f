/*
 * Keeps saved totals of finished quests and used things for reward bars to read. Initialize loads
 * the total and then calls the subclass's Watch, which subscribes to whatever is still unfinished
 * or unused at that moment. Each such event unsubscribes itself and goes through Count, which
 * stores the new total and announces it. Things that appear after Initialize are not picked up.
 */
using Dornak.Features.Locations;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>A saved count of steady progress in the mode, which a reward bar shows against its thresholds.</summary>
[ContentType]
public interface IProgressCounter
{
    /// <summary>
    /// Carries the new total, not the step.
    /// </summary>
    event Action<int>? ProgressChangedEvent;
    void Initialize();
    int GetProgress();
}

/// <summary>The keys the counters and the HUD buttons keep.</summary>
public static class ProgressKeys
{
    /// <summary>
    /// Totals are stored under these strings, so changing one leaves the earlier saved value
    /// unread.
    /// </summary>
    public const string Quests = "Expeditions_ProgressCounter_Quests";
    public const string ChestsPrefix = "Expeditions_ProgressCounter_Chests_";
    public const string IslandersReleases = "Expeditions_ProgressCounter_IslandersReleases";
    public const string EnemiesDestructors = "Expeditions_ProgressCounter_EnemiesDestructors";
    public const string ClaimPrefix = "Expeditions_PRB_";

    // The letter after "Un" is the Cyrillic es (U+0441), as the saves have always had it.
    public const string QuestsUnclaimed = "Expeditions_QuestsUn\u0441laimedReward_Counter";
    /// <summary>
    /// Written as an escape because the letter looks just like a Latin c; typing the Latin one
    /// would name a different entry.
    /// </summary>
    public const string SideQuestsUnclaimed = "Expeditions_SideQuestsUn\u0441laimedReward_Counter";
    public const string LocationsUnclaimed = "Expeditions_LocationsUn\u0441laimedReward_Counter";
}

/// <summary>
/// Counts things used while the bar exists: each watched thing adds 1 once and is then let go. Things already used when
/// the counter starts are not watched.
/// </summary>
public abstract class AProgressCounter : IProgressCounter
{
    /// <summary>
    /// Null before Initialize; until then GetProgress gives 0 and Count does nothing.
    /// </summary>
    protected SavableInt? counter;

    public event Action<int>? ProgressChangedEvent;

    protected abstract string CounterKey { get; }

    public void Initialize()
    {
        // Created before Watch, so an event raised during subscription already has a total to add
        // to. Call Initialize once: a second call would subscribe again and count each thing
        // twice.
        counter = new SavableInt(CounterKey);
        Watch();
    }

    protected abstract void Watch();

    public int GetProgress() => counter?.Value ?? 0;

    protected void Count()
    {
        if (counter is null) return;
        // Stored before the event, so a listener calling GetProgress sees the same number: a total
        // of 4 becomes 5 and 5 is announced.
        counter.Value += 1;
        ProgressChangedEvent?.Invoke(counter.Value);
    }

    protected void WatchThings<T>(IReadOnlyList<T> things) where T : AInteractiveThing
    {
        foreach (var thing in things)
        {
            // A chest has an opened flag of its own, checked besides the common interacted one.
            if (thing is null || thing.IsInteracted || thing is Chest { IsOpened: true }) continue;
            // Declared first so the lambda can name itself when unsubscribing; each thing gets its
            // own delegate.
            Action<AInteractiveThing>? reaction = null;
            reaction = t =>
            {
                // Removed before counting, so a repeated event from the same thing adds nothing.
                t.InteractingEvent -= reaction;
                Count();
            };
            thing.InteractingEvent += reaction;
        }
    }
}

public sealed class QuestsProgressCounter : AProgressCounter
{
    protected override string CounterKey => ProgressKeys.Quests;

    protected override void Watch()
    {
        foreach (var quest in QuestsHandler.QuestsList)
        {
            // The list must be filled before Initialize. A quest that finishes without ever
            // starting still counts, since Quest raises FinishingEvent then too.
            if (quest.IsFinished) continue;
            Action<Quest>? reaction = null;
            reaction = q =>
            {
                q.FinishingEvent -= reaction;
                Count();
            };
            quest.FinishingEvent += reaction;
        }
    }
}

public sealed class ChestsProgressCounter : AProgressCounter
{
    [Authored] public List<Location> locationsToCount = new();
    [Authored] public string key = "";

    /// <summary>
    /// The authored key separates chest counters: "north" gives
    /// "Expeditions_ProgressCounter_Chests_north".
    /// </summary>
    protected override string CounterKey => ProgressKeys.ChestsPrefix + key;

    protected override void Watch()
    {
        // In a location outside the list nothing is watched, yet the saved total stays readable
        // because Initialize has already loaded it.
        if (Service<LevelObserver>.Get() is not { IsAlive: true } zone || !locationsToCount.Contains(zone.LocationId)) return;
        WatchThings(zone.Chests);
    }
}

public sealed class IslandersReleasesProgressCounter : AProgressCounter
{
    protected override string CounterKey => ProgressKeys.IslandersReleases;

    protected override void Watch()
    {
        // The key does not depend on the zone, so releases in different zones add to one total.
        if (Service<LevelObserver>.Get() is { IsAlive: true } zone) WatchThings(zone.IslandersReleases);
    }
}

public sealed class EnemiesDestructorsProgressCounter : AProgressCounter
{
    protected override string CounterKey => ProgressKeys.EnemiesDestructors;

    protected override void Watch()
    {
        // Without a living zone nothing is subscribed and the total simply stays as saved.
        if (Service<LevelObserver>.Get() is { IsAlive: true } zone) WatchThings(zone.EnemiesDestructors);
    }
}
