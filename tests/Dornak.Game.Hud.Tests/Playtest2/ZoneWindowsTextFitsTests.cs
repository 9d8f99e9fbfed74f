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
/// The expedition zone's HUD and its windows, booted once per language with the shipped fonts' metrics: the buttons'
/// captions, the quests window with a running quest, the side-quests window with its bars, the locations window with
/// a zone, and the cut scenes' skip button keep every text inside its box and apart from the others.
/// </summary>
public sealed class ZoneWindowsTextFitsTests : IDisposable
{
    private BootedGame? _game;

    public void Dispose()
    {
        LocalizationDataTable.cacheLanguage = SystemLanguage.Unknown;
        _game?.Dispose();
    }

    [Theory]
    [MemberData(nameof(EveryWindowTextFitsTests.Languages), MemberType = typeof(EveryWindowTextFitsTests))]
    public void The_zone_hud_and_its_windows_keep_every_text_inside_its_box_in_the_language(SystemLanguage language)
    {
        var game = _game = new BootedGame("zone-text-fits", new BootOptions
        {
            Seed = 3,
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        var engine = game.Engine;
        UiSystem.Of(engine).FontMetrics = TrueTypeMetrics.ForContent(ContentDatabase.For(engine).Root);
        game.Boot(240);
        game.Console("Load location ExpeditionsZone1", 5);
        Assert.True(game.RunUntil(() => Service<LocationsWindow>.Get() is { IsAlive: true } && Service<PlayerCharacter>.Get() is { IsAlive: true }, 600));
        game.RunFrames(30);
        LocalizationDataTable.SetLanguage(language);
        engine.RunFrames(5);

        var faults = new List<string>();
        var hud = ShownTexts.Read();
        faults.AddRange(ShownTexts.Faults(hud, language.ToString()).Select(f => f + " [the zone's screen]"));
        var onScreen = hud.Select(s => s.Text).ToHashSet();
        foreach (var type in new[] { WindowType.ExpeditionsQuests, WindowType.ExpeditionsSideQuests, WindowType.ExpeditionsLocations })
        {
            EcsWorld.Default.Post(new OpenWindowComponent { type = type, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
            engine.RunFrames(40);
            var shown = ShownTexts.Read().Where(s => !onScreen.Contains(s.Text)).ToList();
            Assert.Contains(shown, s => s.Window.EndsWith("Window", StringComparison.Ordinal));
            faults.AddRange(ShownTexts.Faults(shown, language.ToString()).Select(f => $"{f} [opened as {type}]"));
            EveryWindowTextFitsTests.CloseAll(engine);
        }

        game.Console("Play the zone cut scene", 20);
        var skip = ShownTexts.Read(t => ShownTexts.Under(t, "Cut Scene Canvas"));
        Assert.NotEmpty(skip);
        faults.AddRange(ShownTexts.Faults(skip, language.ToString()).Select(f => f + " [a cut scene]"));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
