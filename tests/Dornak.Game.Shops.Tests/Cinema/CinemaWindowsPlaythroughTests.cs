using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Cinema;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Shops;

/// <summary>
/// The cinema's windows in the shipped game: walked into, the shop shows open and locked cards; a buff is bought
/// through the confirmation and flies into the HUD; a katana and crystals are bought; the period's bonus is taken
/// once the cap is reached; an item is rerolled normally and as VIP.
/// </summary>
public sealed class CinemaWindowsPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("cinema-windows", new BootOptions
    {
        Seed = 21,
        Language = "English",
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public CinemaWindowsPlaythroughTests()
    {
        _game.BootUntil(_game.HomeLoaded, 600);
        Assert.True(_game.RunUntil(() => CinemaBuilding.Current is not null && CinemaWindow.Current is not null, 600));
        _game.RunFrames(5);
    }

    public void Dispose() => _game.Dispose();

    private static ResourcesData Wallet => Service<ResourcesData>.Get()!;
    private static float Coins => Wallet[ResourceType.AdsCoin];
    private static CinemaWindow Window => CinemaWindow.Current!;
    private static CinemaItemView Card(int lot) => Window.spawnedViews[lot - 1];
    private static NewItem Popup => Service<NewItem>.Get()!;

    private void Confirm()
    {
        var popup = Window.confirmPopup!;
        Assert.True(popup.IsOpen);
        _game.Click(popup.button!, 10);
        Assert.False(popup.IsOpen);
    }

    private void ClosePopup()
    {
        Assert.True(Popup.IsVisible);
        _game.Click(Popup.button!, 30);
        Assert.False(Popup.IsVisible);
    }

    private void ScrollCardsTo(float position)
    {
        Window.viewsParent!.GameObject.GetComponentInParent<ScrollRect>()!.verticalNormalizedPosition = position;
        _game.RunFrames(5);
    }

    [Fact]
    public void The_shop_sells_through_its_cards_pays_its_bonus_once_and_rerolls_an_item()
    {
        _game.Console("Build the cinema (free)", 5);
        _game.Console("Add 500 ad coins", 5);
        _game.Console("Go to the cinema", 30);
        Assert.True(_game.RunUntil(() => Window.IsVisible, 120));
        _game.RunFrames(30);
        // 550 earned ad coins: level 8 of the shop.
        Assert.Equal("Level 8", Window.currentLevelText!.text);
        Assert.False(Card(6).locker!.ActiveSelf);
        Assert.True(Card(10).locker!.ActiveSelf);
        Assert.Equal("LEVEL 9", Card(10).lockLevel!.text);

        // A locked card takes no purchase: its overlay catches the click.
        var coins = Coins;
        _game.Click(Card(10).buyButton!, 10);
        Assert.False(Window.confirmPopup!.IsOpen);
        Assert.Equal(coins, Coins);

        // The 10 % attack buff: confirmed, announced, and flown into the HUD's row.
        var attack = Service<Player>.Get()!.PlayerStats[StatType.Attack]!.Value;
        _game.Click(Card(6).buyButton!, 10);
        Confirm();
        Assert.Equal(coins - 60f, Coins);
        Assert.Equal(attack * 1.1f, Service<Player>.Get()!.PlayerStats[StatType.Attack]!.Value, 3);
        var announce = Service<NewBuffWindow>.Get()!;
        Assert.True(announce.IsVisible);
        var icon = Service<BuffsPanel>.Get()!.GetView("10Attack Buff")!;
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.False(Card(6).buyButton!.interactable);
        _game.Click(announce.claimButton!, 60);
        Assert.False(announce.IsVisible);
        Assert.True(icon.GameObject.ActiveSelf);

        // A common katana: a fresh item in the inventory, shown in the pop-up.
        var inventory = Service<Inventory>.Get()!;
        var katanas = inventory.eItems.Count(i => i.itemClassType == ItemClassType.Katana && i.rarity == Rarity.Common);
        _game.Click(Card(4).buyButton!, 10);
        Confirm();
        Assert.Equal(katanas + 1, inventory.eItems.Count(i => i.itemClassType == ItemClassType.Katana && i.rarity == Rarity.Common));
        ClosePopup();

        // More ad coins: the level follows when the window opens again, and the crystals' card opens.
        Wallet.Add(ResourceType.AdsCoin, 15000, "test");
        Window.Close();
        _game.RunFrames(30);
        Window.Open();
        _game.RunFrames(30);
        Assert.Equal("Level 15", Window.currentLevelText!.text);
        ScrollCardsTo(0f);
        var crystals = Wallet[ResourceType.Crystal];
        _game.Click(Card(12).buyButton!, 10);
        Confirm();
        Assert.Equal(crystals + 20f * IncomeHelper.gameScale, Wallet[ResourceType.Crystal]);
        ClosePopup();

        // The period's bonus: off until the tenth counted ad, then once.
        Assert.False(Window.collect!.interactable);
        for (var i = 0; i < CinemaBuilding.Current!.capAds; i++) _game.Console("Count a rewarded ad", 2);
        Assert.Equal("10/10", Window.progressText!.text);
        Assert.True(Window.collect.interactable);
        coins = Coins;
        _game.Click(Window.collect, 10);
        Assert.Equal(coins + 30f * IncomeHelper.gameScale, Coins);
        ClosePopup();
        Assert.False(Window.collect.interactable);
        Window.CollectBonusAdsCoins();
        Assert.Equal(coins + 30f * IncomeHelper.gameScale, Coins);

        // Rerolls: a normal one and a VIP one of an uncommon fire sword.
        var sword = new EquipableItem { rarity = Rarity.Uncommon, level = 1, configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = ItemClassType.Fire };
        inventory.Add(sword, inventory.eItems);
        ScrollCardsTo(1f);
        _game.Click(Card(3).buyButton!, 30);
        var reroll = CinemaRerollItemWindow.Current!;
        Assert.True(reroll.IsVisible);
        Assert.False(reroll.isVip);
        Assert.DoesNotContain(reroll.itemViews, v => v.item is EquipableItem { rarity: Rarity.Common } or EquipableItem { itemClassType: ItemClassType.Katana });
        var card = reroll.itemViews.Single(v => ReferenceEquals(v.item, sword));
        _game.Click(card.button!, 10);
        Assert.True(reroll.rerollSlot!.selected);
        coins = Coins;
        _game.Click(reroll.reroll!, 30);
        Assert.Equal(coins - 90f, Coins);
        Assert.InRange((int)sword.itemClassType, 1, 3);
        Assert.Equal((int)sword.itemType, (int)sword.configType);
        ClosePopup();
        reroll.Close();
        _game.RunFrames(30);

        var before = sword.itemClassType;
        ScrollCardsTo(0f);
        _game.Click(Card(17).buyButton!, 30);
        Assert.True(reroll.IsVisible);
        Assert.True(reroll.isVip);
        _game.Click(reroll.itemViews.Single(v => ReferenceEquals(v.item, sword)).button!, 10);
        coins = Coins;
        _game.Click(reroll.reroll!, 30);
        Assert.Equal(coins - 180f, Coins);
        Assert.NotEqual(before, sword.itemClassType);
        ClosePopup();
        Assert.Equal(["Attack Buff10", "Katana", "Crystalls", "Reroll", "VIP Reroll"],
            _game.Services.Analytics.Events.Where(e => e.Name == "AdsShop" && e.Data?["AdsSlot"] is not null).Select(e => e.Data!["AdsSlot"]!.ToString()));

        // The training: four rows; the first attack level costs 7 ad coins and adds 1 attack point at once.
        reroll.Close();
        _game.RunFrames(30);
        ScrollCardsTo(1f);
        _game.Click(Card(1).buyButton!, 30);
        var training = CinemaTrainingWindow.Current!;
        Assert.True(training.IsVisible);
        Assert.Equal(4, training.upgradableStatModifierViews.Count);
        var hero = Service<Player>.Get()!;
        attack = hero.PlayerStats[StatType.Attack]!.Value;
        coins = Coins;
        _game.Click(training.upgradableStatModifierViews[0].upgradeButton!, 10);
        Assert.Equal(coins - 7f, Coins);
        // The bought 10 % attack buff still runs, and multiplies the trained point too.
        Assert.Equal(attack + 1.1f, hero.PlayerStats[StatType.Attack]!.Value, 3);
        Assert.Equal(1, _game.Store.GetInt("cinema_Attack"));
        Assert.Equal("Attack", _game.Services.Analytics.Events.Last(e => e.Name == "AdsShop").Data!["AdsSlot"]!["CinemaTraining"]!.ToString());
    }

    [Fact]
    public void A_dismissed_confirmation_buys_nothing_an_announcement_closed_by_escape_still_shows_the_icon_and_a_card_opens_again_after_its_run()
    {
        _game.Console("Build the cinema (free)", 5);
        // One more than a small buff's 60: enough for the shop's second level and one purchase, not two.
        Wallet.Add(ResourceType.AdsCoin, 61, "test");
        _game.Console("Go to the cinema", 30);
        Assert.True(_game.RunUntil(() => Window.IsVisible, 120));
        _game.RunFrames(30);
        var coins = Coins;

        _game.Click(Card(2).buyButton!, 10);
        Assert.True(Window.confirmPopup!.IsOpen);
        _game.Click(Window.confirmPopup.close[1], 10);
        Assert.False(Window.confirmPopup.IsOpen);
        Assert.Equal(coins, Coins);

        _game.Click(Card(2).buyButton!, 10);
        Confirm();
        var announce = Service<NewBuffWindow>.Get()!;
        Assert.True(announce.IsVisible);
        _game.Press(Key.Escape, 30);
        Assert.False(announce.IsVisible);
        Assert.True(Service<BuffsPanel>.Get()!.GetView("10Heath Buff")!.GameObject.ActiveSelf);
        Assert.False(Card(2).buyButton!.interactable);
        Assert.Equal(1f, Coins);

        _game.Wait(3601, 10);
        Assert.Null(Service<BuffsPanel>.Get()!.GetView("10Heath Buff"));
        Assert.True(Card(2).buyButton!.interactable);
    }
}
