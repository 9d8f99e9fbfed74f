/*
 * Ties the building to the war-machine stage: OnCreate sets the condition, OnStart listens for
 * stage changes while it is unmet, and OnDestroy stops listening.
 */
using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Features.Windows;

namespace Dornak.Features.Buildings;

/// <summary>The chest house: its chest slots open from war-machine stage 5 on.</summary>
public class ChestBuilding : ABuilding
{
    /// <summary>
    /// The comparison is strict: a stage value of 4 fails the condition, 5 meets it.
    /// </summary>
    public const int StageAbove = 4;
    private Action<int>? _onStage;
    private StartLevelWindow? _stages;

    public override void OnCreate()
    {
        BuildCondition = () => Service<StartLevelWindow>.Get() is { IsAlive: true } s && s.currentLevel.Value > StageAbove;
        base.OnCreate();
    }

    public override void OnStart()
    {
        if (!BuildCondition() && Service<StartLevelWindow>.Get() is { IsAlive: true } stages)
        {
            // Kept so that OnDestroy removes the handler from the very window it was added to,
            // without asking the service again.
            _stages = stages;
            _onStage = _ => { if (isAvailable()) Unlock(); };
            stages.currentLevel.ValueChanged += _onStage;
        }
        base.OnStart();
    }

    public override void OnOpenBuilding() => OpenOrBuild(WindowType.Chests, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Chests, false);

    protected override void OnDestroy()
    {
        if (_onStage is not null && _stages is not null) _stages.currentLevel.ValueChanged -= _onStage;
        base.OnDestroy();
    }
}
