/*
 * Boots the game as far as the home island and checks that what is drawn agrees with the values
 * behind it. The constructor brings the game up once for each test case, and every test then
 * changes a value through the debug console, the debug actions or the wallet, runs a frame or two
 * and reads the views. The label and badge are compared with the hero's level, the rows of the
 * resources window with the wallet, and a toast's rectangle with those of the counters. Screen
 * size is static state, so it is put back when a case ends.
 */
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.Hud;

/// <summary>The shipped island's views, played: they follow their values while shown, and nothing covers the counters.</summary>
public sealed class HudAgreesTests : IDisposable
{
    /// <summary>
    /// Handed to the game through the boot options, so a notification a test raises here is drawn
    /// by the running game. As a field initializer it exists before the constructor body builds the
    /// game.
    /// </summary>
    private readonly UiServiceDialogs _dialogs = new();
    private readonly BootedGame _game;

    public HudAgreesTests()
    {
        _game = new BootedGame("hud-agrees", new BootOptions { Language = "English", Dialogs = () => _dialogs });
        // Both conditions matter: the tests take the window and the button without a null check,
        // so starting earlier would fail on a missing object rather than on a wrong value.
        _game.BootUntil(() => Service<ResourcesWindow>.Get() is { IsAlive: true } && GameObject.Find("Respawn Button") is not null, 600);
    }

    public void Dispose()
    {
        // The toast test changes this static size, which would otherwise carry over into whatever
        // test runs next in the process.
        Screen.Width = 1280;
        Screen.Height = 720;
        _game.Dispose();
    }

