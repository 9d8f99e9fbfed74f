using Dornak.Platform;

namespace Dornak.Features.Locations;

/// <summary>
/// A window's start builds the default location while the start-up steps run: its scenes are read, their objects
/// made and their fields filled on the frames the steps wait through (the first tenth of a second, the SDKs'
/// answers), and held there, asleep, until the steps boot the location; only then do they wake, as a load after
/// the steps would wake them. Runs without a window (headless, tests) keep building after the steps, so their
/// frames stay the same from run to run and version to version.
/// </summary>
public static class BuildAhead
{
    private sealed class On;

    /// <summary>Turns it on for <paramref name="engine"/>'s start; before its start scene loads.</summary>
    public static void Enable(Engine engine) => engine.SetModule(new On());

    internal static bool IsOn(Engine engine) => engine.GetModule<On>() is not null;
}
