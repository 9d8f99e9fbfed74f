using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The console's way through a stage ("War machines" group) until the start-stage window and the garage's bonus
/// button stand: play the map chosen in "Stage map" as a stage, pick a bonus while driving, roll the level modifier
/// while a stage is prepared, and show a won or a lost result; closing a result takes the hero out.
/// </summary>
public class StageDebugActions : Behaviour
{
    public const string Group = StartLevelWindow.Group;
    public const string BonusCounterKey = "START_BONUS_LEVEL";
    /// <summary>The rows of the sample result: what one unit brings and how many of them.</summary>
    public const float SampleRow1Gold = 120f, SampleRow2Gold = 20f;
    public const int SampleRow1Count = 2, SampleRow2Count = 3;

    [Authored] public WarMachinesModeConfig? modeConfig;

    private SavableInt? _bonusCounter;

    /// <summary>The bonus stages' counter: the garage window's, so that one object holds the key.</summary>
    public SavableInt BonusCounter => Service<GarageWindow>.Get() is { IsAlive: true } garage ? garage.startBonusLevel : _bonusCounter ??= new SavableInt(BonusCounterKey, 0);

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Play stage map", () => PlayChosenMap(), Group);
        console.AddAction("Choose a bonus", () => ChooseBonus(), Group);
        console.AddAction("Level modifier", () => OpenLevelModifier(), Group);
        console.AddAction("Result: won", () => ShowResult(true), Group);
        console.AddAction("Result: lost", () => ShowResult(false), Group);
    }

    private WMLevelsConfig? Levels =>
        (Service<WMGarage>.Get() is { IsAlive: true, modeConfig: { } m } ? m : modeConfig)?.levelsConfig;

    /// <summary>Plays the map chosen in the console's "Stage map" as a stage: a campaign map at the campaign counter, a bonus map at the bonus counter.</summary>
    public bool PlayChosenMap()
    {
        if (DebugConsole.Current.Find(StageMapDebugActions.MapVariable) is not DebugEnumeration chosen || chosen.Options.Count == 0)
        {
            Log.Warning("No stage map to choose from");
            return false;
        }
        return Play(chosen.Options[Math.Clamp(chosen.Index, 0, chosen.Options.Count - 1)]);
    }

    public bool Play(string key)
    {
        if (Levels is not { } levels || Service<LevelsMap>.Get() is not { IsAlive: true } registry)
        {
            Log.Warning("No stage maps to play: the mode's configuration or the stage registry is missing");
            return false;
        }
        var isBonus = !levels.mapsData.ContainsKey(key);
        if (isBonus && !levels.bonusMapsData.ContainsKey(key))
        {
            Log.Warning($"No stage map '{key}' in the stage maps' configuration");
            return false;
        }
        SavableInt? counter = isBonus ? BonusCounter : Service<StartLevelWindow>.Get() is { IsAlive: true } w ? w.currentLevel : null;
        return counter is not null && registry.PrepareLevel(levels.GetMap(key, isBonus), counter, isBonus);
    }

    /// <summary>The choose-bonus window, while the hero drives.</summary>
    public bool ChooseBonus()
    {
        if (StageBonuses.Machine is not { IsActive: true } || Service<ChooseBonusWindow>.Get() is not { IsAlive: true } window) return false;
        window.Open();
        return true;
    }

    /// <summary>The level-modifier window, while a stage is prepared.</summary>
    public bool OpenLevelModifier()
    {
        if (Service<LevelsMap>.Get()?.levelController is not { IsAlive: true } c || !c.isPrepared.Value) return false;
        if (Service<LevelModifierWindow>.Get() is not { IsAlive: true } window) return false;
        window.Open();
        return true;
    }

    /// <summary>
    /// The result window with the rows of a sample stage. A stage that runs is stopped first and ends when the
    /// window closes; otherwise closing takes the hero out of the machine. Nothing is credited or reported.
    /// </summary>
    public bool ShowResult(bool won)
    {
        if (Service<FinishLevelWindow>.Get() is not { IsAlive: true } window) return false;
        var controller = Service<LevelsMap>.Get()?.levelController;
        Action close;
        if (controller is { IsAlive: true } && controller.isPrepared.Value)
        {
            if (controller.IsPlaying) controller.Stop();
            close = controller.EndLevel;
        }
        else close = static () => Service<PlayerReplacer>.Get()?.ToGarage();
        var n = controller?.LevelNumber ?? 0;
        var (row1, row2, level) = SampleRows(won, n);
        window.Setup(won, row1, row2, level, close);
        return true;
    }

    /// <summary>A sample stage's rows for stage <paramref name="n"/>: two counted rows, and the stage reward on a win.</summary>
    public static (RewardInfo Row1, RewardInfo Row2, RewardInfo Level) SampleRows(bool won, int n) => (
        new RewardInfo(new Cost(ResourceType.Gold, SampleRow1Gold), SampleRow1Count),
        new RewardInfo(new Cost(ResourceType.Gold, SampleRow2Gold * (n + 1)), SampleRow2Count),
        won ? new RewardInfo(WMBalance.GetChestRewards(n), 1) : new RewardInfo(Cost.Empty, 0));
}
