namespace Dornak.Platform.Ecs;

/// <summary>
/// Where auto-saved global variables are kept: an engine module the game installs, so they share the one
/// format (and the cloud copy) of its other persisted values. Without it a variable lasts for the run.
/// </summary>
public interface IGlobalVariablePersistence
{
    /// <summary>The kept value of <paramref name="variable"/> in its text form (<see cref="GlobalVariable.Text"/>), or null when none is kept.</summary>
    string? Load(GlobalVariable variable);

    /// <summary>Keeps the current value of <paramref name="variable"/>.</summary>
    void Save(GlobalVariable variable);
}
