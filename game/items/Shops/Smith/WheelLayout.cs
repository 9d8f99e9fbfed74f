using System.Numerics;

namespace Dornak.Features.Shops;

/// <summary>
/// The slices' shares and angles, and which slice an end angle falls on. Plain arithmetic so every case can be tested
/// without a wheel on screen.
/// </summary>
public static class WheelLayout
{
    /// <summary>
    /// Gives the special slice <paramref name="specialChance"/> percent and shares the rest equally among the ordinary
    /// slices, then writes every slice's angles; returns the ordinary slices' share.
    /// </summary>
    public static float Apply(IReadOnlyList<WheelPiece> pieces, WheelPiece special, float specialChance)
    {
        special.chance = specialChance;
        var each = pieces.Count == 0 ? 0f : (100f - specialChance) / pieces.Count;
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].chance = each;
            Angles(pieces[i], i, false, each);
        }
        Angles(special, pieces.Count, true, each);
        return each;
    }

    /// <summary>
    /// Slice 0 is centred on 0 degrees and the ordinary slices follow one another clockwise; the special slice fills the
    /// gap between the last ordinary slice and the left edge of slice 0. A slice of no chance keeps its old angles.
    /// </summary>
    public static void Angles(WheelPiece piece, int index, bool isSpecial, float defaultPieceChance)
    {
        if (piece.chance == 0) return;
        var w = piece.chance * 3.6f;
        piece.halfAngle = w * 0.5f;
        if (!isSpecial)
        {
            piece.centerAngle = w * index;
            piece.rightLineAngle = w * index + w * 0.5f;
            return;
        }
        var h = piece.chance * 1.8f;
        var b = 360f - h - defaultPieceChance * 1.8f;
        piece.centerAngle = b;
        piece.rightLineAngle = h + b;
    }

    /// <summary>
    /// The slice under an end angle in [0, 360): an ordinary slice's index, <c>pieces.Count</c> for the special slice,
    /// and slice 0 for an angle no slice holds strictly (an exact boundary).
    /// </summary>
    public static int GetIndex(IReadOnlyList<WheelPiece> pieces, WheelPiece special, float angle)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var a = 360f - p.halfAngle < angle ? angle - 360f : angle;
            if (p.centerAngle - p.halfAngle < a && a < p.centerAngle + p.halfAngle) return i;
        }
        if (special.chance > 0 && special.centerAngle - special.halfAngle < angle && angle < special.centerAngle + special.halfAngle)
            return pieces.Count;
        return 0;
    }

    /// <summary>
    /// The slice size for <paramref name="count"/> slices in all: the largest for two, the smallest for twelve or more,
    /// in a straight line between.
    /// </summary>
    public static Vector2 PieceSize(int count, Vector2 min, Vector2 max)
    {
        var t = Math.Clamp((count - 2) / 10f, 0f, 1f);
        var e = 1 - t;
        return new Vector2(min.X + e * (max.X - min.X), min.Y + e * (max.Y - min.Y));
    }

    /// <summary>The angle the pointer reads once the disc has turned <paramref name="endAngle"/> degrees clockwise.</summary>
    public static float ReadAngle(float endAngle)
    {
        var a = -endAngle % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }
}
