namespace Dornak.Features.Hero;

/// <summary>
/// The pixel sizes of a dashed ring drawn into a square texture of <see cref="RadiusDrawer.TexWidth"/>
/// pixels for a ring of <see cref="Width"/> world units across. Every conversion truncates toward zero.
/// A ring narrower than one unit has no pixel sizes at all (<see cref="IsEmpty"/>): it draws nothing.
/// </summary>
public readonly struct RingGeometry
{
    public readonly int Width;
    public readonly int CircleWidth;
    public readonly int DashLength;
    public readonly int Radius;
    public readonly int MaxRadius;
    public readonly int MinRadius;
    public readonly int DashAngle;

    public RingGeometry(float width, float circleWidth, float dashLength)
    {
        Width = float.IsFinite(width) ? (int)Math.Clamp(width, 0f, int.MaxValue) : 0;
        if (Width <= 0)
        {
            CircleWidth = DashLength = Radius = MaxRadius = MinRadius = DashAngle = 0;
            return;
        }
        const int tex = RadiusDrawer.TexWidth;
        CircleWidth = (int)(circleWidth * tex / Width);
        DashLength = (int)(dashLength * tex / Width);
        Radius = (int)((tex - CircleWidth) * 0.5f);
        MaxRadius = (int)(CircleWidth * 0.5f + Radius);
        MinRadius = (int)(Radius - CircleWidth * 0.5f);
        // A ring so thick that its middle has no radius cannot be cut into dashes: it is drawn whole.
        DashAngle = Radius > 0 ? (int)(DashLength * 360f / (Radius * 2f * MathF.PI)) : 0;
    }

    public bool IsEmpty => Width <= 0;
}
