namespace Dornak.Features.Processing;

/// <summary>
/// Wall-clock work: called every frame with the current time in whole UTC seconds. Everything that
/// waits (timers, mines, offers) compares that with a persisted start time, so a wait goes on while
/// the game is closed and survives restarts.
/// </summary>
public interface IDiffProcessable
{
    void Process(long totalSeconds);
}
