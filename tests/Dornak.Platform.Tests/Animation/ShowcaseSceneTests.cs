/*
 * Runs the game's own Showcase scene for fifteen simulated seconds and checks that its fighter,
 * particles, cameras and cut scene work together. The test validates the content, loads the scene,
 * then steps frame by frame, noting passing effects as they appear, and judges the totals once the
 * run is over.
 */
using Dornak.Platform.Animation;
using Dornak.Platform.Cameras;
using Dornak.Platform.Particles;
using Dornak.Platform.Showcase;

namespace Dornak.Platform.Tests.Animation;

public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly TestEngine _t = new(ownContent: false);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_showcase_attacks_on_events_blends_cameras_and_plays_its_cut_scene()
    {
        var errors = ContentDatabase.For(_t.Engine).Validate();
        // Errors count here when the file name contains one of these three words; errors in other
        // content do not fail this test.
        Assert.DoesNotContain(errors, e => e.File.Contains("Showcase") || e.File.Contains("Controller") || e.File.Contains("CameraStates"));
        _t.Engine.Scenes.LoadScene("Showcase");
        var fighter = GameObject.FindObjectOfType<ShowcaseFighter>()!;
        var brain = GameObject.FindObjectOfType<CameraBrain>()!;
        var cut = GameObject.FindObjectOfType<PlayableDirector>()!;
        var burst = GameObject.Find("Hit Burst")!.GetComponent<ParticleSystem>()!;
        var stopped = 0;
        cut.Stopped += _ => stopped++;
        var sawBurst = false;
        var sawBlend = false;
        var sawShot = false;
        var sawConfetti = false;
        var confetti = GameObject.Find("Chest")!.Transform.Find("Confetti")!.GetComponent<ParticleSystem>()!;
        // The run is 900 frames. The flags latch with |= because a burst, a blend or a shot is
        // brief and may be over by the last frame, when the asserts run.
        for (var i = 0; i < 60 * 15; i++)
        {
            _t.Frame();
            sawBurst |= burst.particleCount > 20;
            sawBlend |= GameObject.FindObjectOfType<StateDrivenCamera>()!.IsBlending;
            sawShot |= brain.ActiveVirtualCamera?.Name == "ShotCam";
            sawConfetti |= confetti.particleCount > 10;
        }
        Assert.True(fighter.Hits >= 5);
        Assert.True(sawBurst);
        Assert.True(sawBlend);
        Assert.True(sawShot);
        Assert.True(sawConfetti);
        Assert.Equal(1, stopped);
        Assert.True(GameObject.Find("Chest")!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().IsName("Closed"));
    }
}
