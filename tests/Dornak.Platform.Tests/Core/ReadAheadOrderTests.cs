/*
 * Checks which documents a scene's read-ahead fetches, and in what order, by recording the key of
 * each read as it starts. Each test writes templates, assets and a scene as JSON, attaches the
 * recorder, calls ReadAhead and then LoadScene, and compares the keys: s: marks a scene, t: a
 * template, a: an asset. The small content types declared first let the JSON name templates and
 * assets through fields of different shapes. After the load the tests also expect
 * ReadAheadHeldBytes to be zero, meaning that no parsed file was left unclaimed.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

/// <summary>
/// Holds templates as a single field, an array, a list of objects and a dictionary, so that the
/// read-ahead has to find names in each shape. The string field is the counter-example: its text
/// must not be taken for a template name.
/// </summary>
public sealed class Spawner : Behaviour
{
    [Authored] public Template? first;
    [Authored] public Template[] waves = [];
    [Authored] public List<SpawnStep> steps = new();
    [Authored] public Dictionary<string, Template> byName = new();
    [Authored] public string note = "";
}

/// <summary>
/// An asset that can name both a template and another asset of its own type, so one read can lead
/// to further reads.
/// </summary>
public sealed class Loot : Asset
{
    [Authored] public Template? drop;
    [Authored] public Loot? more;
    [Authored] public int coins;
}

public sealed class Chest : Behaviour
{
    [Authored] public Loot? loot;
    [Authored] public Loot? spare;
}

/// <summary>
/// Neither a behaviour nor an asset, but a plain value nested in Spawner.steps. Its fields carry no
/// Authored attribute, yet the tests fill them from JSON.
/// </summary>
[ContentType]
public sealed class SpawnStep
{
    public Template? what;
    public int count;
}

/// <summary>Reads ahead start in the order the load wants their documents: a template's own templates right after
/// it, before the rest of the scene's, so the load finds them read instead of reading them itself.</summary>
public class ReadAheadOrderTests
{
    /// <summary>The keys of the reads ahead as they start.</summary>
    private static List<string> Record(ContentDatabase db)
    {
        // Record has to be called before ReadAhead, or the first keys are missed. The returned
        // list goes on growing while reads start on pool threads, which is why the callback and
        // the assertions lock that same list.
        var started = new List<string>();
        db.ReadAheadStarting = key =>
        {
            lock (started) started.Add(key);
        };
        return started;
    }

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
        var started = Record(db);
        // One read at a time, so the order is the waiting list's own.
        db.ReadAheadBudgetBytes = 0;
        db.ReadAhead("Road");
        var scene = t.Engine.Scenes.LoadScene("Road");

        // Wheel and Hub are discovered only by reading Cart and then Wheel, yet both come before
        // Barrel, which the scene itself names. A plain first-come queue would have put Barrel
        // ahead of Wheel.
        lock (started) Assert.Equal(["s:Road", "t:Cart", "t:Wheel", "t:Hub", "t:Barrel"], started);
        Assert.Equal(0, db.ReadAheadHeldBytes);
        Assert.Contains("Middle", ReadAheadTests.Shape(scene));
    }

    [Fact]
    public void Templates_named_as_text_in_fields_that_hold_templates_are_read_ahead_too()
    {
        using var t = new TestEngine();
        // Note exists as a real template, so its absence from the recorded keys shows that the
        // field's type decided, not a missing file.
        foreach (var name in new[] { "Imp", "Orc", "Bat", "Rat", "Elf", "Owl", "Note" })
            t.WriteTemplate(name, $$"""{ "name": "{{name}}" }""");
        t.WriteTemplate("Nest", """
            { "name": "Nest", "components": [ { "type": "Spawner", "first": "Imp", "waves": ["Orc", "Bat"],
              "steps": [ { "what": "Rat", "count": 2 } ], "byName": { "e": "Elf" }, "note": "Note" } ] }
            """);
        // The scene replaces "Imp" with "Owl". Both are expected among the reads, since the
        // template's own text names one and the override the other, but the spawner that is built
        // holds Owl.
        t.WriteScene("Cave", """
            { "objects": [
                { "template": "Nest", "name": "Nest", "set": { "Spawner": { "first": "Owl" } } } ] }
            """);
        var db = ContentDatabase.For(t.Engine);
        var started = Record(db);
        // The budget keeps its default here, so reads may overlap and start in varying order; the
        // keys are therefore sorted before they are compared.
        db.ReadAhead("Cave");
        var scene = t.Engine.Scenes.LoadScene("Cave");

        // "note" is only text: nothing named Note is wanted, so none is read for it.
        lock (started) Assert.Equal(["s:Cave", "t:Bat", "t:Elf", "t:Imp", "t:Nest", "t:Orc", "t:Owl", "t:Rat"], started.Order(StringComparer.Ordinal));
        Assert.Equal(0, db.ReadAheadHeldBytes);
        var spawner = scene.GetRootGameObjects()[0].GetComponent<Spawner>()!;
        Assert.Equal(("Owl", "Bat", "Rat", "Elf"), (spawner.first!.Name, spawner.waves[1].Name, spawner.steps[0].what!.Name, spawner.byName["e"].Name));
    }

    [Fact]
    public void Assets_named_by_fields_are_read_ahead_with_the_templates_and_assets_they_name()
    {
        using var t = new TestEngine();
        t.WriteTemplate("Coin", """{ "name": "Coin" }""");
        t.WriteAsset("Gold", """{ "type": "Loot", "drop": "Coin", "more": "Gems", "coins": 5 }""");
        t.WriteAsset("Gems", """{ "type": "Loot", "coins": 2 }""");
        t.WriteAsset("Wood", """{ "type": "Loot", "coins": 1 }""");
        // The two fields use the two ways to name an asset: plain text for loot and an object with
        // an "asset" key for spare. Gold then leads on to Coin and Gems, which the scene never
        // mentions.
        t.WriteScene("Vault", """
            { "objects": [ { "name": "Chest", "components": [ { "type": "Chest", "loot": "Gold", "spare": { "asset": "Wood" } } ] } ] }
            """);
        var db = ContentDatabase.For(t.Engine);
        var started = Record(db);
        db.ReadAhead("Vault");
        var scene = t.Engine.Scenes.LoadScene("Vault");

        lock (started) Assert.Equal(["a:Gems", "a:Gold", "a:Wood", "s:Vault", "t:Coin"], started.Order(StringComparer.Ordinal));
        Assert.Equal(0, db.ReadAheadHeldBytes);
        var chest = scene.GetRootGameObjects()[0].GetComponent<Chest>()!;
        Assert.Equal((5, "Coin", 2, 1), (chest.loot!.coins, chest.loot.drop!.Name, chest.loot.more!.coins, chest.spare!.coins));
    }

    [Fact]
    public void An_asset_already_loaded_is_not_read_again_ahead()
    {
        using var t = new TestEngine();
        t.WriteAsset("Gems", """{ "type": "Loot", "coins": 2 }""");
        t.WriteScene("Vault", """{ "objects": [ { "name": "Chest", "components": [ { "type": "Chest", "loot": "Gems" } ] } ] }""");
        var db = ContentDatabase.For(t.Engine);
        // Loaded before the recorder is attached, so this read is not in the list. The scene's
        // chest must then receive this same instance, with no a:Gems read started for it.
        var gems = db.GetAsset<Loot>("Gems");
        var started = Record(db);
        db.ReadAhead("Vault");
        var scene = t.Engine.Scenes.LoadScene("Vault");

        lock (started) Assert.Equal(["s:Vault"], started);
        Assert.Equal(0, db.ReadAheadHeldBytes);
        Assert.Same(gems, scene.GetRootGameObjects()[0].GetComponent<Chest>()!.loot);
    }
}
