/*
 * Checks the popup that offers a progress bar's reward, from the view it derives for a kind of
 * reward to the buttons it shows and the claim itself. SetReward stores the reward with its state
 * and an optional callback, and a claim then credits it, runs the callback and asks to be closed.
 * A presentation window is used when there is one, but the claim doesn't depend on it. The world
 * in _w and the UiData service must be ready before a popup is built, which the constructor sees
 * to.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>A progress bar's reward popup: its look by the reward's kind, and a claim that credits once.</summary>
public sealed class RewardPopupTests : IDisposable
{
    private readonly WindowWorld _w = new();
    private readonly UiData _ui = new();

    /// <summary>
    /// Registers the same _ui object that the tests pass to Describe, with a frame for Epic only,
    /// so item rewards here need that rarity.
    /// </summary>
    public RewardPopupTests()
    {
        _w.W.AddHero();
        _w.W.AddClock();
        _ui.itemsBackgrounds[Rarity.Epic] = new RarityData { sprite = "frame_epic" };
        Service<UiData>.Set(_ui);
    }

    public void Dispose() => _w.Dispose();

    private sealed class PopupBannerLoot : ILootable
    {
        /// <summary>
        /// Both Collect overloads raise this one counter, so a test counts credits without
        /// depending on which overload the popup calls.
        /// </summary>
        public int collected;
        public void Collect(Player? hero) => collected++;
        public void Collect() => collected++;
        public LootData GetData(Player? hero) => new("Banner", 1f, Color.White, "banner_icon");
        public LootData GetData() => GetData(null);
    }

    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Builds the popup on an inactive object and activates it last, so it does not become active
    /// before its images, texts and buttons are assigned.
    /// </summary>
    private static RewardPopup NewPopup()
    {
        var go = new GameObject("Popup");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var p = go.AddComponent<RewardPopup>();
        p.iconImage = Child<Image>(go, "Icon");
        p.backgroundImage = Child<Image>(go, "Background");
        p.nameText = Child<Text>(go, "Name");
        p.claimButton = Child<Button>(go, "Claim");
        p.closeButton = Child<Button>(go, "Close");
        p.completedObject = new GameObject("Done");
        p.epicFrame = "frame_special";
        go.SetActive(true);
        return p;
    }

    /// <summary>
    /// A locked reward shows neither the button nor the mark, so the two are not simply opposites
    /// of each other. In each row 1500 gold is shortened to 1.5K and the background stays hidden,
    /// although a special frame is set, because resources carry no frame.
    /// </summary>
    [Theory]
    // unlocked, claimed, claim button shown, completed mark shown
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, false, false)]
    public void The_claim_button_shows_only_for_an_unlocked_unclaimed_reward(bool unlocked, bool claimed, bool claim, bool done)
    {
        var p = NewPopup();
        p.SetReward(new ResourcesLoot(ResourceType.Gold, 1500f), unlocked, claimed, null);
        Assert.Equal(claim, p.claimButton!.GameObject.ActiveSelf);
        Assert.Equal(done, p.completedObject!.ActiveSelf);
        Assert.Equal("1.5K", p.nameText!.text);
        Assert.False(p.backgroundImage!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An item's frame is looked up by its rarity in the UiData. A kind without a rarity falls back
    /// to the frame name passed as the last argument.
    /// </summary>
    [Fact]
    public void Items_show_their_rarity_and_other_rewards_the_special_frame()
    {
        var item = RewardPopup.Describe(new ItemLoot(new EquipableItem { name = "Sword", icon = "sword", rarity = Rarity.Epic }), _ui, "frame_special");
        Assert.Equal(new RewardPopup.PopupView("sword", "Sword", "frame_epic"), item);
        var other = RewardPopup.Describe(new PopupBannerLoot(), _ui, "frame_special");
        Assert.Equal(new RewardPopup.PopupView("banner_icon", "Banner", "frame_special"), other);
    }

    [Fact]
    public void A_random_item_is_drawn_anew_for_each_popup()
    {
        var loot = new RandomItemLoot();
        var seen = new HashSet<(Rarity, ItemType, ItemClassType)>();
        for (var i = 0; i < 12; i++)
        {
            // Describe fills loot.item as a side effect, and the fields read below are those of
            // the latest draw. The set keeps distinct combinations, so a count above 1 means that
            // at least two of the twelve draws differed.
            RewardPopup.Describe(loot, _ui, null);
            seen.Add((loot.item.rarity, loot.item.itemType, loot.item.itemClassType));
        }
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void Claiming_shows_the_reward_credits_it_scaled_once_saves_the_claim_and_closes()
    {
        // The scale is static and outlives the test, so the finally block puts it back to 1 even
        // when an assertion fails.
        IncomeHelper.gameScale = 2f;
        try
        {
            var window = _w.AddWindow<RewardPresentationWindow>(null, "Presentation");
            var p = NewPopup();
            var claims = 0;
            var closes = 0;
            p.CloseClickedEvent += _ => closes++;
            p.SetReward(new ResourcesLoot(ResourceType.Gold, 1500f), unlocked: true, claimed: false, () => claims++);
            // Goes through the button to cover its wiring as well. The credit is 1500 x 2 = 3000,
            // and the callback and the close event each come once.
            p.claimButton!.onClick.Invoke();
            Assert.Equal(3000f, _w.W.Wallet[ResourceType.Gold]);
            Assert.Equal((1, 1), (claims, closes));
            Assert.True(window.IsVisible);
            Assert.Single(window.rewardsList!);

            // A second click finds no reward: nothing more.
            p.OnClaimClicked();
            Assert.Equal(3000f, _w.W.Wallet[ResourceType.Gold]);
            Assert.Equal((1, 1), (claims, closes));
        }
        finally { IncomeHelper.gameScale = 1f; }
    }

    /// <summary>
    /// Neither a window nor a claim callback is supplied here, and both absences must leave the
    /// credit and the close event intact.
    /// </summary>
    [Fact]
    public void Without_a_presentation_window_a_claim_still_credits_and_closes()
    {
        var p = NewPopup();
        var other = new PopupBannerLoot();
        var closes = 0;
        p.CloseClickedEvent += _ => closes++;
        p.SetReward(other, true, false, null);
        p.OnClaimClicked();
        Assert.Equal((1, 1), (other.collected, closes));
    }
}
