/*
 * Plays the interactive things of a zone through their first use, their early ends and later
 * visits, and checks state, credits, reports and locks. Build assembles one thing of a kind with
 * its parts; a test confirms it and then either lets time pass or raises the animation and effect
 * events itself, since no real clips run here. Building the same kind again at the same place
 * stands for a later visit, which must show the final state and credit nothing more. Two further
 * tests cover the zone's bag and the reward that fills it.
 */
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Windows;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>The five kinds of interactive thing: their first use, their final state on later visits, what they credit and when, their reports and locks.</summary>
public sealed class InteractiveThingTests : IDisposable
{
    private readonly WindowWorld _w = new();
    private readonly ZoneThingsRig _z;

    public InteractiveThingTests() => _z = new ZoneThingsRig(_w.W);

    public void Dispose()
    {
        // The rig goes first, because it was built on the window world's wallet world.
        _z.Dispose();
        _w.Dispose();
    }

    private static readonly Vector3 At = new(6, 0, -4);

    private float Gold => _z.Held(ResourceType.Gold);

    /// <summary>One thing of a kind with every part it uses, standing at <see cref="At"/>; the parts come back by name.</summary>
    private sealed class Built
    {
        public AInteractiveThing Thing = null!;
        public GameObject? QuestionMark;
        /// <summary>
        /// Set only for the kinds that have such a part and null otherwise, so shared helpers must
        /// use the optional parts with a null check.
        /// </summary>
        public AnimationApplyEvent? Apply;
        public PrisonedIslander? Islander;
        public AnimationApplyEvent? IslanderApply;
        public ParticleSystemEvent? FxEvent;
        public GameObject? Hidden;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    /// <summary>
    /// The effect does not loop and lasts at most 0.3 + 0.2 = 0.5 seconds, so waits of a second or
    /// more outlast it. It does not play on awake, so it starts only when the thing plays it.
    /// </summary>
    private static ParticleSystem ShortFx(GameObject on)
    {
        var fx = on.AddComponent<ParticleSystem>();
        fx.looping = false;
        fx.playOnAwake = false;
        fx.duration = 0.3f;
        fx.startLifetime = new MinMax(0.2f);
        return fx;
    }

    private Built Build(string kind)
    {
        var go = new GameObject(kind);
        // Kept inactive while the parts are wired and activated at the end, so the thing starts up
        // with all of them in place.
        go.SetActive(false);
        go.Transform.Position = At;
        var b = new Built();
        switch (kind)
        {
            case "chest":
            {
                var chest = go.AddComponent<Chest>();
                chest.animator = go.AddComponent<Dornak.Platform.Animation.Animator>();
                b.Apply = chest.animationApplyEvent = go.AddComponent<AnimationApplyEvent>();
                chest.glowFx = ShortFx(Child(go, "Glow"));
                // Three rewards of different types, so that presenting them one by one takes three
                // steps.
                chest.lootList.Add(new ResourcesLoot(ResourceType.Gold, 100));
                chest.lootList.Add(new ResourcesLoot(ResourceType.Stone, 5));
                chest.lootList.Add(new ResourcesLoot(ResourceType.Wood, 3));
                b.Thing = chest;
                break;
            }
            case "collectable":
            {
                var c = go.AddComponent<CollectableThing>();
                c.loot = new ResourcesLoot(ResourceType.Gold, 7);
                b.Thing = c;
                break;
            }
            case "interactive obstacle":
            {
                var o = go.AddComponent<InteractiveObstacle>();
                b.QuestionMark = o.questionMark = Child(go, "?");
                o.interactionEffect = ShortFx(Child(go, "Puff"));
                b.Thing = o;
                break;
            }
            case "cage":
            {
                var cage = go.AddComponent<IslanderRelease>();
                b.QuestionMark = cage.questionMark = Child(go, "?");
                cage.cageAnimator = go.AddComponent<Dornak.Platform.Animation.Animator>();
                b.Apply = cage.cageApplyEvent = Child(go, "Door").AddComponent<AnimationApplyEvent>();
                var figure = Child(go, "Islander");
                // The islander needs its own parts before it wakes, so it is inactive while they
                // are added.
                figure.SetActive(false);
                b.IslanderApply = figure.AddComponent<AnimationApplyEvent>();
                b.Islander = figure.AddComponent<PrisonedIslander>();
                b.Islander.animationApply = b.IslanderApply;
                b.Islander.renderers.Add(Child(figure, "Body").AddComponent<MeshRenderer>());
                b.Islander.sadEmojiFx = ShortFx(Child(figure, "Sad"));
                b.Islander.happyEmojiFx = ShortFx(Child(figure, "Happy"));
                b.Islander.disappearingFx = ShortFx(Child(figure, "Puff"));
                // The cage above it is still inactive, so the islander becomes active in the scene
                // only together with the cage.
                figure.SetActive(true);
                cage.islanders.Add(b.Islander);
                var fx = Child(go, "Islander Fx");
                ShortFx(fx);
                // Stands for the end of the islander's effect; the tests raise it by hand.
                b.FxEvent = cage.islanderFxEvent = fx.AddComponent<ParticleSystemEvent>();
                b.Thing = cage;
                break;
            }
            case "destructor":
            {
                var d = go.AddComponent<EnemiesDestructor>();
                b.QuestionMark = d.questionMark = Child(go, "?");
                d.enemiesAnimators.Add(Child(go, "Enemy").AddComponent<Dornak.Platform.Animation.Animator>());
                var fx = Child(go, "Blast");
                d.destructionFx = ShortFx(fx);
                b.FxEvent = d.destructionFxEvent = fx.AddComponent<ParticleSystemEvent>();
                b.Hidden = Child(go, "Enemy Group");
                d.objectsToHide.Add(b.Hidden);
                b.Thing = d;
                break;
            }
        }
        go.SetActive(true);
        return b;
    }

