using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The console's way onto the stage maps until stages run on them ("War machines" group): drive onto the chosen map
/// at its start point, switch its bonuses on and off, place the spawners of a stage and raise their level. Only the
/// map being played is on; the others cost nothing.
/// </summary>
public class StageMapDebugActions : Behaviour
{
    public const string Group = StartLevelWindow.Group;
    public const string MapVariable = "Stage map";
    public const string StageVariable = "Stage N";

    [Authored] public List<LevelEntity?> maps = new();

    /// <summary>How far west of the first map the maps' ground reaches.</summary>
    public const float MapsMargin = 100f;

    private DebugEnumeration? _map;
    private bool _checkedStart;
    private DebugNumber? _stage;

    /// <summary>The map switched on by the last "Go to stage map"; none before.</summary>
    public LevelEntity? Current { get; private set; }

    protected override void Start()
    {
        var console = DebugConsole.Current;
        var keys = new List<string>();
        foreach (var m in maps) keys.Add(m?.mapKey ?? "");
        _map = console.AddEnumeration(MapVariable, keys);
        _stage = console.AddNumber(StageVariable, 0, 0, 1000, 1);
        console.AddAction("Go to stage map", () => GoTo(_map.Index), Group);
        console.AddAction("Bonuses on", () => Current?.StartBonusesControl(), Group);
        console.AddAction("Bonuses off", () => Current?.StopBonusesControl(), Group);
        console.AddAction("Place spawners for stage N", () => PlaceSpawners((int)_stage.Value), Group);
        console.AddAction("Raise spawner level", () => Current?.ChangeSpawnersLevel(), Group);
    }

    // A game closed on a map starts with the hero where he last stood, on a map that is off: no ground and no way
    // back. On the first frame he is put back where getting out would have put him.
    protected override void Update()
    {
        if (_checkedStart) return;
        _checkedStart = true;
        Enabled = false;
        if (Current is not null || Service<Player>.Get() is not { IsAlive: true } hero || !OnTheMaps(hero.Transform.Position)) return;
        var home = Service<PlayerReplacer>.Get() is { IsAlive: true } r && !OnTheMaps(r.replacePosition.Value) ? r.replacePosition.Value : Vector3.Zero;
        if (hero.navMeshAgent is { } agent && agent.Warp(home)) return;
        hero.Transform.Position = home;
    }

    /// <summary>True when <paramref name="at"/> lies east of the home island, where the maps are.</summary>
    public bool OnTheMaps(Vector3 at) => at.X > Transform.Position.X - MapsMargin;

    /// <summary>
    /// Switches map <paramref name="index"/> on (and any other off) and gets the hero into the machine at its start
    /// point. Getting out takes him back to where he stood before, off the map.
    /// </summary>
    public bool GoTo(int index)
    {
        if (index < 0 || index >= maps.Count || maps[index] is not { } map) return false;
        if (Service<PlayerReplacer>.Get() is not { IsAlive: true } replacer) return false;
        var console = DebugConsole.Current;
        if (replacer.Machine is { IsActive: true }) console.Run("Get out");
        var hero = replacer.player ?? Service<Player>.Get();
        if (hero is not { IsAlive: true }) return false;
        var home = hero.Transform.Position;
        Leave();
        map.GameObject.SetActive(true);
        Current = map;
        map.Set();
        var at = map.StartPosition;
        if (hero.navMeshAgent is { } agent && agent.Warp(at)) { }
        else hero.Transform.Position = at;
        console.Run("Get in");
        replacer.replacePosition.Value = home;
        return true;
    }

    private void Leave()
    {
        if (Current is not { } map || !map.IsAlive) return;
        map.StopBonusesControl();
        map.StopSpawners();
        map.ClearSpawners();
        map.GameObject.SetActive(false);
        Current = null;
    }

    /// <summary>What a stage does to the map before it starts: undo the last stage's scaling, scale for this one, place and fill.</summary>
    public bool PlaceSpawners(int stage)
    {
        if (Current is not { } map) return false;
        map.StopSpawners();
        map.ClearSpawners();
        map.ResetMultipliers();
        map.ApplySpawnersMultiplier(WMBalance.GetStageDifficultyMultiplier(stage), WMBalance.GetStageMultiplier(stage, false, 0));
        map.SetEnemiesLimit(LevelEntity.DefaultSpawnerMaxEnemies);
        if (!map.PlaceSpawners(stage)) return false;
        map.RespawnAll();
        return true;
    }
}
