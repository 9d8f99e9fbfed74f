using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Lootbox.Scripts;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Lootbox;

/// <summary>
/// The shipped game, booted headless, and its lootbox window played with the mouse: buy a box with crystals, watch it
/// open and its items appear one by one, buy again, close early; too few crystals charge nothing.
/// </summary>
public sealed class LootboxPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("lootbox-play", seed: 21);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static LootboxWindow Window => LootboxWindow.Current!;
    private static ResourcesData Wallet => ResourcesData.Current!;
    private static float Crystals => Wallet[ResourceType.Crystal];

    public LootboxPlaythroughTests() => _game.Named().BootUntil(_game.HomeLoaded, 120);

    public void Dispose() => _game.Dispose();

    private void Click(Component c) => _game.Click(c, 1);

    /// <summary>From the HUD: the More button, then the menu's lootbox line.</summary>
    private void OpenWindow()
    {
        Click(GameObject.Find("More Button")!.GetComponent<RectTransform>()!);
        var menu = Service<HudMenuWindow>.Get()!;
        Assert.True(menu.IsVisible);
        var row = menu.rows.Single(r => r.entry.Id == "lootbox");
        Assert.Equal("Lootboxes", row.caption.text);
        Click(row.button);
        Engine.RunFrames(30);
        Assert.False(menu.IsVisible);
        Assert.True(Window.IsVisible);
        Assert.True(Window.shopPanel!.ActiveSelf);
    }

    private BuyLootboxButton Shop(LootboxType type) => Window.shopButtons.Single(b => b.boxType == type);

    [Fact]
    public void A_player_buys_an_epic_box_watches_ten_draws_appear_one_by_one_and_buys_it_again()
    {
        Wallet.GetResource(ResourceType.Crystal).ChangeAmount(3000 - Crystals, "Test");
        OpenWindow();
        var epic = Shop(LootboxType.Epic);
        Assert.Contains("1200", epic.costText!.text);
        var before = Inventory.eItems.Count;

        Click(epic);
        Assert.Equal(1800f, Crystals);
        Assert.Equal([LootboxType.Epic], LootboxBehaviour.Pending());
        Engine.RunFrames(15);
        // 0.2 s after paying the items are drawn and in the inventory, saved, before the box has opened.
        var loot = Window.loot;
        Assert.True(loot.Count >= 1);
        Assert.Equal(before + loot.Count, Inventory.eItems.Count);
        Assert.All(loot, i => Assert.NotEqual(0, i.identifier));
        Assert.Contains(Inventory.FormatList(Inventory.eItems), Prefs.GetString(Inventory.EquipablesKey));
        Assert.Empty(LootboxBehaviour.Pending());
        Assert.Equal(10, LootboxBehaviour.Counter(LootboxType.Epic));
        Assert.Contains(loot, i => i.rarity == Rarity.Epic);
        Assert.True(Window.revealPanel!.ActiveSelf);
        Assert.False(Window.shopPanel!.ActiveSelf);
        Assert.Empty(Window.shownCells);
        Assert.False(Window.nextButton!.GameObject.ActiveSelf);

        // The box opens, then one cell at once and one more every 0.3 s, then the buttons.
        Engine.RunUntil(() => Window.shownCells.Count > 0, 120);
        Assert.Single(Window.shownCells);
        if (loot.Count > 1)
        {
            Engine.RunFrames(19);
            Assert.Equal(2, Window.shownCells.Count);
        }
        Engine.RunUntil(() => Window.collected, 60 * 6);
        Assert.Equal(loot, Window.shownCells.Select(c => (EquipableItem)c.item!));
        Assert.True(Window.nextButton.GameObject.ActiveSelf);
        Assert.Equal(LootboxType.Epic, Window.nextButton.boxType);

        // Buying again pays once more and shows the new set in place of the old one.
        Engine.RunFrames(30);
        Click(Window.nextButton);
        Assert.Equal(600f, Crystals);
        Engine.RunFrames(15);
        Assert.NotSame(loot, Window.loot);
        Assert.Empty(Window.shownCells);
        Assert.Equal(20, LootboxBehaviour.Counter(LootboxType.Epic));
        var second = Window.loot;

        // Closing before the box has opened keeps the items.
        Click(Window.closeButton!);
        Engine.RunFrames(30);
        Assert.False(Window.IsVisible);
        Assert.Equal(before + loot.Count + second.Count, Inventory.eItems.Count);
        Assert.Empty(Window.shownCells);
    }

    [Fact]
    public void A_crystal_box_stays_pressable_with_too_few_crystals_and_the_press_charges_nothing_and_says_so()
    {
        Wallet.GetResource(ResourceType.Crystal).ChangeAmount(10 - Crystals, "Test");
        OpenWindow();
        var common = Shop(LootboxType.Common);
        Assert.True(common.btn!.interactable);
        var items = Inventory.eItems.Count;
        Click(common);
        Assert.Equal(10f, Crystals);
        Assert.Equal("", Window.message!.text);
        Engine.RunFrames(13);
        Assert.Equal("Not enough crystals", Window.message.text);
        Engine.RunFrames(30);
        Assert.Equal(items, Inventory.eItems.Count);
        Assert.Empty(LootboxBehaviour.Pending());
        Assert.Equal(0, LootboxBehaviour.Counter(LootboxType.Common));
        Assert.True(Window.shopPanel!.ActiveSelf);
    }

    [Fact]
    public void A_double_click_pays_for_one_box()
    {
        Wallet.GetResource(ResourceType.Crystal).ChangeAmount(500 - Crystals, "Test");
        OpenWindow();
        var rare = Shop(LootboxType.Rare);
        Click(rare);
        Click(rare);
        Assert.Equal(320f, Crystals);
        Engine.RunFrames(60);
        Assert.Equal(1, LootboxBehaviour.Counter(LootboxType.Rare));
    }

    [Fact]
    public void The_odds_of_a_box_list_its_rows_and_its_guarantee()
    {
        OpenWindow();
        Click(Window.infoButtons[2]);
        Assert.True(Window.info!.GameObject.ActiveSelf);
        Assert.Equal("Epic box: 10 draws\nCommon: 45 %  Uncommon: 35 %  Rare: 20 %  Epic: 3 %  \nEpic guaranteed every 10 draws", Window.info.text);
    }
}

/// <summary>A box paid for when the game was killed before its items were drawn is opened at the next start, paid once.</summary>
public sealed class LootboxRestartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-lootbox-restart", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot() => new BootedGame("restart", new BootOptions { DataDir = _dir, Seed = 5 }).Boot(120);

    [Fact]
    public void A_paid_box_not_yet_opened_is_opened_at_the_next_start_without_paying_again()
    {
        int items;
        using (var first = Boot())
        {
            var wallet = ResourcesData.Current!;
            wallet.GetResource(ResourceType.Crystal).ChangeAmount(100 - wallet[ResourceType.Crystal], "Test");
            items = Service<Inventory>.Get()!.eItems.Count;
            Assert.True(LootboxBehaviour.Current!.TryBuy(LootboxType.Common));
            // The frame ends (the store commits) and the game dies before the 0.2 s are up.
            first.Engine.RunFrames(1);
            Assert.Equal(items, Service<Inventory>.Get()!.eItems.Count);
        }
        using var second = Boot();
        Assert.Equal(40f, ResourcesData.Current![ResourceType.Crystal]);
        Assert.Empty(LootboxBehaviour.Pending());
        Assert.True(Service<Inventory>.Get()!.eItems.Count > items);
        Assert.Equal(1, LootboxBehaviour.Counter(LootboxType.Common));
    }
}
