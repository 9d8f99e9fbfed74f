/*
 * Fills a zone with an avatar, five obstacles and a fog cloud through ZoneThingsRig, then measures
 * the managed memory that a settled frame allocates.
 */
using System.Numerics;
using Dornak.Features.Utils;
using Dornak.Platform;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>A zone's frame with obstacles near and far of the avatar, one under fog, and a fog area allocates nothing.</summary>
public sealed class ZoneThingsAllocationTests : IDisposable
{
    private readonly ZoneThingsRig _z = new();

    public void Dispose() => _z.Dispose();

    [Fact]
    public void Obstacles_in_and_out_of_range_and_their_fog_allocate_nothing_a_frame()
    {
        _z.Hold(ResourceType.ExpeditionsEnergy, 100);
        var avatar = _z.AddAvatar(Vector3.Zero);
        var lockRock = _z.AddObstacle(new Vector3(30, 0, 0));
        _z.AddCloud(new Vector3(0, 0, 9), lockRock);
        _z.AddObstacle(new Vector3(0, 0, 8));
        _z.AddObstacle(new Vector3(2, 0, 1));
        _z.AddObstacle(new Vector3(-1, 0, -2));
        _z.AddObstacle(new Vector3(20, 0, 0));
        _z.Frame();
        // Confirms that the scene really mixes near and far before measuring. The obstacles at (2,
        // 0, 1) and (-1, 0, -2) are nearest, each about 2.24 away; the next is 8 away.
        Assert.Equal(2, avatar.obstaclesDistanceSorted.Count);
        Assert.Equal(0, SteadyAllocation.Bytes(_z.Frame, times: 60, warmUp: 30));
    }
}
