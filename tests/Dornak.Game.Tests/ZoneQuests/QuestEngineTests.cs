/*
 * Runs zone quests through their handlers and checks flags, events, locks, gold and reports.
 * Handler() makes the quests available at once in InitializedQuests, but they start, or are
 * restored from saved flags, in the next Frame(); tests use the gap to subscribe, mark targets
 * achieved or read the gold. After that, AchieveQuestTarget() carries progress, finishing, rewards
 * and chained starts through in one call. Leave() followed by a new Handler() plays a second
 * visit: quest and target objects are new, while the stored flags remain.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using KorvelGames.Expeditions;
using static Dornak.Game.Tests.ZoneQuests.QuestRig;

namespace Dornak.Game.Tests.ZoneQuests;

/// <summary>Quests of a zone: starting, counting targets, finishing with rewards, chains and what a zone load restores.</summary>
public sealed class QuestEngineTests : IDisposable
{
    private readonly QuestRig _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Each character that is neither a letter nor a digit turns into an underscore, including the
    /// parentheses round the key. In the second row "]", ")" and the underscore before "started"
    /// therefore give three in a row.
    /// </summary>
    [Theory]
    [InlineData("q1", "Expeditions_quest_q1__started", "Expeditions_quest_q1__finished")]
    [InlineData("zone/1.a,b#c$d[e]", "Expeditions_quest_zone_1_a_b_c_d_e___started", "Expeditions_quest_zone_1_a_b_c_d_e___finished")]
    public void The_two_flags_are_stored_under_the_cleaned_keys(string key, string started, string finished)
    {
        var quest = new Quest(key, new QuestInfo());
        Assert.Equal(started, quest.StartedStoreKey);
        Assert.Equal(finished, quest.FinishedStoreKey);
    }

    /// <summary>
    /// Without aims nothing is left to do, so the start trigger leads to the finish within the same
    /// frame.
    /// </summary>
    [Fact]
    public void A_quest_with_only_a_start_trigger_and_no_aims_starts_and_finishes_on_entry_and_pays_once()
    {
        var h = _r.Handler(("q1", Info([new OnStartQuestTrigger()], [], new ResourcesLoot(ResourceType.Gold, 100))));
        // Read before the frame, because the frame already pays the reward.
        var gold = _r.Gold;
        _r.Frame();
        var quest = h.InitializedQuests["q1"];
        Assert.True(quest.IsStarted);
        Assert.True(quest.IsFinished);
        Assert.Equal(gold + 100 * IncomeHelper.gameScale, _r.Gold);
        Assert.Equal(1, _r.QuestReports("q1"));
        Assert.True(Flag("Expeditions_quest(q1)_started"));
        Assert.True(Flag("Expeditions_quest(q1)_finished"));

        // The second visit registers the same quest with the same reward; the saved flags keep
        // both the gold and the report count where they were.
        _r.Leave(h);
        _r.Handler(("q1", Info([new OnStartQuestTrigger()], [], new ResourcesLoot(ResourceType.Gold, 100))));
        _r.Frame();
        Assert.Equal(gold + 100 * IncomeHelper.gameScale, _r.Gold);
        Assert.Equal(1, _r.QuestReports("q1"));
    }

    [Fact]
    public void A_zone_loaded_with_two_of_five_targets_done_shows_three_left_and_brings_the_quests_window_up()
    {
        var targets = Enumerable.Range(0, 5).Select(i => _r.Target($"T{i}")).ToArray();
        // Set before the first frame, so the quest finds these two done when it starts.
        targets[1].isAchieved = true;
        targets[3].isAchieved = true;
        var aim = Aim(false, targets);
        var h = _r.Handler(("q1", Info([new OnStartQuestTrigger()], [aim])));
        var progress = 0;
        // Subscribed before the frame to catch the progress raised during the start: one event for
        // each target already done, so 2, and the next achieved target makes it 3.
        h.InitializedQuests["q1"].ProgressingEvent += _ => progress++;
        _r.Frame();
        Assert.Equal(5, aim.TargetsAmount);
        Assert.Equal(3, aim.RemainingTargetsAmount);
        Assert.Equal(2, progress);
        // One request waits for the quests window; later steps do not pile more on it.
        Assert.Equal(1, _r.WindowRequests());
        targets[0].AchieveQuestTarget();
        Assert.Equal(3, progress);
        Assert.Equal(1, _r.WindowRequests());
        Assert.False(h.InitializedQuests["q1"].IsFinished);
    }

    [Fact]
    public void An_aim_counts_each_target_once_and_its_quest_finishes_when_the_last_is_done()
    {
        var a = _r.Target();
        var b = _r.Target();
        var aim = Aim(false, a, null, b);
        var h = _r.Handler(("q1", Info([new OnStartQuestTrigger()], [aim], new ResourcesLoot(ResourceType.Gold, 40))));
        var gold = _r.Gold;
        _r.Frame();
        // The empty entry is skipped and not counted.
        Assert.Equal(2, aim.TargetsAmount);
        a.AchieveQuestTarget();
        // Achieving the same target again must not count: one of two stays open, not zero.
        a.AchieveQuestTarget();
        Assert.Equal(1, aim.RemainingTargetsAmount);
        var finishing = 0;
        h.InitializedQuests["q1"].FinishingEvent += _ => finishing++;
        b.AchieveQuestTarget();
        Assert.True(aim.IsCompleted);
        Assert.Equal(1, finishing);
        Assert.Equal(gold + 40 * IncomeHelper.gameScale, _r.Gold);
        // Repeating the last target after the finish must raise no second event and pay no second
        // reward.
        b.AchieveQuestTarget();
        Assert.Equal(1, finishing);
        Assert.Equal(gold + 40 * IncomeHelper.gameScale, _r.Gold);
    }

    [Fact]
    public void The_chained_quest_keeps_its_targets_locked_until_the_first_finishes_and_keeps_its_state_over_visits()
    {
        ProbeTarget a = null!, b1 = null!, b2 = null!;
        // Creates the zone's objects anew on each call and points the three locals at them, so
        // after the second visit a, b1 and b2 are the new targets. The true passed to Aim holds
        // its targets locked until their quest starts.
        QuestsHandler Visit()
        {
            a = _r.Target("A");
            b1 = _r.Target("B1");
            b2 = _r.Target("B2");
            return _r.Handler(
                ("first", Info([new OnStartQuestTrigger()], [Aim(true, a)])),
                ("second", Info([After("first")], [Aim(true, b1, b2)], new ResourcesLoot(ResourceType.Gold, 70))));
        }

        var h = Visit();
        _r.Frame();
        var first = h.InitializedQuests["first"];
        var second = h.InitializedQuests["second"];
        Assert.True(first.IsStarted);
        Assert.False(a.IsLocked);
        Assert.True(b1.IsLocked);
        Assert.True(b2.IsLocked);
        var started = 0;
        second.StartingEvent += _ => started++;

        a.AchieveQuestTarget();
        Assert.True(first.IsFinished);
        Assert.True(second.IsStarted);
        Assert.Equal(1, started);
        Assert.False(b1.IsLocked);
        Assert.False(b2.IsLocked);
        // One of the two targets of the second quest is done before leaving, so one must remain
        // after the return.
        b1.AchieveQuestTarget();

        // Back in: the first quest is done, the second runs from its own flag although its trigger never fires again.
        _r.Leave(h);
        h = Visit();
        // The new targets know nothing of the first visit, so they are marked by hand before the
        // frame in which the quests are restored.
        a.isAchieved = true;
        b1.isAchieved = true;
        _r.Frame();
        second = h.InitializedQuests["second"];
        Assert.True(h.InitializedQuests["first"].IsFinished);
        Assert.True(second.IsStarted);
        Assert.False(second.IsFinished);
        Assert.False(b2.IsLocked);
        var aim = second.GetAimsData().Single();
        Assert.Equal(1, aim.RemainingTargetsAmount);

        // Read after the reload, so the check covers only what the finish in this visit pays.
        var gold = _r.Gold;
        b2.AchieveQuestTarget();
        Assert.True(second.IsFinished);
        Assert.Equal(gold + 70 * IncomeHelper.gameScale, _r.Gold);
        Assert.Equal(1, _r.QuestReports("second"));
    }

    /// <summary>
    /// Targets count even before their quest has started, so a quest can finish, pay and report
    /// while still waiting for its trigger.
    /// </summary>
    [Fact]
    public void A_quest_finished_before_it_started_never_starts_and_never_pays_again()
    {
        var a = _r.Target("A");
        var early = _r.Target("Early");
        var h = _r.Handler(
            ("first", Info([new OnStartQuestTrigger()], [Aim(true, a)])),
            ("second", Info([After("first")], [Aim(false, early)], new ResourcesLoot(ResourceType.Gold, 70))));
        _r.Frame();
        var second = h.InitializedQuests["second"];
        var finishing = 0;
        var starting = 0;
        second.FinishingEvent += _ => finishing++;
        second.StartingEvent += _ => starting++;
        var gold = _r.Gold;

        // Its target was not held locked, so the player dealt with it early.
        early.AchieveQuestTarget();
        Assert.True(second.IsFinished);
        Assert.False(second.IsStarted);
        Assert.Equal(gold + 70 * IncomeHelper.gameScale, _r.Gold);

        // Finishing the first quest fires the trigger that the second waits for; being finished
        // already, the second ignores it.
        a.AchieveQuestTarget();
        Assert.False(second.IsStarted);
        Assert.Equal(0, starting);
        Assert.Equal(1, finishing);
        Assert.Equal(1, _r.QuestReports("second"));
        Assert.Equal(gold + 70 * IncomeHelper.gameScale, _r.Gold);

        _r.Leave(h);
        // This time the second quest has a start trigger of its own and a fresh target, so only
        // the saved finished flag can hold it back.
        _r.Handler(
            ("first", Info([new OnStartQuestTrigger()], [Aim(true, _r.Target())])),
            ("second", Info([new OnStartQuestTrigger()], [Aim(false, _r.Target())], new ResourcesLoot(ResourceType.Gold, 70))));
        _r.Frame();
        Assert.False(Flag("Expeditions_quest(second)_started"));
        Assert.Equal(1, _r.QuestReports("second"));
        Assert.Equal(gold + 70 * IncomeHelper.gameScale, _r.Gold);
    }

    /// <summary>
    /// The two flags act independently: started alone decides whether start events run and targets
    /// unlock, finished alone whether finish events run. The last row is a quest that finished
    /// early, so its target stays locked.
    /// </summary>
    [Theory]
    // started, finished → start events ran, finish events ran, target locked after the load
    [InlineData(false, false, "", true)]
    [InlineData(true, false, "start", false)]
    [InlineData(true, true, "start,finish", false)]
    [InlineData(false, true, "finish", true)]
    public void A_zone_load_restores_what_the_saved_flags_say(bool started, bool finished, string events, bool locked)
    {
        // The flags must be stored before the handler exists, since the load reads them.
        SetFlag(Quest.StartedKey("q"), started);
        SetFlag(Quest.FinishedKey("q"), finished);
        var log = new List<string>();
        var target = _r.Target();
        var aim = Aim(true, target);
        aim.startEvents.Add(new RecordingEvent(log, "start"));
        aim.finishEvents.Add(new RecordingEvent(log, "finish"));
        // The trigger waits for a quest that does not exist, so whatever happens here comes from
        // the flags.
        _r.Handler(("q", Info([After("never-there")], [aim])));
        _r.Frame();
        Assert.Equal(events, string.Join(",", log));
        Assert.Equal(locked, target.IsLocked);
    }

    [Fact]
    public void A_chain_on_a_missing_quest_stays_waiting()
    {
        var h = _r.Handler(("q", Info([After("missing")], [Aim(true, _r.Target())])));
        _r.Frame();
        Assert.False(h.InitializedQuests["q"].IsStarted);
    }

    /// <summary>
    /// The lookup returns the quest of the handler registered first, while the key collection holds
    /// one entry per handler. Removal goes by key, so even destroying the second handler makes the
    /// first one's quest unreachable.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_handler_of_a_key_owns_it_and_destroying_either_removes_it(bool destroyFirst)
    {
        var first = _r.Handler(("shared", Info([], [Aim(false, _r.Target())])));
        var second = _r.Handler(("shared", Info([], [Aim(false, _r.Target())])));
        _r.Frame();
        Assert.True(QuestsHandler.TryGetQuestByKey("shared", out var owner));
        Assert.Same(first.InitializedQuests["shared"], owner);
        Assert.Equal(["shared", "shared"], QuestsHandler.KeysCollection);

        _r.Leave(destroyFirst ? first : second);
        Assert.False(QuestsHandler.TryGetQuestByKey("shared", out _));
    }

    [Fact]
    public void Starting_runs_the_aims_start_events_and_finishing_their_finish_events_which_lift_the_fog()
    {
        var cloud = _r.Z.AddCloud(new System.Numerics.Vector3(0, 0, 30));
        var log = new List<string>();
        var t = _r.Target();
        var aim = Aim(true, t);
        aim.startEvents.Add(new RecordingEvent(log, "start"));
        aim.finishEvents.Add(new ForceClearCloudQuestEvent { targetCloud = cloud });
        _r.Handler(("q", Info([new OnStartQuestTrigger()], [aim])));
        _r.Frame();
        Assert.Equal(["start"], log);
        // Starting the quest must leave the fog in place; only the finish event clears it.
        Assert.False(cloud.IsClean);
        t.AchieveQuestTarget();
        Assert.True(cloud.IsClean);
    }

    [Fact]
    public void A_second_light_change_within_the_first_goes_on_from_where_the_light_stands()
    {
        var go = new GameObject("Sun");
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        light.color = Color.White;
        go.AddComponent<MainLight>();
        go.SetActive(true);
        // From white to red the green channel falls from 1 to 0 while red stays at 1, so green
        // shows that the light is between the two.
        new ChangeLightColorQuestEvent { targetColor = new Color(1f, 0f, 0f, 1f), changeDuration = 1f }.Execute();
        _r.Z.Seconds(0.5f);
        var halfway = light.color;
        Assert.InRange(halfway.G, 0.05f, 0.95f);
        new ChangeLightColorQuestEvent { targetColor = new Color(0f, 0f, 1f, 1f), changeDuration = 1f }.Execute();
        _r.Frame();
        // One frame of a one-second change moves a channel only slightly, hence the margin of
        // 0.05; a jump to the new colour would fail.
        Assert.InRange(light.color.R, halfway.R - 0.05f, halfway.R);
        // This runs past the end of both changes, so the exact blue also shows that the first one
        // no longer writes to the light.
        _r.Z.Seconds(1.1f);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), light.color);
    }
}
