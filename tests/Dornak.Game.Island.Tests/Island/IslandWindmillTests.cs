/*
 * Loads the home scene in a bare test engine and steps it 150 frames, checking that the windmill's
 * rotor turns and the buoy rises and sinks. Starting values are read before the first frame, since
 * both move as soon as frames run.
 */
using System.Numerics;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Island;

public sealed class IslandWindmillTests
{
    [Fact]
    public void The_home_island_turns_its_windmill_by_a_system_and_bobs_its_buoy_by_a_tween()
    {
        using var t = new CoreTestEngine();
        var scene = t.Engine.Scenes.LoadScene("Home");
        var rotor = scene.GetRootGameObjects().Single(g => g.Name == "Windmill").Transform.Find("Rotor")!;
        var buoy = scene.GetRootGameObjects().Single(g => g.Name == "Buoy").Transform;
        Assert.True(rotor.GameObject.GetEntity().Has<TurnComponent>());
        var startRotation = rotor.LocalRotation;
        var startHeight = buoy.LocalPosition.Y;
        var heights = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            t.Frame();
            // Sampled each frame because the crest falls somewhere inside the run and the last
            // height alone would miss it.
            heights.Add(buoy.LocalPosition.Y);
        }
        // That makes 175 degrees, still short of the half turn after which the angle between the
        // rotations would shrink.
        Assert.True(MathUtil.Angle(startRotation, rotor.LocalRotation) > 90); // 70 degrees a second for 2.5 s
        Assert.Equal(startHeight + 0.35f, heights.Max(), 2);                 // up to its crest...
        Assert.True(heights[^1] < heights.Max() - 0.1f);                    // ...and back down
        Assert.True(Vector3.Distance(Vector3.Zero, buoy.LocalPosition) > 0);
    }
}
