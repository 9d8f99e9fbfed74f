namespace Dornak.Desktop;

/// <summary>
/// Which frames the window shows before the home is up. Until then the engine's frames are not paced (the start-up
/// steps and the loading screen go on by frames, a stand-in answering in the next one), so they come far faster than
/// a display shows them; drawing each one made the software-rendered loading screen the cost of every step. A frame
/// is shown when a 60th of a second has passed since the last one shown, which is all a display shows anyway; the
/// first frame, the last one and every frame from the home on are always shown.
/// </summary>
internal static class StartFrames
{
    public static bool Draws(bool homeShown, bool last, int frame, double secondsSinceLastDrawn) =>
        homeShown || last || frame == 0 || secondsSinceLastDrawn >= 1.0 / DesktopHost.TargetFps;
}
