/*
 * Drives the zone camera rig, the culling mask and the cut scenes frame by frame on a test engine
 * that each test creates and disposes. Focus requests go into the CameraTargetHandler, which
 * serves one at a time and keeps the rest queued. A cut scene goes through CutScenesHandler, which
 * plays it, and while it runs the HUD is hidden and the same focus camera is held. Frame lengths
 * are passed explicitly, so timers are counted in exact frames.
 */
using System.Numerics;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Cameras;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>The zone camera's focus queue, camera layers, the HUD hiding for cut scenes and a cut scene played once.</summary>
public sealed class ZoneCameraTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a rig whose object stays inactive until its focus camera is assigned, so the handler
    /// finds the field filled when it wakes. The size of 6 is the resting size: focusing changes
    /// it, and stopping must bring it back.
    /// </summary>
    private static CameraTargetHandler Handler()
    {
        var go = new GameObject("Rig");
        go.SetActive(false);
        var focus = new GameObject("Focus").AddComponent<VirtualCamera>();
        focus.orthographicSize = 6;
        var h = go.AddComponent<CameraTargetHandler>();
        h.focusingVirtualCamera = focus;
        go.SetActive(true);
        return h;
    }

    /// <summary>
    /// Both values of autoStop must behave alike here, because stopping by itself depends on an
    /// arrival that this rig never reports.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_transform_focus_waits_for_the_first_to_arrive_and_its_timer_to_run_out(bool autoStop)
    {
        var h = Handler();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var log = new List<string>();
        h.FocusAtTransform(a, 2, autoStop, () => log.Add("start A"), () => log.Add("end A"));
        h.FocusAtTransform(b, 1, autoStop, () => log.Add("start B"), null);
        _t.Engine.Frame(0.5f);
        // One frame takes A off the queue and leaves B waiting. The camera has gone from its
        // resting size of 6 to 3.
        Assert.Equal(1, h.Queued);
        Assert.Equal(3f, h.focusingVirtualCamera!.orthographicSize);
        Assert.Same(a, h.focusingVirtualCamera.Follow);
        // Without a state-driven camera the rig never reports a blend: the focus rests on its target until stopped.
        for (var i = 0; i < 4; i++) _t.Engine.Frame(0.5f);
        Assert.Equal(1, h.Queued);
        // Stop releases the target and the size at once, but it does not let the next request in:
        // B stays queued until A's timer has run out.
        h.Stop();
        Assert.Null(h.focusingVirtualCamera.Follow);
        Assert.Equal(6f, h.focusingVirtualCamera.orthographicSize);
        // The stopped focus's timer still runs out (2 s: sixteen frames of 0.125 s), then the second request starts.
        for (var i = 0; i < 16; i++) _t.Engine.Frame(0.125f);
        // The 16 frames use up exactly 2 s, yet B is still queued. It is taken only in the frame
        // after that.
        Assert.Equal(1, h.Queued);
        _t.Engine.Frame(0.125f);
        Assert.Equal(0, h.Queued);
        Assert.Same(b, h.focusingVirtualCamera.Follow);
        // A was stopped by hand before any arrival, so its end callback is not run.
        Assert.DoesNotContain("end A", log);
    }

    [Fact]
    public void A_path_focus_calls_back_at_its_start_and_end_and_then_frees_the_camera()
    {
        var h = Handler();
        var track = new GameObject("Track").AddComponent<SmoothPath>();
        var cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.path = track;
        cart.speed = 10;
        h.pathLookTrack = track;
        h.pathLookCart = cart;
        var log = new List<string>();
        // The two points are 10 apart and the cart moves 10 units a second, so the run takes about
        // a second of the 0.1 s frames below.
        h.FocusAtPath(new[] { Vector3.Zero, new Vector3(10, 0, 0) }, 1, true, () => log.Add("start"), () => log.Add("end"));
        _t.Engine.Frame(0.1f);
        Assert.Equal(new[] { "start" }, log);
        Assert.True(h.IsFocusing);
        // Leaves as soon as both callbacks are in. The limit of 30 frames, 3 s, keeps a focus that
        // never ends from hanging the test; the next assertion then fails instead.
        for (var i = 0; i < 30 && log.Count < 2; i++) _t.Engine.Frame(0.1f);
        Assert.Equal(new[] { "start", "end" }, log);
        Assert.False(h.IsFocusing);
        Assert.Null(h.focusingVirtualCamera!.Follow);
    }

    /// <summary>
    /// In the first row, showing turns 1 into 41 (bits 0, 3 and 5) and hiding takes it back to 1.
    /// In the second, layer 3 was visible from the start and hiding still clears it, leaving 0:
    /// earlier visibility is not remembered.
    /// </summary>
    [Theory]
    // mask before, shown, then hidden: a hide after its show restores the mask when the layers were hidden before
    [InlineData(0b0000_0001, (1 << 3) | (1 << 5), (1 << 3) | (1 << 5), 0b0000_0001)]
    [InlineData(1 << 3, 1 << 3, 1 << 3, 0)]
    public void Showing_then_hiding_layers_restores_the_mask(int before, int shown, int hidden, int after)
    {
        var c = new GameObject("Cam").AddComponent<CameraCullingHandler>();
        c.cullingMask = before;
        c.ShowLayers(shown);
        c.HideLayers(hidden);
        Assert.Equal(after, c.CullingMask);
    }

    [Fact]
    public void A_cut_scene_hides_the_hud_holds_the_camera_plays_once_and_frees_the_camera_when_it_ends()
    {
        var services = new GameObject("Services");
        var show = services.AddComponent<InterfaceShowHandler>();
        var cutScenes = services.AddComponent<CutScenesHandler>();
        var h = Handler();
        var hud = new GameObject("Hud");
        var hudCanvas = hud.AddComponent<Canvas>();
        hud.AddComponent<InterfaceShowReceiver>();
        var skip = new GameObject("Skip");
        // Kept inactive until isReversed is set, so the receiver does not wake with the normal
        // meaning. Reversed, this canvas shows only while the HUD is hidden.
        skip.SetActive(false);
        var skipCanvas = skip.AddComponent<Canvas>();
        skip.AddComponent<InterfaceShowReceiver>().isReversed = true;
        skip.SetActive(true);
        // The object's name becomes the last part of the saved key checked below, so renaming it
        // changes which flag is read.
        var scene = new GameObject("Zone1Intro");
        scene.SetActive(false);
        var director = scene.AddComponent<PlayableDirector>();
        director.duration = 3;
        var player = scene.AddComponent<CutScenePlayer>();
        player.cameraTarget = new GameObject("Target").Transform;
        scene.SetActive(true);
        // This frame settles the state before the scene: HUD on, skip canvas off. The later
        // assertions expect exactly the opposite.
        _t.Frame();
        Assert.True(hudCanvas.Enabled);
        Assert.False(skipCanvas.Enabled);

        cutScenes.AddPlayer(player);
        _t.Engine.Frame(0.125f);
        Assert.True(player.IsPlayed);
        Assert.Single(cutScenes.playersList);
        Assert.False(hudCanvas.Enabled);
        Assert.True(skipCanvas.Enabled);
        Assert.True(h.HeldByCutScene);
        Assert.Same(player.cameraTarget, h.focusingVirtualCamera!.Follow);

        // 24 frames of 0.125 s make up the director's 3 s. The end must undo all of it: list, HUD,
        // skip canvas and camera hold.
        for (var i = 0; i < 24; i++) _t.Engine.Frame(0.125f);
        Assert.Empty(cutScenes.playersList);
        Assert.True(hudCanvas.Enabled);
        Assert.False(skipCanvas.Enabled);
        Assert.False(h.HeldByCutScene);
        Assert.Null(h.focusingVirtualCamera.Follow);
        Assert.True(new Dornak.Features.Savables.SavableBool("Expeditions_cutsceneplayer_Zone1Intro").Value);

        // The played flag is now stored, so a second request is turned away: nothing is listed and
        // the director stays stopped.
        cutScenes.AddPlayer(player);
        Assert.Empty(cutScenes.playersList);
        Assert.Equal(DirectorState.Stopped, director.State);
        Assert.NotNull(show);
    }
}
