using System.Numerics;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.ZoneHud;

/// <summary>An obstacle's energy bubble asked to hide every frame (as obstacles out of the avatar's range are) still goes.</summary>
public sealed class BubbleTests : IDisposable
{
    private readonly ZoneHudRig _r = new();

    public void Dispose() => _r.Dispose();

    [Fact]
    public void A_bubble_told_to_hide_every_frame_is_gone_in_a_tenth_of_a_second_and_can_come_back_while_going()
    {
        _r.Avatar(new Vector3(0, 0, -20));
        var obstacle = _r.Obstacle(Vector3.Zero);
        _r.Frame();
        // Shown as the path guide shows it, with the distance checks off.
        obstacle.DisableDistanceCheck();
        obstacle.ShowBubble();
        _r.Seconds(0.5f);
        Assert.True(obstacle.IsBubbleShown);
        // Far from the avatar, the obstacle hides it every frame from now on.
        obstacle.EnableDistanceCheck();
        _r.Seconds(0.15f);
        Assert.False(obstacle.IsBubbleShown);

        obstacle.DisableDistanceCheck();
        obstacle.ShowBubble();
        _r.Seconds(0.5f);
        obstacle.HideBubble();
        _r.Frame();
        obstacle.ShowBubble();
        _r.Seconds(0.3f);
        Assert.True(obstacle.IsBubbleShown, "shown again while it was shrinking away, it stays");
    }
}
