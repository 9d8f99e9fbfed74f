using Dornak.Features.Windows;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>
/// A bridge to the next farm zone. Until it is built its obstacle stands across the way (and is cut from the
/// navigation mesh), so the zone beyond cannot be reached.
/// </summary>
public class Bridge : ABuilding
{
    /// <summary>The zone the bridge opens.</summary>
    [Authored] public int zoneId;
    /// <summary>Blocks the way while the bridge is not built.</summary>
    [Authored] public GameObject? obstacle;

    /// <summary>Raised whenever any bridge of the running game is built.</summary>
    public static event Action OnBuildBridge
    {
        add => Statics.OnBuildBridge = (Action)Delegate.Combine(Statics.OnBuildBridge, value)!;
        remove => Statics.OnBuildBridge = (Action?)Delegate.Remove(Statics.OnBuildBridge, value) ?? (static () => { });
    }

    private sealed class RunStatics
    {
        public Action OnBuildBridge = static () => { };
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>The highest zone opened by a built bridge of the running game, 0 for none.</summary>
    public static int HighestOpenZone()
    {
        var zone = 0;
        foreach (var b in BuildingsMap.Values)
            if (b is Bridge { IsAlive: true } bridge && bridge.isBuilded.Value && bridge.zoneId > zone) zone = bridge.zoneId;
        return zone;
    }

    public override void SetState()
    {
        base.SetState();
        obstacle?.SetActive(!isBuilded.Value);
    }

    // A bridge nobody can build yet keeps its locked look.
    public override void BridgeWorkAround() { }

    public override void FreeUpgrade()
    {
        base.FreeUpgrade();
        Statics.OnBuildBridge();
    }

    public override void FirstBuildForWidget()
    {
        base.FirstBuildForWidget();
        Statics.OnBuildBridge();
    }

    public override void BuildFree()
    {
        base.BuildFree();
        Statics.OnBuildBridge();
    }

    public override void OnOpenBuilding()
    {
        if (!isBuilded.Value) ShowBuildWindow(true);
    }

    public override void OnCloseBuilding() => ShowBuildWindow(false);
}
