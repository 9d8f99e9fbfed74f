using System.Numerics;
using Dornak.Features.Utils;

namespace Dornak.Features.AdWheel;

/// <summary>One slice of the ad wheel: a resource, its amount, its share of the wheel and its angles (degrees).</summary>
[Serializable]
public sealed class AdWheelSlice
{
    public string icon = "";
    public ResourceType resourceType;
    public float amountRes;
    /// <summary>Percent of the wheel.</summary>
    public float chance;
    public float rightLineAngle, centerAngle, halfAngle;

    public AdWheelSlice() { }

    public AdWheelSlice(ResourceType type, string icon, float amount)
    {
        resourceType = type;
        this.icon = icon;
        amountRes = amount;
    }
}

/// <summary>The ad wheel's arithmetic: which slices it has, their angles and sizes, and the slice under an angle.</summary>
public static class AddWheelLayout
{
    /// <summary>
    /// The slices for the amounts (<paramref name="amountOf"/>) of the candidates in their order, those above 0 only;
    /// two or three rewards go round twice (4 or 6 slices). Each slice gets an equal share and its angles.
    /// </summary>
    public static void Build(List<AdWheelSlice> pieces, IReadOnlyList<ResourceType> candidates, Func<ResourceType, float> amountOf, Func<ResourceType, string> iconOf)
    {
        pieces.Clear();
        for (var round = 0; round < 2; round++)
        {
            foreach (var type in candidates)
            {
                var amount = amountOf(type);
                if (amount > 0f) pieces.Add(new AdWheelSlice(type, iconOf(type), amount));
            }
            if (round == 0 && pieces.Count is not (2 or 3)) break;
        }
        if (pieces.Count == 0) return;
        var chance = 100f / pieces.Count;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            p.chance = chance;
            var a = chance * 3.6f;
            p.centerAngle = a * i;
            p.halfAngle = a / 2f;
            p.rightLineAngle = a * i + a / 2f;
        }
    }

    /// <summary>
    /// The slice under an angle in [0, 360): the first whose span holds it strictly (slice 0 spans the wrap through 0);
    /// 0 for an angle exactly on a border; -1 for a wheel without slices.
    /// </summary>
    public static int GetIndex(IReadOnlyList<AdWheelSlice> pieces, float angle)
    {
        if (pieces.Count == 0) return -1;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var a = 360f - p.halfAngle < angle ? angle - 360f : angle;
            if (p.centerAngle - p.halfAngle < a && a < p.centerAngle + p.halfAngle) return i;
        }
        return 0;
    }

    /// <summary>The slice size for <paramref name="count"/> slices: the largest for one, the smallest for eleven or more.</summary>
    public static Vector2 PieceSize(int count, Vector2 min, Vector2 max)
    {
        var t = 1f - Math.Clamp((count - 1) / 10f, 0f, 1f);
        return new Vector2(min.X + t * (max.X - min.X), min.Y + t * (max.Y - min.Y));
    }
}
