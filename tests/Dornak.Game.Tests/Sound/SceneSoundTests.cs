/*
 * Checks how the ground a hero touches chooses the footstep sound, where a step is heard, and when
 * an ambient marker plays its clip. The floor tests share one path: a SoundZoneElement is touched,
 * SoundZone raises its static OnFootstepsChange, and Footprints ends up with a new stepSound. The
 * first test calls OnTouchEnter directly, while the second lets the physics of the running world
 * find the contact. Each test builds its own SoundTestWorld and loads it before creating objects.
 */
using System.Numerics;
using Dornak.Features.Sound;
using Dornak.Platform;
using Dornak.Platform.Audio;

namespace Dornak.Game.Tests.Sound;

public class SceneSoundTests
{
    /// <summary>
    /// The zone is made between the two elements on purpose: sand exists before it and wood comes
    /// after, so a test using both covers early and late registration.
    /// </summary>
    private static (SoundZone zone, SoundZoneElement sand, SoundZoneElement wood) Zones()
    {
        var sand = new GameObject("sand").AddComponent<SoundZoneElement>();
        sand.footstepsSound = SoundsConstants.Footsteps_Sand;
        var zone = new GameObject("zone").AddComponent<SoundZone>();
        // An element of a scene loaded after the zone is heard too.
        var wood = new GameObject("wood").AddComponent<SoundZoneElement>();
        wood.footstepsSound = SoundsConstants.Footsteps_Wood;
        return (zone, sand, wood);
    }

    /// <summary>
    /// The wolf has no Player tag, so its touch must leave the snow sound in place. The second
    /// touch of wood must raise no event, which is why two changes are expected from three hero
    /// touches.
    /// </summary>
    [Fact]
    public void Walking_from_sand_into_wood_changes_every_footprint_once()
    {
        using var w = new SoundTestWorld();
        w.Load();
        var hero = new GameObject("hero") { Tag = "Player" };
        var other = new GameObject("wolf");
        var markup = hero.AddComponent<CharacterMarkup>();
        var feet = hero.AddComponent<Footprints>();
        feet.characterMarkup = markup;
        var (zone, sand, wood) = Zones();
        var changes = new List<SoundsConstants>();
        // The event is static and outlives this world, so the handler is removed in the finally
        // block even when an assertion fails.
        Action<SoundsConstants> record = changes.Add;
        SoundZone.OnFootstepsChange += record;
        try
        {
            Assert.Equal(SoundsConstants.Footsteps_Snow, feet.stepSound);
            sand.OnTouchEnter(other);
            Assert.Equal(SoundsConstants.Footsteps_Snow, feet.stepSound);
            sand.OnTouchEnter(hero);
            wood.OnTouchEnter(hero);
            wood.OnTouchEnter(hero);
            Assert.Equal(SoundsConstants.Footsteps_Wood, feet.stepSound);
            Assert.Equal(new[] { SoundsConstants.Footsteps_Sand, SoundsConstants.Footsteps_Wood }, changes);
            Assert.Equal(2, zone.elements.Count);
        }
        finally { SoundZone.OnFootstepsChange -= record; }
    }

    /// <summary>
    /// The two trigger spheres have radius 2 around x = 0 and x = 10, covering -2 to 2 and 8 to 12
    /// along the x axis. The hero starts at -20, outside both, then jumps to 0.5 (sand) and 10
    /// (wood), with a few frames after each move for the contact to be noticed.
    /// </summary>
    [Fact]
    public void The_hero_walking_through_floor_triggers_changes_the_step_sound_from_the_next_step()
    {
        using var w = new SoundTestWorld();
        w.Load();
        GameObject Floor(string name, float x, SoundsConstants sound)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(x, 0, 0);
            var c = go.AddComponent<Dornak.Platform.Physics.SphereCollider>();
            c.radius = 2f;
            c.isTrigger = true;
            go.AddComponent<SoundZoneElement>().footstepsSound = sound;
            return go;
        }
        Floor("sand", 0, SoundsConstants.Footsteps_Sand);
        Floor("wood", 10, SoundsConstants.Footsteps_Wood);
        new GameObject("zone").AddComponent<SoundZone>();
        var hero = new GameObject("hero") { Tag = "Player" };
        hero.Transform.Position = new Vector3(-20, 0, 0);
        hero.AddComponent<Dornak.Platform.Physics.CapsuleCollider>();
        hero.AddComponent<Dornak.Platform.Physics.Rigidbody>().isKinematic = true;
        var markup = hero.AddComponent<CharacterMarkup>();
        // The hero is inactive while Footprints is added, so characterMarkup is already set when
        // the object becomes active.
        hero.SetActive(false);
        var feet = hero.AddComponent<Footprints>();
        feet.characterMarkup = markup;
        hero.SetActive(true);
        w.T.Frames(3);
        hero.Transform.Position = new Vector3(0.5f, 0, 0);
        w.T.Frames(3);
        Assert.Equal(SoundsConstants.Footsteps_Sand, feet.stepSound);
        hero.Transform.Position = new Vector3(10, 0, 0);
        w.T.Frames(3);
        Assert.Equal(SoundsConstants.Footsteps_Wood, feet.stepSound);
    }

    [Fact]
    public void A_step_without_footprint_templates_plays_its_sound_at_the_foot()
    {
        using var w = new SoundTestWorld();
        w.Load();
        var hero = new GameObject("hero");
        hero.SetActive(false);
        var markup = hero.AddComponent<CharacterMarkup>();
        var left = new GameObject("L").Transform;
        left.SetParent(hero.Transform, false);
        left.LocalPosition = new Vector3(-0.3f, 0, 0);
        markup.leftFoot = left;
        markup.rightFoot = left;
        var feet = hero.AddComponent<Footprints>();
        feet.characterMarkup = markup;
        feet.stepSound = SoundsConstants.UI_Click;
        hero.SetActive(true);
        // The hero moves after the foot was attached, so the sound must use the foot's world
        // position at the moment of the step: 4 - 0.3 = 3.7 on x, with z still 2.
        hero.Transform.Position = new Vector3(4, 0, 2);
        feet.LFoot();
        var group = w.Queue(SoundsConstants.UI_Click).Single();
        Assert.Equal(new Vector3(3.7f, 0, 2), group.Transform.Position);
        Assert.Null(feet.leftFootprint);
    }

    [Fact]
    public void An_ambient_clip_of_four_seconds_plays_at_1_16_and_31_seconds_and_stops_with_its_object()
    {
        using var w = new SoundTestWorld();
        w.Load();
        var go = new GameObject("amb");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundLibrary.Of(w.T.Engine).Get("amb4");
        var marker = go.AddComponent<AudioMarker>();
        marker.audioSource = source;
        var starts = new List<int>();
        var was = false;
        go.SetActive(true);
        // Frames are counted as 1/60 s, so the loop covers 33 s: enough for the start at 31 and
        // too short for another 15 s later.
        for (var frame = 1; frame <= 60 * 33; frame++)
        {
            w.T.Frame();
            // A start is the first frame on which the source plays near the beginning of its clip.
            // Several frames can fall below 0.05 s, and comparing with the previous frame counts
            // them once.
            var now = source.isPlaying && source.time < 0.05f;
            if (now && !was) starts.Add((int)MathF.Round(frame / 60f));
            was = now;
        }
        Assert.Equal(new[] { 1, 16, 31 }, starts);
        EngineObject.Destroy(go);
        w.T.Frame();
        Assert.False(((Dornak.Platform.Tweens.Tween)marker.sequence).IsActive);
    }
}
