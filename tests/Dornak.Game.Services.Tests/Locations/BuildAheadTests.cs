using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Locations;

/// <summary>Keeps every copy made and counts their wakes, so a test sees when a scene built ahead is made and comes alive.</summary>
public sealed class AheadWakeProbe : Behaviour
{
    public static readonly List<AheadWakeProbe> Made = new();
    public static int Wakes;
    public AheadWakeProbe() => Made.Add(this);
    protected override void Awake() => Wakes++;
}

/// <summary>A window's start builds the default location during the start-up steps and wakes it at the boot.</summary>
public sealed class BuildAheadTests : IDisposable
{
    private readonly CoreTestEngine _t = new(ownContent: true);

    public BuildAheadTests()
    {
        AheadWakeProbe.Wakes = 0;
        AheadWakeProbe.Made.Clear();
        foreach (var name in new[] { "A1", "A2", "B1" })
            _t.WriteScene(name, $$"""{ "objects": [ { "name": "{{name}}-object", "components": [ { "type": "AheadWakeProbe" } ] } ] }""");
        _t.WriteScene("Start", """
        { "objects": [ { "name": "Boot", "components": [ {
            "type": "BootLoader", "defaultLocation": "Main", "loadOnAwake": false,
            "scenesSetup": {
              "keyData": ["Main", "Expeditions"],
              "valueData": [
                { "sceneReferences": [ { "scenePath": "A1" }, { "scenePath": "A2" } ] },
                { "sceneReferences": [ { "scenePath": "B1" } ] }
              ]
            } } ] } ] }
        """);
    }

    public void Dispose() => _t.Dispose();

    private BootLoader Start(bool ahead)
    {
        if (ahead) BuildAhead.Enable(_t.Engine);
        _t.Engine.Scenes.LoadScene("Start");
        return Service<BootLoader>.Get()!;
    }

    private string Loaded() => string.Join(",", _t.Engine.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n is "A1" or "A2" or "B1"));

    private static int Alive(string name) => AheadWakeProbe.Made.Count(p => EngineObject.Alive(p) && p.GameObject.Name == name);

    /// <summary>Boots the default location; the progress of its loads when the boot announced them.</summary>
    private static List<float> ProgressWhenBooted(BootLoader loader)
    {
        var progress = new List<float>();
        loader.LoadStartedEvent += () => progress.AddRange(loader.LoadOperations.Select(o => o!.Progress));
        Assert.True(loader.BootDefaultLocation());
        return progress;
    }

    private bool RunUntilIdle(BootLoader loader) => _t.Engine.RunUntil(() => !loader.IsSwitching, 60);

    [Fact]
    public void The_default_location_is_built_asleep_before_its_boot_and_woken_once_by_it()
    {
        var loader = Start(ahead: true);
        _t.Frames(5);
        // Built, held: nothing of it is in the world or awake yet, and the loader has not switched.
        Assert.Equal("", Loaded());
        Assert.Equal(1, Alive("A2-object"));
        Assert.Equal(0, AheadWakeProbe.Wakes);
        Assert.Equal(Location.None, loader.CurrentLocation);
        Assert.False(loader.IsSwitching);

        Assert.Equal([0.9f, 0.9f], ProgressWhenBooted(loader));
        Assert.True(RunUntilIdle(loader));
        Assert.Equal("A1,A2", Loaded());
        Assert.Equal(2, AheadWakeProbe.Wakes);
        Assert.Equal(1, _t.Engine.Scenes.LoadedScenes.Count(s => s.Name == "A1"));
        Assert.Equal(1, Alive("A2-object"));
    }

    [Fact]
    public void Without_it_the_location_is_read_and_built_only_at_its_boot()
    {
        var loader = Start(ahead: false);
        _t.Frames(5);
        Assert.Equal([0f, 0f], ProgressWhenBooted(loader));
        Assert.True(RunUntilIdle(loader));
        Assert.Equal("A1,A2", Loaded());
    }

    [Fact]
    public void Another_location_booted_first_drops_what_was_built_ahead_and_loads_at_once()
    {
        var loader = Start(ahead: true);
        _t.Frames(5);
        Assert.True(loader.Boot(Location.Expeditions));
        Assert.True(RunUntilIdle(loader));
        Assert.Equal("B1", Loaded());
        Assert.Equal(0, Alive("A1-object"));
        Assert.Equal(1, AheadWakeProbe.Wakes);
        // The default location later loads as any switch would.
        Assert.True(loader.Boot(Location.Main));
        Assert.True(RunUntilIdle(loader));
        Assert.Equal("A1,A2", Loaded());
        Assert.Equal(1, _t.Engine.Scenes.LoadedScenes.Count(s => s.Name == "A1"));
    }
}

/// <summary>The shipped home built ahead is the home built after the steps: the same objects, active the same way, with the same components.</summary>
public sealed class BuildAheadHomeTests
{
    private static List<string> Home(bool ahead)
    {
        using var game = new BootedGame("build-ahead", new BootOptions { DeleteDataOnDispose = true });
        if (ahead) BuildAhead.Enable(game.Engine);
        game.Boot();
        var lines = new List<string>();
        foreach (var root in game.Engine.Scenes.GetSceneByName("Home")!.Roots) Collect(root, "", lines);
        return lines;
    }

    private static void Collect(GameObject go, string parent, List<string> lines)
    {
        var path = parent + "/" + go.Name;
        lines.Add($"{path}|{go.ActiveInHierarchy}|{string.Join(",", go.Components.Select(c => c.GetType().Name))}");
        foreach (var c in go.Transform.Children) Collect(c.GameObject, path, lines);
    }

    [Fact]
    public void The_home_built_ahead_holds_what_the_home_built_after_the_steps_holds() => Assert.Equal(Home(ahead: false), Home(ahead: true));
}
