/*
 * Loads formula tables through ContentDatabase, first from asset files that the tests write and
 * then from the game's own content. The constructor creates an empty content folder and an engine
 * that reads it; a test writes its assets there before it asks for the database. A formula that
 * cannot be compiled must fail at load with its asset and position, and not later when a value is
 * first read.
 */
using Dornak.Features;
using Dornak.Platform;
using TamberloGames.Qbx;

namespace Dornak.Game.Tests.Balance;

public class FormulaContentTests : IDisposable
{
    /// <summary>
    /// The new Guid gives each test its own folder, so assets of one test are not seen by another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"), "content");
    private readonly Engine _engine;

    public FormulaContentTests()
    {
        TypeRegistry.Register(GameAssembly.Assembly);
        Directory.CreateDirectory(Path.Combine(_root, "assets"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        _engine = new Engine(new EngineOptions { ManualRealtime = true, ContentRoot = _root });
    }

    public void Dispose()
    {
        _engine.Dispose();
        // Removes the Guid folder above "content". A file still held open must not turn a passed
        // test into a failure, so an IOException is ignored.
        try { Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true); }
        catch (IOException) { }
    }

    private void WriteAsset(string name, string json) => File.WriteAllText(Path.Combine(_root, "assets", name + ".asset.json"), json);

    [Fact]
    public void Formula_tables_load_from_asset_files()
    {
        WriteAsset("Stew", """{ "type": "FormulaFloatList", "expressions": ["0", "n * 1.5"] }""");
        WriteAsset("Price", """{ "type": "FormulaIntList", "expressions": ["5", "n * 10"] }""");
        var db = ContentDatabase.For(_engine);
        var stew = db.GetAsset<FormulaFloatList>("Stew");
        Assert.Equal(0f, stew[0]);
        // Index 4 is past the last text, which therefore serves it: 4 * 1.5 = 6.
        Assert.Equal(6f, stew[4]);
        Assert.Equal(2, stew.CompiledCount); // compiled when loaded
        Assert.Equal(30, db.GetAsset<FormulaIntList>("Price")[3]);
    }

    [Fact]
    public void A_text_that_does_not_parse_is_a_load_error_naming_the_asset_and_the_index()
    {
        WriteAsset("Broken", """{ "type": "FormulaFloatList", "expressions": ["1", "2", "n * * 3"] }""");
        var db = ContentDatabase.For(_engine);
        var e = Assert.Throws<ContentException>(() => db.GetAsset<FormulaFloatList>("Broken"));
        Assert.Equal("Broken", e.ObjectPath);
        // The index counts from zero, so the third text is the broken one.
        Assert.Equal("expressions[2]", e.Field);
        Assert.EndsWith("assets/Broken.asset.json", e.File);
        Assert.Contains("n * * 3", e.Message);
        // Not handed out half-loaded by a later lookup either.
        Assert.Throws<ContentException>(() => db.GetAsset<FormulaFloatList>("Broken"));
        Assert.Contains(db.Validate(), x => x.ObjectPath == "Broken");
    }

    [Fact]
    public void A_whole_number_table_with_a_fraction_is_a_load_error()
    {
        // The same text loads in a FormulaFloatList; only the whole-number table refuses the 1.5.
        WriteAsset("Frac", """{ "type": "FormulaIntList", "expressions": ["n * 1.5"] }""");
        var e = Assert.Throws<ContentException>(() => ContentDatabase.For(_engine).GetAsset<FormulaIntList>("Frac"));
        Assert.Equal("expressions[0]", e.Field);
    }

    [Fact]
    public void The_game_content_tables_load_and_evaluate()
    {
        // No ContentRoot is given here, so this engine does not read the temporary folder.
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        var db = ContentDatabase.For(engine);
        var stew = db.GetAsset<FormulaFloatList>("ShipResourcesFormula");
        Assert.Equal(0f, stew[0]);
        Assert.Equal(2f, stew[1]);
        // 15 plus a quarter of 10 to the power 1.2, about 18.96, compared to four decimals.
        Assert.Equal(10 * 1.5f + MathF.Pow(10, 1.2f) / 4f, stew[10], 4);
        var price = db.GetAsset<FormulaIntList>("ConsumablePriceFormula");
        Assert.Equal([20, 45, 100, 235], Enumerable.Range(0, 4).Select(i => price[i]));
        // Only files with "Formula" in their path are judged, so a problem in other content does
        // not fail this test.
        Assert.DoesNotContain(db.Validate(), x => x.File.Contains("Formula", StringComparison.Ordinal));
    }
}
