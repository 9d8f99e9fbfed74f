/*
 * Shows the war machine's stats as a list of rows built from the machine's own stat table. Start
 * and Open both go through Init, which fills the list at most once, so whichever comes first with
 * everything ready does the work. Open then refreshes the rows before the base class opens the
 * window. While it exists, the window is registered as a service.
 */
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>The war machine's stats (window <see cref="WindowType.TankStats"/>): one row per stat of its table the player may see, in the table's order.</summary>
public class WarMachineStatsWindow : AWindow
{
    [Authored] public StatView? statViewPrefab;
    [Authored] public RectTransform? statsRoot;
    public Player? player;
    public TankController? machine;
    public readonly List<StatView> statViews = new();

    public override void OnCreate()
    {
        base.OnCreate();
        Service<WarMachineStatsWindow>.Set(this);
    }

    protected override void OnDestroy()
    {
        // Clears the service only while it still points here, so a window registered later keeps
        // its place.
        if (ReferenceEquals(Service<WarMachineStatsWindow>.Get(), this)) Service<WarMachineStatsWindow>.Set(null);
    }

    protected override void Start() => Init();

    /// <summary>Builds the rows once, when the machine and the stat pictures are there.</summary>
    public void Init()
    {
        if (statViews.Count > 0) return;
        // A missing player does not hold up the rows; a missing machine does, and a later call
        // tries again.
        player ??= Service<Player>.Get() is { IsAlive: true } p ? p : null;
        machine ??= Service<TankController>.Get() is { IsAlive: true } m ? m : null;
        if (machine is null || statViewPrefab is null || statsRoot is null || MachineItemViewData.Stats is not { } looks) return;
        foreach (var stat in machine.stats.stats.Values)
        {
            if (!stat.showed) continue;
            var row = Component.Instantiate(statViewPrefab, statsRoot.Transform);
            row.GameObject.SetActive(true);
            row.Init(stat, looks);
            statViews.Add(row);
        }
    }

    public static void RequestOpen() => Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
        { type = WindowType.TankStats, buttonType = WindowButtonType.Open, mode = WindowMode.Additive });

    public override void Open()
    {
        // Must precede the refresh, so that rows built just now are updated too.
        Init();
        RefreshView();
        base.Open();
    }

    public override void RefreshView()
    {
        foreach (var row in statViews) row.UpdateValue(0, false);
    }
}
