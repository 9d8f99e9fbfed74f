using Dornak.Platform;
using Dornak.Platform.Particles;

namespace Dornak.Features.Effects;

/// <summary>The root of an effect: makes all its particle systems emit from the surface of the character it is attached to.</summary>
public sealed class ParticleSetter : Behaviour
{
    [Authored] public List<ParticleSystem> particleSystem = new();
    [Authored] public GameObject? source;

    /// <summary>Every listed particle system emits from the renderer's surface (and follows it as it moves).</summary>
    public void Init(MeshRenderer renderer)
    {
        foreach (var ps in particleSystem)
        {
            if (ps is null || !ps.IsAlive) continue;
            ps.shape = EmitShape.MeshSurface;
            ps.meshRenderer = renderer;
        }
    }
}
