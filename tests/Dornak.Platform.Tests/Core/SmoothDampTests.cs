/*
 * Checks that a smoothing step with zero elapsed time changes neither position nor velocity, and
 * that later steps still reach the target.
 */
using System.Numerics;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

public class SmoothDampTests
{
    [Theory]
    [InlineData(5f, 5f)]  // resting on the target while the game is paused
    [InlineData(0f, 10f)] // moving toward it while paused
    public void A_paused_frame_leaves_the_follower_where_it_is_and_it_moves_on_afterwards(float start, float target)
    {
        var velocity = 0f;
        // One ordinary step first, so that in the moving case the pause meets a velocity that is
        // not zero.
        var x = MathUtil.SmoothDamp(start, target, ref velocity, 0.3f, 0.1f);
        var before = velocity;
        var paused = MathUtil.SmoothDamp(x, target, ref velocity, 0.3f, 0f);
        Assert.Equal(x, paused);
        Assert.Equal(before, velocity);
        // 200 steps of 1/60 s are about 3.3 s, eleven times the smoothing time of 0.3 s.
        for (var i = 0; i < 200; i++) x = MathUtil.SmoothDamp(x, target, ref velocity, 0.3f, 1f / 60f);
        Assert.True(float.IsFinite(velocity));
        Assert.Equal(target, x, 3);

        var v3 = Vector3.Zero;
        // No distance and no time together: a plain division of the two would give NaN.
        var p = MathUtil.SmoothDamp(new Vector3(target), new Vector3(target), ref v3, 0.3f, 0f);
        Assert.True(float.IsFinite(v3.X) && float.IsFinite(p.X));
    }
}
