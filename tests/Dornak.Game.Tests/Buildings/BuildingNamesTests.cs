/*
 * Checks how a building's scene name becomes the text a player reads. The first test puts a
 * two-row table into the static slot that the lookup uses, then resolves names through it. The
 * second reads the real content folder and compares the building names found there with the
 * shipped localization table.
 */
using Dornak.Features.Buildings;
using Dornak.Features.Localization;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Newtonsoft.Json.Linq;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.Buildings;

/// <summary>The build window names a building in the player's language, never by its scene name.</summary>
public sealed class BuildingNamesTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<SystemLanguage, string, string> Names => new()
    {
        { SystemLanguage.English, "Smith", "Smithy" },
        { SystemLanguage.Russian, "Smith", "Кузница" },
        { SystemLanguage.English, "Bridge3", "Bridge 3" },
        { SystemLanguage.Russian, "Bridge12", "Мост 12" },
        // No row: shown as authored rather than as a key.
        { SystemLanguage.English, "Hut", "Hut" },
        { SystemLanguage.English, "Hut2", "Hut2" },
    };

    [Theory, MemberData(nameof(Names))]
    public void A_building_reads_its_row_and_a_numbered_one_keeps_its_number(SystemLanguage language, string name, string expected)
    {
        // Language and table are static state that the lookup reads, so both must be set before
        // the call to Localized. "Bridge12" in Russian then finds the row building_Bridge and
        // gives "Мост 12".
        LocalizationDataTable.cacheLanguage = language;
        var table = new LocalizationDataTable { file = "" };
        table.items.Add(new LocalizationDefComponent { key = "building_Smith", english = "Smithy", russian = "Кузница" });
        table.items.Add(new LocalizationDefComponent { key = "building_Bridge", english = "Bridge", russian = "Мост" });
        LocalizeTextStyle.DataTable = table;
        Assert.Equal(expected, BuildingNames.Localized(name));
    }

    [Fact]
    public void Every_shipped_building_has_a_name_in_every_language()
    {
        // ToDictionary throws on a repeated key, so a duplicate row in the table fails this test
        // too.
        var rows = LocalizationDataTable.Read(new StringReader(File.ReadAllText(Path.Combine(_t.ContentRoot, "tables", "Localization.csv"))))
            .ToDictionary(r => r.key);
        var names = new SortedSet<string>();
        foreach (var file in Directory.EnumerateFiles(_t.ContentRoot, "*.json", SearchOption.AllDirectories))
            foreach (var data in JToken.Parse(File.ReadAllText(file)).SelectTokens("$..buildingData.name"))
                names.Add((string)data!);
        // Without this check a wrong content path or a renamed JSON field would find no names, and
        // the test would pass having compared nothing.
        Assert.NotEmpty(names);
        // The row's texts are read only when the key was found, because || stops at the first true
        // operand. Names stay in the result, so a failure lists the buildings to translate.
        var missing = names.Where(n => !rows.TryGetValue(BuildingNames.KeyOf(n), out var row)
            || new[] { row.english, row.russian, row.dutch, row.french, row.japanese, row.korean, row.spanish }.Any(string.IsNullOrWhiteSpace));
        Assert.Empty(missing);
    }
}
