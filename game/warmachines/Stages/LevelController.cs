using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>One row of a stage's result: what one unit brings, and how many units the stage counted.</summary>
public struct RewardInfo(Cost value, int count)
{
    public Cost value = value;
    public int count = count;
}

/// <summary>
/// One numbered fight on one stage map, played with the driven machine. The controller is prepared and started
/// through <see cref="LevelsMap"/>, tests every frame whether the stage is lost or won (a result has to hold for
/// <see cref="ConditionHoldSeconds"/>), stops it, opens the result window, credits a won campaign stage's reward,
/// moves the stage counter on, reports what happened and, once the result window closes, takes the hero out of
/// the machine. The modes supply the conditions, their per-frame work and their own set-up and tear-down.
/// </summary>
/// <remarks>
/// The prepared and started flags are keyed by the controller's scene-object name: renaming a controller in the
/// scene loses a stage left running when the game was closed, so once authored the names stay.
/// A stage is never resumed after a restart: a flag found set on the first frame ends it silently.
/// </remarks>
public abstract class LevelController : Behaviour
{
    public const string PreparedKeyPrefix = "WM_LEVEL_CONTROLLER_ISPREPARED_";
    public const string StartedKeyPrefix = "WM_LEVEL_CONTROLLER_ISSTARTED_";
    public const float ConditionHoldSeconds = 0.25f;
    public const string RewardReason = "WarMachines level completed";

    [Authored] public LevelEntity? levelEntity;
    /// <summary>The icon of the mode's objective on the stage HUD.</summary>
    [Authored] public string detailsIcon = "";

    public PlayerReplacer? replacer;
    public TankController? machine;
    public SavableBool isPrepared = null!;
    public SavableBool isStarted = null!;
    /// <summary>How long the win or the lose condition has held; set to 0 only when a stage starts.</summary>
    public float delayTimer;
    public bool isStopped;
    public bool isBonus;
    /// <summary>The counter the stage was prepared with: its owner's own persisted value, so the owner sees the increment.</summary>
    public SavableInt? level;
    public RewardInfo reward1 = new(new Cost(), 0);
    public RewardInfo reward2 = new(new Cost(), 0);

    private Action? _endLevel;

    /// <summary>The objective line's text key.</summary>
    public virtual string Details => "";
    /// <summary>The objective's current number.</summary>
    public virtual string Value => "";

    public bool IsPlaying => isStarted.Value && !isStopped;
    /// <summary>The game time of the frame being stepped, for the modes' own clocks.</summary>
    public float FrameTime { get; private set; }
    public int LevelNumber => level?.Value ?? 0;
    public LevelEntity? LevelEntity => levelEntity;
    public string DetailsIcon => detailsIcon;
    public TankController? Machine => machine is { IsAlive: true } ? machine : machine = Service<TankController>.Get();

    /// <summary>The reward shown before stage <paramref name="n"/>: the map's bonus pickups and its enemies' loot.</summary>
    public virtual Cost GetLevelRewardPredict(int n) =>
        levelEntity is null ? new Cost() : levelEntity.GetBonusesPredictableReward(n) + levelEntity.GetLevelPredictableReward(n);

    public abstract bool WinCondition();
    public abstract bool LoseCondition();
    /// <summary>The mode's work on a frame on which neither condition holds.</summary>
    public abstract void Process();
    /// <summary>The mode's set-up when the stage starts.</summary>
    public abstract void Setup();
    /// <summary>The mode's tear-down when the stage stops.</summary>
    public abstract void Destroy();

    // The flags exist from creation on, so a stage prepared before this controller's first frame still keeps them.
    protected override void Awake()
    {
        isPrepared = new SavableBool(PreparedKeyPrefix + Name);
        isStarted = new SavableBool(StartedKeyPrefix + Name);
        _endLevel = EndLevel;
    }

