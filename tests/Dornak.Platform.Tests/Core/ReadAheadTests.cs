/*
 * Compares loading a scene after ReadAhead with loading it plainly and expects the same outcome,
 * whether the load succeeds or fails. Successful loads are compared through Shape, which turns a
 * scene into text, and failed ones through the message of the ContentException from LoadScene.
 * Each side of a comparison gets its own TestEngine, so nothing kept by one load can help the
 * other. ReadAhead is called outside the exception checks, so an error it threw itself would fail
 * the test: faults have to surface at the load.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

/// <summary>A scene read ahead on the thread pool loads exactly as one read at its load, faults included.</summary>
public class ReadAheadTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private const string Ball = """{ "name": "Ball", "components": [ { "type": "Linker", "count": 2, "title": "ball" } ] }""";
    /// <summary>
    /// Uses Ball twice in different ways: as a reference held in a field, and as a child whose
    /// count is overridden from 2 to 9.
    /// </summary>
    private const string Crate = """
        { "name": "Crate", "components": [ { "type": "Linker", "count": 5, "other": { "template": "Ball" } } ],
          "children": [ { "template": "Ball", "name": "Inside", "set": { "Linker": { "count": 9 } } } ] }
        """;
    /// <summary>
    /// Places Crate both at the root and below another object, and names Ball as plain text in
    /// spawn, where Crate uses the object form for other.
    /// </summary>
    private const string Yard = """
        { "objects": [
            { "template": "Crate", "name": "C1", "position": [1, 0, 0] },
            { "name": "Holder", "components": [ { "type": "Linker", "spawn": "Ball", "stats": { "hp": 3, "tags": ["a"] } } ],
              "children": [ { "template": "Crate", "name": "C2" } ] } ] }
        """;

    /// <summary>What a loaded scene is made of, as text: names, placements and the fields the tests set.</summary>
    internal static string Shape(Scene scene)
    {
        var lines = new List<string>();
        void Walk(GameObject o, string indent)
        {
            var l = o.GetComponent<Linker>();
            // A missing Linker or reference prints as empty text, so an object without one still
            // gets its line. Children follow their parent in order, two spaces deeper, which makes
            // a changed hierarchy or order show up as different text.
            lines.Add($"{indent}{o.Name} {o.Transform.LocalPosition} {l?.count} {l?.title} {l?.other?.Name} {l?.spawn?.Name} {l?.stats.hp}");
            for (var i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).GameObject, indent + "  ");
        }
        foreach (var root in scene.GetRootGameObjects()) Walk(root, "");
        return string.Join("\n", lines);
    }

    private static string LoadedShape(TestEngine t, string scene, bool readAhead)
    {
        if (readAhead) ContentDatabase.For(t.Engine).ReadAhead(scene);
        return Shape(t.Engine.Scenes.LoadScene(scene));
    }

    private static TestEngine WithYard()
    {
        var t = new TestEngine();
        t.WriteTemplate("Ball", Ball);
        t.WriteTemplate("Crate", Crate);
        t.WriteScene("Yard", Yard);
        return t;
    }

    [Fact]
    public void A_scene_read_ahead_builds_the_same_objects_with_the_same_fields()
    {
        using var plain = WithYard();
        using var ahead = WithYard();
        var expected = LoadedShape(plain, "Yard", readAhead: false);
        // Guards against two equally empty results: "Inside" is a child within the Crate template,
        // so finding it proves that the templates were expanded.
        Assert.Contains("Inside", expected);
        Assert.Equal(expected, LoadedShape(ahead, "Yard", readAhead: true));
    }

    [Fact]
    public void A_scene_read_ahead_is_used_once_and_a_later_load_reads_the_file_again()
    {
        _t.WriteTemplate("Ball", Ball);
        _t.WriteScene("S", """{ "objects": [ { "name": "First" } ] }""");
        ContentDatabase.For(_t.Engine).ReadAhead("S");
        Assert.Equal("First", _t.Engine.Scenes.LoadScene("S").GetRootGameObjects()[0].Name);
        // The file changes only after the first load has taken the read-ahead copy. If that copy
        // were kept and used again, the second load would still give "First".
        _t.WriteScene("S", """{ "objects": [ { "name": "Second" } ] }""");
        Assert.Equal("Second", _t.Engine.Scenes.LoadScene("S").GetRootGameObjects()[0].Name);
    }

    /// <summary>
    /// The cases are, in order: a template cut off in mid-JSON, an unknown component type, a
    /// template that does not exist, an unknown property in a template reached through a field, a
    /// scene cut off in mid-JSON, and two objects with the same id. A null second argument means
    /// that no Broken template is written.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "template": "Broken" } ] }""", """{ "name": "Broken", """)]
    [InlineData("""{ "objects": [ { "template": "Broken" } ] }""", """{ "name": "Broken", "components": [ { "type": "NoSuchThing" } ] }""")]
    [InlineData("""{ "objects": [ { "template": "Missing" } ] }""", null)]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "other": { "template": "Broken" } } ] } ] }""", """{ "name": "Broken", "wings": 2 }""")]
    [InlineData("""{ "objects": [ { "name": "X" }, ] """, null)]
    [InlineData("""{ "objects": [ { "name": "X", "id": "a" }, { "name": "Y", "id": "a" } ] }""", null)]
    public void A_fault_is_reported_as_it_is_without_reading_ahead(string scene, string? broken)
    {
        // The whole message is compared, so a fault found during the read-ahead must reach the
        // caller with the same wording as one found by the load itself.
        string Fault(bool readAhead)
        {
            using var t = new TestEngine();
            t.WriteScene("S", scene);
            if (broken is not null) t.WriteTemplate("Broken", broken);
            if (readAhead) ContentDatabase.For(t.Engine).ReadAhead("S");
            return Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadScene("S")).Message;
        }
        Assert.Equal(Fault(readAhead: false), Fault(readAhead: true));
    }

    /// <summary>
    /// Two names with path separators, an empty one, and a well-formed one for which no scene was
    /// written.
    /// </summary>
    [Theory]
    [InlineData("../S")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("Nowhere")]
    public void A_name_that_is_not_a_scene_is_left_to_the_load_to_refuse(string name)
    {
        ContentDatabase.For(_t.Engine).ReadAhead(name);
        // Gives null when nothing is thrown, and null fails the type test below, so a load that
        // quietly accepted the name fails too. Either exception type counts as a refusal.
        var refused = Record.Exception(() => _t.Engine.Scenes.LoadScene(name));
        Assert.True(refused is ArgumentException or ContentException, refused?.GetType().Name);
    }
}
