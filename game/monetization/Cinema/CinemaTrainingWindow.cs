/*
 * Makes one upgradable modifier per trained stat when the window is created, then in Start
 * attaches each to the player's stats and gives it a row. From then on the modifiers drive the
 * window through two events: one redraws the rows, the other reports the raised stat. OnCreate has
 * to run before Start, which walks the dictionary filled there.
 */
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;

namespace Dornak.Features.Cinema;

/// <summary>
/// The ad-coin training: four hero stats raised level by level for ad coins. Its levels are the hero's while the
/// shop's feature is on (the window that owns them is made only then).
/// </summary>
public class CinemaTrainingWindow : AWindow
{
    public const string SourceName = "Cinema Training";
    public static readonly StatType[] Trained = [StatType.Attack, StatType.Health, StatType.Regen, StatType.Defense];

    [Authored] public Template? rowTemplate;
    [Authored] public Transform? root;
    public readonly Dictionary<StatType, UpgradableStatModifier> statModifiers = new();
    public Player? player;
    public readonly List<UpgradableStatModifierView> upgradableStatModifierViews = new();

    /// <summary>
    /// Both handlers stay null until Start, which tells OnDestroy whether there is anything to
    /// detach.
    /// </summary>
    private Action? _refresh;
    private Action<UpgradableStatModifier>? _report;

    public static CinemaTrainingWindow? Current => Service<CinemaTrainingWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<CinemaTrainingWindow>.Set(this);
        foreach (var stat in Trained)
        {
            var s = stat;
            // The id comes from the enum name, "cinema_Attack" for instance, so renaming a stat
            // changes it. The value depends on the stat and its level, while one cost function
            // serves all four stats.
            statModifiers[stat] = new UpgradableStatModifier("cinema_" + stat, SourceName, stat, l => CinemaBalance.GetValue(s, l),
                CinemaBalance.GetStatUpgradeCost, StatModType.Flat, true, null);
        }
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        _refresh = RefreshView;
        _report = ValueOnOnUpgradeModifier;
        foreach (var modifier in statModifiers.Values)
        {
            // Without a player only this step is skipped: the rows are still made.
            player?.PlayerStats.AddModifier(modifier);
            // Loaded before the handlers listen: a start reports nothing.
            modifier.UpdateValue();
            CreateView(modifier);
            modifier.OnUpgrade += _refresh;
            modifier.OnUpgradeModifier += _report;
        }
    }

    public void CreateView(UpgradableStatModifier modifier)
    {
        if (rowTemplate is null || root is null) return;
        var row = rowTemplate.Instantiate(root).GetComponent<UpgradableStatModifierView>()
            ?? throw new InvalidOperationException($"The training row template '{rowTemplate.Name}' has no UpgradableStatModifierView");
        // The row takes its modifier's place in the dictionary, 0 for the first, ahead of children
        // already under the root.
        row.Transform.SetSiblingIndex(statModifiers.Values.ToList().IndexOf(modifier));
        row.Init(modifier);
        upgradableStatModifierViews.Add(row);
    }

    /// <summary>
    /// Raising Attack sends AdsSlot holding CinemaTraining = "Attack".
    /// </summary>
    public void ValueOnOnUpgradeModifier(UpgradableStatModifier modifier) =>
        VardelosAnalytics.Report("AdsShop", new Dictionary<string, object?>
        {
            ["AdsSlot"] = new Dictionary<string, object?> { ["CinemaTraining"] = modifier.statType.ToString() },
        });

    public override void Open()
    {
        base.Open();
        RefreshView();
    }

    public override void RefreshView()
    {
        // Also runs on an upgrade of any modifier, so one upgrade redraws all the rows.
        foreach (var row in upgradableStatModifierViews) row.RefreshView();
    }

    protected override void OnDestroy()
    {
        foreach (var modifier in statModifiers.Values)
        {
            if (_refresh is not null) modifier.OnUpgrade -= _refresh;
            if (_report is not null) modifier.OnUpgradeModifier -= _report;
        }
        // Cleared only while this window is the registered one, so a later registration survives.
        if (ReferenceEquals(Service<CinemaTrainingWindow>.Get(), this)) Service<CinemaTrainingWindow>.Set(null);
    }
}
