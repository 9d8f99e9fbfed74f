/*
 * Holds LevelToken to the same answers as the full "levels" table while it allocates nothing, then
 * swaps in a small table to try the values that do not count as a token. Both tests read the
 * settings that SendersWorld sets up.
 */
using Dornak.Features.Attribution;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Attribution;

/// <summary>A level-up looks its token up in the settings: the text the whole table gives, without building the table.</summary>
public sealed class LevelTokenLookupTests : IDisposable
{
    private readonly SendersWorld _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_level_token_is_the_tables_text_and_looking_it_up_allocates_nothing(int level)
    {
        var table = OnlineSdks.Table(AttributionExtraEvents.SettingsSection, "levels");
        // A level without a row is "" on the table side and null from LevelToken, so both are
        // brought to "".
        Assert.Equal(table.GetValueOrDefault(level.ToString(System.Globalization.CultureInfo.InvariantCulture), ""), AttributionExtraEvents.LevelToken(level) ?? "");
        Assert.Equal(0, SteadyAllocation.Bytes(() => AttributionExtraEvents.LevelToken(level), times: 200, warmUp: 20));
    }

    [Fact]
    public void A_token_that_is_missing_or_not_a_text_is_none()
    {
        var services = OnlineSdks.Services!;
        // The edit is made on a clone and takes effect only through Set.
        var section = (JObject)services.Settings.Get(AttributionExtraEvents.SettingsSection)!.DeepClone();
        // Level 3 holds a number, 4 an empty text and 5 has no row; each must give null.
        section["levels"] = new JObject { ["2"] = "tok2", ["3"] = 7, ["4"] = "" };
        services.Settings.Set(AttributionExtraEvents.SettingsSection, section);
        Assert.Equal("tok2", AttributionExtraEvents.LevelToken(2));
        Assert.Null(AttributionExtraEvents.LevelToken(3));
        Assert.Null(AttributionExtraEvents.LevelToken(4));
        Assert.Null(AttributionExtraEvents.LevelToken(5));
        Assert.Equal("", OnlineSdks.TableText("no-such-section", "levels", "2"));
    }
}
