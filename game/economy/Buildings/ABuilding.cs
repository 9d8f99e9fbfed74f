using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Game;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Buildings;

/// <summary>A building's marker once it has been built.</summary>
public struct CompletedBuildingMarker { }

/// <summary>
/// The base of every building of the island: its persisted built flag (key: the building's name
/// followed by "isBuilded"), its price and the price text shown while it stands unbuilt. Buildings
/// are listed by name in <see cref="BuildingsMap"/>.
/// </summary>
public abstract class ABuilding : Behaviour
{
    /// <summary>The engine's buildings by name.</summary>
    public static Dictionary<string, ABuilding> BuildingsMap => EngineState<BuildingRegistry>.Current;

    [Authored] public BuildingData buildingData = new();
    [Authored] public GameObject? interactableZone;
    /// <summary>Shown while unbuilt: the locked look and the price.</summary>
    [Authored] public GameObject? lockedState;
    [Authored] public Text? costView;
    [Authored] public Cost cost = new();
    public Player? player;
    public Entity entity;
    public SavableBool isBuilded = null!;
    /// <summary>The building's level (key: the building's name followed by "_level"); the shops a building houses read and raise it.</summary>
    public SavableInt level = null!;

    /// <summary>Raised when the building gets built.</summary>
    public event Action? OnBuild;

    protected override void Awake()
    {
        isBuilded = new SavableBool(buildingData.name + "isBuilded", false);
        level = new SavableInt(buildingData.name + "_level", 0);
        if (!string.IsNullOrEmpty(buildingData.name)) BuildingsMap[buildingData.name] = this;
        var host = GetComponent<EntityProvider>() ?? GameObject.AddComponent<EntityProvider>();
        entity = host.SetUp();
        entity.Replace(new BuildingComponent { transform = Transform, building = this });
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        if (!isBuilded.Value && entity.IsAlive) entity.Replace(new UpdateCostViewMarker());
        SetState();
    }

    /// <summary>Opens a building that is not built yet: its locked look, price and zone.</summary>
    public virtual void Unlock()
    {
        if (isBuilded.Value) return;
        GameObject.SetActive(true);
        SetState();
        interactableZone?.SetActive(true);
    }

    /// <summary>The locked look and price while not built; then the visual.</summary>
    public virtual void SetState()
    {
        var built = isBuilded.Value;
        lockedState?.SetActive(!built);
        costView?.GameObject.SetActive(!built);
        UpdateVisual();
    }

    /// <summary>What a built or unbuilt building looks like; buildings draw their own.</summary>
    protected virtual void UpdateVisual() { }

    /// <summary>Builds without paying, as an upgrade: also reported as "Building" with the played minutes.</summary>
    public virtual void FreeUpgrade()
    {
        MarkBuilt();
        var minutes = Service<IncomeHelper>.Get() is { } clock && clock.IsAlive ? clock.GetCountMinit() : 0;
        VardelosAnalytics.Report("Building", buildingData.name, minutes.ToString(CultureInfo.InvariantCulture));
        OnBuild?.Invoke();
    }

    /// <summary>Builds without paying and without the report; the build event comes first.</summary>
    public virtual void BuildFree()
    {
        OnBuild?.Invoke();
        MarkBuilt();
    }

    private void MarkBuilt()
    {
        isBuilded.Value = true;
        SetState();
        interactableZone?.SetActive(false);
        interactableZone?.SetActive(true);
        if (entity.IsAlive)
        {
            entity.Replace(new CompletedBuildingMarker());
            entity.Remove<UpdateCostViewMarker>();
        }
        GameHelper.RaiseBuildCompleted(buildingData.name);
    }

    protected override void OnDestroy()
    {
        if (BuildingsMap.TryGetValue(buildingData.name, out var b) && ReferenceEquals(b, this)) BuildingsMap.Remove(buildingData.name);
    }
}

/// <summary>One engine's buildings, by name.</summary>
public sealed class BuildingRegistry : Dictionary<string, ABuilding>;
