using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;

namespace Dornak.Features.Buildings;

/// <summary>
/// A mine's window with its income and capacity rows (resource mines and stat mines): the rows come from the pool,
/// and the window follows both upgrades until it shows another mine.
/// </summary>
public abstract class MineUpgradesWindow<TMine> : AUpgradeListWindow<UpgradableStatModifierView, TMine, UpgradableStatModifier>
{
    private readonly List<UpgradableStatModifier> _followed = new(2);
    private Action? _refresh;

    /// <summary>The rows of the two stats, in that order; a row from the pool drops the earlier mine's click handler.</summary>
    protected void ShowRows(Dictionary<StatType, Stat> stats, Dictionary<StatType, UpgradableStatModifier> modifiers, StatType income, StatType capacity)
    {
        _refresh ??= RefreshView;
        var index = 0;
        foreach (var type in (ReadOnlySpan<StatType>)[income, capacity])
        {
            var upgrade = modifiers[type];
            if (pool is not null)
            {
                var row = pool.Get(upgradesRoot?.Transform ?? Transform);
                row.Init(stats[type], upgrade, null);
                row.Transform.SetSiblingIndex(index++);
                views.Add(row);
            }
            upgrade.OnUpgrade += _refresh;
            _followed.Add(upgrade);
        }
    }

    /// <summary>Stops following the mine shown before and returns its rows to the pool.</summary>
    public override void CleanView()
    {
        if (_refresh is not null)
            foreach (var m in _followed) m.OnUpgrade -= _refresh;
        _followed.Clear();
        base.CleanView();
    }
}
