/*
 * Puts faults into copies of the shipped content and checks that the messages name both place and
 * fault. The table cases call the file checks inside the test process, through AssertFoundAtStart;
 * the last test starts the program itself and looks at its exit code and output. The cases are
 * derived from the shipped files, so a change to those can call for a change here.
 */
using Dornak.Platform;

namespace Dornak.Desktop.Tests;

/// <summary>
/// The content check that runs at every start (and fully with --check-content, in CI): each fault of a
/// content file is found before play, with the file, the row or object, the field and the line.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so no
    /// case sees another's content copy.
    /// </summary>
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private static string Localization => File.ReadAllText(Path.Combine(ContentCopy.Shipped, "tables", "Localization.csv"));

    /// <summary>The shipped localization with its second line replaced.</summary>
    private static string WithSecondLine(string line)
    {
        var lines = Localization.Split('\n').ToList();
        lines[1] = line;
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Trailing line breaks are trimmed first, so the added row follows the last one with no blank
    /// line between.
    /// </summary>
    private static string WithLastLine(string line) => Localization.TrimEnd('\n') + "\n" + line + "\n";

    public static TheoryData<string, string, string, string> Faults => new()
    {
        // file, its new text, then what the message must name: the place and the fault
        { "tables/Localization.csv", WithSecondLine("island_title,Home Island,Родной остров,Heimatinsel,Île natale,ホームアイランド,고향 섬"), "(2): row 'island_title'", "7 cells where the header has 8" },
        { "tables/Localization.csv", WithSecondLine("island_title,Home Island,Родной остров,Heimatinsel,Île natale,ホームアイランド,고향 섬,Isla natal,extra"), "(2): row 'island_title'", "9 cells where the header has 8" },
        { "tables/Localization.csv", WithLastLine("hud_level,Level,Уровень,Stufe,Niveau,レベル,레벨,Nivel"), "row 'hud_level'", "the key is already used in line 3" },
        { "tables/Localization.csv", Localization.Replace("key,english,", "key,englsh,"), "(1): header: field 'column 2'", "'englsh' should be 'english'" },
        { "tables/Localization.csv", WithLastLine("broken,\"Never closed,a,b,c,d,e,f"), "line ", "a quote opened here is never closed" },
        { "tables/Localization.csv", WithLastLine("broken,\"Hello\"world,a,b,c,d,e,f"), "line ", "text after a quoted cell's closing quote" },
        { "sounds/coin.sound.json", File.ReadAllText(Path.Combine(ContentCopy.Shipped, "sounds", "coin.sound.json")).Replace("\"kind\": \"sfx\",", "\"kind\": \"sfx\", \"loop\": \"often\","), "sounds/coin.sound.json", "field 'loop': 'often' is not true or false" },
        { "assets/ConsumablePriceFormula.asset.json", """{ "type": "FormulaIntList", "expressions": ["20", "n * * 2"] }""", "ConsumablePriceFormula", "expressions[1]" },
        { "remote-config.json", """{ "NoAds": 0, "BGMusic": "yes" }""", "remote-config.json", "field 'BGMusic': 'yes' is not a whole number" },
        { "remote-config.json", "{ \"NoAds\": 0,", "remote-config.json", "not valid JSON" },
        { "project.json", """{ "startScene": "Nowhere" }""", "project.json", "no scene named 'Nowhere'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_content_fault_is_found_at_start_with_its_place(string file, string text, string place, string fault) =>
        AssertFoundAtStart(_tmp["content"], file, text, place, fault);

    /// <summary>The start's file checks on a copy of the content with <paramref name="file"/> replaced find one fault, naming its place.</summary>
    internal static void AssertFoundAtStart(string folder, string file, string text, string place, string fault)
    {
        var content = ContentCopy.With(folder, file, text);
        // The game's types are registered before the engine is made and the content is checked.
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        using var engine = new Engine(new EngineOptions { ContentRoot = content, ManualRealtime = true });

        var errors = ContentCheck.CheckFiles(engine);

        // Single fails on no error and also on several, so one fault that sets off follow-on
        // errors fails the case too.
        var e = Assert.Single(errors);
        Assert.Contains(place, e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void The_game_stops_at_start_on_bad_content_and_the_full_check_lists_every_fault()
    {
        // This row has two cells where the header has eight; the config value 1.5 below is the
        // second fault.
        var content = ContentCopy.With(_tmp["content"], "tables/Localization.csv", WithSecondLine("island_title,Home Island"));
        // Deleting first makes the write create a new file. Writing over an existing one would go
        // through to its target if it were a link.
        File.Delete(Path.Combine(content, "remote-config.json"));
        File.WriteAllText(Path.Combine(content, "remote-config.json"), """{ "NoAds": 1.5 }""");

        var play = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", _tmp["data"], "--content", content]);
        Assert.True(play.ExitCode == ExitCodes.Content, play.ToString());
        Assert.Contains("Localization.csv(2)", play.Err);
        // Stack trace lines in .NET begin this way, so the player must get the fault's message
        // without a trace.
        Assert.DoesNotContain("   at ", play.Out + play.Err);

        // The full check must go on past the first fault: the table row and the config value are
        // both reported and counted.
        var check = GameProcess.Run(["--check-content", "--content", content]);
        Assert.True(check.ExitCode == ExitCodes.Content, check.ToString());
        Assert.Contains("Localization.csv(2)", check.Err);
        Assert.Contains("remote-config.json", check.Err);
        Assert.Contains("2 faults", check.Out);

        // With no content folder given the same check must pass, which ties the faults above to
        // the two edits.
        var shipped = GameProcess.Run(["--check-content"]);
        Assert.True(shipped.ExitCode == 0, shipped.ToString());
    }
}
