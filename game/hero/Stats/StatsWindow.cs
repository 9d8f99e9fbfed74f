/*
 * Builds one row for each of the hero's shown stats and wires each row's tap to the breakdown
 * window. OnCreate registers the window as a service. Init is reached from both Start and Open and
 * makes the rows once; after that RefreshView only updates the values in them.
 */
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hero;

/// <summary>The hero's stats window: one tappable row per stat the player may see, in the table's order; a tap opens the stat's breakdown.</summary>
public class StatsWindow : AWindow
{
    [Authored] public InteractableStatView? statViewPrefab;
    [Authored] public RectTransform? statsRoot;
    public Player? player;
    public readonly List<InteractableStatView> statViews = new();
    public StatInfoWindow? statInfo;
    private bool _inited;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<StatsWindow>.Set(this);
    }

    protected override void Start() => Init();

    /// <summary>Builds the rows once, from the hero's stats as they stand.</summary>
    public void Init()
    {
        if (_inited) return;
        player ??= Service<Player>.Get();
        statInfo ??= Service<StatInfoWindow>.Get();
        // Returning here leaves _inited false, so a missing hero or authored reference only delays
        // the rows until the next Init.
        if (player is null || !player.IsAlive || statViewPrefab is null || statsRoot is null) return;
        _inited = true;
        var stats = player.PlayerStats;
        foreach (var stat in stats.ShownStats())
        {
            var row = NewRow(statViewPrefab, statsRoot.Transform);
            var shown = stat;
            // Looks the breakdown window up again at the tap, in case it was not yet registered
            // when Init ran.
            row.Init(shown, stats.statsData, () => (statInfo ??= Service<StatInfoWindow>.Get())?.Open(shown));
            statViews.Add(row);
        }
    }

    private static InteractableStatView NewRow(InteractableStatView template, Transform parent)
    {
        var row = Component.Instantiate(template, parent);
        row.GameObject.SetActive(true);
        return row;
    }

    public override void Open()
    {
        Init();
        RefreshView();
        base.Open();
    }

    public override void RefreshView()
    {
        foreach (var row in statViews) row.statView?.UpdateValue(0, false);
    }
}
