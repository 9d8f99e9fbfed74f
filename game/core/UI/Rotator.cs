using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.UI;

/// <summary>Turns its transform about its local axes by direction × speed degrees a second.</summary>
public class Rotator : Behaviour
{
    [Authored] public Vector3 direction;
    [Authored] public float speed;

    protected override void Update()
    {
        var d = direction * (speed * Time.DeltaTime);
        if (d == Vector3.Zero) return;
        Transform.LocalRotation *= MathUtil.Euler(d.X, d.Y, d.Z);
    }
}
