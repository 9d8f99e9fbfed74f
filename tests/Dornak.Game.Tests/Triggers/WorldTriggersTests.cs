/*
 * Moves tagged walkers in and out of trigger zones at the origin and checks what the zones do to
 * scene objects, saved flags, timelines and entities. Zone and Bound build their objects inactive
 * and then activate them, so components meet complete settings. Walker, WalkIn and WalkOut supply
 * the contacts, running a few frames after each move so that physics can report it. A reload is
 * imitated inside one test by building a second trigger with the same guid, which shares the saved
 * state of the first.
 */
using System.Numerics;
using Dornak.Features.Triggers;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.Triggers;

/// <summary>One-shot triggers, volumes and contact components, walked into by a hero and a villager on a small world.</summary>
public sealed class WorldTriggersTests : IDisposable
{
    private readonly WalletWorld _w = new();
    /// <summary>
    /// Where walkers start and return to, 20 units from the zones at the origin, so that a new
    /// walker touches nothing until it is moved.
    /// </summary>
    private static readonly Vector3 Away = new(20, 0, 0);

    /// <summary>
    /// The result is dropped: the call is made for its effect on the engine, before a test adds its
    /// first collider.
    /// </summary>
    public WorldTriggersTests() => PhysicsWorld.Of(_w.T.Engine);

    public void Dispose() => _w.Dispose();

    private void Seconds(float s) => _w.T.Frames((int)Math.Round(s * 60));

