/*
 * Tests the camera rig by placing virtual cameras and stepping frames, then reading where the real
 * camera ended up. A CameraBrain on the main camera picks the live virtual camera and blends
 * position and lens toward it; a state-driven rig does the same among its own children, led by an
 * animator. The remaining tests cover damped following, a cart on a path and the conversions
 * between screen and world.
 */
using System.Numerics;
using Dornak.Platform.Animation;
using Dornak.Platform.Cameras;

namespace Dornak.Platform.Tests.Cameras;

public sealed class CameraRigTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Nothing is set for the camera to follow, so it stays where it was put, and the expected
    /// blends can be worked out from these positions.
    /// </summary>
    private static VirtualCamera Fixed(string name, Vector3 at, int priority, float fov = 40f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var v = go.AddComponent<VirtualCamera>();
        v.priority = priority;
        v.fieldOfView = fov;
        return v;
    }

    private static (Camera Camera, CameraBrain Brain) MainCam(BlendStyle style, float time)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        var brain = go.AddComponent<CameraBrain>();
        brain.defaultBlend = new CameraBlendDefinition(style, time);
        return (cam, brain);
    }

    /// <summary>
    /// The weight is the curve's value after the given part of a one second blend. Linear returns
    /// the time itself; EaseInOut is 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625, which
    /// puts X at 1.5625 and the field of view at 43.125. A cut is complete after a single frame.
    /// </summary>
    [Theory]
    [InlineData(BlendStyle.Linear, 0.25f, 0.25f)]
    [InlineData(BlendStyle.Linear, 0.5f, 0.5f)]
    [InlineData(BlendStyle.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(BlendStyle.EaseInOut, 0.5f, 0.5f)]
    [InlineData(BlendStyle.EaseInOut, 1f, 1f)]
    [InlineData(BlendStyle.Cut, 0.05f, 1f)]
    public void The_brain_blends_position_and_lens_over_the_blend_curve(BlendStyle style, float seconds, float weight)
    {
        var (cam, brain) = MainCam(style, 1f);
        var a = Fixed("A", Vector3.Zero, 10, fov: 40);
        var b = Fixed("B", new Vector3(10, 0, 0), 5, fov: 60);
        // One frame makes A live before B outranks it; otherwise there would be nothing to blend
        // from.
        _t.Frame(0.05f);
        Assert.Same(a, brain.ActiveVirtualCamera);
        b.priority = 20;
        // Rounding matters: a float quotient may land just under the whole number, and a plain
        // cast would then lose a frame.
        var frames = (int)MathF.Round(seconds / 0.05f);
        for (var i = 0; i < frames; i++) _t.Frame(0.05f);
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(10f * weight, cam.Transform.Position.X, 3);
        Assert.Equal(40f + 20f * weight, cam.fieldOfView, 3);
        Assert.Equal(weight < 1f, brain.IsBlending);
        Assert.True(b.IsLive);
    }

    [Fact]
    public void A_state_driven_camera_follows_its_animator_and_reports_blending()
    {
        // The brain cuts, so any gradual movement seen below comes from the rig's own one second
        // blend. The animator's transitions take no time either and add no delay.
        var (cam, brain) = MainCam(BlendStyle.Cut, 0f);
        var follow = Fixed("Follow", Vector3.Zero, 0);
        var focus = Fixed("Focus", new Vector3(0, 0, 8), 0);
        var rigGo = new GameObject("Rig");
        var states = rigGo.AddComponent<Animator>();
        states.RuntimeAnimatorController = new AnimatorController
        {
            parameters = { new AnimatorParameterDef { name = "IsFocusingState", type = AnimatorParameterType.Bool } },
            clips = { new AnimationClipDef { name = "Still", loop = true } },
            states = { new AnimatorStateDef { name = "Follow", clip = "Still" }, new AnimatorStateDef { name = "Focus", clip = "Still" } },
            transitions =
            {
                new AnimatorTransitionDef { from = "Follow", to = "Focus", duration = 0, conditions = { new() { parameter = "IsFocusingState", mode = ConditionMode.If } } },
                new AnimatorTransitionDef { from = "Focus", to = "Follow", duration = 0, conditions = { new() { parameter = "IsFocusingState", mode = ConditionMode.IfNot } } },
            },
        };
        var rig = rigGo.AddComponent<StateDrivenCamera>();
        rig.animatedTarget = states;
        rig.defaultBlend = new CameraBlendDefinition(BlendStyle.Linear, 1f);
        rig.instructions.Add(new StateDrivenCamera.Instruction { state = "Follow", camera = follow });
        rig.instructions.Add(new StateDrivenCamera.Instruction { state = "Focus", camera = focus });
        // With the rig as owner, the two cameras are its children and do not compete for the
        // brain, which is why the brain reports the rig as active.
        follow.Owner = rig;
        focus.Owner = rig;
        _t.Frames(2);
        Assert.Same(rig, brain.ActiveVirtualCamera);
        Assert.Equal(0f, cam.Transform.Position.Z, 3);
        states.SetBool("IsFocusingState", true);
        // Thirty frames are half of the linear blend, so Z is near 4 of 8. Forty more make about
        // 1.17 s, and the blend is over.
        _t.Frames(30);
        Assert.True(rig.IsBlending);
        Assert.InRange(cam.Transform.Position.Z, 3.5f, 4.5f);
        _t.Frames(40);
        Assert.False(rig.IsBlending);
        Assert.Equal(8f, cam.Transform.Position.Z, 3);
        Assert.True(focus.IsLive);
        Assert.False(follow.IsLive);
    }

    [Fact]
    public void A_follow_camera_closes_in_on_its_target_with_damping()
    {
        MainCam(BlendStyle.Cut, 0);
        var target = new GameObject("Hero");
        var v = Fixed("Follow", Vector3.Zero, 10);
        v.follow = target.Transform;
        v.followOffset = new Vector3(0, 5, -5);
        v.damping = new Vector3(0.5f, 0.5f, 0.5f);
        // The first frame puts the camera straight at its offset, with no damping from where it
        // was created. Damping applies to the target's later movement.
        _t.Frame();
        Assert.Equal(new Vector3(0, 5, -5), v.State.Position);
        target.Transform.Position = new Vector3(10, 0, 0);
        _t.Frames(15); // a quarter second: part of the way
        Assert.InRange(v.State.Position.X, 3f, 9f);
        _t.Frames(120);
        Assert.Equal(10f, v.State.Position.X, 1);
    }

    [Fact]
    public void A_dolly_cart_travels_the_path_length_and_stops_at_its_end()
    {
        var path = new GameObject("Path").AddComponent<SmoothPath>();
        path.SetWaypoints([Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10)]);
        Assert.Equal(10f, path.PathLength, 2);
        Assert.Equal(5f, path.EvaluatePositionAtDistance(5f).Z, 2);
        var cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.path = path;
        cart.speed = 4f;
        // At 4 units a second the cart covers 4 units in 60 frames. The next 120 would take it to
        // 12, so it must be held at the path's length of 10.
        _t.Frames(60);
        Assert.Equal(4f, cart.position, 1);
        Assert.Equal(4f, cart.Transform.Position.Z, 1);
        _t.Frames(120);
        Assert.Equal(10f, cart.position, 3);
    }

    [Fact]
    public void Screen_conversions_and_the_visibility_test_agree()
    {
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var ahead = new Vector3(0, 0, 10);
        var vp = cam.WorldToViewportPoint(ahead);
        Assert.Equal(0.5f, vp.X, 3);
        Assert.Equal(10f, vp.Z, 3);
        Assert.Equal(ahead.Z, cam.ViewportToWorldPoint(vp).Z, 2);
        Assert.True(cam.IsVisible(ahead, 0.5f));
        Assert.False(cam.IsVisible(new Vector3(0, 0, -10), 0.5f));
        // At depth 10 a 60 degree view reaches about 5.8 units up or down, so a point 100 units to
        // the side is outside for any ordinary screen shape.
        Assert.False(cam.IsVisible(new Vector3(100, 0, 10), 0.5f));
        Assert.False(cam.IsInFront(new Vector3(0, 0, -1)));
        go.Transform.Position = new Vector3(0, 10, 0);
        // A pitch of 90 degrees looks straight down from height 10, so the ray through the
        // screen's centre meets the ground at the origin.
        go.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        Assert.True(cam.ScreenPointToGround(new Vector2(Screen.Width / 2f, Screen.Height / 2f), 0f, out var ground));
        Assert.Equal(Vector3.Zero, ground, new Approx(1e-3f));
    }

    /// <summary>
    /// Compares by distance, because the turn and the projection leave small rounding errors. The
    /// hash is constant since two vectors that count as equal must not have different hashes.
    /// </summary>
    private sealed class Approx(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
