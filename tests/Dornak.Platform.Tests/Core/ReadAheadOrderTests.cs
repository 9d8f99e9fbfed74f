using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

/// <summary>Reads ahead start in the order the load wants their documents: a template's own templates right after
/// it, before the rest of the scene's, so the load finds them read instead of reading them itself.</summary>
public class ReadAheadOrderTests
{
    [Fact]
    public void A_templates_own_templates_are_read_before_the_scenes_next_ones()
    {
        using var t = new TestEngine();
        t.WriteTemplate("Cart", """{ "name": "Cart", "children": [ { "template": "Wheel", "name": "Front" } ] }""");
        t.WriteTemplate("Wheel", """{ "name": "Wheel", "children": [ { "template": "Hub", "name": "Middle" } ] }""");
        t.WriteTemplate("Hub", """{ "name": "Hub", "components": [ { "type": "Linker", "count": 2 } ] }""");
        t.WriteTemplate("Barrel", """{ "name": "Barrel", "components": [ { "type": "Linker", "count": 3 } ] }""");
        t.WriteScene("Road", """
            { "objects": [
                { "template": "Cart", "name": "First" },
                { "name": "Holder", "components": [ { "type": "Linker", "spawn": { "template": "Barrel" } } ] } ] }
            """);
        var db = ContentDatabase.For(t.Engine);
        var started = new List<string>();
        db.ReadAheadStarting = key =>
        {
            lock (started) started.Add(key);
        };
        // One read at a time, so the order is the waiting list's own.
        db.ReadAheadBudgetBytes = 0;
        db.ReadAhead("Road");
        var scene = t.Engine.Scenes.LoadScene("Road");

        lock (started) Assert.Equal(["s:Road", "t:Cart", "t:Wheel", "t:Hub", "t:Barrel"], started);
        Assert.Equal(0, db.ReadAheadHeldBytes);
        Assert.Contains("Middle", ReadAheadTests.Shape(scene));
    }
}