    private RewardPresentationWindow AddPresentation()
    {
        var w = _w.AddWindow<RewardPresentationWindow>(null, "Presentation");
        w.nextButton = Child(w.GameObject, "Next").AddComponent<Button>();
        return w;
    }

    /// <summary>Confirms the thing and plays its effect to its end, firing the animation points the scene's clips would.</summary>
    private void UseToTheEnd(Built b)
    {
        b.Thing.OnConfirmClicked();
        _z.Frame();
        // Only the chest and the cage have this event: it opens the lid or swings the door. It
        // must come before the islander's own event, which makes the freed islander disappear.
        b.Apply?.Apply();
        b.IslanderApply?.Apply();
        // Long enough for the collectable's pick-up, the destructor's delay and blast, and the
        // short effects to finish.
        _z.Seconds(1.5f);
        // Only the cage needs its effect's end raised by hand; the destructor gets there through
        // the time played above.
        if (b.Thing is IslanderRelease) b.FxEvent!.Raise();
    }

    private void Leave(Built b)
    {
        // A used chest or collectable may have removed itself already, so only a living thing is
        // destroyed. The frame then lets the removal take effect.
        if (b.Thing.IsAlive) EngineObject.Destroy(b.Thing.GameObject);
        _z.Frame();
    }

    public static TheoryData<string> Kinds => new() { "chest", "collectable", "interactive obstacle", "cage", "destructor" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_thing_used_once_counts_then_and_again_on_every_later_visit_in_its_final_state(string kind)
    {
        // A chest credits its loot only when there is a presentation window, so one is added for
        // all kinds.
        AddPresentation();
        var first = Build(kind);
        var interactions = 0;
        first.Thing.InteractingEvent += _ => interactions++;
        _z.Frame();
        // No confirm window is added in this test, and a thing need not be valid without one.
        Assert.True(first.Thing.IsValid || Service<InteractionConfirmWindow>.Get() is null);
        Assert.False(first.Thing.IsAchieved);
        UseToTheEnd(first);
        Assert.True(first.Thing.IsAchieved);
        Assert.True(first.Thing.IsInteracted);
        Assert.Equal(1, interactions);
        var goldAfterFirst = Gold;
        Leave(first);

        var again = Build(kind);
        var replays = 0;
        again.Thing.InteractingEvent += _ => replays++;
        _z.Frame();
        _z.Frame();
        Assert.True(again.Thing.IsAchieved);
        // The final state is restored without raising the event in these frames, so listeners do
        // not take a later visit for a new use.
        Assert.Equal(0, replays);
        // A chest and a collectable are gone on a later visit. The others stay but hide their
        // question mark, and the cage and the destructor also keep their islander or group hidden.
        switch (kind)
        {
            case "chest":
            case "collectable":
                Assert.False(again.Thing.IsAlive);
                break;
            case "interactive obstacle":
                Assert.True(again.Thing.IsAlive);
                Assert.False(again.QuestionMark!.ActiveSelf);
                break;
            case "cage":
                Assert.False(again.QuestionMark!.ActiveSelf);
                Assert.True(again.Islander!.IsDisappeared);
                Assert.False(again.Islander.renderers[0].Enabled);
                Assert.False(again.Islander.Enabled);
                break;
            case "destructor":
                Assert.False(again.QuestionMark!.ActiveSelf);
                Assert.False(again.Hidden!.ActiveSelf);
                break;
        }
        _z.Seconds(1f);
        // Another second passes to catch a late credit; the gold must be what the first use left.
        Assert.Equal(goldAfterFirst, Gold);
    }

    [Fact]
    public void A_chest_credits_its_three_rewards_when_the_lid_opens_and_presents_them_one_by_one()
    {
        var window = AddPresentation();
        var b = Build("chest");
        var chest = (Chest)b.Thing;
        var openings = 0;
        chest.OpeningEvent += _ => openings++;
        _z.Frame();
        chest.OnConfirmClicked();
        _z.Frame();
        // Confirming only makes the loot owed; it is credited when the lid event comes.
        Assert.Equal(0f, Gold);
        Assert.True(chest.IsLootOwed);
        Assert.False(chest.IsAchieved);

        b.Apply!.Apply();
        // Checked without a frame in between: the event itself credits the loot, marks the chest
        // achieved, hides it and opens the window.
        Assert.Equal(100f, Gold);
        Assert.Equal(5f, _z.Held(ResourceType.Stone));
        Assert.Equal(3f, _z.Held(ResourceType.Wood));
        Assert.False(chest.IsLootOwed);
        Assert.True(chest.IsAchieved);
        Assert.Equal(1, openings);
        Assert.False(chest.GameObject.ActiveSelf);
        Assert.True(window.IsVisible);
        Assert.Equal(3, window.rewardsList!.Count);
        Assert.Equal(3, chest.LootList.Count);
        // Each click moves past one reward, so the window is still open after two clicks and
        // closes on the third.
        window.OnNextClick();
        window.OnNextClick();
        Assert.True(window.IsVisible);
        window.OnNextClick();
        Assert.False(window.IsVisible);

        // A repeated lid event finds no loot owed and adds nothing.
        b.Apply.Apply();
        Assert.Equal(100f, Gold);
    }

    public static TheoryData<string> WaysOut => new() { "leave", "quit" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_chest_left_before_its_lid_opens_still_credits_its_loot_once(string way)
    {
        AddPresentation();
        var b = Build("chest");
        _z.Frame();
        b.Thing.OnConfirmClicked();
        _z.Frame();
        Assert.Equal(0f, Gold);
        // The lid event is never raised here, so the owed loot has to be paid by the chest's
        // destruction or by the engine's quit.
        if (way == "leave") Leave(b);
        else _z.Engine.Quit();
        Assert.Equal(100f, Gold);
        Assert.Equal(5f, _z.Held(ResourceType.Stone));

        // After the quit the old chest is still there. Removing it before the next one is built
        // also checks that its destruction does not pay the loot a second time.
        if (way == "quit") Leave(b);
        var again = Build("chest");
        _z.Frame();
        _z.Frame();
        Assert.True(again.Thing.IsAchieved);
        Assert.Equal(100f, Gold);
    }

    [Fact]
    public void Without_a_presentation_window_an_opened_chest_credits_nothing_but_still_counts_and_goes()
    {
        var b = Build("chest");
        var chest = (Chest)b.Thing;
        _z.Frame();
        chest.OnConfirmClicked();
        // The lid opens with no window to present the rewards, so no gold arrives, yet the chest
        // is marked as used.
        b.Apply!.Apply();
        Leave(b);
        Assert.Equal(0f, Gold);
        Assert.True(chest.IsAchieved);
        Assert.True(chest.IsInteracted);
    }

    [Fact]
    public void A_collectable_credits_its_loot_on_the_first_pick_up_only()
    {
        var b = Build("collectable");
        _z.Frame();
        b.Thing.OnConfirmClicked();
        // Credited by the confirmation itself, before any frame.
        Assert.Equal(7f, Gold);
        // A second confirmation while the pick-up is still playing must not credit another 7.
        b.Thing.OnConfirmClicked();
        _z.Seconds(0.1f);
        // 0.1 seconds in, the pick-up is not over; by 0.3 seconds it is, and the thing counts and
        // is destroyed.
        Assert.False(b.Thing.IsAchieved);
        _z.Seconds(0.2f);
        Assert.True(b.Thing.IsAchieved);
        Assert.False(b.Thing.IsAlive);
        Assert.Equal(7f, Gold);
    }

    [Fact]
    public void A_cage_cheers_when_its_door_swings_and_counts_when_the_islanders_effect_ends()
    {
        var b = Build("cage");
        _z.Frame();
        Assert.True(b.Islander!.IsSad);
        b.Thing.OnConfirmClicked();
        Assert.False(b.QuestionMark!.ActiveSelf);
        Assert.False(b.Thing.IsAchieved);
        // The door event only cheers the islander up, who stays visible; the islander's own event
        // then hides the body, and the cage counts only after the effect event.
        b.Apply!.Apply();
        Assert.False(b.Islander.IsSad);
        Assert.True(b.Islander.renderers[0].Enabled);
        b.IslanderApply!.Apply();
        Assert.True(b.Islander.IsDisappeared);
        Assert.False(b.Islander.renderers[0].Enabled);
        b.FxEvent!.Raise();
        Assert.True(b.Thing.IsAchieved);
    }

    [Fact]
    public void A_destructor_blows_up_its_group_after_its_delay_and_counts_when_the_blast_has_played_out()
    {
        var b = Build("destructor");
        _z.Frame();
        b.Thing.OnConfirmClicked();
        Assert.False(b.QuestionMark!.ActiveSelf);
        Assert.True(b.Hidden!.ActiveSelf);
        // A quarter of a second is past the delay but not past the blast, which can last up to 0.5
        // seconds. So the group is hidden and the thing is not yet achieved.
        _z.Seconds(0.25f);
        Assert.False(b.Hidden.ActiveSelf);
        Assert.True(((EnemiesDestructor)b.Thing).HasExploded);
        Assert.False(b.Thing.IsAchieved);
        _z.Seconds(1f);
        Assert.True(b.Thing.IsAchieved);
    }

    [Theory]
    [InlineData("cage", "Islanders")]
    [InlineData("destructor", "Vardelos")]
    public void Freeing_a_cage_or_blowing_up_a_group_reports_the_zone(string kind, string key)
    {
        _z.W.AddFacade();
        var zone = new GameObject("Zone");
        // The zone's location is set before the observer is activated, so the report can name it.
        zone.SetActive(false);
        zone.AddComponent<LevelObserver>().locationId = Location.ExpeditionsZone4;
        zone.SetActive(true);
        var b = Build(kind);
        _z.Frame();
        b.Thing.OnConfirmClicked();
        // Single also fails on a second report. It is read right after the confirmation, so the
        // report does not wait for the effect to end.
        var report = _z.W.EventsNamed("Expeditions").Single();
        Assert.Equal("ExpeditionsZone4", (string?)report.Data![key]);
    }

    [Theory]
    [InlineData("cage")]
    [InlineData("destructor")]
    [InlineData("interactive obstacle")]
    public void A_locked_thing_shows_no_question_mark_and_offers_nothing_until_unlocked(string kind)
    {
        // With a confirm window present, whether the thing is valid here depends on its lock
        // alone.
        var confirm = _w.AddWindow<InteractionConfirmWindow>(null, "Confirm");
        var b = Build(kind);
        // Locked before the first frame, so the thing's start must respect the lock and not show
        // the question mark.
        b.Thing.Lock();
        _z.Frame();
        Assert.False(b.QuestionMark!.ActiveSelf);
        Assert.False(b.Thing.IsValid);
        b.Thing.Unlock();
        Assert.True(b.QuestionMark.ActiveSelf);
        Assert.True(b.Thing.IsValid);
        Assert.NotNull(confirm);
    }

    /// <summary>
    /// A change is made whole or not at all: removing 3 from 2 leaves 2, and zero or negative
    /// counts are refused. Adding 2 to int.MaxValue - 1 would overflow, so it is refused and the
    /// count stays as it was.
    /// </summary>
    [Theory]
    [InlineData(2, "remove", 3, false, 2)]
    [InlineData(2, "remove", 2, true, 0)]
    [InlineData(2, "remove", 0, false, 2)]
    [InlineData(2, "remove", -1, false, 2)]
    [InlineData(0, "add", 0, false, 0)]
    [InlineData(0, "add", -4, false, 0)]
    [InlineData(0, "add", 4, true, 4)]
    [InlineData(3, "add", 4, true, 7)]
    [InlineData(int.MaxValue - 1, "add", 2, false, int.MaxValue - 1)]
    public void The_zone_bag_adds_and_removes_only_positive_counts_it_can_hold(int held, string op, int count, bool done, int after)
    {
        var bag = new GameObject("Bag").AddComponent<PlayerBag>();
        // Adding 0 is refused, so the rows that start with an empty bag skip this step.
        if (held > 0) Assert.True(bag.TryAddItems("shell", held));
        var result = op == "add" ? bag.TryAddItems("shell", count) : bag.TryRemoveItems("shell", count);
        Assert.Equal(done, result);
        Assert.Equal(after, bag.GetItemsCount("shell"));
        Assert.Equal(0, bag.GetItemsCount("pearl"));
    }

    [Fact]
    public void A_bag_reward_fills_the_bag_and_describes_its_item_from_the_bag_table()
    {
        var loot = new ResourceItemLootable { item = new ResourceItemBlock("shell", 3) };
        // Without a bag the reward is lost and not kept for later: after two more collections the
        // bag holds 6, not 9.
        loot.Collect();
        Assert.Equal(("", 0f), (loot.GetData().name, loot.GetData().amount));
        var bag = new GameObject("Bag").AddComponent<PlayerBag>();
        bag.itemsConfig = new ResourceItemsConfig();
        bag.itemsConfig.resourceItems["shell"] = new ResourceItem { name = "Shell", icon = "shell_icon" };
        loot.Collect();
        loot.Collect();
        Assert.Equal(6, bag.GetItemsCount("shell"));
        // The amount is the 3 of one reward and not the 6 now in the bag.
        Assert.Equal(("Shell", 3f, "shell_icon"), (loot.GetData().name, loot.GetData().amount, loot.GetData().icon));
    }

    public static TheoryData<string> PutAwayOrLeft => new() { "chest opened", "cage left" };

    [Theory]
    [MemberData(nameof(PutAwayOrLeft))]
    public void A_used_thing_withdraws_its_confirm_window_when_put_away_or_walked_out_of(string how)
    {
        AddPresentation();
        var confirm = _w.AddWindow<InteractionConfirmWindow>(null, "Confirm");
        var b = Build(how == "chest opened" ? "chest" : "cage");
        var avatar = new GameObject("Avatar") { Tag = "Player" }.AddComponent<Dornak.Platform.Physics.BoxCollider>();
        _z.Frame();
        // The avatar's touch is what brings up the confirm window, so the test has a window to see
        // withdrawn.
        b.Thing.OnTouchEnter(avatar);
        _z.Frame();
        Assert.True(confirm.IsVisible);
        b.Thing.OnConfirmClicked();
        _z.Frame();
        // Once confirmed the thing is no longer valid, but its window is closed only by the step
        // that follows.
        Assert.False(b.Thing.IsValid);
        // The lid event puts the chest away, whereas the cage stays in place and the avatar walks
        // out of it.
        if (how == "chest opened") b.Apply!.Apply();
        else b.Thing.OnTouchExit(avatar);
        // Gives the window half a second to close before it is checked.
        _z.Seconds(0.5f);
        Assert.False(confirm.IsVisible);
    }
}
