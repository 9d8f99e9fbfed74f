using System.Globalization;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The entrance to the campaign stages: the stage number, the fuel with its refill countdown, the map's preview and
/// mode, the stage's predicted reward, Start (one fuel; it also closes the window) and a paid restore of the fuel.
/// It owns the campaign counter ("WM_CURRENT_LEVEL"), a service from creation that the island's gates and the
/// rockets read.
/// </summary>
public class StartLevelWindow : AWindow
{
    public const string Group = "War machines";
    public const string TitleKey = "wm_start_title";
    public const string LevelVariable = "level";
    public const string ModeVariable = "mode";
    public const string RewardsVariable = "rewards";
    public const string RestoreVariable = "restoreCost";

    [Authored] public Text? levelText;
    [Authored] public Text? fuelText;
    [Authored] public Text? fuelRestoreTimerText;
    [Authored] public Image? modePreviewImage;
    [Authored] public Button? startButton;
    [Authored] public Button? restoreButton;
    /// <summary>Where the stage maps and the fuel come from when no garage names the mode's configuration.</summary>
    [Authored] public WarMachinesModeConfig? modeConfig;

    /// <summary>The campaign stage counter; its value-changed event is raised on every change.</summary>
    public SavableInt currentLevel = null!;
    public StageCampaign campaign = null!;
    public WMGarage? garage;

    private long _shownSeconds = -1;
    private DebugNumber? _campaignStage;

    public const string CampaignStageVariable = "Campaign stage";

    /// <summary>The counter set by hand; the next opening draws that stage.</summary>
    public void SetCampaignStage(int stage) => currentLevel.Value = Math.Max(stage, 0);

    /// <summary>The running stage ends at once, won or lost, as its own condition would end it.</summary>
    public static bool EndStage(bool won)
    {
        if (Service<LevelController>.Get() is not { IsAlive: true, IsPlaying: true } stage) return false;
        stage.Stop();
        if (won) stage.PayRespect();
        else stage.PayDisrespect();
        return true;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        // Made here rather than on the first frame: a gate may read it in its own first-frame step.
        currentLevel = new SavableInt("WM_CURRENT_LEVEL", 0);
        campaign = new StageCampaign(currentLevel);
        Service<StartLevelWindow>.Set(this);
        Dornak.Features.Enemies.Rocket.StageLevel = StageOfRockets;
        startButton?.onClick.AddListener(StartLevel);
        restoreButton?.onClick.AddListener(BuyRestore);
    }

    private int? StageOfRockets() => IsAlive ? currentLevel.Value : null;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Next stage", () => currentLevel.Value++, Group);
        console.AddAction("Stage 0", () => currentLevel.Value = 0, Group);
        console.AddAction("Start stage window", RequestOpen, Group);
        _campaignStage = console.AddNumber(CampaignStageVariable, 0, 0, 1000, 1);
        console.AddAction("Set campaign stage", () => SetCampaignStage((int)_campaignStage.Value), Group);
        console.AddAction("Win stage", () => EndStage(true), Group);
        console.AddAction("Lose stage", () => EndStage(false), Group);
    }

    public static void RequestOpen() =>
        Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.StartTankFight, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    public WarMachinesModeConfig? Mode => (garage is { IsAlive: true, modeConfig: { } m } ? m : null) ?? modeConfig;
    public WMLevelsConfig? Levels => Mode?.levelsConfig;
    public int MaxFuel => Mode?.maxFuel ?? 3;
    private static LevelsMap? Registry => Service<LevelsMap>.Get() is { IsAlive: true } r ? r : null;

    public override void Open()
    {
        base.Open();
        garage ??= Service<WMGarage>.Get() is { IsAlive: true } g ? g : null;
        if (Levels is { } levels) campaign.BringUpToDate(levels, garage);
        _shownSeconds = -1;
        RefreshView();
    }

    public override void RefreshView()
    {
        var level = CountTexts.Of(currentLevel.Value + 1);
        if (levelText is not null) levelText.text = level;
        if (fuelText is not null) fuelText.text = campaign.currentFuel.Value.ToString(CultureInfo.InvariantCulture) + "/" + MaxFuel.ToString(CultureInfo.InvariantCulture);
        var map = campaign.currentMap.Value is { } key && Levels is { } levels && levels.mapsData.TryGetValue(key, out var data) ? data : null;
        if (modePreviewImage is not null && map is not null) modePreviewImage.sprite = map.preview;
        if (styleContext is not null)
        {
            Set(LevelVariable, level);
            Set(ModeVariable, map?.modeName ?? "");
            Set(RewardsVariable, FinishLevelWindow.AmountText(campaign.PredictedReward(Registry)).TrimEnd('\n').Replace('\n', ' '));
            Set(RestoreVariable, CostExtensions.SpriteTag(ResourceType.Crystal) + " " + campaign.RestoreCost[ResourceType.Crystal].Format());
            styleContext.ApplyStyle("Default");
        }
        if (startButton is not null) startButton.interactable = campaign.CanStart && map is not null;
    }

    private void Set(string name, string value)
    {
        if (styleContext!.HasVariable(name)) styleContext.SetVariable(name, value);
    }

    protected override void Update()
    {
        if (!isVisible) return;
        Tick(FloatExtension.UtcNowSeconds());
    }

    /// <summary>While shown: the countdown to the next refill, once a second, and the refill when a UTC day has begun.</summary>
    public void Tick(long now)
    {
        if (campaign.Refill(now, MaxFuel)) RefreshView();
        if (now == _shownSeconds) return;
        _shownSeconds = now;
        if (fuelRestoreTimerText is not null) fuelRestoreTimerText.text = LongExtension.TimeToString(campaign.SecondsToRefill(now), 3);
    }

    public void BuyRestore()
    {
        if (campaign.BuyRestore(ResourcesData.Current, MaxFuel)) RefreshView();
    }

    /// <summary>Start: the garage's vehicle onto the current stage's map, for one fuel; the window closes.</summary>
    public void StartLevel()
    {
        if (Levels is not { } levels || !campaign.CanStart) return;
        if (!campaign.Start(Registry, levels)) return;
        if (isVisible) WindowOrder.Close(this);
    }
}