    protected override void Start()
    {
        replacer = Service<PlayerReplacer>.Get();
        machine = Service<TankController>.Get();
        StageClock.Of(Engine.Current);
        // Left during a stage: the stage ends without a result, a reward or a report, its counter unchanged.
        if (isPrepared.Value || isStarted.Value) EndLevel();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of a running stage, <paramref name="dt"/> being game time (nothing while the game is paused).</summary>
    public void Step(float dt)
    {
        if (!IsPlaying) return;
        FrameTime = dt;
        StageClock.Of(Engine.Current).Add(dt);
        if (LoseCondition())
        {
            if (delayTimer >= ConditionHoldSeconds)
            {
                Stop();
                PayDisrespect();
            }
            else delayTimer += dt;
        }
        else if (WinCondition())
        {
            if (delayTimer >= ConditionHoldSeconds)
            {
                Stop();
                PayRespect();
            }
            else delayTimer += dt;
        }
        else Process();
    }

    /// <summary>Prepares this controller's stage with <paramref name="counter"/>, making it the controller the stage's parts read.</summary>
    public void Set(SavableInt counter, bool bonus)
    {
        Service<LevelController>.Set(this);
        level = counter;
        isBonus = bonus;
        isPrepared.Value = true;
    }

    /// <summary>Starts the prepared stage: the map's spawners scaled and placed for its number, its bonuses on, the mode set up.</summary>
    public void Init()
    {
        var n = LevelNumber;
        if (levelEntity is { } entity)
        {
            entity.ApplySpawnersMultiplier(WMBalance.GetStageDifficultyMultiplier(n), WMBalance.GetStageMultiplier(n, isBonus, CampaignLevel));
            entity.StartBonusesControl();
            entity.ClearSpawners();
            entity.PlaceSpawners(n);
        }
        Setup();
        StageSounds.Preload();
        StageLootTexts.Prepare();
        StageFloatingNumbers.Warm(Engine.Current);
        isStarted.Value = true;
        isStopped = false;
        delayTimer = 0f;
    }

    /// <summary>The campaign counter, which a bonus stage's rewards scale with.</summary>
    public static int CampaignLevel => Service<StartLevelWindow>.Get() is { IsAlive: true, currentLevel: { } c } ? c.Value : 0;

    public void Stop()
    {
        if (isPrepared.Value)
        {
            Destroy();
            if (levelEntity is { } entity)
            {
                entity.StopSpawners();
                entity.ClearSpawners();
                entity.StopBonusesControl();
            }
        }
        isStopped = true;
    }

    /// <summary>Won: the result window, a campaign stage's reward at once, the report, the counter moved on.</summary>
    public void PayRespect()
    {
        var n = LevelNumber;
        var levelReward = isBonus ? new RewardInfo(Cost.Empty, 0) : new RewardInfo(WMBalance.GetChestRewards(n), 1);
        ShowResult(true, levelReward);
        if (!isBonus) ResourcesData.Current?.Add(WMBalance.GetChestRewards(n), RewardReason);
        StageAnalytics.Report(StageAnalytics.LevelPassed, n);
        if (level is not null) level.Value++;
    }

    /// <summary>Lost: the result window and the report; nothing is credited and the counter stays.</summary>
    public void PayDisrespect()
    {
        ShowResult(false, new RewardInfo(Cost.Empty, 0));
        StageAnalytics.Report(StageAnalytics.LevelFailed, LevelNumber);
    }

    private void ShowResult(bool won, RewardInfo levelReward)
    {
        // Without a result window nothing would ever close it and take the hero out.
        if (Service<FinishLevelWindow>.Get() is { IsAlive: true } window) window.Setup(won, reward1, reward2, levelReward, _endLevel ??= EndLevel);
        else EndLevel();
    }

    /// <summary>When the result window closes: the hero out of the machine, the stage over.</summary>
    public void EndLevel()
    {
        (replacer is { IsAlive: true } ? replacer : replacer = Service<PlayerReplacer>.Get())?.ToGarage();
        isStarted.Value = false;
        isPrepared.Value = false;
        // The map is off until it is played again.
        if (levelEntity is { IsAlive: true } entity && entity.GameObject.ActiveSelf) entity.GameObject.SetActive(false);
    }

    public void InitializeRewards(Cost first, Cost second)
    {
        reward1 = new RewardInfo(first, 0);
        reward2 = new RewardInfo(second, 0);
    }

    public void IncreaseReward1() => reward1.count++;
    public void IncreaseReward2() => reward2.count++;
}

/// <summary>
/// The play-time minutes of the war-machine stages, shared by every stage controller: game time while a stage runs,
/// and the persisted count of played minutes, reported once a minute.
/// </summary>
public sealed class StageClock
{
    public const string PlayTimeKey = "WM_PLAYTIME";
    public const float MinuteSeconds = 60f;

    public float timer;
    public readonly SavableFloat playTime = new(PlayTimeKey, 0f);

    public static StageClock Of(Engine engine) => engine.GetOrAddModule(static _ => new StageClock());

    /// <summary>Adds game time; a full minute restarts the timer at 0 (the excess is dropped) and is reported and counted.</summary>
    public void Add(float dt)
    {
        timer += dt;
        if (timer < MinuteSeconds) return;
        timer = 0f;
        var m = playTime.Value;
        StageAnalytics.Report(StageAnalytics.PlayTimeMinutes, m.ToString(CultureInfo.InvariantCulture));
        playTime.Value = m + 1f;
    }
}

/// <summary>The war-machine reports: one event name, a payload of one entry.</summary>
public static class StageAnalytics
{
    public const string EventName = "WarMachines";
    public const string LevelStarted = "LevelStarted";
    public const string BonusLevelStarted = "BonusLevelStarted";
    public const string LevelPassed = "LevelPassed";
    public const string LevelFailed = "LevelFailed";
    public const string PlayTimeMinutes = "PlayTimeMinutes";

    public static void Report(string key, int stage) => Report(key, stage.ToString(CultureInfo.InvariantCulture));

    public static void Report(string key, string value) =>
        VardelosAnalytics.Report(EventName, new Dictionary<string, object?> { [key] = value });
}
