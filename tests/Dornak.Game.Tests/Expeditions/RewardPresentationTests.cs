/*
 * Covers the window that presents rewards one at a time, first the view it derives from each kind
 * of reward and then its run from opening to closing. Crediting belongs to SetRewards or SetReward
 * and depends on the collect flag; Open and the next button only move through what was given.
 * Tests therefore set the rewards first, open the window, and compare the wallet or a counter
 * before and after showing. Item frames come from the UiData service that the constructor fills.
 */
using System.Numerics;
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

/// <summary>The reward presentation: a reward's look by its kind, and a list shown one by one, each credited once.</summary>
public sealed class RewardPresentationTests : IDisposable
{
    private readonly WindowWorld _w = new();
    private readonly UiData _ui = new();

    /// <summary>
    /// Rare and Epic are the rarities used by the items below, and each gets its own frame name so
    /// that a mix-up would show in the result.
    /// </summary>
    public RewardPresentationTests()
    {
        _w.W.AddHero();
        _ui.itemsBackgrounds[Rarity.Rare] = new RarityData { sprite = "frame_rare", color = new Color(0.2f, 0.5f, 0.9f) };
        _ui.itemsBackgrounds[Rarity.Epic] = new RarityData { sprite = "frame_epic", color = new Color(0.6f, 0.3f, 0.9f) };
        Service<UiData>.Set(_ui);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>A reward of a kind the window knows nothing special about.</summary>
    private sealed class PresentedBannerLoot : ILootable
    {
        /// <summary>
        /// Counts calls to either Collect overload, so 1 means credited once and 0 means only
        /// shown.
        /// </summary>
        public int collected;
        public void Collect(Player? hero) => collected++;
        public void Collect() => collected++;
        public LootData GetData(Player? hero) => new("Banner", 1f, Color.White, "banner_icon");
        public LootData GetData() => GetData(null);
    }

    /// <summary>
    /// The icon name is built from the item's name, so "Sword" gives "Sword_icon", as the expected
    /// rows rely on.
    /// </summary>
    private static EquipableItem Item(string name, Rarity rarity) => new() { name = name, icon = name + "_icon", rarity = rarity, level = 1 };

    /// <summary>
    /// A null means that the view must leave that part out. Resources have an amount but no name,
    /// items have a name and a frame but no amount, and other kinds have a name alone beside their
    /// icon.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string?> Kinds => new()
    {
        // kind, icon, amount, name, frame
        { "resources", "gold", "1.5K", null, null },
        { "item", "Sword_icon", null, "Sword", "frame_epic" },
        { "random item", "Bow_icon", null, "Bow", "frame_rare" },
        { "other", "banner_icon", null, "Banner", null },
    };

    /// <summary>
    /// Rows carry a plain string and the reward is built here from it; "other" reaches the fallback
    /// arm. The random item arrives with its item already drawn, and the view must show that very
    /// Bow instead of drawing a new one.
    /// </summary>
    private static ILootable Reward(string kind) => kind switch
    {
        "resources" => new ResourcesLoot(ResourceType.Gold, 1500f),
        "item" => new ItemLoot(Item("Sword", Rarity.Epic)),
        "random item" => new RandomItemLoot { item = Item("Bow", Rarity.Rare) },
        _ => new PresentedBannerLoot(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_reward_shows_by_its_kind(string kind, string icon, string? amount, string? name, string? frame)
    {
        // The wallet's icon of gold is the type's name when the asset is not loaded; the shipped wallet names its sprite.
        var view = RewardPresentationWindow.Describe(Reward(kind), _ui);
        // For resources the expected icon is asked of the wallet, so the "gold" in that row is not
        // compared.
        Assert.Equal(kind == "resources" ? Wallet.GetIcon(ResourceType.Gold) : icon, view.Icon);
        Assert.Equal(amount, view.Amount);
        Assert.Equal(name, view.Name);
        Assert.Equal(frame, view.Frame);
    }

    private ResourcesData Wallet => _w.W.Wallet;

    private static Text NewText(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Text>();
    }

    private static Image NewImage(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// Wires the window while its object is inactive and activates it last, so the references are
    /// in place by then. Nothing is shown until a test calls Open.
    /// </summary>
    private RewardPresentationWindow NewWindow()
    {
        var go = new GameObject("Presentation");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        go.Transform.LocalScale = new Vector3(1.8f);
        var w = go.AddComponent<RewardPresentationWindow>();
        w.iconImage = NewImage("Icon", go.Transform);
        w.frameImage = NewImage("Frame", go.Transform);
        w.amountText = NewText("Amount", go.Transform);
        w.nameText = NewText("Name", go.Transform);
        var b = new GameObject("Next");
        b.Transform.SetParent(go.Transform);
        b.AddComponent<RectTransform>();
        w.nextButton = b.AddComponent<Button>();
        go.SetActive(true);
        return w;
    }

    [Fact]
    public void Three_rewards_are_credited_once_when_given_and_shown_one_by_one_until_the_third_next_closes()
    {
        var w = NewWindow();
        var other = new PresentedBannerLoot();
        var given = new List<ILootable> { new ResourcesLoot(ResourceType.Gold, 1500f), new ItemLoot(Item("Sword", Rarity.Epic)), other };
        // Rewards are credited here, before the window opens, so closing it early could not lose
        // them.
        w.SetRewards(given, collect: true);
        Assert.Equal(1500f, Wallet[ResourceType.Gold]);
        Assert.Equal(1, other.collected);

        w.Open();
        _w.Frame();
        Assert.Equal("1.5K", w.amountText!.text);
        Assert.True(w.amountText.GameObject.ActiveSelf);
        Assert.False(w.nameText!.GameObject.ActiveSelf);
        Assert.False(w.frameImage!.GameObject.ActiveSelf);
        // The icon pops from larger back to its own scale.
        Assert.True(w.iconImage!.Transform.LocalScale.X > w.baseScale.X);
        // After 0.4 seconds the pop must be over and the icon back at its base scale, equal to
        // three decimals.
        _w.Seconds(0.4f);
        Assert.Equal(w.baseScale.X, w.iconImage.Transform.LocalScale.X, 3);

        // Each press takes effect at once, without a frame in between. The first press brings the
        // Sword, the second the Banner, and the third finds nothing left and closes the window.
        w.nextButton!.onClick.Invoke();
        Assert.Equal("Sword", w.nameText.text);
        Assert.True(w.frameImage.GameObject.ActiveSelf);
        Assert.Equal("frame_epic", w.frameImage.sprite);
        w.nextButton.onClick.Invoke();
        Assert.Equal("Banner", w.nameText.text);
        Assert.True(w.IsVisible);
        w.nextButton.onClick.Invoke();
        Assert.False(w.IsVisible);

        // Nothing more was credited by showing, and the caller's list is whole.
        Assert.Equal(1500f, Wallet[ResourceType.Gold]);
        Assert.Equal(1, other.collected);
        Assert.Equal(3, given.Count);
    }

    [Fact]
    public void Rewards_given_without_collecting_are_only_shown()
    {
        var w = NewWindow();
        var other = new PresentedBannerLoot();
        // SetReward is the form for a single reward. With collect off the counter stays at 0,
        // while Open alone is enough to fill in the name.
        w.SetReward(other, collect: false);
        w.Open();
        Assert.Equal(0, other.collected);
        Assert.Equal("Banner", w.nameText!.text);
    }

    /// <summary>
    /// Two ways of having nothing to show: an empty list given explicitly, and a window that was
    /// never given any rewards. Both must end with the window hidden as soon as Open returns, not
    /// waiting for a press of next.
    /// </summary>
    [Fact]
    public void Opened_with_no_rewards_it_closes_at_once()
    {
        var w = NewWindow();
        w.SetRewards([], collect: true);
        w.Open();
        Assert.False(w.IsVisible);
        var bare = NewWindow();
        bare.Open();
        Assert.False(bare.IsVisible);
    }
}
