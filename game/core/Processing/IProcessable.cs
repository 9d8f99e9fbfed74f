namespace Dornak.Features.Processing;

/// <summary>Per-frame work of a plain object or component, called with the frame time in seconds.</summary>
public interface IProcessable
{
    void Process(float deltaTime);
}

/// <summary>
/// Wall-clock work: called every frame with the current time in whole UTC seconds. Everything that
/// waits (timers, mines, offers) compares that with a persisted start time, so a wait goes on while
/// the game is closed and survives restarts.
/// </summary>
public interface IDiffProcessable
{
    void Process(long totalSeconds);
}

/// <summary>Puts an <see cref="IProcessable"/> into the per-frame walk of <see cref="ProcessSystem"/>.</summary>
public struct ProcessableComponent
{
    public IProcessable? processable;
}

/// <summary>Puts an <see cref="IDiffProcessable"/> into the per-frame walk of the difference-processing system.</summary>
public struct DiffProcessableComponent
{
    public IDiffProcessable? diffProcessable;
}
