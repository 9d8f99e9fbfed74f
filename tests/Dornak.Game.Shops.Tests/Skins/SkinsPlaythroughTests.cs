using Dornak.Features.AdWheel;
using Dornak.Features.Ads;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Skins;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Skins;

/// <summary>
/// The shipped island played through: the hero walks into the skins shop, buys a skin for gold and one through the
/// store's dialog (a cancel first), wears one and takes it off, then spins the ad wheel after its ad.
/// </summary>
public sealed class SkinsPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("skins-play", new BootOptions
    {
        Seed = 7,
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public SkinsPlaythroughTests() => _game.BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    private static ResourcesData Wallet => Service<ResourcesData>.Get()!;
    private static SkinsShop Shop => Service<SkinsShop>.Get()!;
    private static SkinsShopWindow Window => Service<SkinsShopWindow>.Get()!;
    private AutoDialogs Dialogs => (AutoDialogs)_game.Services.Dialogs;
    private string State => Window.style!.GetVariable(SkinsShopWindow.StateVariable)!;

    private void Press(SkinType tile)
    {
        Click(Window.skinViews[tile].selectButton!);
        Assert.Same(Window.skinViews[tile], Window.currentView);
    }

    /// <summary>As a player's mouse does: over the control first, then the click.</summary>
    private void Click(Component c, int settle = 5)
    {
        InputState.Of(_game.Engine).SetMouseRaw(c.GetComponent<RectTransform>()!.ScreenRect.center);
        _game.RunFrames(2);
        _game.Click(c, settle);
    }

    [Fact]
    public void A_player_buys_wears_and_takes_off_skins_in_the_shop_and_spins_the_ad_wheel_once()
    {
        var hero = Service<Player>.Get()!;
        var looks = hero.GetComponentInChildren<SkinController>(true)!;
        Assert.Equal(SkinType.Classic, looks.Shown);
        Wallet.Add(ResourceType.Gold, 2000, "test");
        foreach (var house in new[] { "Smith", "Merge", "SkinsShop" }) _game.BuildHouse(house);
        Assert.True(_game.RunUntil(() => SampleIAPManagerReady(), 600));
        // What the buildings brought (the smith's first item) is seen and put away first.
        while (WindowOrder.CloseTopmost()) _game.RunFrames(20);

        // In through the door: the window opens on the first tile.
        Assert.True(_game.Walk([Key.W], () => Shop.HeroInside), $"the hero got to {hero.Transform.Position}");
        _game.RunFrames(90);
        Assert.True(Window.IsVisible);
        Assert.Same(Window.Views[0], Window.currentView);

        // Bought for gold.
        Press(SkinType.Bounty);
        Assert.Equal("Buy", State);
        var gold = Wallet[ResourceType.Gold];
        Click(Window.button!, 5);
        Assert.True(Shop.Get(SkinType.Bounty)!.IsBought);
        Assert.Equal(gold - 500, Wallet[ResourceType.Gold]);
        Assert.True(Window.skinViews[SkinType.Bounty].ShowsBought);
        Assert.Equal("Equip", State);

        // Through the store: a cancel leaves it unbought and unmarked, a confirm buys it.
        Press(SkinType.Cyborg);
        Dialogs.ConfirmPurchases = false;
        Click(Window.button!, 60);
        Assert.False(Shop.Get(SkinType.Cyborg)!.IsBought);
        Assert.False(Window.skinViews[SkinType.Cyborg].ShowsBought);
        Assert.Equal("Buy", State);
        Dialogs.ConfirmPurchases = true;
        Click(Window.button!, 60);
        Assert.True(_game.RunUntil(() => Shop.Get(SkinType.Cyborg)!.IsBought, 600));
        _game.RunFrames(5);
        Assert.True(Window.skinViews[SkinType.Cyborg].ShowsBought);
        Assert.Equal("Equip", State);
        Assert.Equal(gold - 500, Wallet[ResourceType.Gold]);

        // Worn: the hero's look and stats change; taken off: back to the classic skin and the stats before.
        var attack = hero.PlayerStats[StatType.Attack]!.Value;
        Press(SkinType.Bounty);
        Click(Window.button!, 5);
        Assert.Equal(SkinType.Bounty, looks.Shown);
        Assert.True(looks.map[SkinType.Bounty].parts[0].ActiveInHierarchy);
        Assert.True(hero.PlayerStats[StatType.Attack]!.Value > attack);
        Assert.True(Window.skinViews[SkinType.Bounty].IsMarkedEquipped);
        Assert.Equal("Dequip", State);
        Click(Window.button!, 5);
        Assert.Equal(SkinType.Classic, looks.Shown);
        Assert.False(looks.map[SkinType.Bounty].parts[0].ActiveInHierarchy);
        Assert.Equal(attack, hero.PlayerStats[StatType.Attack]!.Value);
        Assert.Equal(SkinType.Classic, Shop.Equipped!.type);
        Assert.False(Window.skinViews[SkinType.Bounty].IsMarkedEquipped);

        // Out again: the window closes.
        Assert.True(_game.Walk([Key.S], () => !Shop.HeroInside));
        _game.RunFrames(40);
        Assert.False(Window.IsVisible);

        // The ad wheel from the More menu: its spin plays the ad, then the wheel turns and pays its slice once.
        BotGPM.instance!.currentResourcePerDay[ResourceType.Gold].Value = 400f;
        Assert.True(_game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));
        _game.OpenFromMore(LocalizeText("adwheel_title"));
        var canvas = Service<AddWheelCanvas>.Get()!;
        var wheel = canvas.addWheel!;
        Assert.True(canvas.IsVisible);
        Assert.True(wheel.HasSlices);
        Assert.True(canvas.spinBtn!.interactable);
        var before = Snapshot();
        Click(canvas.spinBtn, 5);
        Assert.False(canvas.spinBtn.interactable);
        Assert.True(_game.RunUntil(() => wheel.isSpinning, 60 * 20), "the ad never paid out");
        Assert.False(wheel.Landed is not null);
        var pending = wheel.Pending!;
        Assert.True(_game.RunUntil(() => !wheel.isSpinning, 60 * 20));
        Assert.Same(pending, wheel.Landed);
        var after = Snapshot();
        Assert.Equal(pending.amountRes, after[pending.resourceType] - before[pending.resourceType]);
        Assert.All(after.Keys.Where(k => k != pending.resourceType), k => Assert.Equal(before[k], after[k]));
        Assert.True(_game.RunUntil(() => !canvas.IsVisible, 120));
        var rewards = Service<RewardLootWindow>.Get()!;
        if (rewards.isShowed) rewards.btn!.onClick.Invoke();
        _game.RunFrames(300);
        Assert.Equal(after, Snapshot());
    }

    private static bool SampleIAPManagerReady() => Features.Store.SampleIAPManager.IsInitialized;

    private static string LocalizeText(string key) => Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(key);

    private static Dictionary<ResourceType, float> Snapshot() =>
        new[] { ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.MoonEssence, ResourceType.Rune, ResourceType.SmithWheelTicket }
            .ToDictionary(t => t, t => Wallet[t]);
}
