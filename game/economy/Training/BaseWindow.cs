/*
 * Shows a row for each upgrade of one training base and redraws the rows after any upgrade.
 * SetData does the binding and is reached two ways: the base calls it from its OnStart, or this
 * window's Start finds a base when nothing is bound yet. The subscribed list remembers which
 * upgrades hold the refresh handler, so a rebind or OnDestroy detaches it from those.
 */
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>The training base's window: one upgrade row per trained stat, in the base's order.</summary>
public class BaseWindow : AUpgradeListWindow<UpgradableStatModifierView, TrainingBase, UpgradableStatModifier>
{
    private Action? _refresh;
    private readonly List<UpgradableStatModifier> _subscribed = new();

    public override void OnCreate()
    {
        base.OnCreate();
        Service<BaseWindow>.Set(this);
    }

    protected override void Start()
    {
        if (data is not null) return;
        if (GameObject.FindObjectOfType<TrainingBase>() is { statModifiers: not null } trainingBase && AllPriced(trainingBase)) SetData(trainingBase);
    }

    /// <summary>
    /// False while any upgrade's cost is null; Start then leaves binding to the base, whose OnStart
    /// updates the upgrades before calling SetData.
    /// </summary>
    private static bool AllPriced(TrainingBase trainingBase)
    {
        foreach (var m in trainingBase.statModifiers.Values)
            if (m.cost is null) return false;
        return true;
    }

    /// <summary>Binds the window to a base: a row per upgrade at the upgrade's place, refreshed on every upgrade.</summary>
    public void SetData(TrainingBase trainingBase)
    {
        _refresh ??= RefreshView;
        // Start and the base's OnStart can both bind the same base; without this, one upgrade
        // would refresh the rows twice.
        foreach (var m in _subscribed) m.OnUpgrade -= _refresh;
        _subscribed.Clear();
        CleanView();
        data = trainingBase;
        var index = 0;
        foreach (var mod in trainingBase.statModifiers.Values)
        {
            if (pool is not null)
            {
                var row = AddRow(mod);
                // Attack gets place 0, Health 1, and so on.
                row.Transform.SetSiblingIndex(index);
            }
            mod.OnUpgrade += _refresh;
            _subscribed.Add(mod);
            index++;
        }
        RefreshView();
    }

    public override void Open()
    {
        RefreshView();
        base.Open();
    }

    public override void Close() => base.Close();

    public override void RefreshView()
    {
        foreach (var row in views) row.RefreshView();
    }

    protected override void OnDestroy()
    {
        if (_refresh is not null)
            foreach (var m in _subscribed) m.OnUpgrade -= _refresh;
        _subscribed.Clear();
        if (ReferenceEquals(Service<BaseWindow>.Get(), this)) Service<BaseWindow>.Set(null);
    }
}
