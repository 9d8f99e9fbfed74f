using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.StartBuff;
using Dornak.Features.StarterPacks;
using Dornak.Features.Store;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>
/// The starter packs' page, their HUD buttons and the start buff's windows and label as a player sees them while an
/// offer runs (the walk over every window meets them with no offer running), in every language with the shipped
/// fonts' metrics: every text stays inside its box.
/// </summary>
public sealed class StarterPackTextFitsTests : LanguageBootTest
{
    [Theory]
    [MemberData(nameof(EveryWindowTextFitsTests.Languages), MemberType = typeof(EveryWindowTextFitsTests))]
    public void A_running_offer_s_texts_fit_in_the_language(SystemLanguage language)
    {
        var game = _game = new BootedGame("pack-texts", new BootOptions
        {
            Seed = 5,
            OffersSeen = false,
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        var engine = game.Engine;
        UiSystem.Of(engine).FontMetrics = TrueTypeMetrics.ForContent(ContentDatabase.For(engine).Root);
        game.BootUntil(game.HomeLoaded, 900);
        Assert.True(game.RunUntil(() => SampleIAPManager.IsInitialized, 600));
        game.RunFrames((int)(StarterPackCanvas.InitDelay * 60) + 30);
        LocalizationDataTable.SetLanguage(language);
        engine.RunFrames(5);
        var onScreen = ShownTexts.Read().Select(s => s.Text).ToHashSet();

        var faults = new List<string>();
        void Check(string what)
        {
            var shown = ShownTexts.Read().Where(s => !onScreen.Contains(s.Text)).ToList();
            Assert.NotEmpty(shown);
            faults.AddRange(ShownTexts.Faults(shown, language.ToString()).Select(f => $"{f} [{what}]"));
        }

        foreach (var product in new[] { "zql.starterpack.1", "zql.starterpack.6" })
        {
            game.Console("Offer " + product, 40);
            Assert.Equal(product, Service<StarterPackCanvas>.Get()!.ShownProduct);
            Check(product);
            EveryWindowTextFitsTests.CloseAll(engine);
        }

        game.Console("Start buff: announce", 40);
        Check("the start buff's announcement");
        EveryWindowTextFitsTests.CloseAll(engine);
        var buff = Service<StartBuffBtn>.Get()!;
        Assert.True(buff.isShowed.Value);
        game.Wait(1, 40);
        game.Click(buff, 40);
        Assert.True(Service<StartBuffInfoWindow>.Get()!.IsVisible);
        Check("the start buff's info window");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
