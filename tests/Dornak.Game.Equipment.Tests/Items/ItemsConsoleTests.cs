/*
 * Drives the debug console of a booted home island: Choose sets the options, then an item is made
 * through "Create item" or directly through ItemsDebugActions. The results are read from the item
 * or from the static text that the command leaves in ItemsDebugActions.shown. Options have to be
 * set before the item is made, and each test starts with a newly booted game.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.ItemModel;

/// <summary>The shipped home island: the debug console's "Items" group makes items from the shipped configuration.</summary>
public sealed class ItemsConsoleTests : IDisposable
{
    private readonly BootedGame _game;
    private readonly DebugConsole _console;

    public ItemsConsoleTests()
    {
        _game = new BootedGame("items-console", new BootOptions { Language = "English" });
        // Waits for the item configuration and for the notice window, since the tests make items
        // from the one and read the other.
        _game.BootUntil(() => Service<NoticeWindow>.Get() is { IsAlive: true } && Service<ItemConfig>.Get() is not null, 600);
        _console = DebugConsole.Of(_game.Engine);
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    private void Choose(string variable, string option)
    {
        var e = (DebugEnumeration)_console.Find(variable)!;
        // An option that is not in the list gives index -1, so the names used in the tests must
        // match those of the console.
        e.Set(e.Options.ToList().IndexOf(option));
    }

    [Fact]
    public void Every_kind_class_and_rarity_can_be_made_from_the_shipped_configuration()
    {
        var actions = GameObject.FindObjectOfType<ItemsDebugActions>()!;
        // Combines each kind, rings included, with each class but only with the two rarities
        // listed, Common and Immortal.
        foreach (var kind in ItemsDebugActions.Kinds.Select(k => k.config.ToString()).Concat(ItemsDebugActions.RingKinds))
        foreach (var c in Enum.GetValues<ItemClassType>())
        foreach (var r in new[] { Rarity.Common, Rarity.Immortal })
        {
            Choose("Item kind", kind);
            Choose("Item class", c.ToString());
            Choose("Item rarity", r.ToString());
            // Calls the action directly instead of running the command, so the item itself can be
            // examined and not just its text.
            var item = actions.Create();
            Assert.NotNull(item);
            Assert.False(string.IsNullOrEmpty(item.icon));
            // A lookup that hands back its own key has found no translation, so a stat whose name
            // equals its key fails.
            Assert.DoesNotContain(item.stats, s => LocalizeTextStyle.GetLocalizedString("Stat_" + s.statType) == "Stat_" + s.statType);
        }
    }

    [Fact]
    public void Tools_and_rings_are_made_with_their_goals_and_stats()
    {
        Choose("Item kind", "Crowbar");
        ((DebugNumber)_console.Find("Tool tier")!).Set(2);
        Assert.True(_console.Run("Create item"));
        var lines = ItemsDebugActions.shown.Split('\n');
        Assert.Equal("Crowbar · Common · Level 1/1", lines[0]);
        Assert.Equal("Stone damage +10", lines[1]);
        Assert.Equal("Mined 0", lines[2]);
        // Three lines come before the goals, so goal n stands at index n + 2: goal 3 at 5 and goal
        // 6 at 8.
        Assert.Equal("Goal 3 (360): Wood damage +4, always", lines[5]);
        Assert.Equal("Goal 6 (720): Attack speed +15, always", lines[8]);

        Choose("Item kind", "OutfitRing");
        ((DebugNumber)_console.Find("Item level")!).Set(5);
        Assert.True(_console.Run("Create item"));
        var ring = Assert.IsType<OutfitRing>(GameObject.FindObjectOfType<ItemsDebugActions>()!.current);
        // The ring's strength is only checked against a range, both ends included. The console's
        // level is 5, yet the heading below reads Level 1/30, so that setting is not the ring's
        // own level.
        Assert.InRange(ring.ringPower, 48, 51);
        Assert.StartsWith("Outfit ring · Common · Level 1/30", ItemsDebugActions.shown);

        Choose("Item kind", "PetRing");
        Choose("Pet class", "Soldier");
        Choose("Item rarity", "Immortal");
        ((DebugFlag)_console.Find("Hero ring")!).Set(true);
        Assert.True(_console.Run("Create item"));
        var text = ItemsDebugActions.shown;
        // The heading starts with "Hero" and the pet class because the flag and the class were set
        // before the command ran.
        Assert.StartsWith("Hero soldier ring · Immortal · Level 1/70", text);
        Assert.Contains("Pet damage 345", text);
    }

    [Fact]
    public void Create_item_shows_its_stats_and_prices_in_the_notice()
    {
        Choose("Item kind", "Weapon");
        Choose("Item class", "Fire");
        Choose("Item rarity", "Epic");
        ((DebugNumber)_console.Find("Item level")!).Set(10);
        Assert.True(_console.Run("Create item"));
        // Lets two frames pass before the notice and its label are read.
        _game.RunFrames(2);

        var notice = Service<NoticeWindow>.Get()!;
        Assert.True(notice.IsVisible);
        // The notice's label shows the built text itself, not a missing localization key.
        var label = notice.GetComponentsInChildren<Dornak.Platform.UI.Text>().Single(t => t.GameObject.Name == "Message");
        Assert.Equal(ItemsDebugActions.shown, label.text);
        var lines = ItemsDebugActions.shown.Split('\n');
        // The text is checked by position: heading, two stats, upgrade price, sale price. One stat
        // more or less would move the prices away from indexes 3 and 4.
        Assert.Equal("Weapon · Epic · Level 10/80", lines[0]);
        Assert.Equal("Attack +57", lines[1]);
        Assert.Equal("Critical chance +4%", lines[2]);
        Assert.StartsWith("Upgrade: ", lines[3]);
        Assert.Contains("450", lines[3]);
        Assert.StartsWith("Sells for: ", lines[4]);
    }
}
