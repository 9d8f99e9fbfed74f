using Dornak.Features.Localization;
using Dornak.Features.Settings;
using KorvelGames.CloudSaves;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using Dornak.Features.Services;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>
/// The shipped game, booted once per language with the shipped fonts' metrics, opens every window a player
/// reaches (each window type, each entry of the HUD's "More" menu, each of the console's "Windows") and lays
/// it out: every visible text stays inside its box with every word whole, and no two texts of a window print
/// over each other.
/// </summary>
public sealed class EveryWindowTextFitsTests : LanguageBootTest
{
    public static TheoryData<SystemLanguage> Languages => new()
    {
        SystemLanguage.English, SystemLanguage.Russian, SystemLanguage.German, SystemLanguage.French,
        SystemLanguage.Japanese, SystemLanguage.Korean, SystemLanguage.Spanish,
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_window_keeps_every_text_inside_its_box_in_the_language(SystemLanguage language)
    {
        var game = _game = new BootedGame("text-fits", seed: 3);
        var engine = game.Engine;
        UiSystem.Of(engine).FontMetrics = TrueTypeMetrics.ForContent(ContentDatabase.For(engine).Root);
        game.Named().BootUntil(game.HomeLoaded, 900);
        // Switched as the settings' language button does: every text shown relabels.
        LocalizationDataTable.SetLanguage(language);
        engine.RunFrames(5);
        Assert.Equal(language, LocalizationDataTable.CurrentLanguage);

        var faults = new List<string>();
        var seen = new HashSet<string>();
        var hud = ShownTexts.Read();
        faults.AddRange(ShownTexts.Faults(hud, language.ToString()));
        var onScreen = hud.Select(s => s.Text).ToHashSet();

        foreach (var (name, open) in Openers())
        {
            open();
            engine.RunFrames(40);
            // What a window shows: every text that the island's screen did not.
            var shown = ShownTexts.Read().Where(s => !onScreen.Contains(s.Text)).ToList();
            foreach (var s in shown) seen.Add(s.Window);
            faults.AddRange(ShownTexts.Faults(shown, language.ToString()).Select(f => $"{f} [opened by {name}]"));
            CloseAll(engine);
        }

        // The walk reached every window of the game.
        var every = GameObject.FindObjectsOfType<AWindow>(includeInactive: true).Select(w => w.GetType().Name).ToHashSet();
        Assert.Empty(every.Except(seen));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>Closes every window; the nickname window closes only once it holds a name.</summary>
    internal static void CloseAll(Engine engine)
    {
        if (Service<NicknameAndGenderSettings>.Get() is { IsVisible: true, inputField: { } field }) field.text = "Tester";
        EcsWorld.Default.Post(new CloseAllWindowsComponent());
        engine.RunFrames(2);
        for (var i = 0; i < 20 && WindowOrder.CloseTopmost(); i++) engine.RunFrames(2);
        engine.RunFrames(30);
        Assert.Empty(AWindow.Visible);
    }

    /// <summary>What opens each window: its type's request, the "More" menu's entries, the console's "Windows" group.</summary>
    internal static IEnumerable<(string Name, Action Open)> Openers()
    {
        var console = DebugConsole.Current;
        var types = GameObject.FindObjectsOfType<WindowProvider>(includeInactive: true).Select(p => p.value.type).Distinct().OrderBy(t => t).ToList();
        foreach (var type in types)
            yield return ($"window type {type}", () => EcsWorld.Default.Post(new OpenWindowComponent { type = type, buttonType = WindowButtonType.Open, mode = WindowMode.Single }));
        yield return ("the More button", () => Service<HudMenuWindow>.Get()!.Open());
        foreach (var entry in HudMenu.Entries.ToList())
            yield return ($"More > {entry.Id}", () => Service<HudMenuWindow>.Get()!.Choose(entry));
        foreach (var action in console.Actions.Where(a => a.Group == WindowsDebugActions.Group && a.Name != "Close all windows").ToList())
            yield return ($"console {action.Name}", action.Run);
        // The windows that code opens when it asks something: confirmations and the cloud's questions.
        foreach (var style in new[] { "Cost", "SellItem", "Dismantle", "RerollConfirm", "EnterDungeon", "ClosedDungeon", "WillClosedDungeon", "LeaveDungeon" })
            yield return ($"confirmation {style}", () => Service<InfoWindow>.Get()!.Open(style, "1.5K", () => { }));
        yield return ("the sign-in question", () => _ = Service<SignInWindow>.Get()!.ShowSignIn(true, true, true));
        yield return ("the restore question", () => _ = Service<RestoreSavesWindow>.Get()!.ShowRestoreDialog(
            DornakCloudSaves.RestoreQuestion(new DornakCloudSaves.DornakCloudShortData { level = "12", dateLastSave = "05/01/2026" })));
    }
}