    /// <summary>
    /// Object names such as "Level" need not be unique, so an ancestor's name narrows the search.
    /// Single throws when nothing matches or when several texts do, which makes an ambiguous name
    /// fail loudly.
    /// </summary>
    private static Text TextNamed(string name, string under) =>
        GameObject.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == name && Under(t.Transform, under));

    /// <summary>
    /// The walk starts at the transform itself, so an object bearing the name counts as being under
    /// it, and ends at the root, whose parent is null.
    /// </summary>
    private static bool Under(Transform t, string name)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.Name == name) return true;
        return false;
    }

    [Fact]
    public void The_island_panel_shows_the_same_level_as_the_hud_badge_after_experience()
    {
        var hero = Service<Player>.Get()!;
        var badge = GameObject.FindObjectsOfType<LevelView>().Single();
        var panelLevel = TextNamed("Level", "Island HUD");
        Assert.Equal("Level 1", panelLevel.text);
        var console = DebugConsole.Of(_game.Engine);
        // Stops at the first command that brings the hero to level 2 and gives up after 20. The
        // exact check after the loop fails both when experience falls short and when one command
        // jumps past level 2.
        for (var i = 0; i < 20 && hero.level.Value < 2; i++)
        {
            Assert.True(console.Run("Give experience"));
            _game.RunFrames(1);
        }
        Assert.Equal(2, hero.level.Value);
        Assert.Equal("2", badge.levelText!.text);
        Assert.Equal("Level 2", panelLevel.text);
        LocalizationDataTable.SetLanguage(SystemLanguage.Russian);
        // No frame runs after the language switch, so the label has to be retranslated within the
        // SetLanguage call itself.
        Assert.Equal("Уровень 2", panelLevel.text);
    }

    [Fact]
    public void The_open_resources_window_follows_the_wallet()
    {
        var window = Service<ResourcesWindow>.Get()!;
        // A first start holds the expedition energy its restorer filled: spent, so the wallet holds nothing.
        ResourcesData.Current!.GetResource(ResourceType.ExpeditionsEnergy).SetAmount(0, "Test");
        window.Open();
        _game.RunFrames(2);
        var hint = TextNamed("Empty", "ResourcesWindow");
        Assert.True(hint.GameObject.ActiveInHierarchy);
        Assert.Equal("Nothing collected yet", hint.text);

        HudDebugActions.AddResources();
        _game.RunFrames(1);
        Assert.False(hint.GameObject.ActiveInHierarchy);
        // The console's bundle also holds the ingots and arena medals that medals and talents are bought with, and the
        // sushi and stars of the stat mines and the laboratory.
        Assert.Equal([ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.Crystal, ResourceType.BronzeIgnot, ResourceType.SilverIgnot,
            ResourceType.GoldIgnot, ResourceType.ArenaMedal, ResourceType.Sushi, ResourceType.Star], window.viewList.Select(v => v.type));
        // Kept so that the row object can be compared by reference after the amount changes.
        var gold = window.viewList[0];

        // A change of amount keeps the rows; a new type adds its row in its place; spending to nothing removes it.
        var wallet = ResourcesData.Current!;
        wallet.GetResource(ResourceType.Gold).ChangeAmount(5, "Test");
        _game.RunFrames(1);
        // A rebuilt row with the right text would still fail here, because Same compares
        // references. The text then reads 1005: 1000 from the bundle plus the 5 just added.
        Assert.Same(gold, window.viewList[0]);
        Assert.Equal(1005f.Format(), gold.text!.text);
        wallet.GetResource(ResourceType.MoonEssence).ChangeAmount(3, "Test");
        _game.RunFrames(1);
        // The new type lands fourth, between stone and crystal, although it was collected last:
        // rows do not follow the order of arrival.
        Assert.Equal([ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.MoonEssence, ResourceType.Crystal, ResourceType.BronzeIgnot,
            ResourceType.SilverIgnot, ResourceType.GoldIgnot, ResourceType.ArenaMedal, ResourceType.Sushi, ResourceType.Star], window.viewList.Select(v => v.type));
        wallet.GetResource(ResourceType.Wood).ChangeAmount(-1000, "Test");
        _game.RunFrames(1);
        Assert.DoesNotContain(window.viewList, v => v.type == ResourceType.Wood);

        // Closed, it stops listening: nothing is rebuilt behind the player's back.
        window.Close();
        wallet.GetResource(ResourceType.Stone).ChangeAmount(-1000, "Test");
        _game.RunFrames(1);
        // The wallet still holds gold and other types, so an empty list shows both that closing
        // cleared the rows and that the later change did not bring them back.
        Assert.Empty(window.viewList);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void A_notification_toast_hides_no_counter_of_the_hud(int width, int height)
    {
        // The size is set before the toast is raised and the frame is run, so the rectangles read
        // below belong to this resolution.
        Screen.Width = width;
        Screen.Height = height;
        _dialogs.Notify("Your mine is full", "Come back and collect it.");
        _game.RunFrames(1);
        var toast = GameObject.Find("Notification")!.Transform.Find("Toast")!.GameObject.GetComponent<RectTransform>()!;
        var counters = GameObject.FindObjectsOfType<ResourceView>().Where(v => Under(v.Transform, "HUD")).Select(v => v.GetComponent<RectTransform>()!).ToList();
        counters.Add(GameObject.FindObjectsOfType<LevelView>().Single().GetComponent<RectTransform>()!);
        counters.Add(GameObject.Find("Island HUD")!.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!);
        counters.Add(GameObject.Find("Resources Button")!.GetComponent<RectTransform>()!);
        counters.Add(GameObject.Find("Respawn Button")!.GetComponent<RectTransform>()!);
        // Four rectangles are added by hand, so at least four must come from the resource views.
        // Without this floor, a search that found none would let the overlap check pass with
        // little to compare.
        Assert.True(counters.Count >= 8);
        // The comparisons are strict, so rectangles that only share an edge do not overlap: with a
        // ending at x = 10 and b starting at 10, 10 < 10 is false.
        static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
        Assert.All(counters, c => Assert.False(Overlap(c.ScreenRect, toast.ScreenRect), $"the toast covers {c.GameObject.Name}"));
    }
}
