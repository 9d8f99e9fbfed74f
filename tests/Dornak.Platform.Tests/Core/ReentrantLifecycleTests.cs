/*
 * Checks that destroying something again from inside its own OnDisable neither repeats nor skips
 * its teardown. TeardownProbe counts its callbacks and lets a test run code in the middle of a
 * teardown; the tests use that to call DestroyImmediate on the object or component already being
 * destroyed, then expect each count to be exactly one.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

/// <summary>Counts its teardown callbacks and runs a callback of the test's from its disable.</summary>
public sealed class TeardownProbe : Behaviour
{
    public Action<TeardownProbe>? onDisable;
    public int disables;
    public int destroys;
    /// <summary>
    /// Counted before the callback runs, so a second OnDisable set off by that callback would still
    /// show in the count.
    /// </summary>
    protected internal override void OnDisable() { disables++; onDisable?.Invoke(this); }
    protected internal override void OnDestroy() => destroys++;
}

public class ReentrantLifecycleTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(false)] // destroyed at the end of the frame
    [InlineData(true)]  // destroyed at once
    public void An_object_destroyed_again_from_its_own_disable_is_torn_down_once(bool immediate)
    {
        var parent = new GameObject("p").AddComponent<TeardownProbe>();
        var child = new GameObject("c").AddComponent<TeardownProbe>();
        child.Transform.SetParent(parent.Transform);
        parent.onDisable = p => EngineObject.DestroyImmediate(p.GameObject);
        _t.Frame();
        if (immediate) EngineObject.DestroyImmediate(parent.GameObject);
        else EngineObject.Destroy(parent.GameObject);
        // Destroy takes effect only at the end of this frame. In the immediate case the frame
        // shows that nothing is left over to be torn down a second time.
        _t.Frame();
        Assert.False(parent.GameObject.IsAlive);
        Assert.False(child.GameObject.IsAlive);
        Assert.Equal((1, 1), (parent.disables, parent.destroys));
        Assert.Equal((1, 1), (child.disables, child.destroys));
        Assert.Null(GameObject.Find("p"));
        Assert.Empty(_t.Engine.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void A_component_destroyed_again_from_its_own_disable_is_torn_down_once()
    {
        var go = new GameObject("holder");
        var probe = go.AddComponent<TeardownProbe>();
        probe.onDisable = p => EngineObject.DestroyImmediate(p);
        EngineObject.DestroyImmediate(probe);
        Assert.False(probe.IsAlive);
        Assert.Equal((1, 1), (probe.disables, probe.destroys));
        // Destroying a component removes it alone; the object that held it stays alive.
        Assert.True(go.IsAlive);
        Assert.Null(go.GetComponent<TeardownProbe>());
    }
}
