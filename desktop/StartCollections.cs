using System.Runtime;

namespace Dornak.Desktop;

/// <summary>
/// Holds the collector off while the window opens and the home loads. Nearly everything the start allocates is
/// the world it builds and keeps (the home's objects, their templates, the tables), so each collection during it
/// finds little garbage and copies the survivors once more; on this game that was a fifth of the start. Once the
/// home is on screen, collections run as always. Where the runtime cannot set the room aside (a capped heap, a
/// small machine) the start simply collects as before.
/// </summary>
internal static class StartCollections
{
    /// <summary>Room for what a start allocates, with a margin: about 150 MB until the home is on screen.</summary>
    internal const long Room = 240L << 20;

    /// <summary>How long a run that never shows the home (another scene, a start that hangs) holds the collector off.
    /// Counted in time, not frames: the frames before the home are not paced, and 600 of them went by in half a
    /// second, which let the collector back in (with nearly everything surviving) just before the home showed.</summary>
    internal static readonly TimeSpan LongestHold = TimeSpan.FromSeconds(10);

    private static bool _holding;
    private static long _heldSince;

    public static void HoldOff()
    {
        _heldSince = System.Diagnostics.Stopwatch.GetTimestamp();
        try { _holding = GC.TryStartNoGCRegion(Room); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { _holding = false; }
    }

    /// <summary>Whether the hold ends now: the home is on screen, or the hold has lasted <see cref="LongestHold"/>.</summary>
    internal static bool Ends(bool homeShown, TimeSpan held) => homeShown || held >= LongestHold;

    /// <summary>Called once a frame: ends the hold when <see cref="Ends"/> says so.</summary>
    public static void ResumeWhenDue(bool homeShown)
    {
        if (_holding && Ends(homeShown, System.Diagnostics.Stopwatch.GetElapsedTime(_heldSince))) Resume();
    }

    /// <summary>Lets the collector run again (once the home is on screen, or a run showing another scene has played
    /// a while); a hold the runtime already ended, its room used up, is left alone.</summary>
    public static void Resume()
    {
        if (!_holding) return;
        _holding = false;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
