/*
 * Boots the game once per language, loads the expedition zone and gathers layout faults from each
 * text that the store, the offer window and the sliding ad button add to the screen. The zone's
 * own texts are recorded first, after the language switch, and subtracted from what each opened
 * window shows. Faults are collected through the whole run and asserted once at the end, so a
 * failure lists them for both windows and the button together.
 */
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>
/// The zone's store, booted once per language with the shipped fonts' metrics: the store window (with its item page and
/// a failure box up), the low-energy offer window and the sliding ad button keep every text inside its box.
/// </summary>
public sealed class ExpeditionStoreTextFitsTests : IDisposable
{
    private BootedGame? _game;

    public void Dispose()
    {
        // The cached language is static and outlives the booted game, so without this reset the
        // next test would start in this case's language.
        LocalizationDataTable.cacheLanguage = SystemLanguage.Unknown;
        _game?.Dispose();
    }

    [Theory]
    [MemberData(nameof(EveryWindowTextFitsTests.Languages), MemberType = typeof(EveryWindowTextFitsTests))]
    public void The_store_its_offer_and_the_sliding_button_keep_every_text_inside_its_box(SystemLanguage language)
    {
        var game = _game = new BootedGame("store-text-fits", new BootOptions
        {
            Seed = 5,
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        var engine = game.Engine;
        // Set before booting, so that texts laid out during the boot are already measured with
        // these metrics.
        UiSystem.Of(engine).FontMetrics = TrueTypeMetrics.ForContent(ContentDatabase.For(engine).Root);
        game.Boot(240);
        game.Console("Load location ExpeditionsZone1", 5);
        Assert.True(game.RunUntil(() => Service<ExpeditionsStoreWindow>.Get() is { IsAlive: true } && Service<PlayerCharacter>.Get() is { IsAlive: true }, 600));
        game.RunFrames(30);
        LocalizationDataTable.SetLanguage(language);
        engine.RunFrames(5);

        var faults = new List<string>();
        // The baseline is compared by string: a window text that reads the same as one on the
        // zone's screen is left out too.
        var onScreen = ShownTexts.Read().Select(s => s.Text).ToHashSet();
        foreach (var type in new[] { WindowType.ExpeditionsStore, WindowType.ExpeditionsAdvertisingOffer })
        {
            EcsWorld.Default.Post(new OpenWindowComponent { type = type, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
            engine.RunFrames(40);
            if (type == WindowType.ExpeditionsStore)
            {
                // A listing no coins pay for: its failure box; then an item's page over the listings.
                GameObject.Find("Energy Large")!.GetComponent<StoreLot>()!.OnClick();
                GameObject.Find("Item")!.GetComponent<StoreLot>()!.OnClick();
                engine.RunFrames(5);
            }
            var shown = ShownTexts.Read().Where(s => !onScreen.Contains(s.Text)).ToList();
            // Without this, a window that failed to open would give no texts, hence no faults, and
            // pass.
            Assert.Contains(shown, s => s.Window.EndsWith("Window", StringComparison.Ordinal));
            faults.AddRange(ShownTexts.Faults(shown, language.ToString()).Select(f => $"{f} [opened as {type}]"));
            EveryWindowTextFitsTests.CloseAll(engine);
        }

        game.Console("Slide in the ad button", 60);
        var button = ShownTexts.Read(t => ShownTexts.Under(t, "ExpeditionsRewardedAdButton"));
        Assert.NotEmpty(button);
        faults.AddRange(ShownTexts.Faults(button, language.ToString()).Select(f => f + " [the sliding ad button]"));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
