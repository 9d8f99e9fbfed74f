using Dornak.Features.ABTests;
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Buildings;

/// <summary>
/// The construction timer of one building. In the "BuildingTimers" cohort a purchase starts it instead of completing
/// the building; it runs in wall-clock seconds (so also while the game is closed: its start and its running state
/// are saved) and completes the building in the first second after its duration. Crystals finish it at once, an ad
/// takes an hour off.
/// </summary>
public sealed class BuildingTimeWidget : IDiffProcessable, IDisposable
{
    /// <summary>The one switch of all timers, following the cohort each time the widgets are made.</summary>
    public const string SwitchKey = "IsOnWidget";
    public const string StartKeyPrefix = "StartBuildTime";
    public const string RunningKeyPrefix = "BuildWidget";
    public const string SkipReason = "SkipTimeBuilding";
    /// <summary>What an ad takes off a running timer.</summary>
    public const long AdSkipSeconds = 3600;
    public const float CrystalsPerHour = 10f;
    public const float LeastSkipPrice = 10f;

    public Entity entity;
    public long timeBuilding;
    public SavableLong timeStartedBuild;
    public SavableBool isBuilding;
    public ABuilding building;
    public Player? player;
    /// <summary>The crystal price of finishing at once, computed for the second it is shown or paid in.</summary>
    public Cost costSkip = new(ResourceType.Crystal, LeastSkipPrice);
    public SavableBool isOnWidget;
    /// <summary>The last computed skip price before its minimum.</summary>
    public float amountCost;

    private Action? _onReady;
    private Action? _openWindow;

    public BuildingTimeWidget(ABuilding owner)
    {
        isOnWidget = new SavableBool(SwitchKey, false);
        if (ABTestingSystem.isReady) ActiveABTest(ABTestingSystem.GetBuildingTimersCohort());
        else
        {
            _onReady = () => ActiveABTest(ABTestingSystem.GetBuildingTimersCohort());
            ABTestingSystem.OnTestsReadyToUse += _onReady;
        }
        building = owner;
        entity = EcsWorld.Default.NewEntity();
        entity.Replace(new DiffProcessableComponent { diffProcessable = this });
        player = Service<Player>.Get();
        var name = owner.buildingData.name;
        isBuilding = new SavableBool(RunningKeyPrefix + name, false);
        timeStartedBuild = new SavableLong(StartKeyPrefix + name, 0);
        timeBuilding = TimeBuilding(name);
        OffViewBuilding();
    }

    public void ActiveABTest(bool cohort) => isOnWidget.Value = cohort;

    /// <summary>Construction seconds by building name.</summary>
    public static long TimeBuilding(string buildingType) => buildingType switch
    {
        "Bridge1" or "Campfire" or "TrainingBase" or "Ship" => 0,
        "Bridge2" or "ToolShop" or "WoodMine" => 300,
        "Bridge3" => 600,
        "Smith" => 900,
        "Bridge4" or "Merge" => 1200,
        "Bridge5" or "SkinsShop" => 1800,
        "Bridge6" or "StoneMine" => 3600,
        "Bridge7" or "BronzeMine" => 7200,
        "Bridge8" => 10800,
        "Bridge9" or "Medals" => 14400,
        "Bridge10" => 18000,
        _ => 21600,
    };

    /// <summary>Buildings whose construction is too short to show its window.</summary>
    public static bool OpensNoTimerWindow(string name) => name is "Bridge1" or "Campfire" or "TrainingBase";

    private ResourcesData? Wallet()
    {
        player ??= Service<Player>.Get();
        return ResourcesData.Of(player) ?? ResourcesData.Current;
    }

    /// <summary>Pays the building's price and starts the timer; false, with nothing changed, when it cannot be paid.</summary>
    public bool StartBuild()
    {
        if (Wallet() is not { } wallet || !wallet.TrySub(building.cost, "Building|" + building.buildingData.name).Paid) return false;
        timeStartedBuild.Value = FloatExtension.UtcNowSeconds();
        isBuilding.Value = true;
        OffViewBuilding();
        return true;
    }

    public void Process(long totalSeconds)
    {
        if (!isBuilding.Value || building.isBuilded.Value) return;
        var window = BuildingTimeWindow.Current;
        if (timeBuilding < totalSeconds - timeStartedBuild.Value)
        {
            Build();
            if (window is not null && ReferenceEquals(window.buildingTimeWidget, this) && window.isShow) window.Close();
            return;
        }
        if (window is { isShow: true } && ReferenceEquals(window.buildingTimeWidget, this))
        {
            UpdateSkipCost(totalSeconds);
            window.UpdateBuildingTime(totalSeconds);
        }
    }

    /// <summary>The crystal price for the time left at that second: 10 per started hour, at least 10.</summary>
    public void UpdateSkipCost(long totalSeconds)
    {
        var remaining = timeStartedBuild.Value + timeBuilding - totalSeconds;
        amountCost = MathF.Ceiling(remaining * CrystalsPerHour / 3600f);
        costSkip.resources[ResourceType.Crystal] = SkipPrice(remaining);
    }

    /// <summary>The crystals that finish a construction with that many seconds left.</summary>
    public static float SkipPrice(long remaining) => MathF.Max(LeastSkipPrice, MathF.Ceiling(remaining * CrystalsPerHour / 3600f));

    /// <summary>
    /// Finishes the construction for crystals: the price is computed for this second and the wallet asked at the
    /// press (whatever the button showed); false, with nothing changed, when it cannot pay or nothing runs.
    /// </summary>
    public bool TrySkip(long totalSeconds)
    {
        if (!isBuilding.Value || building.isBuilded.Value) return false;
        UpdateSkipCost(totalSeconds);
        if (Wallet() is not { } wallet || !wallet.TrySub(costSkip, SkipReason).Paid) return false;
        Build();
        return true;
    }

    public void Build()
    {
        isBuilding.Value = false;
        building.FirstBuildForWidget();
        player ??= Service<Player>.Get();
        if (player is { IsAlive: true } hero)
            foreach (var r in hero.resources) r.SetActive(false);
    }

    /// <summary>Moves the start back (an ad's hour): the timer ends that much sooner.</summary>
    public void SkipTime(long secValue) => timeStartedBuild.Value -= secValue;

    /// <summary>A building under construction shows no price, and its world marker opens the timer window.</summary>
    public void OffViewBuilding()
    {
        if (!isBuilding.Value || !isOnWidget.Value) return;
        building.costObject?.SetActive(false);
        building.worldMarker?.Setup(_openWindow ??= OpenWindow, building.worldMarker.icon?.sprite ?? "");
    }

    private void OpenWindow()
    {
        if (BuildingTimeWindow.Current is not { } window || !isBuilding.Value || building.isBuilded.Value) return;
        window.InitWindow(building);
        window.Open();
    }

    public void Dispose()
    {
        if (_onReady is not null) ABTestingSystem.OnTestsReadyToUse -= _onReady;
        _onReady = null;
        if (entity.IsAlive) entity.Destroy();
    }
}
