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
public sealed class ZoneWindowsTextFitsTests : LanguageBootTest
{
    [Theory]
    [MemberData(nameof(EveryWindowTextFitsTests.Languages), MemberType = typeof(EveryWindowTextFitsTests))]
    public void The_zone_hud_and_its_windows_keep_every_text_inside_its_box_in_the_language(SystemLanguage language)
    {
        var game = _game = ZoneTextFits.BootInZone("zone-text-fits", 3, language, () => Service<LocationsWindow>.Get() is { IsAlive: true });

        var faults = new List<string>();
        var hud = ShownTexts.Read();
        faults.AddRange(ShownTexts.Faults(hud, language.ToString()).Select(f => f + " [the zone's screen]"));
        var onScreen = hud.Select(s => s.Text).ToHashSet();
        foreach (var type in new[] { WindowType.ExpeditionsQuests, WindowType.ExpeditionsSideQuests, WindowType.ExpeditionsLocations })
            faults.AddRange(ZoneTextFits.WindowFaults(game, type, onScreen, language));

        game.Console("Play the zone cut scene", 20);
        var skip = ShownTexts.Read(t => ShownTexts.Under(t, "Cut Scene Canvas"));
        Assert.NotEmpty(skip);
        faults.AddRange(ShownTexts.Faults(skip, language.ToString()).Select(f => f + " [a cut scene]"));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
