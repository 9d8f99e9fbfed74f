/*
 * Checks how a HUD button asks for attention: by its own first-press pulse, by a quest that hides
 * it, and by a saved count of unclaimed rewards. The reward tests run the same steps over three
 * kinds of window. Make builds the window, stores a starting count, wakes the button and returns a
 * Setup whose delegates unlock or claim through that window. The tests then read the pulse, the
 * dot and the count under Setup.Key. Pressed marks and counts live in savables found by key, so a
 * second button or a new savable with the same key sees them.
 */
using Dornak.Features.Savables;
using Dornak.Game.Tests.ZoneQuests;
using Dornak.Platform;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using static Dornak.Game.Tests.ZoneHud.HudUi;
using static Dornak.Game.Tests.ZoneQuests.QuestRig;

namespace Dornak.Game.Tests.ZoneHud;

/// <summary>The HUD's waiting buttons: the pulse until the first press, the lock by a quest, and the unclaimed-reward counts.</summary>
public sealed class HudButtonsTests : IDisposable
{
    private readonly ZoneHudRig _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Takes a button that WaitButton left asleep, wakes it and runs one frame, so its start has
    /// run before the test looks at it. Fields such as replayTweenOnStart have to be set before
    /// this call.
    /// </summary>
    private WaitInteractionButton Live(WaitInteractionButton b)
    {
        b.GameObject.SetActive(true);
        _r.Frame();
        return b;
    }

    [Fact]
    public void A_button_pulses_until_its_first_press_and_a_later_one_of_that_name_does_not_unless_it_replays()
    {
        var b = Live(WaitButton("Store Button"));
        Assert.True(b.IsPulsing);
        const float start = 1f;
        _r.Seconds(0.2f);
        Assert.True(b.Transform.LocalScale.X > start, "the pulse swells the button");
        b.button!.onClick.Invoke();
        Assert.False(b.IsPulsing);
        Assert.Equal(start, b.Transform.LocalScale.X, 3);
        // Saved under the object's name (the saved value cleans the brackets).
        Assert.True(new SavableBool("Expeditions_wib(Store Button)").Value);
        Assert.Equal("Expeditions_wib(Store Button)", WaitInteractionButton.InteractedKey("Store Button"));

        // A second object with the same name finds the saved press and stays still. The replay
        // flag overrides that mark, and another name has a mark of its own.
        Assert.False(Live(WaitButton("Store Button")).IsPulsing);
        var replaying = WaitButton("Store Button");
        replaying.replayTweenOnStart = true;
        Assert.True(Live(replaying).IsPulsing);
        Assert.True(Live(WaitButton("Other Button")).IsPulsing);
    }

    [Fact]
    public void A_button_held_by_a_quest_stays_hidden_until_the_quest_finishes_and_then_pulses()
    {
        var target = _r.Q.Target();
        // The quest and its target are set up and given a frame before the button exists, so the
        // button finds q1 unfinished when it starts.
        _r.Q.Handler(("q1", Info([new OnStartQuestTrigger()], [Aim(false, target)])));
        _r.Frame();
        var b = Live(WaitButton("Locations Button", lockedByQuest: true, questKey: "q1"));
        Assert.True(b.IsHiddenByQuest);
        Assert.Equal(0f, b.canvasGroup!.alpha);
        Assert.False(b.canvasGroup.blocksRaycasts);
        Assert.False(b.IsPulsing);
        // No frame runs between this call and the checks, so the release has to happen within the
        // call itself.
        target.AchieveQuestTarget();
        Assert.False(b.IsHiddenByQuest);
        Assert.Equal(1f, b.canvasGroup.alpha);
        Assert.True(b.IsPulsing);

        // With its quest already finished, or no such quest, it pulses at once.
        Assert.True(Live(WaitButton("Again", lockedByQuest: true, questKey: "q1")).IsPulsing);
        Assert.True(Live(WaitButton("Unknown", lockedByQuest: true, questKey: "nope")).IsPulsing);
    }

    /// <summary>
    /// These strings select the branch in Make. A name it does not know falls through to the
    /// locations branch without an error.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "quests", "side quests", "locations" };

    /// <summary>A HUD button with its window, and the way to unlock and to claim one reward there.</summary>
    private sealed class Setup
    {
        public AUnclaimedRewardsButton Button = null!;
        public WaitInteractionButton Wait = null!;
        public Action Unlock = null!;
        public Action Claim = null!;
        /// <summary>A claim of a reward that was never announced.</summary>
        public Action StrayClaim = null!;
        /// <summary>
        /// Set for the quests kind alone; it stays null for the others.
        /// </summary>
        public Action? OpenWindow;
        public string Key = "";
    }

