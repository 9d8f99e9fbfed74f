/*
 * Tests the window that offers a choice of resource rewards, and two small toggle widgets. A
 * reward's size comes from the estimator's daily figure for its type, and a type whose amount
 * rounds to zero is left out of the draw. The window tests set estimates first, let the window
 * draw its types, open it and then press its buttons while simulated time runs. A claim passes
 * through a rewarded ad and then the reward window, and the wallet changes only when that second
 * window is claimed.
 */
using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Rewards;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Rewards;

public class ChooseRewardWindowTests : IDisposable
{
    private readonly RewardWorld _w = new();
    private readonly BotGPM _bot;

    public ChooseRewardWindowTests()
    {
        _bot = new GameObject("Bot").AddComponent<BotGPM>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Overwrites the stored daily figure directly, so a test can also lower it, which recomputing
    /// would not do.
    /// </summary>
    private void Estimate(ResourceType type, float perDay) => _bot.currentResourcePerDay[type].Value = perDay;

    private ChooseRewardWindow AddWindow()
    {
        var template = new GameObject("Cell");
        // Inactive while its parts are wired, so that the template does not act as a cell of its
        // own; the window gets its cells from the pool built on it.
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        var cell = template.AddComponent<RewardUIItem>();
        cell.btnActive = template.AddComponent<Button>();
        cell.amountTxt = template.AddComponent<Text>();
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(template.Transform);
        cell.glowObj = glow;
        var window = _w.Win.AddWindow<ChooseRewardWindow>(Dornak.Features.Windows.WindowType.ChooseRewardlWindow, "Choose");
        window.parentItems = new GameObject("Cells").AddComponent<RectTransform>();
        window.btnClaim = new GameObject("Claim").AddComponent<Button>();
        window.pool = new Dornak.Features.Pools.Pool<RewardUIItem>(cell);
        return window;
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(9f, 0f)]
    [InlineData(30f, 2f)]
    [InlineData(50f, 2f)]
    [InlineData(70f, 4f)]
    [InlineData(1000f, 50f)]
    public void A_reward_is_five_percent_of_the_daily_estimate_rounded_half_to_even(float perDay, float expected)
    {
        Estimate(ResourceType.Wood, perDay);
        // Five percent of 30, 50 and 70 is 1.5, 2.5 and 3.5, giving 2, 2 and 4: halves go to the
        // even neighbour. 10 gives 0.5 and so 0, which makes 10 a day still too little to qualify.
        Assert.Equal(expected, ChooseRewardWindow.SetAmountRewardRes(ResourceType.Wood));
    }

    /// <summary>An estimator whose island yields the figures a test sets.</summary>
    private sealed class FixedEstimate : BotGPM
    {
        /// <summary>
        /// Evaluate hands out this same dictionary, so figures added after Initialize are still
        /// seen.
        /// </summary>
        public readonly Dictionary<ResourceType, float> figures = new();
        public override IReadOnlyDictionary<ResourceType, float> Evaluate() => figures;
    }

    [Fact]
    public void The_estimate_is_recomputed_and_never_falls()
    {
        var fixedBot = new GameObject("Fixed").AddComponent<FixedEstimate>();
        // The amount is computed by a static method that finds its estimator here, so the instance
        // has to be swapped before asking.
        BotGPM.instance = fixedBot;
        fixedBot.Initialize();
        fixedBot.figures[ResourceType.Stone] = 200f;
        // The stored 400 is above the 100 evaluated next, and it must win: 5% of 400 is 20, where
        // the new figure would give 5.
        fixedBot.currentResourcePerDay[ResourceType.Gold].Value = 400f;
        fixedBot.figures[ResourceType.Gold] = 100f;
        Assert.Equal(10f, ChooseRewardWindow.SetAmountRewardRes(ResourceType.Stone));
        Assert.Equal(20f, ChooseRewardWindow.SetAmountRewardRes(ResourceType.Gold));
        // A fresh savable reads the raised stone estimate back, so the recomputed figure was
        // persisted and not just used.
        Assert.Equal(200f, new SavableFloat("BotRPD_Stone").Value);
    }

    [Fact]
    public void The_wheel_ticket_qualifies_only_once_the_smith_is_built()
    {
        Assert.Equal(0f, ChooseRewardWindow.SetAmountRewardRes(ResourceType.SmithWheelTicket));
        var smith = new GameObject("Smith").AddComponent<Smith>();
        // A smith that merely exists in the scene is not enough; its built flag decides.
        Assert.Equal(0f, ChooseRewardWindow.SetAmountRewardRes(ResourceType.SmithWheelTicket));
        smith.isBuilded.Value = true;
        // The ticket has no daily estimate set here: once it qualifies, the amount is a flat 1.
        Assert.Equal(1f, ChooseRewardWindow.SetAmountRewardRes(ResourceType.SmithWheelTicket));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    public void The_draw_takes_three_distinct_types_when_more_than_two_qualify_else_all_that_do(int qualifying, int drawn)
    {
        var window = AddWindow();
        ResourceType[] order = [ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.MoonEssence, ResourceType.Rune];
        // 100 a day yields 5 and qualifies; 9 yields 0.45, rounds to 0 and keeps the type out. The
        // first types in the order are the qualifying ones, which is what the Take below relies
        // on.
        for (var i = 0; i < order.Length; i++) Estimate(order[i], i < qualifying ? 100f : 9f);
        for (var seed = 0; seed < 20; seed++)
        {
            // The draw is random, so one run could look right by luck; twenty seeds make a
            // duplicate or a type that does not qualify likely to show. Calling InitView again
            // must also replace the earlier list, or the count would grow.
            _w.Win.W.T.Engine.Random.Reseed(seed);
            window.InitView();
            Assert.Equal(drawn, window.rewardList.Count);
            Assert.Equal(drawn, window.rewardList.Distinct().Count());
            Assert.All(window.rewardList, t => Assert.Contains(t, order.Take(qualifying)));
        }
    }

    [Fact]
    public void Opening_selects_the_first_cell_and_a_press_moves_the_selection()
    {
        var window = AddWindow();
        Estimate(ResourceType.Gold, 100f);
        Estimate(ResourceType.Wood, 200f);
        window.InitView();
        window.Open();
        // Gives the cells time to finish moving: the selected one settles at 10, the other at -10.
        _w.Seconds(0.4f);
        Assert.Equal(2, window.rewardItems.Count);
        // Taken by position, since the draw decides which type lands in which cell.
        var (first, second) = (window.rewardItems[0], window.rewardItems[1]);
        Assert.Same(first, window.currentItem);
        Assert.True(first.isActive);
        Assert.Equal(10f, first.Height, 3);
        Assert.Equal(-10f, second.Height, 3);

        second.btnActive!.onClick.Invoke();
        _w.Seconds(0.4f);

        Assert.Same(second, window.currentItem);
        Assert.False(first.isActive);
        Assert.False(first.glowObj!.ActiveSelf);
        Assert.True(second.glowObj!.ActiveSelf);
        Assert.Equal(-10f, first.Height, 3);
        Assert.Equal(10f, second.Height, 3);
    }

    [Fact]
    public void An_ad_closed_early_grants_nothing_and_the_choice_can_be_claimed_again()
    {
        var window = AddWindow();
        var ad = new GameObject("Ad").AddComponent<RewardedAdButton>();
        Estimate(ResourceType.Wood, 600f);
        _w.Win.Frame();
        window.Open();
        _w.Seconds(0.4f);
        var dialogs = (Dornak.Platform.Services.AutoDialogs)_w.Win.W.Services.Dialogs;
        // Makes the simulated viewer close the ad before its end.
        dialogs.WatchAds = false;
        window.btnClaim!.onClick.Invoke();
        // A second press while the ad is up must not leave a second claim behind.
        window.btnClaim!.onClick.Invoke();
        // Long enough for the ad to be over in either case; the same wait follows the watched one
        // below.
        _w.Seconds(8f);
        Assert.False(ad.IsShowingAd);
        Assert.True(window.IsVisible);
        Assert.False(_w.Window.isShowed);
        // The choice window is still open and nothing was credited, so the same cell can be
        // claimed again.
        Assert.Equal(0f, _w.Wallet[ResourceType.Wood]);

        dialogs.WatchAds = true;
        window.btnClaim!.onClick.Invoke();
        _w.Seconds(8f);
        Assert.True(_w.Window.isShowed);
    }

    [Fact]
    public void The_claim_grants_the_chosen_amount_through_the_reward_window()
    {
        var window = AddWindow();
        var ad = new GameObject("Ad").AddComponent<RewardedAdButton>();
        Estimate(ResourceType.Wood, 600f);
        _w.Win.Frame();
        // Wood is the one type with an estimate, so the draw has a single possible outcome. The
        // frame above has already filled the list, before the window is opened.
        Assert.Equal([ResourceType.Wood], window.rewardList);
        window.Open();
        _w.Seconds(0.4f);

        window.btnClaim!.onClick.Invoke();
        // The rewarded ad plays first; the choice is granted when it was watched to the end.
        Assert.True(ad.IsShowingAd);
        Assert.True(window.IsVisible);
        Assert.False(_w.Window.isShowed);
        _w.Seconds(8f);
        Assert.False(ad.IsShowingAd);
        Assert.False(window.IsVisible);
        Assert.Empty(window.rewardItems);
        Assert.True(_w.Window.isShowed);
        // The reward window keeps its buttons locked while its entry appears, so the claim has to
        // wait.
        _w.Seconds(1f);
        _w.Claim.onClick.Invoke();
        // 5% of 600.
        Assert.Equal(30f, _w.Wallet[ResourceType.Wood]);
    }
}

/// <summary>
/// Both widgets are wired on an inactive object and then activated, because they need their button
/// and graphics in place when they start up. The tests press the button or change the bound flag
/// and read the resulting label, colour and handle position.
/// </summary>
public class ToggleTests : IDisposable
{
    private readonly RewardWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_mode_toggle_starts_on_stealth_and_alternates()
    {
        var go = new GameObject("Mode");
        go.SetActive(false);
        var widget = go.AddComponent<ChangeModeWidget>();
        widget.button = go.AddComponent<Button>();
        widget.text = go.AddComponent<Text>();
        widget.aggroColor = Color.Red;
        go.SetActive(true);
        // Holds the label shown before any press, so three presses give four entries.
        var seen = new List<string> { widget.text.text };
        for (var i = 0; i < 3; i++)
        {
            widget.button.onClick.Invoke();
            seen.Add(widget.text.text);
        }
        Assert.Equal(["Stealth", "Aggro", "Stealth", "Aggro"], seen);
        // The third press ended on "Aggro", whose colour was set to red above.
        Assert.Equal(Color.Red, widget.text.color);
    }

    [Fact]
    public void A_slide_toggle_bound_to_a_persisted_flag_follows_it()
    {
        var go = new GameObject("Slider");
        go.SetActive(false);
        var slider = go.AddComponent<CustomSlider>();
        slider.root = new GameObject("Track").AddComponent<RectTransform>();
        // The handle travels half the track's width to either side: 80 wide gives -40 for off and
        // 40 for on. Its height of 4 must survive the move.
        slider.root.sizeDelta = new Vector2(80, 30);
        slider.sliderRect = new GameObject("Handle").AddComponent<RectTransform>();
        slider.sliderRect.anchoredPosition = new Vector2(0, 4);
        slider.active = new GameObject("On").AddComponent<Image>();
        slider.inactive = new GameObject("Off").AddComponent<Image>();
        slider.button = go.AddComponent<Button>();
        go.SetActive(true);
        var clicks = 0;
        slider.OnClick += () => clicks++;
        var flag = new SavableBool("auto_merge", false);

        slider.SetState(flag);
        Assert.Equal(new Vector2(-40, 4), slider.sliderRect.anchoredPosition);
        Assert.True(slider.inactive.Enabled);

        // Only the flag is changed; the slider has to follow through its binding, without another
        // SetState.
        flag.Value = true;
        Assert.True(slider.state);
        Assert.Equal(new Vector2(40, 4), slider.sliderRect.anchoredPosition);
        Assert.True(slider.active.Enabled);
        Assert.False(slider.inactive.Enabled);

        slider.button.onClick.Invoke();
        // Still one after the flag change above: OnClick tells of presses, not of state changes.
        Assert.Equal(1, clicks);
    }
}
