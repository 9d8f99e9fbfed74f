using Dornak.Platform;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>
/// Runs a window's periodic refresh only while the window is open: the window switches it on when it opens and off
/// when it closes, so a closed window costs no frame anything.
/// </summary>
public sealed class WindowTicker : Behaviour
{
    public int everyFrames = 30;
    public Action? tick;

    protected override void Update()
    {
        if (Time.FrameCount % everyFrames == 0) tick?.Invoke();
    }

    public static WindowTicker On(GameObject host, int everyFrames, Action tick)
    {
        var ticker = host.AddComponent<WindowTicker>();
        ticker.everyFrames = Math.Max(1, everyFrames);
        ticker.tick = tick;
        ticker.Enabled = false;
        return ticker;
    }
}
