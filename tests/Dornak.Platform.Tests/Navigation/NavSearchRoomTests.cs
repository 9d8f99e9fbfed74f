using System.Numerics;
using Dornak.Platform.Navigation;

namespace Dornak.Platform.Tests.Navigation;

/// <summary>
/// A grid's first long search finds room for its open list and its cell chain already made: a stage on a wide map
/// plans its first path across the map mid-fight, and a search that grew its lists then allocated in that frame.
/// </summary>
public sealed class NavSearchRoomTests
{
    /// <summary>A fully walkable grid; with <paramref name="walled"/> a wall across the middle column leaves a gap at the far side only.</summary>
    private static NavGrid Open(int width, int height, bool walled)
    {
        var g = new NavGrid(width, height, 0.5f, 0f, 0f);
        for (var i = 0; i < g.Count; i++)
        {
            g.Baked[i] = !walled || i % width != width / 2 || i / width >= height - 4;
            g.Refresh(i);
        }
        return g;
    }

    [Theory]
    // Open ground corner to corner, then round a wall: the search widens along the wall until it finds the gap.
    [InlineData(64, 64, false)]
    [InlineData(3000, 400, false)]
    [InlineData(200, 200, true)]
    [InlineData(1200, 300, true)]
    [InlineData(3000, 500, true)]
    public void The_first_search_across_a_grid_allocates_nothing(int width, int height, bool walled)
    {
        var from = new Vector3(0.25f, 0f, walled ? 0.25f : height * 0.5f - 0.25f);
        var to = new Vector3(width * 0.5f - 0.25f, 0f, 0.25f);
        // The same search on a grid of its own first, so the runtime's one-off work for the search code (compiling,
        // promoting it while other tests load the machine) is done and what is counted is this grid's first search.
        var path = new NavMeshPath();
        Open(width, height, walled).FindPath(from, to, path);
        // The least of a few first searches, each on a fresh grid: a grid that grows its lists does so in every one,
        // while the runtime's own bytes on the thread at a moment that depends on timing show in one at most.
        var least = long.MaxValue;
        for (var round = 0; round < 3 && least > 0; round++)
        {
            var grid = Open(width, height, walled);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var expanded = grid.FindPath(from, to, path);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            Assert.True(expanded > 0);
        }
        Assert.Equal(0, least);
    }
}
