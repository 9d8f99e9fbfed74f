using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

/// <summary>Reading ahead holds at most its budget of parsed files at once, and a load builds the same scene
/// whatever the budget lets it find read.</summary>
public class ReadAheadBudgetTests
{
    private const int Templates = 8;

    /// <summary>A yard of crates: each crate template holds the next one, a holder refers to one by a field,
    /// and the last crates are placed after a long list of plain objects.</summary>
    private static TestEngine WithCrates()
    {
        var t = new TestEngine();
        for (var i = 0; i < Templates; i++)
        {
            var inside = i + 1 < Templates ? $$""", "children": [ { "template": "Crate{{i + 1}}", "name": "In{{i}}" } ]""" : "";
            t.WriteTemplate($"Crate{i}", $$"""{ "name": "Crate{{i}}", "components": [ { "type": "Linker", "count": {{i}}, "title": "{{new string('x', 40 * i)}}" } ]{{inside}} }""");
        }
        var plain = string.Join(", ", Enumerable.Range(0, 30).Select(i => $$"""{ "name": "P{{i}}", "position": [{{i}}, 0, 0] }"""));
        t.WriteScene("Yard", $$"""
            { "objects": [
                { "template": "Crate0", "name": "First" },
                { "name": "Holder", "components": [ { "type": "Linker", "other": { "template": "Crate5" } } ] },
                {{plain}},
                { "template": "Crate6", "name": "Late", "set": { "Linker": { "count": 60 } } },
                { "template": "Crate3", "name": "Again" } ] }
            """);
        return t;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(300)]
    [InlineData(1200)]
    [InlineData(1 << 20)]
    public void A_load_builds_the_same_scene_and_the_reads_ahead_keep_to_their_budget(long budget)
    {
        string expected;
        using (var plain = WithCrates()) expected = ReadAheadTests.Shape(plain.Engine.Scenes.LoadScene("Yard"));
        Assert.Contains("Late", expected);

        using var t = WithCrates();
        var db = ContentDatabase.For(t.Engine);
        db.ReadAheadBudgetBytes = budget;
        db.ReadAhead("Yard");
        Assert.Equal(expected, ReadAheadTests.Shape(t.Engine.Scenes.LoadScene("Yard")));

        // A file larger than the whole budget is read alone; otherwise the held files fit in it.
        var largest = Directory.GetFiles(t.ContentRoot, "*.json", SearchOption.AllDirectories).Max(f => new FileInfo(f).Length);
        Assert.InRange(db.ReadAheadPeakBytes, 1, Math.Max(budget, largest));
    }

    [Fact]
    public void Every_read_ahead_is_let_go_once_its_load_took_it()
    {
        using var t = WithCrates();
        var db = ContentDatabase.For(t.Engine);
        db.ReadAheadBudgetBytes = 1;
        db.ReadAhead("Yard");
        t.Engine.Scenes.LoadScene("Yard");
        Assert.Equal(0, db.ReadAheadHeldBytes);
    }
}
