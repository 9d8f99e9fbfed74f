using Dornak.Features.Equipment.Scripts;

namespace Dornak.Features.Shops;

/// <summary>One slice of a wheel: what it shows, what it stands for, its share of the circle, and the angles the wheel writes when it draws it.</summary>
public sealed class WheelPiece
{
    public string icon = "";
    public ItemType itemType;
    /// <summary>Percent of the full circle.</summary>
    public float chance;
    /// <summary>Degrees (clockwise from the pointer) where the divider after this slice stands.</summary>
    public float rightLineAngle;
    /// <summary>Degrees (clockwise from the pointer) of the slice's middle.</summary>
    public float centerAngle;
    /// <summary>Half the slice's width in degrees.</summary>
    public float halfAngle;
}
