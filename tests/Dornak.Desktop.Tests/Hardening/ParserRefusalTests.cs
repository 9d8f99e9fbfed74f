/*
 * Feeds malformed remote configuration and formula assets to the game and checks that each is
 * refused with a message naming the place. The theory passes its rows to
 * ContentCheckTests.AssertFoundAtStart, the folder case calls ContentCheck in this process, and
 * the last test starts the game as a separate process to see its exit code and output. xUnit
 * builds a new instance for each case, so each gets its own temporary folder and no broken content
 * carries over.
 */
using Dornak.Platform;

namespace Dornak.Desktop.Tests.Hardening;

/// <summary>
/// Content the parsers once crashed on (an overflow, a stack overflow, a null list) is refused like any
/// other bad content: the file, the place and the field, and exit code 2.
/// </summary>
public sealed class ParserRefusalTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// The tested expression comes second, after a valid "20", so a message must name
    /// expressions[1] to show that it found the right element. The text is pasted into the JSON
    /// unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string Formula(string expression) =>
        "{ \"type\": \"FormulaIntList\", \"expressions\": [\"20\", \"" + expression + "\"] }";

    private static string Terms(int n) => string.Join("+", Enumerable.Repeat("n", n));

    /// <summary>
    /// The integers sit at different limits: 9223372036854775808 is one past the largest signed
    /// 64-bit value, while 4294967296 is 2^32, which fits 64 bits but would become 0 if cut to 32.
    /// The bracket and sign rows come in two sizes, 10,000 to meet the overall limit and 40 to meet
    /// the nesting or sign limit.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // file, its new text, then what the message must name: the place and the fault
        { "remote-config.json", "{ \"NoAds\": 0,\n  \"BGMusic\": 123456789012345678901234567890 }", "remote-config.json(2): field 'BGMusic'", "out of range" },
        { "remote-config.json", "{ \"NoAds\": 9223372036854775808 }", "field 'NoAds'", "out of range" },
        { "remote-config.json", "{ \"NoAds\": 4294967296 }", "field 'NoAds'", "out of range" },
        { "remote-config.json", "[1, 2]", "remote-config.json", "must hold a JSON object" },
        { "assets/ConsumablePriceFormula.asset.json", Formula(Terms(10_000)), "ConsumablePriceFormula", "expressions[1]" },
        { "assets/ConsumablePriceFormula.asset.json", Formula(new string('(', 10_000) + "n" + new string(')', 10_000)), "expressions[1]", "a formula has at most" },
        { "assets/ConsumablePriceFormula.asset.json", Formula(new string('(', 40) + "n" + new string(')', 40)), "expressions[1]", "nests brackets deeper" },
        { "assets/ConsumablePriceFormula.asset.json", Formula(new string('-', 10_000) + "n"), "expressions[1]", "a formula has at most" },
        { "assets/ConsumablePriceFormula.asset.json", Formula(string.Concat(Enumerable.Repeat("- ", 40)) + "n"), "expressions[1]", "signs in a row" },
        { "assets/ConsumablePriceFormula.asset.json", """{ "type": "FormulaIntList", "expressions": null }""", "field 'expressions'", "not null" },
        { "assets/ConsumablePriceFormula.asset.json", """{ "type": "FormulaIntList", "expressions": ["1", null] }""", "expressions[1]", "empty" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_that_once_crashed_a_parser_is_found_at_start_with_its_place(string file, string text, string place, string fault) =>
        ContentCheckTests.AssertFoundAtStart(_tmp["content"], file, text, place, fault);

    [Fact]
    public void A_remote_configuration_folder_in_the_content_is_reported()
    {
        var content = ContentCopy.With(_tmp["content"], "remote-config.json", null);
        // The folder takes the file's own name, so no file may be left at that path or creating it
        // would throw.
        Directory.CreateDirectory(Path.Combine(content, "remote-config.json"));
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        using var engine = new Engine(new EngineOptions { ContentRoot = content, ManualRealtime = true });

        var e = Assert.Single(ContentCheck.CheckFiles(engine));
        Assert.Contains("remote-config.json", e.Message);
        Assert.Contains("is a folder", e.Message);
    }

    [Fact]
    public void The_game_exits_with_code_2_on_a_huge_integer_and_a_deep_formula_instead_of_crashing()
    {
        var content = ContentCopy.With(_tmp["content"], "assets/ConsumablePriceFormula.asset.json", Formula(new string('(', 10_000) + "n" + new string(')', 10_000)));
        File.Delete(Path.Combine(content, "remote-config.json"));
        File.WriteAllText(Path.Combine(content, "remote-config.json"), """{ "NoAds": 123456789012345678901234567890 }""");

        var check = GameProcess.Run(["--check-content", "--content", content]);
        Assert.True(check.ExitCode == ExitCodes.Content, check.ToString());
        Assert.Contains("remote-config.json", check.Err);
        Assert.Contains("ConsumablePriceFormula", check.Err);
        // .NET begins each stack trace line with "   at ", so its absence shows that no exception
        // trace reached the user.
        Assert.DoesNotContain("   at ", check.Out + check.Err);

        // A normal start must refuse the same content too, not only the explicit check.
        var play = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", _tmp["data"], "--content", content]);
        Assert.True(play.ExitCode == ExitCodes.Content, play.ToString());
        Assert.DoesNotContain("   at ", play.Out + play.Err);
    }
}
