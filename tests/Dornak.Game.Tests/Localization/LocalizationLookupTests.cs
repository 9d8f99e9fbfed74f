using System.Globalization;
using Dornak.Features.Localization;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.Localization;

/// <summary>
/// Finding a text's row: by key first, else by English text, the first row of either winning; rows added after the
/// first lookup and a table put in the first one's place are found; and a lookup makes nothing, also one by English
/// text (before, that walked every row for the key and made an empty row for the miss).
/// </summary>
public sealed class LocalizationLookupTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    private readonly LocalizationDataTable _table = new() { file = "" };

    public LocalizationLookupTests()
    {
        LocalizationDataTable.ForcedLanguage = () => null;
        LocalizationDataTable.DeviceCulture = () => CultureInfo.GetCultureInfo("en-US");
        LocalizationDataTable.cacheLanguage = SystemLanguage.French;
        _table.items.Add(Row("gold", "Gold", "Or"));
        _table.items.Add(Row("gold", "Gold again", "Or encore"));
        _table.items.Add(Row("wood", "Wood", "Bois"));
        _table.items.Add(Row("wood_2", "Wood", "Bois (2)"));
        // A row whose English text is another row's key: the key wins.
        _table.items.Add(Row("stone", "wood", "Pierre"));
        LocalizeTextStyle.DataTable = _table;
    }

    public void Dispose()
    {
        LocalizeTextStyle.DataTable = null;
        _t.Dispose();
    }

    private static LocalizationDefComponent Row(string key, string english, string french) => new()
    {
        key = key, english = english, russian = "", dutch = "", french = french, japanese = "", korean = "", spanish = "",
    };

    [Theory]
    [InlineData("gold", "Or")]
    [InlineData("Gold", "Or")]
    [InlineData("Gold again", "Or encore")]
    [InlineData("wood", "Bois")]
    [InlineData("Wood", "Bois")]
    [InlineData("wood_2", "Bois (2)")]
    [InlineData("stone", "Pierre")]
    [InlineData("missing", "missing")]
    public void A_key_or_an_English_text_finds_its_first_row(string asked, string shown)
    {
        Assert.Equal(shown, LocalizeTextStyle.GetLocalizedString(asked));
    }

    [Fact]
    public void Rows_added_after_a_lookup_and_a_new_table_are_found()
    {
        Assert.Equal("late", LocalizeTextStyle.GetLocalizedString("late"));
        _table.items.Add(Row("late", "Late", "Tard"));
        Assert.Equal("Tard", LocalizeTextStyle.GetLocalizedString("late"));
        Assert.Equal("Tard", LocalizeTextStyle.GetLocalizedString("Late"));

        var other = new LocalizationDataTable { file = "" };
        other.items.Add(Row("gold", "Gold", "Pièce d'or"));
        LocalizeTextStyle.DataTable = other;
        Assert.Equal("Pièce d'or", LocalizeTextStyle.GetLocalizedString("gold"));
        Assert.Equal("wood", LocalizeTextStyle.GetLocalizedString("wood"));
    }

    [Theory]
    [InlineData("wood_2")]
    [InlineData("Gold again")]
    [InlineData("missing")]
    public void A_lookup_makes_nothing(string asked)
    {
        Assert.True(LocalizeTextStyle.TryFind(_table, "gold", out _));
        Assert.Equal(0, SteadyAllocation.Bytes(() => LocalizeTextStyle.TryFind(_table, asked, out _), times: 100, warmUp: 5));
    }
}
