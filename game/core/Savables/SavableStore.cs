// The savables layer is the game's one way to the preference store.
#pragma warning disable RS0030
using Dornak.Platform;

namespace Dornak.Features.Savables;

/// <summary>The preference store behind every persisted value, for what owners need of it as a whole.</summary>
public static class SavableStore
{
    /// <summary>
    /// Whether the current engine has a preference store: code that also runs without one (content checks,
    /// tools) asks before it reads or writes a persisted value.
    /// </summary>
    public static bool IsAvailable => Engine.CurrentOrNull?.GetModule<IPreferenceStore>() is not null;

    /// <summary>
    /// Writes everything pending to durable storage now, not at the end of the frame: for once-per-installation
    /// marks that must hold even when the process dies in this frame. Keys declared for the cloud are listed
    /// at the end of the frame as always.
    /// </summary>
    public static void Flush() => Prefs.Save();
}
