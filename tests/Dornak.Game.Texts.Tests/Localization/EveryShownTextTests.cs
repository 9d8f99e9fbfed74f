using System.Text.RegularExpressions;
using Dornak.Features.Hud;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.Localization;

/// <summary>
/// Plays the shipped island in every language, opens every window, the wallet panel and every service
/// dialog, and reads what is on screen: each text must be a text of the table in that language (its
/// placeholders filled), a number, or data the player typed.
/// </summary>
public sealed class EveryShownTextTests : IDisposable
{
    private readonly UiServiceDialogs _dialogs = new();
    private readonly BootedGame _game;

    public EveryShownTextTests()
    {
        _game = new BootedGame("every-shown-text", new BootOptions { Language = "English", Dialogs = () => _dialogs });
        _game.BootUntil(() => Service<ResourcesWindow>.Get() is { IsAlive: true } && GameObject.Find("Respawn Button") is not null, 600);
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<SystemLanguage> Languages => new()
    {
        SystemLanguage.English, SystemLanguage.Russian, SystemLanguage.German, SystemLanguage.French,
        SystemLanguage.Japanese, SystemLanguage.Korean, SystemLanguage.Spanish,
    };

    private static readonly string[] Windows =
    [
        "Notice", "Resources", "Respawn", "Rate us", "Reward resources", "Reward choice", "Stats window",
        "Skins shop", "Ad wheel", "Parachute window", "Install offer window",
    ];
    private static readonly string[] Dialogs =
    [
        "Show a rewarded ad", "Buy 200 crystals", "Sign in with the social network", "Ask for a review",
        "Open the rewards overlay", "Play a video",
    ];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_window_panel_and_dialog_shows_only_texts_of_the_table(SystemLanguage language)
    {
        // The game registers the service demos' console actions (the dialogs below) at its start.
        var console = DebugConsole.Of(_game.Engine);
        var input = InputState.Of(_game.Engine);
        LocalizationDataTable.SetLanguage(language);
        _game.RunFrames(2);
        var patterns = Patterns(language);
        var faults = new List<string>();
        var seen = 0;

        seen += Check("the island", patterns, faults);
        foreach (var action in Windows)
        {
            Assert.True(console.Run(action), action);
            _game.RunFrames(40);
            seen += Check(action, patterns, faults);
            while (WindowOrder.CloseTopmost()) _game.RunFrames(20);
        }

        seen += CheckGarage(console, patterns, faults);

        Press(input, Key.F4);
        var panel = GameObject.FindObjectsOfType<WalletPanel>().Single();
        Assert.True(panel.Shown);
        seen += Check("the wallet panel", patterns, faults);
        Press(input, Key.F4);
        Assert.False(panel.Shown);

        foreach (var action in Dialogs)
        {
            Assert.True(console.Run(action), action);
            Assert.True(_game.RunUntil(() => _dialogs.IsShowing, 600), $"'{action}' shows no dialog");
            _game.RunFrames(2);
            seen += Check(action, patterns, faults, _dialogs.ShowingName);
            Press(input, Key.Escape);
            Assert.True(_game.RunUntil(() => !_dialogs.IsShowing, 600), $"Escape leaves '{action}' open");
        }

        _dialogs.Notify("Your mine is full", "Come back and collect it.");
        _game.RunFrames(1);
        seen += Check("a notification", patterns, faults, "Notification");

        Assert.True(seen > 40, $"only {seen} texts read");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>The garage, each of its tabs, and its machine's stats window over it.</summary>
    private int CheckGarage(DebugConsole console, List<Regex> patterns, List<string> faults)
    {
        Assert.True(console.Run("Garage window"));
        _game.RunFrames(40);
        var garage = Service<GarageWindow>.Get()!;
        Assert.True(garage.IsVisible);
        var seen = Check("the garage", patterns, faults);
        foreach (var (tab, toggle) in new[] { ("workshop", garage.workshopButton), ("academy", garage.academyButton), ("items", garage.itemsButton) })
        {
            _game.Click(toggle!.Transform, 20);
            seen += Check($"the garage's {tab} tab", patterns, faults);
        }
        // The next vehicle comes with its kit in the holders.
        Assert.True(console.Run("Next vehicle"));
        _game.RunFrames(40);
        seen += Check("the garage's next vehicle", patterns, faults);
        WarMachineStatsWindow.RequestOpen();
        _game.RunFrames(40);
        Assert.True(Service<WarMachineStatsWindow>.Get()!.IsVisible);
        seen += Check("the machine's stats", patterns, faults);
        while (WindowOrder.CloseTopmost()) _game.RunFrames(20);
        return seen;
    }

    [Fact]
    public void The_wallet_panel_lists_held_resources_with_their_icon_and_name_in_the_language_and_follows_the_amounts()
    {
        var input = InputState.Of(_game.Engine);
        // F6 and its hint are there where the developer tools are on, in every build.
        DebugConsole.Of(_game.Engine).EnabledInRelease = true;
        var panel = GameObject.FindObjectsOfType<WalletPanel>().Single();
        Assert.False(panel.Shown);
        Press(input, Key.F4);
        Assert.True(panel.Shown);
        // The expedition energy restorer fills its energy on a first start, so it is held too.
        Assert.Equal(["Gold", "Wood", "Stone", "Crystal", "ExpeditionsEnergy"], panel.Lines.Select(l => l.Type.ToString()));
        // Laid out as a column in the bottom-right corner: every row its own height, none on another, all on screen.
        _game.RunFrames(1);
        var rows = GameObject.Find("Wallet Panel")!.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!.ScreenRect).ToList();
        Assert.Equal(6, rows.Count);
        Assert.All(rows, r => Assert.True(r.height > 10f && r.width > 100f && r.xMin >= 0 && r.yMin >= 0 && r.xMax <= Screen.Width && r.yMax <= Screen.Height, r.ToString()));
        for (var i = 1; i < rows.Count; i++) Assert.True(rows[i].yMax <= rows[i - 1].yMin + 0.5f, $"row {i} {rows[i]} overlaps {rows[i - 1]}");
        // Bottom left, on top of the window buttons' row (the skill buttons hold the bottom right).
        var buttons = GameObject.Find("Resources Button")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rows[0].xMin < Screen.Width * 0.1f && rows[^1].yMin >= buttons.yMax, "the panel is not in the bottom left above the window buttons");

        var wallet = Dornak.Features.Utils.ResourcesData.Current!;
        wallet.GetResource(Dornak.Features.Utils.ResourceType.MoonEssence).ChangeAmount(12, "Test");
        LocalizationDataTable.SetLanguage(SystemLanguage.Russian);
        _game.RunFrames(1);
        var moon = panel.Lines.Single(l => l.Type == Dornak.Features.Utils.ResourceType.MoonEssence);
        Assert.Equal(("Лунная эссенция", "12", "res_moon_essence"), (moon.Name, moon.Amount, moon.Icon));
        Assert.Equal("Золото", panel.Lines.First().Name);
        Assert.Equal("F6: добавить ресурсы", panel.Hint);

        // F6 credits the debug bundle and the open panel shows it at once.
        Press(input, Key.F6);
        Assert.Equal("1K", panel.Lines.First().Amount);
        Press(input, Key.F4);
        Assert.False(panel.Shown);
    }

