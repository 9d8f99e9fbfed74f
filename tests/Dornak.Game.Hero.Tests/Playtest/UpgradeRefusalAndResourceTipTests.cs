using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Playtest;

/// <summary>
/// An item's upgrade as a new player meets it, with the mouse: 2.01K gold and no moon essence against a price of
/// one essence and 45 gold. The price shows what the wallet holds against what is needed, the press is refused
/// with what is missing, and every resource icon (on the page, on the HUD, in the wallet panel) says what it is.
/// </summary>
public sealed class UpgradeRefusalAndResourceTipTests : IDisposable
{
    private readonly BootedGame _game = new("playtest-upgrade-refusal", new BootOptions { Seed = 5 });
    private Engine Engine => _game.Engine;
    private InputState Pointer => InputState.Of(Engine);
    private static ResourcesData Wallet => ResourcesData.Current!;
    private static EquipmentWindow Window => Service<EquipmentWindow>.Get()!;
    private static ResourceTipPopup Tip => ResourceTipPopup.Current!;

    public UpgradeRefusalAndResourceTipTests()
    {
        _game.Boot(600);
        Wallet.GetResource(ResourceType.Gold).SetAmount(2010, "Test");
        Wallet.GetResource(ResourceType.MoonEssence).SetAmount(0, "Test");
    }

    public void Dispose() => _game.Dispose();

    private EquipableItemPageView OpenPage(EquipableItem item)
    {
        Service<Inventory>.Get()!.Add(item);
        Window.Open();
        Window.SetActiveGroup(EquipmentWindow.SectionOf(item));
        Engine.RunFrames(20);
        _game.Click(Window.ViewOf(item)!);
        var page = Service<EquipableItemPageView>.Get()!;
        Assert.True(page.IsVisible);
        Assert.Same(item, page.ShownItem);
        return page;
    }

    /// <summary>Moves the mouse to a screen point and plays two frames for what follows the pointer.</summary>
    private void Hover(Vector2 at)
    {
        Pointer.SetMouseRaw(at);
        Engine.RunFrames(2);
    }

    private static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.center;

    /// <summary>The screen point in the middle of the n-th icon of a price text.</summary>
    private static Vector2 IconOf(Text text, int n)
    {
        var rt = text.GetComponent<RectTransform>()!;
        var g = text.GetGlyphs(rt.rect).Where(g => g.Sprite is not null).ElementAt(n);
        return Vector2.Transform(new Vector2(g.X + g.Size * 0.5f, g.Y - g.Size * 0.5f), rt.LocalToScreen);
    }

    [Fact]
    public void The_price_shows_held_against_needed_a_refused_upgrade_names_what_is_missing_and_the_icons_name_their_resource()
    {
        var item = new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, rarity = Rarity.Common, level = 1 };
        var page = OpenPage(item);
        Assert.True(item.cost.Has(ResourceType.MoonEssence), "the first level's price asks for moon essence");
        var gold = item.cost[ResourceType.Gold];

        // The price: what the wallet holds over what is needed, a resource a line, red where short.
        var price = page.upgradeCost!.text;
        Assert.Equal(item.cost.ToColoredCost(Wallet, true, true).Trim(), price);
        Assert.Contains(CostExtensions.SpriteTag(ResourceType.MoonEssence) + " <color=#FF4444>0/1</color>", price);
        Assert.Contains(CostExtensions.SpriteTag(ResourceType.Gold) + " <color=white>2.01K/" + gold.Format() + "</color>", price);
        Assert.Contains("\n", price);

        // The press is taken, changes nothing and says what is missing.
        Assert.True(page.upgrade!.interactable);
        _game.Click(page.upgrade);
        Assert.Equal(1, item.level);
        Assert.Equal(2010f, Wallet[ResourceType.Gold]);
        Assert.Equal("Not enough: Moon essence 0/1", page.message!.text);

        // With the essence the same press upgrades, and the message goes.
        Wallet.GetResource(ResourceType.MoonEssence).SetAmount(1, "Test");
        page.RefreshView();
        _game.Click(page.upgrade);
        Assert.Equal(2, item.level);
        Assert.Equal(2010f - gold, Wallet[ResourceType.Gold]);
        Assert.Equal("", page.message.text);
        Wallet.GetResource(ResourceType.MoonEssence).SetAmount(0, "Test");
        page.RefreshView();

        // Hovering the price's icons names each resource with what is held; off the icons the tip goes.
        Hover(IconOf(page.upgradeCost, 0));
        Assert.True(Tip.Shown);
        Assert.Equal(ResourceType.MoonEssence, Tip.ShownType);
        Assert.Equal("Moon essence\nYou have 0", Tip.Caption);
        Hover(IconOf(page.upgradeCost, 1));
        Assert.Equal(ResourceType.Gold, Tip.ShownType);
        Assert.Equal("Gold\nYou have " + Wallet[ResourceType.Gold].Format(), Tip.Caption);
        Hover(Centre(page.upgrade));
        Assert.False(Tip.Shown);
        page.CloseNow();
        Window.Close();
        Engine.RunFrames(5);

        // The HUD's counters: hovered, each names its resource.
        foreach (var type in new[] { ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.Crystal })
        {
            var counter = GameObject.FindObjectsOfType<ResourceView>().Single(v => v.type == type && v.GameObject.ActiveInHierarchy && v.GetComponentInParent<WalletPanel>() is not null);
            Hover(Centre(counter));
            Assert.Equal(type, Tip.ShownType);
            Assert.StartsWith(ResourceTypes.LocalizedName(type) + "\n", Tip.Caption);
        }
        Hover(new Vector2(5, 5));
        Assert.False(Tip.Shown);

        // A click (a touch has no hover) keeps the tip a moment after the pointer has gone.
        var wood = GameObject.FindObjectsOfType<ResourceView>().First(v => v.type == ResourceType.Wood && v.GameObject.ActiveInHierarchy);
        _game.Click(wood);
        Hover(new Vector2(5, 5));
        Assert.Equal(ResourceType.Wood, Tip.ShownType);
        Engine.RunFrames((int)(ResourceTipPopup.PinSeconds * 60) + 5);
        Assert.False(Tip.Shown);

        // The wallet panel's icons too, for every resource held.
        _game.Press(Key.F4, 5);
        var panel = GameObject.FindObjectsOfType<WalletPanel>().Single();
        Assert.True(panel.Shown);
        Wallet.GetResource(ResourceType.MoonEssence).SetAmount(3, "Test");
        Engine.RunFrames(3);
        var icon = GameObject.Find("Wallet Panel")!.Transform.Find("MoonEssence")!.Find("Icon")!.GetComponent<Image>()!;
        Hover(Centre(icon));
        Assert.Equal("Moon essence\nYou have 3", Tip.Caption);
    }
}
