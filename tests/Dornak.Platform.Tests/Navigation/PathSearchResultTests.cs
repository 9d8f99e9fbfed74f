using System.Numerics;
using Dornak.Platform.Navigation;

namespace Dornak.Platform.Tests.Navigation;

/// <summary>
/// The paths a grid plans stay the ones it has always planned, bit for bit: a crowd's paths decide where every
/// enemy walks, and so what a replay or a saved fight shows. Many searches over grids with scattered blocked
/// cells (the border rows and columns too, where a search reads its neighbours with bounds tests), reachable and
/// unreachable goals, starts and goals off the mesh: every corner, status and count of cells expanded is folded
/// into one digest, pinned to what the search has given since these grids were first planned on.
/// </summary>
public sealed class PathSearchResultTests
{
    private static NavGrid Scattered(int width, int height, float cell, double blocked, Random rng)
    {
        var g = new NavGrid(width, height, cell, -width * cell * 0.5f, -height * cell * 0.3f);
        for (var i = 0; i < g.Count; i++)
        {
            g.Baked[i] = rng.NextDouble() >= blocked;
            g.Heights[i] = (i % 5) * 0.01f;
            g.Refresh(i);
        }
        return g;
    }

    private static Vector3 Anywhere(NavGrid g, Random rng) => new(
        g.OriginX + (float)(rng.NextDouble() * 1.1 - 0.05) * g.Width * g.CellSize,
        0f,
        g.OriginZ + (float)(rng.NextDouble() * 1.1 - 0.05) * g.Height * g.CellSize);

    private static ulong Fold(ulong h, int v)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= 1099511628211UL;
        }
        return h;
    }

    private static ulong Fold(ulong h, float v) => Fold(h, BitConverter.SingleToInt32Bits(v));

    [Theory]
    // Open ground, a few rocks, a thick wood where many goals are cut off; a one-cell-wide strip; a tall narrow grid.
    [InlineData(1, 24, 24, 0.5f, 0.0, 0x65e477392e3675b1UL)]
    [InlineData(2, 40, 30, 0.25f, 0.08, 0x33ee5f9300668bbcUL)]
    [InlineData(3, 32, 32, 1f, 0.3, 0x0c3aff5cabbf8fbeUL)]
    [InlineData(4, 60, 1, 0.5f, 0.05, 0xffba202023115dbaUL)]
    [InlineData(5, 3, 50, 0.5f, 0.15, 0xa1d9973c20ec27dbUL)]
    public void Paths_over_scattered_blocked_cells_are_the_ones_always_planned(int seed, int width, int height, float cell, double blocked, ulong expected)
    {
        var rng = new Random(seed);
        var grid = Scattered(width, height, cell, blocked, rng);
        var path = new NavMeshPath();
        var h = 14695981039346656037UL;
        for (var k = 0; k < 300; k++)
        {
            var expanded = grid.FindPath(Anywhere(grid, rng), Anywhere(grid, rng), path);
            h = Fold(h, expanded);
            h = Fold(h, (int)path.Status);
            h = Fold(h, path.CornerCount);
            foreach (var c in path.Corners)
            {
                h = Fold(h, c.X);
                h = Fold(h, c.Y);
                h = Fold(h, c.Z);
            }
        }
        Assert.Equal($"{expected:x16}", $"{h:x16}");
    }
}
