/*
 * Pins the arithmetic behind a prize wheel and the item craft prices. The layout tests build a
 * wheel through the Wheel helper, which runs WheelLayout.Apply on fresh pieces, then read the
 * angles back or ask GetIndex which slice lies under an angle. The boundary test places its slices
 * by hand instead, so that the edges fall on exact numbers. Slice size, pointer reading and craft
 * cost are checked by direct calls.
 */
using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Shops;
using Dornak.Features.Utils;
using ItemsBalance = Dornak.Features.Utils.Balance.Items;

namespace Dornak.Game.Tests.Shops;

/// <summary>The wheel's arithmetic: slice shares and angles, the slice under an end angle, slice sizes, craft prices.</summary>
public class WheelLayoutTests
{
    private static (List<WheelPiece> pieces, WheelPiece special) Wheel(int count, float specialChance)
    {
        var pieces = Enumerable.Range(0, count).Select(i => new WheelPiece { itemType = (ItemType)i }).ToList();
        var special = new WheelPiece();
        WheelLayout.Apply(pieces, special, specialChance);
        return (pieces, special);
    }

    [Fact]
    public void Six_slices_and_a_special_at_20_percent_span_48_degrees_each_and_the_special_264_to_336()
    {
        // The special takes 20 % of 360, which is 72 degrees; the other 80 % split six ways gives
        // 48 each. Slice 0 is centred on 0, so it runs from -24 to 24, slice 5 ends at 5 * 48 + 24
        // = 264, and the special fills the gap up to 336, which is -24 again.
        var (pieces, special) = Wheel(6, 20);
        Assert.All(pieces, p => Assert.Equal(80f / 6, p.chance, 4));
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(48f * i, pieces[i].centerAngle, 3);
            Assert.Equal(24f, pieces[i].halfAngle, 3);
            Assert.Equal(48f * i + 24f, pieces[i].rightLineAngle, 3);
        }
        Assert.Equal((264f, 336f), (special.centerAngle - special.halfAngle, special.centerAngle + special.halfAngle), new Tol());
        Assert.Equal(336f, special.rightLineAngle, 3);
    }

    /// <summary>
    /// Compares both ends of a span within a thousandth of a degree. Values that count as equal
    /// must share a hash code, and a tolerance allows no finer one than a constant.
    /// </summary>
    private sealed class Tol : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        public int GetHashCode((float, float) o) => 0;
    }

    [Theory]
    [InlineData(20f, 0f, 0)]
    [InlineData(20f, 23.9f, 0)]
    [InlineData(20f, 350f, 0)]       // wraps: -10 degrees is inside slice 0
    [InlineData(20f, 336.5f, 0)]
    [InlineData(20f, 264f, 0)]
    [InlineData(20f, 24.1f, 1)]
    [InlineData(20f, 100f, 2)]
    [InlineData(20f, 250f, 5)]
    [InlineData(20f, 264.1f, 6)]     // the special slice
    [InlineData(20f, 335.9f, 6)]
    [InlineData(0f, 300f, 5)]        // no special slice: six slices of 60 degrees
    [InlineData(0f, 335f, 0)]
    [InlineData(0f, 329f, 5)]
    [InlineData(5f, 320f, 6)]        // Uncommon: the special slice spans 313.5 to 331.5
    [InlineData(5f, 312f, 5)]
    [InlineData(5f, 333f, 0)]
    public void The_end_angle_names_the_slice_under_the_pointer(float specialChance, float angle, int expected)
    {
        var (pieces, special) = Wheel(6, specialChance);
        Assert.Equal(expected, WheelLayout.GetIndex(pieces, special, angle));
    }

    [Theory]
    [InlineData(30f, 0)]
    [InlineData(90f, 0)]
    [InlineData(89.5f, 1)]
    [InlineData(330f, 0)]
    public void An_exact_boundary_belongs_to_no_slice_and_counts_as_the_first(float angle, int expected)
    {
        // Neighbours share the edges 30 and 90, and 330 is both the special's end (240 + 90) and
        // slice 0's start (-30). Such an angle matches no slice, so the answer falls back to 0,
        // while 89.5 lies inside slice 1.
        var pieces = new List<WheelPiece>
        {
            new() { centerAngle = 0, halfAngle = 30 }, new() { centerAngle = 60, halfAngle = 30 }, new() { centerAngle = 120, halfAngle = 30 },
        };
        var special = new WheelPiece { chance = 50, centerAngle = 240, halfAngle = 90 };
        Assert.Equal(expected, WheelLayout.GetIndex(pieces, special, angle));
    }

    [Fact]
    public void A_slice_of_no_chance_keeps_its_angles_and_is_never_the_answer()
    {
        var (pieces, special) = Wheel(6, 20);
        // The second Apply leaves the special's old span of 264 to 336 in place, so GetIndex has
        // to rule it out by its zero chance and not by its angles.
        WheelLayout.Apply(pieces, special, 0);
        Assert.Equal(300f, special.centerAngle, 3);
        Assert.All(Enumerable.Range(0, 3600).Select(i => i / 10f), a => Assert.NotEqual(6, WheelLayout.GetIndex(pieces, special, a)));
    }

    [Theory]
    [InlineData(2, 144f, 213f)]
    [InlineData(7, 112.5f, 179.5f)]
    [InlineData(12, 81f, 146f)]
    [InlineData(20, 81f, 146f)]
    [InlineData(1, 144f, 213f)]
    public void Slice_size_runs_from_largest_at_two_slices_to_smallest_at_twelve(int count, float w, float h)
    {
        // The size moves linearly between the two bounds and is clamped outside 2 to 12. Seven
        // slices are halfway, (7 - 2) / 10 = 0.5, so the width is 144 - 0.5 * 63 = 112.5.
        var size = WheelLayout.PieceSize(count, new Vector2(81, 146), new Vector2(144, 213));
        Assert.Equal(w, size.X, 3);
        Assert.Equal(h, size.Y, 3);
    }

    /// <summary>
    /// Whole turns drop out first: 2970 is eight turns and 90 degrees, which reads 360 - 90 = 270.
    /// A full turn reads 0, not 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(60f, 300f)]
    [InlineData(360f, 0f)]
    [InlineData(2880f + 90f, 270f)]
    public void The_pointer_reads_the_clockwise_turn_counted_back_from_360(float endAngle, float read) =>
        Assert.Equal(read, WheelLayout.ReadAngle(endAngle), 2);

    [Theory]
    [InlineData(0, 200f)]
    [InlineData(1, 400f)]
    [InlineData(2, 600f)]
    [InlineData(14, 1000000f)]
    [InlineData(15, 1250000f)]
    public void Craft_prices_rise_along_the_chain(int tries, float amount)
    {
        var cost = ItemsBalance.GetCraftCost(tries, ResourceType.Wood);
        Assert.Equal(amount, cost[ResourceType.Wood], 1);
    }
}
