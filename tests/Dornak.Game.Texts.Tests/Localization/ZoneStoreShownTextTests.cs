/*
 * Walks the zone's store through its states in one boot per language, reading the shown texts
 * after each step. Every Check adds what it finds to one shared fault list and returns a count
 * that is summed in seen, so a single run reports the faults of all states together at the end.
 * Open and the console command both run frames before the next Check reads the screen.
 */
using Dornak.Features.Localization;
using Dornak.Features.Windows;
using Dornak.Features.Services;
using Dornak.Game.Tests.Playtest2;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.Localization;

/// <summary>
/// The zone's store in every language: the store window (its listings, an item's page and a failure box), the
/// low-energy offer window and the sliding ad button show only texts of the table, numbers, or names.
/// </summary>
public sealed class ZoneStoreShownTextTests : LanguageBootTest
{
    [Theory]
    [MemberData(nameof(EveryShownTextTests.Languages), MemberType = typeof(EveryShownTextTests))]
    public void The_store_its_offer_and_the_sliding_button_show_only_texts_of_the_table(SystemLanguage language)
    {
        // The inherited _game has to be set before Open is called, since Open runs its frames on
        // it.
        var game = _game = ZoneTextFits.BootInZone("zone-store-shown-text", 5, language,
            () => Service<ExpeditionsStoreWindow>.Get() is { IsAlive: true }, languageAtBoot: true);
        Assert.Equal(language, LocalizationDataTable.CurrentLanguage);
        var patterns = EveryShownTextTests.Patterns(language);
        var faults = new List<string>();
        var seen = EveryShownTextTests.Check("the zone", patterns, faults);

        Open(WindowType.ExpeditionsStore);
        seen += EveryShownTextTests.Check("the store", patterns, faults);
        // The listing's click handler is called directly, and the frames after it let the failure
        // box appear before it is read.
        GameObject.Find("Energy Large")!.GetComponent<StoreLot>()!.OnClick();
        game.RunFrames(5);
        seen += EveryShownTextTests.Check("the store's failure box", patterns, faults);
        GameObject.Find("Item")!.GetComponent<StoreLot>()!.OnClick();
        game.RunFrames(5);
        seen += EveryShownTextTests.Check("the store's item page", patterns, faults);
        // CloseAll also asserts that no window is left visible, so the offer is not read together
        // with the store.
        EveryWindowTextFitsTests.CloseAll(game.Engine);

        Open(WindowType.ExpeditionsAdvertisingOffer);
        seen += EveryShownTextTests.Check("the low-energy offer", patterns, faults);
        EveryWindowTextFitsTests.CloseAll(game.Engine);

        game.Console("Slide in the ad button", 60);
        // Keeps the total so far: if it were 40 and still 40 after the next Check, the button
        // showed no text and the test fails rather than passing on nothing.
        var before = seen;
        seen += EveryShownTextTests.Check("the sliding ad button", patterns, faults, "ExpeditionsRewardedAdButton");
        Assert.True(seen > before, "the sliding ad button shows no text");

        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    private void Open(WindowType type)
    {
        EcsWorld.Default.Post(new OpenWindowComponent { type = type, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
        _game!.Engine.RunFrames(40);
    }
}