    /// <summary>
    /// Builds the window first, then writes the count, then wakes the button, so the button starts
    /// with its window and its count both in place.
    /// </summary>
    private Setup Make(string kind, int savedCount = 0)
    {
        var s = new Setup();
        // Shared by the bar and the Unlock delegate: stepping it by hand moves the bar towards its
        // rewards at 1, 2 and 3.
        var counter = new HandCounter();
        switch (kind)
        {
            case "quests":
            {
                var root = WindowRoot("Quests");
                var w = root.AddComponent<QuestsWindow>();
                w.rewardsProgressBar = BarOf(root, counter);
                root.SetActive(true);
                s.Unlock = () => counter.Step();
                s.Claim = () => ClaimNext(w.rewardsProgressBar);
                s.StrayClaim = () => ClaimLast(w.rewardsProgressBar);
                s.OpenWindow = w.Open;
                s.Key = ProgressKeys.QuestsUnclaimed;
                break;
            }
            case "side quests":
            {
                var root = WindowRoot("Side Quests");
                var w = root.AddComponent<SideQuestsWindow>();
                w.progressBars.Add(BarOf(root, counter));
                root.SetActive(true);
                s.Unlock = () => counter.Step();
                s.Claim = () => ClaimNext(w.progressBars[0]);
                s.StrayClaim = () => ClaimLast(w.progressBars[0]);
                s.Key = ProgressKeys.SideQuestsUnclaimed;
                break;
            }
            default:
            {
                var (_, widgets) = LocationsWindowTests.Window(new[] { 11, 12, 13 }, 13);
                // Two separate cursors, so claims follow the order of unlocks. The first Unlock
                // reports 100 for zone 11 on widget 0 and the second for zone 12 on widget 1; the
                // first Claim then takes widget 0. There are three widgets, so a fourth call of
                // either would index past the list.
                var next = 11;
                var claimNext = 11;
                s.Unlock = () =>
                {
                    var id = next++;
                    widgets()[id - 11].OnPercentUpdated(id, 100);
                };
                s.Claim = () => widgets()[claimNext++ - 11].rewardButton!.OnClaimed();
                // Widget 2 is zone 13, which is still locked as long as fewer than three unlocks
                // have been made.
                s.StrayClaim = () => widgets()[2].rewardButton!.OnClaimed();
                s.Key = ProgressKeys.LocationsUnclaimed;
                break;
            }
        }
        // Written even when it is 0, which clears the count left by an earlier Make in the same
        // test.
        new SavableInt(s.Key).Value = savedCount;
        var go = Ui(kind + " Button");
        go.SetActive(false);
        s.Wait = WaitButton(kind + " Wait");
        s.Wait.Transform.SetParent(go.Transform);
        s.Button = kind switch
        {
            "quests" => go.AddComponent<QuestWindowOpeningButton>(),
            "side quests" => go.AddComponent<SideQuestWindowOpeningButton>(),
            _ => go.AddComponent<LocationsWindowOpeningButton>(),
        };
        // Assigned while the object is asleep, because the component needs its inner button when
        // it wakes.
        s.Button.button = s.Wait;
        // Pressed before: only the unclaimed rewards make it pulse.
        new SavableBool(WaitInteractionButton.InteractedKey(kind + " Wait")).Value = true;
        s.Wait.GameObject.SetActive(true);
        go.SetActive(true);
        _r.Frame();
        _r.Frame();
        return s;
    }

    /// <summary>
    /// Makes a bar with three rewards of 10 gold at 1, 2 and 3. The object sleeps until its
    /// rewards, counter and button template are set.
    /// </summary>
    private static RewardsProgressBar BarOf(GameObject root, HandCounter counter)
    {
        var go = Ui("Bar", root.Transform);
        go.SetActive(false);
        var bar = go.AddComponent<RewardsProgressBar>();
        foreach (var t in new[] { 1, 2, 3 })
        {
            bar.rewards.keyData.Add(t);
            bar.rewards.valueData.Add(new ProgressReward { lootable = Gold(10) });
        }
        // Called once both lists are full, since entries at the same index form one threshold and
        // its reward.
        bar.rewards.OnAfterContentLoad();
        bar.progressCounter = counter;
        bar.maxProgress = 3;
        var template = RewardButton(go.Transform);
        template.GameObject.SetActive(false);
        bar.progressButtonPrefab = template;
        go.SetActive(true);
        return bar;
    }

