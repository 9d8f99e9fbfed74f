using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

/// <summary>Keeps every copy made and counts wakes, so a test sees what a load built and whether it came alive.</summary>
public sealed class AbandonProbe : Behaviour
{
    public static readonly List<AbandonProbe> Made = new();
    public static int Wakes;
    public AbandonProbe() => Made.Add(this);
    protected internal override void Awake() => Wakes++;
}

/// <summary>A load held before its activation can be dropped: what it built goes, and the loads behind it go on.</summary>
public sealed class SceneAbandonTests : IDisposable
{
    private readonly TestEngine _t = new();

    public SceneAbandonTests()
    {
        AbandonProbe.Made.Clear();
        AbandonProbe.Wakes = 0;
    }

    public void Dispose() => _t.Dispose();

    private void Write(string name) => _t.WriteScene(name, $$"""{ "objects": [ { "name": "{{name}}0", "components": [ { "type": "AbandonProbe" } ] } ] }""");

    [Fact]
    public void A_held_load_abandoned_leaves_nothing_and_no_longer_holds_the_loads_after_it()
    {
        Write("A");
        Write("B");
        var a = _t.Engine.Scenes.LoadSceneAsync("A");
        a.AllowSceneActivation = false;
        var b = _t.Engine.Scenes.LoadSceneAsync("B");
        _t.Frames(3);
        Assert.Equal(0.9f, a.Progress, 3);
        Assert.False(b.IsDone); // held behind A
        // Both built, neither awake: B waits for A's activation.
        Assert.Equal(["A0", "B0"], AbandonProbe.Made.Select(p => p.GameObject.Name));
        Assert.Equal(0, AbandonProbe.Wakes);

        _t.Engine.Scenes.Abandon(a);
        _t.Frame();
        Assert.True(a.IsDone);
        Assert.Null(a.Scene);
        Assert.Null(a.Error);
        Assert.True(b.IsDone);
        Assert.NotNull(GameObject.Find("B0"));
        Assert.Null(GameObject.Find("A0"));
        Assert.Null(_t.Engine.Scenes.GetSceneByName("A"));
        Assert.False(EngineObject.Alive(AbandonProbe.Made[0]));
        Assert.Equal(1, AbandonProbe.Wakes); // B's only
    }

    [Fact]
    public void A_load_already_done_is_left_as_it_is()
    {
        Write("A");
        var a = _t.Engine.Scenes.LoadSceneAsync("A");
        _t.Frames(3);
        Assert.True(a.IsDone);
        _t.Engine.Scenes.Abandon(a);
        _t.Frame();
        Assert.NotNull(a.Scene);
        Assert.NotNull(GameObject.Find("A0"));
    }
}

/// <summary>What a load has built but not yet woken is not found by a search, also one that takes inactive objects.</summary>
public sealed class HeldLoadSearchTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_held_loads_objects_are_found_only_once_they_woke()
    {
        _t.WriteScene("A", """{ "objects": [ { "name": "A0", "components": [ { "type": "AbandonProbe" } ] } ] }""");
        var a = _t.Engine.Scenes.LoadSceneAsync("A");
        a.AllowSceneActivation = false;
        _t.Frames(3);
        Assert.Equal(0.9f, a.Progress, 3);
        Assert.Null(GameObject.FindObjectOfType<AbandonProbe>(includeInactive: true));
        Assert.Empty(GameObject.FindObjectsOfType<AbandonProbe>(includeInactive: true));

        a.AllowSceneActivation = true;
        _t.Frame();
        Assert.NotNull(GameObject.FindObjectOfType<AbandonProbe>(includeInactive: true));
        Assert.Single(GameObject.FindObjectsOfType<AbandonProbe>());
    }
}
