using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Particles;

namespace Dornak.Features.WarMachines;

/// <summary>A turret's shell: it vanishes once it has reached its point.</summary>
public class SelfDestroy : Behaviour
{
    public Vector3 targetPos;
    [Authored] public ParticleSystem? hitFx;

    protected override void Update()
    {
        if (Vector3.DistanceSquared(Transform.Position, targetPos) >= 1e-10f) return;
        Transform.LocalScale = Vector3.Zero;
        EngineObject.Destroy(GameObject);
    }
}
