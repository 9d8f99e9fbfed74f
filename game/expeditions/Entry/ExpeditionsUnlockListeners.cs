namespace KorvelGames.Expeditions;

/// <summary>The reaper smith hears of the unlock through this service (it registers when it is built).</summary>
public interface IReaperSmithUnlockListener
{
    void OnExpeditionsUnlocked();
}

/// <summary>The saved pilot hears of the unlock through this service; it re-reads the period's start.</summary>
public interface ISavedPilotUnlockListener
{
    void OnExpeditionsUnlocked();
}
