/*
 * Runs the cut-scene components in a test engine and checks what they do to transforms and
 * cameras. Each test wires its objects by hand, sets their public fields, lets the engine play
 * frames with _t.Frame() and reads the result back. The order matters for the components that pick
 * up their fields on activation: their objects are kept inactive until the fields are set. xUnit
 * makes a new instance of the class for each test and disposes it afterwards, so every test has
 * its own engine.
 */
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.CutScenes;
using KorvelGames.Expeditions.Utils;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>The cut scenes' small tools: the scripted gun and its bullet, the camera that keeps its parent's size, and the skeleton copy.</summary>
public sealed class CutSceneToolsTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The position is a world position even for a child, because it is set after parenting: a bone
    /// made at (10, 0, 0) under a root at (10, 0, 0) has a local position of zero.
    /// </summary>
    private static Transform At(string name, Vector3 position, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        if (parent is not null) t.SetParent(parent, false);
        t.Position = position;
        return t;
    }

    [Fact]
    public void A_shot_bullet_flies_level_to_its_target_at_its_speed_and_leaves_its_impact_facing_back()
    {
        var gun = new GameObject("Gun").AddComponent<CutSceneGun>();
        gun.bulletLocator = At("Locator", new Vector3(0, 1.5f, 0));
        gun.bulletPrefab = ContentDatabase.For(_t.Engine).GetTemplate("BulletImpact");
        var target = At("Target", new Vector3(0, 0, 3));
        var bulletTemplate = new GameObject("Shot");
        bulletTemplate.SetActive(false);
        bulletTemplate.AddComponent<CutSceneBullet>().impactPrefab = ContentDatabase.For(_t.Engine).GetTemplate("BulletImpact");

        // A template without a cut-scene bullet: the gun says so and sends nothing.
        Assert.Null(gun.Shoot(target));

        var shot = InstancingUtil.Instantiate(bulletTemplate, new Vector3(0, 1.5f, 0));
        shot.SetActive(true);
        var bullet = shot.GetComponent<CutSceneBullet>()!;
        bullet.SetTarget(gun.bulletSpeed, target);
        // Counted after the shot is made, so only what the hit leaves under the root changes the
        // number, and the newest child read below is the impact.
        var impacts = InstancingUtil.root.ChildCount;
        _t.Frame();
        // One frame at 15 units a second moves the bullet 15 / 60 = 0.25 along z. Its height stays
        // 1.5 although the target lies at height 0.
        Assert.Equal(new Vector3(0, 1.5f, 15f / 60f), bullet.Transform.Position);
        // Three units at 0.25 a frame take 12 frames; the limit of 20 ends the loop if the bullet
        // never arrives.
        for (var i = 0; i < 20 && bullet.IsAlive; i++) _t.Frame();
        Assert.False(bullet.IsAlive);
        Assert.Equal(new Vector3(0, 1.5f, 3), bullet.Transform.Position);
        Assert.Equal(impacts + 1, InstancingUtil.root.ChildCount);
        var impact = InstancingUtil.root.GetChild(InstancingUtil.root.ChildCount - 1);
        Assert.Equal(new Vector3(0, 1.5f, 3), impact.Position);
        // Facing back along -z: forward turned half a turn.
        var forward = Vector3.Transform(Vector3.UnitZ, impact.Rotation);
        Assert.Equal(-1f, forward.Z, 3);
    }

    [Fact]
    public void A_camera_takes_its_parent_cameras_size_at_creation_and_after_every_frame_it_changed()
    {
        var parent = new GameObject("Main").AddComponent<Camera>();
        parent.orthographicSize = 7f;
        var go = new GameObject("Overlay");
        // Inactive until parentCamera is set, so the copy made on activation already has a camera
        // to read.
        go.SetActive(false);
        var own = go.AddComponent<Camera>();
        go.AddComponent<CameraInheritedSize>().parentCamera = parent;
        go.SetActive(true);
        Assert.Equal(7f, own.orthographicSize);
        parent.orthographicSize = 9.5f;
        _t.Frame();
        Assert.Equal(9.5f, own.orthographicSize);
    }

    [Fact]
    public void A_clone_skeleton_follows_the_bones_named_like_its_own_and_leaves_the_others()
    {
        var source = At("Root", Vector3.Zero);
        var sourceArm = At("Arm", Vector3.Zero, source);
        var sourceHip = At("Hip", Vector3.Zero, source);
        At("Leg", Vector3.Zero, sourceHip);
        // The clone lists Hip before Arm, lacks Leg and has an extra Tail, so pairing by index or
        // by count would go wrong where pairing by name does not.
        var clone = At("Root", new Vector3(10, 0, 0));
        var cloneHip = At("Hip", new Vector3(10, 0, 0), clone);
        var cloneArm = At("Arm", new Vector3(10, 0, 0), clone);
        var tail = At("Tail", new Vector3(10, 0, 0), clone);
        tail.LocalPosition = new Vector3(0, 0, -1);

        var go = new GameObject("Copier");
        go.SetActive(false);
        var copy = go.AddComponent<CloneSkeletalMovement>();
        copy.cloneSkeletonRoot = clone;
        copy.isActivateOnAwake = true;
        go.SetActive(true);
        copy.Initialize(source);
        // Root, Arm and Hip exist on both sides. Leg has no bone in the clone and Tail none in the
        // source, so neither is paired.
        Assert.Equal("Attached bones count: 3", copy.BonesCountInfo);
        Assert.Equal(["Arm", "Hip", "Root"], copy.cloneBones.Select(b => b.GameObject.Name));

        sourceArm.LocalPosition = new Vector3(0, 2, 0);
        sourceHip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        _t.Frame();
        Assert.Equal(new Vector3(0, 2, 0), cloneArm.LocalPosition);
        Assert.Equal(sourceHip.LocalRotation, cloneHip.LocalRotation);
        Assert.Equal(new Vector3(0, 0, -1), tail.LocalPosition);

        copy.DeactivateCloning();
        sourceArm.LocalPosition = new Vector3(0, 3, 0);
        _t.Frame();
        // The arm keeps the pose of the last copied frame: it neither follows the source to 3 nor
        // goes back to its start.
        Assert.Equal(new Vector3(0, 2, 0), cloneArm.LocalPosition);
    }

    [Fact]
    public void A_skeleton_copy_without_both_roots_pairs_nothing()
    {
        var copy = new GameObject("Copier").AddComponent<CloneSkeletalMovement>();
        copy.cloneSkeletonRoot = At("Root", Vector3.Zero);
        Assert.False(copy.IsValid);
        copy.Attach();
        Assert.Empty(copy.cloneBones);
    }
}
