using Dornak.Features.Pools;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Pools;

/// <summary>Taking back every object a pool made allocates nothing the first time they all lie in it, however many there are.</summary>
public sealed class PoolRoomTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Shell : APoolable
    {
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(33, false)]
    [InlineData(33, true)]
    public void The_first_time_every_object_comes_back_nothing_is_allocated(int count, bool warmed)
    {
        var go = new GameObject("shell");
        var template = go.AddComponent<Shell>();
        go.SetActive(false);
        // Another pool of as many goes first: what the engine itself makes room for, switching that many objects
        // off, is made then, and only this pool's own lists are counted.
        Round(new Pool<Shell>(template), count, new List<Shell>(count), reclaim: true);
        var pool = new Pool<Shell>(template);
        if (warmed) pool.Warm(count / 2);
        var handed = new List<Shell>(count);
        Round(pool, count, handed, reclaim: false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++) pool.Reclaim(handed[i]);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(pool.activeObjects);
        Assert.Equal(count, pool.cachedObjects.Count);
        Assert.Equal(0, bytes);
    }

    private static void Round(Pool<Shell> pool, int count, List<Shell> handed, bool reclaim)
    {
        for (var i = 0; i < count; i++) handed.Add(pool.Get(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        if (reclaim) foreach (var s in handed) pool.Reclaim(s);
    }
}
