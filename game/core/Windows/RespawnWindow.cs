namespace Dornak.Features.Windows;

/// <summary>The respawn window (type <see cref="WindowType.Respawn"/>), reached through window requests; no behaviour of its own.</summary>
public class RespawnWindow : AWindow
{
    public override void OnCreate() { }
    public override void RefreshView() { }
}
