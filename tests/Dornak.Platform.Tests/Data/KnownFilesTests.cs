using Dornak.Platform;
using Dornak.Platform.Tests.Core;

namespace Dornak.Platform.Tests.Data;

/// <summary>A file read ahead is known to be there: the load does not ask the disk again before taking the read.</summary>
public class KnownFilesTests
{
    private const string Scene = """
        { "objects": [
            { "template": "Ball", "name": "B" },
            { "name": "Box", "components": [ { "type": "Chest", "loot": "Gold" } ] } ] }
        """;

    private static TestEngine WithYard()
    {
        var t = new TestEngine();
        t.WriteTemplate("Ball", """{ "name": "Ball", "components": [ { "type": "Linker", "count": 4 } ] }""");
        t.WriteAsset("Gold", """{ "type": "Loot", "coins": 30 }""");
        t.WriteScene("Yard", Scene);
        return t;
    }

    /// <summary>Reads the scene ahead and waits until its template and asset are read too.</summary>
    private static ContentDatabase ReadAll(TestEngine t)
    {
        var db = ContentDatabase.For(t.Engine);
        db.ReadAhead("Yard");
        // Taking the scene's read waits for it, and its read registers those of the files it names.
        db.LoadSceneDocument("Yard");
        Assert.True(db.ReadAheadHolds("t:Ball"));
        Assert.True(db.ReadAheadHolds("a:Gold"));
        return db;
    }

    [Fact]
    public void A_template_and_an_asset_read_ahead_are_built_from_the_read_without_asking_the_disk()
    {
        using var t = WithYard();
        ReadAll(t);
        // Gone from the disk after their reads: only a look at the disk could miss them now.
        File.Delete(Path.Combine(t.ContentRoot, "templates", "Ball.template.json"));
        File.Delete(Path.Combine(t.ContentRoot, "assets", "Gold.asset.json"));
        var scene = t.Engine.Scenes.LoadScene("Yard");
        var roots = scene.GetRootGameObjects();
        Assert.Equal(4, roots[0].GetComponent<Linker>()!.count);
        Assert.Equal(30, roots[1].GetComponent<Chest>()!.loot!.coins);
    }

    [Theory]
    [InlineData("templates/Ball.template.json", "template 'Ball' does not exist")]
    [InlineData("assets/Gold.asset.json", "asset 'Gold' does not exist")]
    public void A_file_gone_before_its_read_ahead_is_reported_missing_as_without_one(string file, string message)
    {
        string Fault(bool readAhead)
        {
            using var t = WithYard();
            File.Delete(Path.Combine(t.ContentRoot, file));
            if (readAhead) ContentDatabase.For(t.Engine).ReadAhead("Yard");
            return Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadScene("Yard")).Message;
        }
        var plain = Fault(readAhead: false);
        Assert.Contains(message, plain);
        Assert.Equal(plain, Fault(readAhead: true));
    }

    [Fact]
    public void A_file_whose_read_ahead_failed_is_reported_by_its_load_as_without_one()
    {
        string Fault(bool readAhead)
        {
            using var t = WithYard();
            t.WriteTemplate("Ball", """{ "name": "Ball", """);
            if (readAhead) ContentDatabase.For(t.Engine).ReadAhead("Yard");
            return Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadScene("Yard")).Message;
        }
        var plain = Fault(readAhead: false);
        Assert.Contains("not valid JSON", plain);
        Assert.Equal(plain, Fault(readAhead: true));
    }
}
