using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Features.Windows;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>
/// The laboratory: it opens once the war machines are past their first stage, and raises permanent hero stat
/// bonuses paid in stars. Every bonus is on the hero from the first frame, whatever its level (level 0 is worth 0).
/// </summary>
public class LaboratoryBuilding : ABuilding
{
    [Authored] public LaboratoryConfig config = new();
    public readonly List<LaboratoryElement> elements = new();

    private Action<int>? _stageChanged;
    private StartLevelWindow? _stage;
    private Hero.Player? _hero;

    private static int Stage => Service<StartLevelWindow>.Get() is { IsAlive: true, currentLevel: { } c } ? c.Value : 0;

    public override void OnCreate()
    {
        BuildCondition = static () => Stage > 0;
        base.OnCreate();
        Service<LaboratoryBuilding>.Set(this);
        elements.Clear();
        foreach (var template in config.Checked()) elements.Add(new LaboratoryElement(template));
    }

    public override void OnStart()
    {
        if (!BuildCondition() && Service<StartLevelWindow>.Get() is { IsAlive: true } stage)
        {
            _stage = stage;
            _stageChanged ??= _ => Check();
            stage.currentLevel.ValueChanged += _stageChanged;
        }
        base.OnStart();
        _hero = player ?? Service<Hero.Player>.Get();
        if (_hero is null) return;
        foreach (var e in elements) _hero.GetStat(e.StatType)?.AddModifier(e.statModifier);
    }

    public override void OnOpenBuilding() => OpenOrBuild(WindowType.Laboratory, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Laboratory, false);

    protected override void OnDestroy()
    {
        if (_stage is not null && _stageChanged is not null) _stage.currentLevel.ValueChanged -= _stageChanged;
        if (_hero is not null)
            foreach (var e in elements) _hero.GetStat(e.StatType)?.RemoveModifier(e.statModifier);
        if (ReferenceEquals(Service<LaboratoryBuilding>.Get(), this)) Service<LaboratoryBuilding>.Set(null);
        base.OnDestroy();
    }
}
