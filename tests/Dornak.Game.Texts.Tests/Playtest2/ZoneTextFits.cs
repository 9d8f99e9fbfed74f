using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>What the zone's text-fit tests share: the shipped game booted into zone 1 with the shipped fonts' metrics in a language.</summary>
public static class ZoneTextFits
{
    /// <summary>Boots to the island, loads zone 1, waits for <paramref name="ready"/> and the avatar, and switches the language.</summary>
    public static BootedGame BootInZone(string name, int seed, SystemLanguage language, Func<bool> ready) =>
        BootInZone(name, seed, language, ready, languageAtBoot: false);

    /// <summary>
    /// As <see cref="BootInZone(string, int, SystemLanguage, Func{bool})"/>; with <paramref name="languageAtBoot"/> the
    /// language is the player's from the start, so the zone builds its texts in it (the zone does not relabel when the
    /// language changes there, as the island does).
    /// </summary>
    public static BootedGame BootInZone(string name, int seed, SystemLanguage language, Func<bool> ready, bool languageAtBoot)
    {
        var game = new BootedGame(name, new BootOptions
        {
            Seed = seed,
            Language = languageAtBoot ? language.ToString() : null,
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        var engine = game.Engine;
        UiSystem.Of(engine).FontMetrics = TrueTypeMetrics.ForContent(ContentDatabase.For(engine).Root);
        game.Boot(240);
        game.Console("Load location ExpeditionsZone1", 5);
        Assert.True(game.RunUntil(() => ready() && Service<PlayerCharacter>.Get() is { IsAlive: true }, 600));
        game.RunFrames(30);
        LocalizationDataTable.SetLanguage(language);
        engine.RunFrames(5);
        return game;
    }

    /// <summary>Opens a window by request, lets <paramref name="then"/> act on it, and gives the faults of the texts it added to the screen.</summary>
    public static IEnumerable<string> WindowFaults(BootedGame game, WindowType type, HashSet<Text> onScreen, SystemLanguage language, Action? then = null)
    {
        EcsWorld.Default.Post(new OpenWindowComponent { type = type, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
        game.Engine.RunFrames(40);
        if (then is not null)
        {
            then();
            game.Engine.RunFrames(5);
        }
        var shown = ShownTexts.Read().Where(s => !onScreen.Contains(s.Text)).ToList();
        Assert.Contains(shown, s => s.Window.EndsWith("Window", StringComparison.Ordinal));
        var faults = ShownTexts.Faults(shown, language.ToString()).Select(f => $"{f} [opened as {type}]").ToList();
        EveryWindowTextFitsTests.CloseAll(game.Engine);
        return faults;
    }
}
