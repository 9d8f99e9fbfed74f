/*
 * Breaks off scene loads at different points, by bad data or by an unload, and compares the number
 * of live objects before and after. WriteTree makes scenes too large for one frame's budget of
 * four objects, so a load is caught with part of its work done. RunUntil then steps frames until
 * the operations report that they are done.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

/// <summary>Loads that fail or are unloaded half-way leave nothing behind.</summary>
public class SceneFailureTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static int LiveObjects() => GameObject.FindObjectsOfType<Transform>(includeInactive: true).Length;

    /// <summary>
    /// The extra text is pasted straight after the last root, so it must bring its own leading
    /// comma. Each root has one child: 6 roots make 12 objects.
    /// </summary>
    private void WriteTree(string name, int roots, string extra = "")
    {
        var objects = string.Join(",", Enumerable.Range(0, roots).Select(i =>
            $"{{\"name\":\"{name}{i}\",\"children\":[{{\"name\":\"{name}{i}k\"}}]}}"));
        _t.WriteScene(name, $"{{\"objects\":[{objects}{extra}]}}");
    }

    [Theory]
    [InlineData(""",{ "name": "Bad", "components": [ { "type": "Linker", "count": "three" } ] }""")]
    [InlineData(""",{ "template": "Missing" }""")]
    public void A_load_that_fails_destroys_what_it_had_built(string bad)
    {
        _t.Engine.Options.SceneObjectsPerFrame = 4;
        var before = LiveObjects();
        WriteTree("Broken", 6, bad);
        var op = _t.Engine.Scenes.LoadSceneAsync("Broken");
        Assert.True(_t.Engine.RunUntil(() => op.IsDone, 20));
        Assert.NotNull(op.Error);
        Assert.Equal(before, LiveObjects());
    }

    [Theory]
    [InlineData(true)]  // unloaded while its objects are still being built
    [InlineData(false)] // unloaded while held before activation
    public void Unloading_a_scene_that_is_still_loading_leaves_it_unloaded_and_empty(bool whileBuilding)
    {
        _t.Engine.Options.SceneObjectsPerFrame = 4;
        var before = LiveObjects();
        WriteTree("Half", 10);
        var load = _t.Engine.Scenes.LoadSceneAsync("Half");
        load.AllowSceneActivation = false;
        // Ten roots at four objects a frame need at least three frames, so two frames leave the
        // build unfinished, while ten finish it and leave it held at 0.9.
        _t.Frames(whileBuilding ? 2 : 10);
        Assert.Equal(whileBuilding, load.Progress < 0.9f);
        var unloaded = 0;
        var unload = _t.Engine.Scenes.UnloadSceneAsync(load.Scene!);
        unload.Completed += _ => unloaded++;
        _t.Frames(3);
        // Allowing activation after the unload must not bring the scene back to life.
        load.AllowSceneActivation = true;
        Assert.True(_t.Engine.RunUntil(() => load.IsDone && unload.IsDone, 30));
        _t.Frames(2);
        // Counted rather than flagged, so that a second completion call would show.
        Assert.Equal(1, unloaded);
        Assert.False(load.Scene!.IsLoaded);
        Assert.Null(_t.Engine.Scenes.GetSceneByName("Half"));
        Assert.Equal(before, LiveObjects());
    }

    /// <summary>
    /// The exception has to come out of the call itself; the frames after it then run without
    /// throwing, since nothing was queued.
    /// </summary>
    [Fact]
    public void An_unsafe_scene_name_is_refused_when_asked_not_in_every_later_frame()
    {
        Assert.Throws<ArgumentException>(() => _t.Engine.Scenes.LoadSceneAsync("../etc/passwd"));
        _t.Frames(2);
    }
}
