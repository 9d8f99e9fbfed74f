using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>
/// The zone's store, booted once per language with the shipped fonts' metrics: the store window (with its item page and
/// a failure box up), the low-energy offer window and the sliding ad button keep every text inside its box.
/// </summary>
public sealed class ExpeditionStoreTextFitsTests : LanguageBootTest
{
    [Theory]
    [MemberData(nameof(EveryWindowTextFitsTests.Languages), MemberType = typeof(EveryWindowTextFitsTests))]
    public void The_store_its_offer_and_the_sliding_button_keep_every_text_inside_its_box(SystemLanguage language)
    {
        var game = _game = ZoneTextFits.BootInZone("store-text-fits", 5, language, () => Service<ExpeditionsStoreWindow>.Get() is { IsAlive: true });
        var onScreen = ShownTexts.Read().Select(s => s.Text).ToHashSet();
        var faults = new List<string>();
        // A listing no coins pay for shows its failure box; then an item's page stands over the listings.
        faults.AddRange(ZoneTextFits.WindowFaults(game, WindowType.ExpeditionsStore, onScreen, language, static () =>
        {
            GameObject.Find("Energy Large")!.GetComponent<StoreLot>()!.OnClick();
            GameObject.Find("Item")!.GetComponent<StoreLot>()!.OnClick();
        }));
        faults.AddRange(ZoneTextFits.WindowFaults(game, WindowType.ExpeditionsAdvertisingOffer, onScreen, language));

        game.Console("Slide in the ad button", 60);
        var button = ShownTexts.Read(t => ShownTexts.Under(t, "ExpeditionsRewardedAdButton"));
        Assert.NotEmpty(button);
        faults.AddRange(ShownTexts.Faults(button, language.ToString()).Select(f => f + " [the sliding ad button]"));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
