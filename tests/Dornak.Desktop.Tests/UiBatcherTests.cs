using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Desktop.Tests;

/// <summary>
/// The UI's pieces put in drawing order: those of one texture together wherever nothing lies between them,
/// and wherever two pieces overlap, the one drawn later still drawn later (so the picture is the same).
/// </summary>
public sealed class UiBatcherTests
{
    private static void Box(UiBatcher b, uint texture, float x, float y, float w, float h)
    {
        b.NextItem();
        b.Quad(texture, new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), 0, 0, 1, 1, 0xffffffff);
    }

    /// <summary>The pieces in drawing order, each by the item it came from (its place in the list before ordering).</summary>
    private static List<int> Ordered(UiBatcher b)
    {
        b.Order(1280, 720);
        var order = new List<int>();
        foreach (var p in b.Pieces) order.Add(p.Order);
        return order;
    }

    private static int Runs(UiBatcher b)
    {
        var runs = 0;
        UiPiece? last = null;
        foreach (var p in b.Pieces)
        {
            if (last is not { } l || !l.SameBatch(p)) runs++;
            last = p;
        }
        return runs;
    }

    [Fact]
    public void Apart_pieces_of_two_textures_go_out_as_two_runs_and_overlapping_ones_keep_their_order()
    {
        var b = new UiBatcher();
        // Four health bars apart from each other: plate (texture 1) and its number (texture 2) on top.
        for (var i = 0; i < 4; i++)
        {
            Box(b, 1, i * 200, 100, 120, 20);
            Box(b, 2, i * 200 + 40, 102, 40, 16);
        }
        var order = Ordered(b);
        Assert.Equal(2, Runs(b));
        Assert.Equal([0, 2, 4, 6, 1, 3, 5, 7], order);

        // A plate over a number over a plate: three runs, in the order they were given.
        b.Clear();
        Box(b, 1, 0, 0, 100, 100);
        Box(b, 2, 50, 50, 100, 100);
        Box(b, 1, 100, 100, 100, 100);
        Assert.Equal([0, 1, 2], Ordered(b));
        Assert.Equal(3, Runs(b));
    }

    [Fact]
    public void Pieces_of_different_clips_never_share_a_run_and_a_clip_bounds_what_a_piece_covers()
    {
        var b = new UiBatcher();
        // A scroll view's row clipped away above the view does not hold back a plate drawn after it over that spot.
        b.SetClip(true, new Rect(0, 300, 400, 200));
        Box(b, 1, 0, 100, 100, 100);
        b.SetClip(false, default);
        Box(b, 2, 0, 100, 100, 100);
        Box(b, 1, 500, 100, 100, 100);
        Ordered(b);
        var pieces = b.Pieces.ToArray();
        Assert.Equal(3, pieces.Length);
        Assert.All(pieces, p => Assert.Equal(0, p.Depth));
        Assert.All(pieces.Where(p => p.Clip == 1), p => Assert.True(p.Y1 <= p.Y0, "the clipped row covers nothing"));
        Assert.Equal(3, Runs(b));
    }

    [Fact]
    public void However_pieces_lie_every_pair_overlapping_on_screen_keeps_its_order_and_one_texture_alone_is_one_run()
    {
        var random = new Random(47);
        for (var round = 0; round < 200; round++)
        {
            var b = new UiBatcher();
            var n = random.Next(2, 120);
            var boxes = new List<(uint Tex, float X, float Y, float W, float H)>();
            for (var i = 0; i < n; i++)
            {
                (uint Tex, float X, float Y, float W, float H) box = ((uint)random.Next(1, 4), random.NextSingle() * 1400 - 60, random.NextSingle() * 800 - 40, 4 + random.NextSingle() * 300, 4 + random.NextSingle() * 120);
                boxes.Add(box);
                Box(b, box.Tex, box.X, box.Y, box.W, box.H);
            }
            var position = new int[n];
            var order = Ordered(b);
            for (var k = 0; k < order.Count; k++) position[order[k]] = k;
            Assert.Equal(n, order.Distinct().Count());
            for (var i = 0; i < n; i++)
            for (var j = i + 1; j < n; j++)
            {
                var (p, q) = (boxes[i], boxes[j]);
                // Where they overlap inside the window (outside it nothing shows, in whatever order).
                var overlap = MathF.Max(p.X, q.X) < MathF.Min(MathF.Min(p.X + p.W, q.X + q.W), 1280) && MathF.Max(MathF.Max(p.X, q.X), 0) < MathF.Min(p.X + p.W, q.X + q.W)
                    && MathF.Max(p.Y, q.Y) < MathF.Min(MathF.Min(p.Y + p.H, q.Y + q.H), 720) && MathF.Max(MathF.Max(p.Y, q.Y), 0) < MathF.Min(p.Y + p.H, q.Y + q.H);
                if (overlap) Assert.True(position[i] < position[j], $"round {round}: piece {j} overlaps {i} but went out first");
            }
            // Vertices follow their pieces: each piece's four corners are the box it was given.
            foreach (var piece in b.Pieces)
            {
                var box = boxes[piece.Order];
                Assert.Equal((box.X, box.Y), (b.Vertices[piece.First].X, b.Vertices[piece.First].Y));
            }
        }

        var one = new UiBatcher();
        for (var i = 0; i < 300; i++) Box(one, 7, i % 40 * 30, i / 40 * 30, 50, 50);
        Ordered(one);
        Assert.Equal(1, Runs(one));
    }
}