    private void Press(InputState input, Key key)
    {
        input.SetKeyRaw(key, true);
        _game.RunFrames(1);
        input.SetKeyRaw(key, false);
        _game.RunFrames(2);
    }

    // The table's placeholders: style variables ("<amount>") and the code's numbered ones ("{0}").
    private const string Placeholder = "(?:<[a-z_]+>|\\{\\d+\\})";

    /// <summary>Each row's text in the language as a whole-line pattern, placeholders standing for anything.</summary>
    internal static List<Regex> Patterns(SystemLanguage language)
    {
        var table = LocalizeTextStyle.DataTable!;
        var list = new List<Regex>();
        foreach (var row in table.items)
            foreach (var line in row.GetLocalizedText(language).Split('\n'))
            {
                if (Regex.IsMatch(line, "^(" + Placeholder + "\\s*)*$")) continue;
                var pattern = string.Join(".+", Regex.Split(line.Trim(), Placeholder).Select(Regex.Escape));
                list.Add(new Regex("^" + pattern + "$", RegexOptions.CultureInvariant));
            }
        return list;
    }

    // Numbers, with "now > next" as the upgrade rows show them.
    private static readonly Regex Amount = new("^[\\d\\s.,:/%+\\-$€×xKMBT>]*$", RegexOptions.CultureInvariant);

    // A store's price as the store hands it over (amount and currency code), and a sign with no words (the quest
    // giver's "?" over a head).
    private static readonly Regex Price = new("^\\d+([.,]\\d+)?\\s?[A-Z]{3}$", RegexOptions.CultureInvariant);
    private static readonly Regex Sign = new("^[^\\p{L}\\p{N}]+$", RegexOptions.CultureInvariant);

    /// <summary>Reads every text a player can see (active, not faded out), under the named root when given.</summary>
    internal static int Check(string where, List<Regex> patterns, List<string> faults, string? root = null)
    {
        var count = 0;
        foreach (var text in GameObject.FindObjectsOfType<Text>())
        {
            if (!text.IsActiveAndEnabled || !Visible(text.Transform)) continue;
            if (root is not null && !Under(text.Transform, root)) continue;
            if (Under(text.Transform, "DebugConsole")) continue;
            // What the player typed is theirs.
            if (text.GameObject.Name == "Text" && text.Transform.Parent?.GameObject.GetComponent<InputField>() is not null) continue;
            foreach (var raw in RichText.StripTags(text.text).Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length == 0) continue;
                count++;
                if (Amount.IsMatch(line) || Price.IsMatch(line) || Sign.IsMatch(line)) continue;
                // So are the names of their accounts (the start-up signs in as the machine's account).
                if (line == Engine.Current.GetModule<OutsideServices>()?.Accounts.MachineAccount) continue;
                // And a captain's own name, which no language translates.
                if (Array.IndexOf(CaptainsGenerator.Names, line) >= 0) continue;
                if (!patterns.Any(p => p.IsMatch(line))) faults.Add($"{where}: '{line}' ({text.GameObject.Name}) is not a text of the table");
            }
        }
        return count;
    }

    private static bool Visible(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && g.alpha <= 0.01f) return false;
        return true;
    }

    private static bool Under(Transform t, string name)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.Name == name) return true;
        return false;
    }
}
