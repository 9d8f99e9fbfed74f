using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Locations;

/// <summary>When the player first sees the game: the start location has loaded and the HUD is up.</summary>
public static class StartReadiness
{
    /// <summary>
    /// The boot loader has finished loading its default location and the HUD's level view is live and active.
    /// Searches the objects, so ask it once a frame at most (start-up measurements), not from game code.
    /// </summary>
    public static bool HomeShown() =>
        Service<BootLoader>.Get() is { IsAlive: true, IsSwitching: false } loader
        && loader.CurrentLocation == loader.DefaultLocation
        && GameObject.FindObjectOfType<LevelView>() is { IsActiveAndEnabled: true };
}