    /// <summary>
    /// Claims the first reward that is unlocked and not yet claimed. First throws if there is none,
    /// so a claim without an unlock fails the test.
    /// </summary>
    private static void ClaimNext(RewardsProgressBar bar)
    {
        bar.Initialize();
        bar.currentButtons.First(b => b.IsUnlocked && !b.IsClaimed).OnClaimed();
    }

    /// <summary>
    /// Takes the last button, the reward at 3, without looking at whether it is unlocked; that is
    /// what makes the claim a stray one.
    /// </summary>
    private static void ClaimLast(RewardsProgressBar bar)
    {
        bar.Initialize();
        bar.currentButtons[^1].OnClaimed();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_button_pulses_with_its_dot_from_the_first_unlock_until_the_last_claim(string kind)
    {
        var s = Make(kind);
        Assert.False(s.Wait.IsPulsing);
        Assert.False(s.Wait.IsNotifyShown);
        s.Unlock();
        Assert.True(s.Wait.IsPulsing);
        Assert.True(s.Wait.IsNotifyShown);
        Assert.True(s.Wait.IsStateLocked);
        // The second unlock raises the count to 2, so the two claims below bring it to 1 and then
        // 0, and the pulse may end only at the last.
        s.Unlock();
        Assert.Equal(2, new SavableInt(s.Key).Value);
        s.Claim();
        Assert.Equal(1, s.Button.UnclaimedCount);
        Assert.True(s.Wait.IsPulsing);
        Assert.True(s.Wait.IsNotifyShown);
        // A press while rewards wait leaves the pulse on.
        s.Wait.button!.onClick.Invoke();
        Assert.True(s.Wait.IsPulsing);
        s.Claim();
        Assert.Equal(0, new SavableInt(s.Key).Value);
        Assert.False(s.Wait.IsPulsing);
        Assert.False(s.Wait.IsNotifyShown);
        Assert.False(s.Wait.IsStateLocked);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_button_made_while_two_rewards_wait_pulses_at_once_and_a_stray_claim_never_counts_below_zero(string kind)
    {
        var s = Make(kind, savedCount: 2);
        Assert.True(s.Wait.IsPulsing);
        Assert.True(s.Wait.IsNotifyShown);

        // A second set of the same kind, starting again from a count of 0.
        var fresh = Make(kind, savedCount: 0);
        fresh.StrayClaim();
        // Without a floor the stray claim would leave -1, and the unlock below would bring the
        // count to 0 with nothing to pulse for.
        Assert.Equal(0, new SavableInt(fresh.Key).Value);
        fresh.Unlock();
        Assert.True(fresh.Wait.IsPulsing, "the next unlock is announced");
        Assert.Equal(1, new SavableInt(fresh.Key).Value);
    }

    [Fact]
    public void Opening_the_quests_window_marks_its_button_pressed_and_the_pulse_goes_on_while_rewards_wait()
    {
        var s = Make("quests");
        // Make marks the button as pressed, so the mark is taken back here; otherwise the check
        // after opening would pass by itself.
        new SavableBool(WaitInteractionButton.InteractedKey("quests Wait")).Value = false;
        s.Unlock();
        s.OpenWindow!();
        Assert.True(new SavableBool(WaitInteractionButton.InteractedKey("quests Wait")).Value);
        // One reward is still unclaimed, and that keeps the pulse going although the button now
        // counts as pressed.
        Assert.True(s.Wait.IsPulsing);
    }

    [Fact]
    public void Without_its_window_the_button_neither_counts_nor_pulses()
    {
        // Three rewards are saved as waiting but no locations window is built, and the button is
        // marked as pressed below, so a pulse could come only from that saved count.
        new SavableInt(ProgressKeys.LocationsUnclaimed).Value = 3;
        var go = Ui("Lonely");
        go.SetActive(false);
        var wait = WaitButton("Lonely Wait");
        new SavableBool(WaitInteractionButton.InteractedKey("Lonely Wait")).Value = true;
        wait.Transform.SetParent(go.Transform);
        go.AddComponent<LocationsWindowOpeningButton>().button = wait;
        wait.GameObject.SetActive(true);
        go.SetActive(true);
        _r.Frame();
        Assert.False(wait.IsPulsing);
        Assert.False(wait.IsNotifyShown);
    }
}