    /// <summary>
    /// Makes a body that is kinematic and free of gravity, so it stays exactly where a test puts
    /// it. The tag doubles as the object's name, and it is the tag that the zones filter on.
    /// </summary>
    private GameObject Walker(string tag)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = Away;
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return go;
    }

    /// <summary>
    /// Builds a trigger zone at the origin. The object stays inactive until setUp has filled in the
    /// component, because activation is when guids and lists are read; setting them afterwards
    /// would be too late for the checks that follow at once.
    /// </summary>
    private static T Zone<T>(string name, Action<T>? setUp = null) where T : Behaviour, new()
    {
        var zone = new GameObject(name);
        zone.SetActive(false);
        zone.AddComponent<SphereCollider>().isTrigger = true;
        var c = zone.AddComponent<T>();
        setUp?.Invoke(c);
        zone.SetActive(true);
        return c;
    }

    /// <summary>
    /// Jumps to the origin and runs 6 frames, since changing the position alone reports no contact.
    /// The walker stays there until it is moved again.
    /// </summary>
    private void WalkIn(GameObject walker)
    {
        walker.Transform.Position = Vector3.Zero;
        Seconds(0.1f);
    }

    private void WalkOut(GameObject walker)
    {
        walker.Transform.Position = Away;
        Seconds(0.1f);
    }

    /// <summary>
    /// Builds an object bound to a trigger by triggerGuid and returns the two objects it switches.
    /// The value is assigned before activation, which puts both in their starting state: before the
    /// trigger has fired, the one to enable is off and the one to disable is on.
    /// </summary>
    private (GameObject Shown, GameObject Hidden) Bound(string guid, string triggerGuid)
    {
        var shown = new GameObject("Bridge " + guid);
        var hidden = new GameObject("Rubble " + guid);
        var go = new GameObject("Bound " + guid);
        go.SetActive(false);
        go.AddComponent<DisabledByTriggerProvider>().value = new DisabledByTriggerComponent
        {
            guid = guid, triggerGuid = triggerGuid, enableObjects = [shown], disableObjects = [hidden],
        };
        go.SetActive(true);
        return (shown, hidden);
    }

    [Fact]
    public void A_disabler_switches_its_bound_objects_for_good_at_the_hero_s_first_visit_and_stays_fired_after_a_reload()
    {
        var (shown, hidden) = Bound("b1", "gate");
        // Bound to another trigger's guid, this pair shows that firing "gate" leaves other
        // bindings alone.
        var (otherShown, _) = Bound("b2", "elsewhere");
        Assert.False(shown.ActiveSelf);
        Assert.True(hidden.ActiveSelf);
        var disabler = Zone<TriggerDisabler>("Gate", d => d.guid = "gate");
        var lonely = Zone<TriggerDisabler>("Lonely", d => d.guid = "nobody");
        // Moved 40 units off, so walkers at the origin do not set it off before the hero is sent
        // there.
        lonely.GameObject.Transform.Position = new Vector3(0, 0, 40);

        // The villager goes first and stays inside, so the later change can be credited to the
        // hero's tag and not to the first contact of any kind.
        var villager = Walker("Walker");
        WalkIn(villager);
        Assert.True(disabler.GameObject.ActiveSelf);
        Assert.False(shown.ActiveSelf);

        var hero = Walker("Player");
        WalkIn(hero);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.False(otherShown.ActiveSelf);
        Assert.False(disabler.GameObject.ActiveSelf);
        // The visit is saved under "Trigger_" followed by the guid, which is what a later load
        // finds.
        Assert.True(new Features.Savables.SavableBool("Trigger_gate").Value);

        // One that binds nothing still remembers its visit and goes.
        hero.Transform.Position = new Vector3(0, 0, 40);
        Seconds(0.1f);
        Assert.False(lonely.GameObject.ActiveSelf);
        Assert.True(new Features.Savables.SavableBool("Trigger_nobody").Value);

        // The next load: the disabler removes itself, the bound objects take their saved state.
        var (shownAgain, hiddenAgain) = Bound("b1", "gate");
        // No frame runs between activation and the checks, so the disabler must switch itself off
        // on activation from the saved flag, although the hero is no longer at the origin.
        var again = Zone<TriggerDisabler>("Gate again", d => d.guid = "gate");
        Assert.False(again.GameObject.ActiveSelf);
        Assert.True(shownAgain.ActiveSelf);
        Assert.False(hiddenAgain.ActiveSelf);
    }

    private static PlayableDirector Director(string name, float duration)
    {
        var d = new GameObject(name).AddComponent<PlayableDirector>();
        d.duration = duration;
        return d;
    }

    [Fact]
    public void A_timeline_trigger_plays_its_timelines_one_after_another_once_and_later_puts_their_end_state_in_place()
    {
        // Lengths of 2, 3 and 10 seconds put the changes at about 2 s and 5 s after the start, and
        // leave the last timeline running when it is checked.
        var first = Director("Intro", 2);
        var second = Director("Pan", 3);
        var third = Director("Outro", 10);
        var before = new GameObject("Camp");
        var after = new GameObject("Ruins");
        after.SetActive(false);
        var trigger = Zone<TimelineTrigger>("Cut-scene", t =>
        {
            t.guid = "cut";
            t.playableDirectors = [first, second, third];
            t.disableObjectRoot = [before];
            t.enableObjectRoot = [after];
            t.playLastOnActivated = true;
        });
        var hero = Walker("Player");
        hero.Transform.Position = Vector3.Zero;
        // Three frames are enough for the contact to start the first timeline. The trigger's
        // object is already off by then, yet the later timelines still follow, so the sequence
        // must not depend on that object staying active.
        _w.T.Frames(3);
        Assert.Equal(DirectorState.Playing, first.State);
        Assert.NotEqual(DirectorState.Playing, second.State);
        Assert.False(trigger.GameObject.ActiveSelf);
        // The object roots switch only at a later load.
        Assert.True(before.ActiveSelf);

        // Counted from the hero's arrival, the checks come at 117 frames (1.95 s), 129 frames
        // (2.15 s) and 309 frames (5.15 s): just before the first timeline ends, just after it,
        // and just after the second ends.
        Seconds(1.9f);
        Assert.NotEqual(DirectorState.Playing, second.State);
        Seconds(0.2f);
        Assert.Equal(DirectorState.Playing, second.State);
        Assert.NotEqual(DirectorState.Playing, third.State);
        Seconds(3f);
        Assert.Equal(DirectorState.Playing, third.State);

        // Stopped by hand, so that finding it playing at the end can only be the work of the
        // second trigger.
        third.Stop();
        var again = Zone<TimelineTrigger>("Cut-scene again", t =>
        {
            t.guid = "cut";
            t.playableDirectors = [first, second, third];
            t.disableObjectRoot = [before];
            t.enableObjectRoot = [after];
            t.playLastOnActivated = true;
        });
        // The hero still stands at the origin, but no frame has run since activation. The end
        // state therefore comes from the saved guid, not from a new contact.
        Assert.False(again.GameObject.ActiveSelf);
        Assert.False(before.ActiveSelf);
        Assert.True(after.ActiveSelf);
        Assert.Equal(DirectorState.Playing, third.State);
    }

    [Fact]
    public void A_volume_shows_its_objects_while_a_collider_of_its_tag_is_inside_and_rests_when_refreshed()
    {
        var inside = new GameObject("Roof hidden");
        var outside = new GameObject("Roof");
        var volume = Zone<ActivationVolume>("House", v => v.activationElements =
        [
            new ActivationElement { targetObject = inside, triggerState = TriggerState.Enter },
            new ActivationElement { targetObject = outside, triggerState = TriggerState.Exit },
        ]);
        // At rest both elements are off, the Exit one too: it waits for an actual exit and does
        // not simply mean "nobody inside".
        Assert.False(inside.ActiveSelf);
        Assert.False(outside.ActiveSelf);
        Assert.Contains(volume, ActivationVolume.volumes);

        var villager = Walker("Walker");
        WalkIn(villager);
        Assert.False(inside.ActiveSelf);

        var hero = Walker("Player");
        WalkIn(hero);
        Assert.True(inside.ActiveSelf);
        Assert.False(outside.ActiveSelf);

        // The hero has not moved, so the refresh itself turns the Enter element off. His later
        // exit must still be noticed and show the Exit element.
        ActivationVolume.RefreshAll();
        Assert.False(inside.ActiveSelf);

        WalkOut(hero);
        Assert.False(inside.ActiveSelf);
        Assert.True(outside.ActiveSelf);

        // The list is static and shared by all volumes, so a disabled volume has to take itself
        // out or RefreshAll would go on reaching it.
        volume.Enabled = false;
        Assert.DoesNotContain(volume, ActivationVolume.volumes);
    }

    [Fact]
    public void Contacts_of_the_allowed_tag_become_enter_stay_and_exit_components()
    {
        var provider = Zone<ColliderTagProvider>("Quest giver", p => p.allowedTag = "Player");
        // The entity and its ColliderComponent are there right after activation, before a frame
        // has run.
        var e = provider.Entity;
        Assert.NotNull(e.Get<ColliderComponent>().collider);

        var villager = Walker("Walker");
        WalkIn(villager);
        Assert.False(e.Has<TouchEnterComponent>());
        Assert.False(e.Has<TouchStayComponent>());

        var hero = Walker("Player");
        WalkIn(hero);
        Assert.True(e.Has<TouchEnterComponent>());
        Assert.True(e.Has<TouchStayComponent>());
        // The villager is inside the same zone, so this also proves that the recorded contact is
        // the hero's.
        Assert.Same(hero, e.Get<TouchEnterComponent>().other.GameObject);

        // Only the hero leaves. Stay is removed although the villager is still inside, because his
        // contact never counted.
        WalkOut(hero);
        Assert.True(e.Has<TouchExitComponent>());
        Assert.False(e.Has<TouchStayComponent>());
    }
}
