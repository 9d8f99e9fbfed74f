using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

/// <summary>Loads that fail or are unloaded half-way leave nothing behind.</summary>
public class SceneFailureTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static int LiveObjects() => GameObject.FindObjectsOfType<Transform>(includeInactive: true).Length;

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
}
