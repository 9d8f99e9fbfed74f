/*
 * Tests a rewards bar with real UI objects on the manual clock that QuestRig supplies. Bar wires a
 * bar, its button template and its popup by hand, then initializes it with a counter and a table
 * of thresholds. Tests with HandCounter choose the count directly, while those with the quest and
 * chest counters go through saved values, which must be written before Bar runs. Claims and
 * finished quests are then checked by rebuilding the bar, or building another one, against the
 * same store.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Utils;
using System.Numerics;
using System.Text;
using Dornak.Features.Locations;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using static Dornak.Game.Tests.ZoneQuests.QuestRig;

namespace Dornak.Game.Tests.ZoneQuests;

/// <summary>A counter a test moves by hand.</summary>
public sealed class HandCounter : IProgressCounter
{
    /// <summary>
    /// Setting this directly changes what GetProgress returns but raises no event; only Step
    /// notifies.
    /// </summary>
    public int Count;
    public event Action<int>? ProgressChangedEvent;
    public void Initialize() { }
    public int GetProgress() => Count;
    /// <summary>
    /// Listeners receive the count after the increment. With no subscriber, the null-conditional
    /// call skips its argument too, so Count stays as it was.
    /// </summary>
    public void Step() => ProgressChangedEvent?.Invoke(++Count);
}

/// <summary>Reward bars: fill, text and buttons; unlocking and claiming a threshold once; the counters and the saved keys.</summary>
public sealed class RewardsBarTests : IDisposable
{
    private readonly QuestRig _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Button positions follow from this width: threshold / max * 500, so threshold 3 of 10 lies
    /// 150 along the bar.
    /// </summary>
    private const float BarWidth = 500f;
    /// <summary>
    /// The non-zero X shows up in the expected button positions, which start from the template's
    /// own place: 10 + 150 = 160 for the first.
    /// </summary>
    private static readonly Vector2 TemplateAt = new(10, 0);

    private static GameObject Ui(string name, Transform? parent = null, float width = 100) => Dornak.Game.Tests.ZoneHud.HudUi.Ui(name, parent, width);

    /// <summary>
    /// Returns a bar that is already initialized, so thresholds met by the counter's starting count
    /// are unlocked before a test can subscribe to the bar's events. Rewards are (threshold, gold)
    /// pairs, and max is the count that stands for the full width.
    /// </summary>
    private RewardsProgressBar Bar(IProgressCounter counter, int max, params (int Threshold, int Gold)[] rewards)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var root = Ui("Bar", canvas.Transform, BarWidth);
        // Kept inactive until every field below is assigned, so the components don't become active
        // half wired.
        root.SetActive(false);
        var bar = root.AddComponent<RewardsProgressBar>();
        bar.scrollbar = root.AddComponent<Scrollbar>();
        bar.counterText = Ui("Count", root.Transform).AddComponent<Text>();
        bar.progressButtonContainer = Ui("Buttons", root.Transform).GetComponent<RectTransform>();

        var template = Ui("Button Template", root.Transform, 40);
        template.SetActive(false);
        template.GetComponent<RectTransform>()!.anchoredPosition = TemplateAt;
        var b = template.AddComponent<ProgressRewardButton>();
        b.button = template.AddComponent<Button>();
        b.iconImage = Ui("Icon", template.Transform).AddComponent<Image>();
        b.glowObject = Ui("Glow", template.Transform);
        b.checkObject = Ui("Check", template.Transform);
        b.indexText = Ui("Index", template.Transform).AddComponent<Text>();
        b.amountText = Ui("Amount", template.Transform).AddComponent<Text>();
        b.frameImage = Ui("Frame", template.Transform).AddComponent<Image>();
        b.arrowImage = Ui("Arrow", template.Transform).AddComponent<Image>();
        b.arrowCheckedColor = Color.Green;
        b.resourcesFrame = "frame_resources";
        var popup = Ui("Popup Template", root.Transform, 200);
        popup.SetActive(false);
        var p = popup.AddComponent<RewardPopup>();
        p.claimButton = Ui("Claim", popup.Transform).AddComponent<Button>();
        p.closeButton = Ui("Close", popup.Transform).AddComponent<Button>();
        b.rewardPopupPrefab = p;
        b.popupContainer = root.GetComponent<RectTransform>();
        bar.progressButtonPrefab = b;

        // Keys and values are parallel lists, so each threshold and its reward must be added
        // together; OnAfterContentLoad runs only once both are filled.
        foreach (var (t, gold) in rewards)
        {
            bar.rewards.keyData.Add(t);
            bar.rewards.valueData.Add(new ProgressReward { lootable = new ResourcesLoot(ResourceType.Gold, gold) });
        }
        bar.rewards.OnAfterContentLoad();
        bar.progressCounter = counter;
        bar.maxProgress = max;
        root.SetActive(true);
        // The buttons are placed along the bar's laid-out width.
        _r.Frame();
        bar.Initialize();
        return bar;
    }

    /// <summary>
    /// Reaching a threshold is inclusive: a count of 6 unlocks 3 and 6 but not 10. A count of 12
    /// goes past the maximum, and the text still shows the real count, "12/10".
    /// </summary>
    [Theory]
    [InlineData(6, "6/10", new[] { true, true, false })]
    [InlineData(0, "0/10", new[] { false, false, false })]
    [InlineData(12, "12/10", new[] { true, true, true })]
    public void The_bar_shows_the_count_against_its_thresholds(int count, string text, bool[] unlocked)
    {
        var bar = Bar(new HandCounter { Count = count }, 10, (3, 10), (6, 20), (10, 30));
        // The size isn't clamped: a count of 12 expects 1.2.
        Assert.Equal(count / 10f, bar.scrollbar!.size, 3);
        Assert.Equal(text, bar.counterText!.text);
        Assert.Equal(unlocked, bar.currentButtons.Select(b => b.IsUnlocked).ToArray());
        // Nothing is claimed yet, so the glow matches the unlocked state exactly; a claimed button
        // loses its glow even though it was reached.
        Assert.Equal(unlocked, bar.currentButtons.Select(b => b.glowObject!.ActiveSelf).ToArray());
        Assert.Equal([TemplateAt.X + 150, TemplateAt.X + 300, TemplateAt.X + 500],
            bar.currentButtons.Select(b => b.GetComponent<RectTransform>()!.anchoredPosition.X).ToArray());
        Assert.Equal(["3", "6", "10"], bar.currentButtons.Select(b => b.indexText!.text).ToArray());
        Assert.Equal(["x10", "x20", "x30"], bar.currentButtons.Select(b => b.amountText!.text).ToArray());

        // Rebuilding replaces the buttons rather than adding to them.
        bar.Initialize();
        Assert.Equal(3, bar.currentButtons.Count);
    }

    /// <summary>
    /// The start at 5 already covers threshold 3, which isn't counted because the listener is added
    /// after Bar returns. The first step reaches 6 and raises one unlock; the second reaches 7,
    /// between 6 and 10, and raises none.
    /// </summary>
    [Fact]
    public void Reaching_a_threshold_raises_the_unlock_once_and_a_step_between_thresholds_nothing()
    {
        var counter = new HandCounter { Count = 5 };
        var bar = Bar(counter, 10, (3, 10), (6, 20), (10, 30));
        var unlocked = 0;
        bar.RewardUnlockedEvent += () => unlocked++;
        counter.Step();
        Assert.Equal(1, unlocked);
        counter.Step();
        Assert.Equal(1, unlocked);
    }

    [Fact]
    public void A_reached_reward_is_claimed_once_and_stays_claimed_when_the_bar_is_rebuilt()
    {
        // Stored before the bar is built, so the bar starts with 6 quests and the threshold of 3
        // can be claimed.
        new SavableInt(ProgressKeys.Quests).Value = 6;
        var bar = Bar(new QuestsProgressCounter(), 10, (3, 100), (6, 20), (10, 30));
        var claimed = 0;
        bar.RewardClaimedEvent += () => claimed++;
        var gold = _r.Gold;
        var button = bar.currentButtons[0];
        button.button!.onClick.Invoke();
        var popup = button.Popup!;
        Assert.True(popup.claimButton!.GameObject.ActiveSelf);
        popup.OnClaimClicked();
        // The repeated click must neither pay again nor raise the event again, as the two totals
        // below check.
        popup.OnClaimClicked();
        // The payout is the configured 100 times the game scale, measured against the gold held
        // before the click.
        Assert.Equal(gold + 100 * IncomeHelper.gameScale, _r.Gold);
        Assert.Equal(1, claimed);
        // The key is made of the counter's type name and the threshold, with nothing in it that
        // tells one bar from another.
        Assert.Equal("Expeditions_PRB_KorvelGames_Expeditions_QuestsProgressCounter_3", button.ClaimStoreKey);
        Assert.True(Flag("Expeditions_PRB_KorvelGames_Expeditions_QuestsProgressCounter_3"));

        bar.Initialize();
        // Fetched afresh because Initialize replaces the buttons; the earlier variable still
        // refers to one from before the rebuild.
        var again = bar.currentButtons[0];
        Assert.True(again.IsClaimed);
        Assert.False(again.glowObject!.ActiveSelf);
        Assert.True(again.checkObject!.ActiveSelf);
        Assert.Equal(again.claimedColor, again.iconImage!.color);
        // A claimed button still opens its popup, but with the claim button hidden.
        again.button!.onClick.Invoke();
        Assert.False(again.Popup!.claimButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Only north has a saved count, yet south's button comes up claimed: both keys end in
    /// ChestsProgressCounter_5, and the counter's own key plays no part in them.
    /// </summary>
    [Fact]
    public void Bars_of_one_counter_kind_share_the_claims_of_equal_thresholds()
    {
        new SavableInt(ProgressKeys.ChestsPrefix + "north").Value = 5;
        var north = Bar(new ChestsProgressCounter { key = "north" }, 5, (5, 10));
        north.currentButtons[0].OnClaimed();
        var south = Bar(new ChestsProgressCounter { key = "south" }, 5, (5, 10));
        Assert.True(south.currentButtons[0].IsClaimed);
        Assert.Equal("Expeditions_PRB_KorvelGames_Expeditions_ChestsProgressCounter_5", south.currentButtons[0].ClaimStoreKey);
    }

    [Fact]
    public void The_quests_counter_counts_a_quest_finished_while_the_bar_exists_once_and_not_again_after_a_reload()
    {
        var t = _r.Target();
        var h = _r.Handler(("q", Info([new OnStartQuestTrigger()], [Aim(false, t)])));
        // The quest initializes on this frame, so it must run before the target is achieved.
        _r.Frame();
        var counter = new QuestsProgressCounter();
        var bar = Bar(counter, 10, (1, 10));
        var changes = new List<int>();
        counter.ProgressChangedEvent += changes.Add;
        t.AchieveQuestTarget();
        Assert.Equal([1], changes);
        Assert.Equal(1, counter.GetProgress());

        EngineObject.Destroy(bar.GameObject);
        _r.Leave(h);
        var again = _r.Target();
        // Set before the handler exists, so the second visit meets a target that is already
        // achieved. The quest has the same key "q" as before, and its completion must not raise
        // the saved count to 2.
        again.isAchieved = true;
        _r.Handler(("q", Info([new OnStartQuestTrigger()], [Aim(false, again)])));
        _r.Frame();
        var next = new QuestsProgressCounter();
        Bar(next, 10, (1, 10));
        Assert.Equal(1, next.GetProgress());
    }

    [Fact]
    public void A_chest_counter_without_its_zone_counts_nothing_and_keeps_what_was_saved()
    {
        new SavableInt(ProgressKeys.ChestsPrefix + "k").Value = 2;
        // No object of the listed zone is created here, so initializing the counter must leave the
        // saved 2 alone rather than overwrite it with 0.
        var counter = new ChestsProgressCounter { key = "k", locationsToCount = { Location.ExpeditionsZone1 } };
        Bar(counter, 5, (3, 10));
        Assert.Equal(2, counter.GetProgress());
    }

    [Theory]
    [InlineData(ProgressKeys.QuestsUnclaimed, "Expeditions_QuestsUn", "laimedReward_Counter")]
    [InlineData(ProgressKeys.SideQuestsUnclaimed, "Expeditions_SideQuestsUn", "laimedReward_Counter")]
    [InlineData(ProgressKeys.LocationsUnclaimed, "Expeditions_LocationsUn", "laimedReward_Counter")]
    public void The_unclaimed_counts_have_the_cyrillic_es_after_Un(string key, string before, string after)
    {
        // Compared as bytes because the Cyrillic letter looks just like a Latin "c" in source. It
        // takes two bytes in UTF-8, where the Latin letter takes one, so retyping it would produce
        // a different key and lose touch with counts saved under the present one.
        var bytes = Encoding.UTF8.GetBytes(key);
        var expected = Encoding.ASCII.GetBytes(before).Concat(new byte[] { 0xD1, 0x81 }).Concat(Encoding.ASCII.GetBytes(after)).ToArray();
        Assert.Equal(expected, bytes);
    }
}
