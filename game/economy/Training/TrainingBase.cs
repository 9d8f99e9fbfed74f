using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using TrainingBalance = Dornak.Features.Utils.Balance.Balance.TrainingBase;

namespace Dornak.Features.Buildings;

/// <summary>
/// The training base: ten permanent flat bonuses to the hero's stats, bought level by level for wood. Each level
/// persists under the plain stat name; the bonuses go onto the hero at every start.
/// </summary>
public class TrainingBase : ABuilding
{
    public const string SourceName = "Training";
    public const string DebugGroup = "Training";

    /// <summary>The trained stats, in the order the window lists them.</summary>
    public static readonly StatType[] TrainedStats =
    [
        StatType.Attack, StatType.Health, StatType.Speed, StatType.AttackSpeed, StatType.Regen,
        StatType.Splash, StatType.Crit, StatType.CritMult, StatType.LifeSteal, StatType.Defense,
    ];

    public Dictionary<StatType, UpgradableStatModifier> statModifiers = null!;
    public BaseWindow? baseWindow;
    private bool _onHero;

    public override void OnCreate()
    {
        base.OnCreate();
        statModifiers = new Dictionary<StatType, UpgradableStatModifier>(TrainedStats.Length);
        foreach (var type in TrainedStats)
        {
            var stat = type;
            statModifiers[type] = new UpgradableStatModifier(type.ToString(), SourceName, type,
                l => TrainingBalance.GetValue(stat, l), l => TrainingBalance.GetCost(l, stat), StatModType.Flat, true, null);
        }
    }

    public override void OnStart()
    {
        base.OnStart();
        var hero = player is { IsAlive: true } p ? p : null;
        foreach (var mod in statModifiers.Values)
        {
            if (hero is not null && !_onHero) hero.PlayerStats.AddModifier(mod);
            mod.UpdateValue();
        }
        _onHero = hero is not null;
        if (baseWindow is not { IsAlive: true })
            baseWindow = Service<BaseWindow>.Get() is { IsAlive: true } w ? w : GameObject.FindObjectOfType<BaseWindow>(includeInactive: true);
        if (baseWindow is { IsAlive: true } window) window.SetData(this);
        // Else the window binds itself on its own first frame (a reloaded location can make it after the base).
        if (TrainingBaseButton.Find() is { } button) button.SetData(this);
        // Scene data without the button is an authoring fault: named as one, while the base itself goes on working.
        else Engine.Current.ReportContentErrorPublic(new ContentException(GameObject.Scene?.Name ?? "scene", GameObject.Name,
            nameof(TrainingBaseButton), "the training base has no HUD button (TrainingBaseButton) in its scene: nothing would show it or its badge"));
        var console = DebugConsole.Current;
        console.AddAction("Train every stat one level (free)", TrainAllFree, DebugGroup);
        console.AddAction("Training window", () => EcsWorld.Default.Post(new OpenWindowComponent
        {
            type = WindowType.Base, buttonType = WindowButtonType.Open, mode = WindowMode.Single,
        }), DebugGroup);
    }

    /// <summary>A debug aid: every upgrade one level up without paying.</summary>
    private void TrainAllFree()
    {
        foreach (var mod in statModifiers.Values)
        {
            mod.level.Value = mod.level.Value + 1;
            mod.UpdateValue();
        }
    }

    /// <summary>Built: the training window (a request, so the window system keeps one window open); else the build window.</summary>
    public override void OnOpenBuilding() => OpenOrBuild(WindowType.Base, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Base, false);

    protected override void OnDestroy()
    {
        if (_onHero && player is { IsAlive: true } hero)
            foreach (var mod in statModifiers.Values) hero.PlayerStats.RemoveModifier(mod);
        _onHero = false;
        base.OnDestroy();
    }
}
