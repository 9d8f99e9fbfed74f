using Dornak.Features.Locations;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The stage maps' registry: which stage controller plays the map of each key. Preparing a stage puts the hero into
/// the machine at the map's start point and starts the stage at once.
/// </summary>
public class LevelsMap : Behaviour
{
    public sealed class ControllersMap : SerializedMap<string, LevelController?> { }

    [Authored] public int spawnerMaxEnemiesCount = LevelEntity.DefaultSpawnerMaxEnemies;
    /// <summary>Map key to the controller that plays it.</summary>
    [Authored] public ControllersMap map = new();
    /// <summary>The vehicles' bodies when no garage names the mode's configuration.</summary>
    [Authored] public WarMachinesModeConfig? modeConfig;

    /// <summary>The controller prepared last.</summary>
    public LevelController? levelController;
    /// <summary>The stage number prepared last; -1 before the first.</summary>
    public int lastPreparedLevel = -1;

    protected override void Awake()
    {
        // The table is rebuilt once its references are bound.
        map.OnAfterContentLoad();
        Service<LevelsMap>.Set(this);
    }

    /// <summary>The controller registered under the map's key; none for a key the registry lacks.</summary>
    public LevelController? GetController(WMMap wmMap) => GetController(wmMap.Key);

    public LevelController? GetController(string key) =>
        map.TryGetValue(key, out var c) && c is { IsAlive: true } ? c : null;

    /// <summary>
    /// Prepares the stage of <paramref name="wmMap"/> with <paramref name="counter"/> and starts it. A map with no
    /// controller fails and changes nothing: the hero stays where he is.
    /// </summary>
    public bool PrepareLevel(WMMap wmMap, SavableInt counter, bool isBonus)
    {
        if (GetController(wmMap) is not { } controller)
        {
            Log.Error($"Stage map '{wmMap.Key}' has no stage controller: the stage cannot be played");
            return false;
        }
        var replacer = Service<PlayerReplacer>.Get() is { IsAlive: true } r ? r : null;
        // Already driving: out first (the body goes with getting out), and the place to get out at stays.
        var driving = replacer?.Machine is { IsActive: true };
        var home = replacer?.replacePosition.Value ?? default;
        var previous = levelController;
        // Another stage still prepared would run on beside this one: it ends without a result, as an abandoned one does.
        if (previous is { IsAlive: true } && !ReferenceEquals(previous, controller) && previous.isPrepared.Value)
        {
            previous.Stop();
            previous.EndLevel();
        }
        else if (driving) replacer!.ToGarage();
        controller.Set(counter, isBonus);
        if (controller.levelEntity is { } entity)
        {
            // Only the map being played is on.
            if (previous?.levelEntity is { IsAlive: true } old && !ReferenceEquals(old, entity) && old.GameObject.ActiveSelf) old.GameObject.SetActive(false);
            if (!entity.GameObject.ActiveSelf) entity.GameObject.SetActive(true);
            entity.Set();
            entity.ResetMultipliers();
            if (counter.Value != lastPreparedLevel)
            {
                lastPreparedLevel = counter.Value;
                entity.RandomizeProperties(wmMap.Group?.freedomDegrees ?? 1);
            }
            if (replacer is not null)
            {
                if (replacer.Machine is { } m) GiveBody(m);
                replacer.ReplaceMachine(entity.StartPosition);
                replacer.ToMachine();
                if (driving) replacer.replacePosition.Value = home;
            }
        }
        if (Service<ChooseBonusWindow>.Get() is { IsAlive: true } choose) choose.Refresh();
        levelController = controller;
        StartLevel();
        return true;
    }

    /// <summary>
    /// A machine without a body (it goes when the hero gets out) gets the body of the garage's current vehicle, or
    /// of the first vehicle without a garage: a stage is driven, never walked.
    /// </summary>
    public void GiveBody(TankController machine)
    {
        if (machine.vehicleView is { IsAlive: true }) return;
        var garage = Service<WMGarage>.Get() is { IsAlive: true } g ? g : null;
        var machines = (garage?.modeConfig ?? modeConfig)?.machinesConfig?.machines;
        if (machines is null) return;
        Template? body = null;
        if (garage is not null && machines.TryGetValue(garage.currentTank, out var current)) body = current.prefab;
        if (body is null)
            foreach (var info in machines.Values)
                if ((body = info.prefab) is not null) break;
        if (body is null) return;
        var at = machine.Transform.Position;
        var made = InstancingUtil.Instantiate(body, at with { Y = at.Y + 0.6f }, System.Numerics.Quaternion.Identity);
        if (made.GetComponent<WarMachineView>() is { } view) machine.SetView(view);
    }

    /// <summary>Starts the stage prepared last.</summary>
    public void StartLevel()
    {
        if (levelController is not { IsAlive: true } controller) return;
        controller.levelEntity?.SetEnemiesLimit(spawnerMaxEnemiesCount);
        controller.Init();
        if (Service<LevelHudHandler>.Get() is { IsAlive: true } hud) hud.PushText();
    }

    /// <summary>Every campaign and bonus map key of <paramref name="levels"/> that no controller of <paramref name="keys"/> plays.</summary>
    public static List<string> KeysWithoutController(WMLevelsConfig levels, ICollection<string> keys)
    {
        var missing = new List<string>();
        foreach (var key in levels.mapsData.Keys)
            if (!keys.Contains(key)) missing.Add(key);
        foreach (var key in levels.bonusMapsData.Keys)
            if (!keys.Contains(key) && !missing.Contains(key)) missing.Add(key);
        return missing;
    }
}
