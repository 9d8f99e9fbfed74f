/*
 * Feeds randomly built formula-list assets through the content database and checks that each one
 * either loads or is refused by name. Asset builds the JSON from Text, which takes its formulas
 * from Expression or Hostile; the test writes that JSON under the temporary content root, asks the
 * database for it and evaluates the table it gets. All of the generators draw from one seeded
 * Random, so adding a draw, or an entry to one of the arrays, changes the assets generated after
 * it.
 */
using System.Globalization;
using System.Text;
using Dornak.Features;
using Dornak.Platform;
using Newtonsoft.Json.Linq;
using TamberloGames.Qbx;

namespace Dornak.Game.Tests.Hardening;

/// <summary>
/// A thousand generated formula-list assets (seeded, so every run reads the same ones), loaded the way
/// the game loads content: each ends in a table that evaluates, or a <see cref="ContentException"/>
/// naming the asset, never in another exception (nor a stack overflow, which would end the test run).
/// </summary>
public sealed class FormulaListFuzzTests : IDisposable
{
    private const int Inputs = 1000;
    /// <summary>
    /// The content folder sits inside a folder with a unique name, so runs do not meet; Dispose
    /// deletes that parent, not just "content".
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"), "content");
    private readonly Engine _engine;

    public FormulaListFuzzTests()
    {
        // The game's types are registered and the folders created before the engine is built over
        // them.
        TypeRegistry.Register(GameAssembly.Assembly);
        Directory.CreateDirectory(Path.Combine(_root, "assets"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        _engine = new Engine(new EngineOptions { ManualRealtime = true, ContentRoot = _root });
    }

    public void Dispose()
    {
        _engine.Dispose();
        // A file that is still held open must not turn a passing test into a failure, so a failed
        // clean-up is ignored.
        try { Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Mixes usable operands with edge cases: 2147483647 is the largest int and 2147483648 one past
    /// it, 1e400 is beyond a double, and "n.5", ".." and "1..2" are malformed numbers.
    /// </summary>
    private static readonly string[] Atoms =
    [
        "n", "0", "1", "2", "7", "1.5", "0.001", "1e10", "1e400", "2147483647", "2147483648", "99999999999999999999",
        "true", "false", "x", "'text'", "#2024-01-01#", "null", "n.5", "..", "1..2",
    ];

    private static readonly string[] Operators = ["+", "-", "*", "/", "%", "^", "**", "==", "!=", "<", "<=", ">", ">=", "&&", "||", "&", "|", "<<", "??", "="];
    private static readonly string[] Functions = ["Pow", "Min", "Max", "Abs", "if", "Sqrt", "Floor", "Round", "Nope", "pow", "MAX"];

    /// <summary>
    /// Builds a random formula by recursion. A call deeper than 6 returns an atom, which ends the
    /// recursion, and shallower calls do so one time in four. The default arm covers three of the
    /// seven draws, so binary operators are the commonest form. Functions get zero to three
    /// arguments whatever their name, so wrong argument counts arise too.
    /// </summary>
    private static string Expression(Random r, int depth)
    {
        if (depth > 6 || r.Next(4) == 0) return Atoms[r.Next(Atoms.Length)];
        return r.Next(7) switch
        {
            0 => "(" + Expression(r, depth + 1) + ")",
            1 => (r.Next(2) == 0 ? "-" : "!") + Expression(r, depth + 1),
            2 => Functions[r.Next(Functions.Length)] + "(" + string.Join(", ", Enumerable.Range(0, r.Next(0, 4)).Select(_ => Expression(r, depth + 1))) + ")",
            3 => Expression(r, depth + 1) + " ? " + Expression(r, depth + 1) + " : " + Expression(r, depth + 1),
            _ => Expression(r, depth + 1) + " " + Operators[r.Next(Operators.Length)] + " " + Expression(r, depth + 1),
        };
    }

    /// <summary>
    /// Stresses size and balance rather than grammar. Arm 1 names the opening run so that it can
    /// close it with the same number of brackets, while arm 3 draws its two counts separately, so
    /// those brackets seldom match.
    /// </summary>
    private static string Hostile(Random r) => r.Next(6) switch
    {
        0 => string.Join("+", Enumerable.Repeat("n", r.Next(1, 10_000))),
        1 => new string('(', r.Next(1, 10_000)) is var open ? open + "n" + new string(')', open.Length) : "",
        2 => new string('-', r.Next(1, 10_000)) + "1",
        3 => string.Concat(Enumerable.Repeat("Abs(", r.Next(1, 200))) + "n" + new string(')', r.Next(1, 200)),
        4 => "",
        _ => new string((char)r.Next(32, 0x3000), r.Next(1, 40)),
    };

    /// <summary>
    /// A third of the entries are odd: null, a bare number, a nested array or a hostile text. The
    /// other eight draws in twelve are generated expressions.
    /// </summary>
    private static JToken Text(Random r) => r.Next(12) switch
    {
        0 => JValue.CreateNull(),
        1 => new JValue(r.Next(-5, 5)),
        2 => new JArray("n"),
        3 => JValue.CreateString(Hostile(r)),
        _ => JValue.CreateString(Expression(r, 0)),
    };

    private static string Asset(Random r)
    {
        var asset = new JObject { ["type"] = r.Next(2) == 0 ? "FormulaIntList" : "FormulaFloatList" };
        // Three draws in ten damage the list itself: null, a string or map in place of an array,
        // or no "expressions" at all. The others give an array of zero to four entries.
        switch (r.Next(10))
        {
            case 0: asset["expressions"] = JValue.CreateNull(); break;
            case 1: asset["expressions"] = r.Next(2) == 0 ? new JValue("n * 2") : new JObject { ["0"] = "n" }; break;
            case 2: break;
            default: asset["expressions"] = new JArray(Enumerable.Range(0, r.Next(0, 5)).Select(_ => Text(r))); break;
        }
        var text = asset.ToString(Newtonsoft.Json.Formatting.None);
        // About one asset in fifteen is cut short. The cut always loses at least the closing
        // brace, so the text is never complete JSON.
        return r.Next(15) == 0 ? text[..r.Next(text.Length)] : text;
    }

    [Fact]
    public void Every_generated_formula_list_loads_and_evaluates_or_is_refused_naming_the_asset()
    {
        var r = new Random(90210);
        var db = ContentDatabase.For(_engine);
        var loaded = 0;
        var refused = 0;
        for (var i = 0; i < Inputs; i++)
        {
            // A fresh name for each input keeps one asset from being answered with another, and
            // gives the refusal a name to mention.
            var name = "Fuzz" + i.ToString(CultureInfo.InvariantCulture);
            var text = Asset(r);
            File.WriteAllText(Path.Combine(_root, "assets", name + ".asset.json"), text);
            Asset asset;
            // Only ContentException counts as a refusal; any other exception escapes the loop and
            // fails the test.
            try { asset = db.GetAsset<Asset>(name); }
            catch (ContentException e)
            {
                Assert.True(e.Message.Contains(name, StringComparison.Ordinal), $"{e.Message}\nfor {Shorten(text)}");
                refused++;
                continue;
            }
            // A table that reports itself not valid still counts as loaded, but its levels are not
            // read.
            loaded++;
            // A loaded table computes every level without failing.
            switch (asset)
            {
                case FormulaIntList ints when ints.IsValid:
                    for (var level = 0; level < 8; level++) _ = ints[level];
                    break;
                case FormulaFloatList floats when floats.IsValid:
                    for (var level = 0; level < 8; level++) _ = floats[level];
                    break;
            }
        }
        // Both outcomes must occur, otherwise a generator that made only good or only bad assets
        // would pass while testing half of the promise.
        Assert.NotEqual(0, loaded);
        Assert.NotEqual(0, refused);
    }

    private static string Shorten(string s) => s.Length <= 300 ? s : s[..300] + "…";
}
