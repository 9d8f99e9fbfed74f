using System.Numerics;
using Dornak.Features.Effects;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.Physics;

namespace Dornak.Features.Attack.Scripts;

/// <summary>What the attack effects share to find, size and spawn their visuals.</summary>
public static class EffectVisuals
{
    /// <summary>Longest a one-shot effect may stay, whatever its particle systems say.</summary>
    public const float MaxOneShotSeconds = 6f;
    /// <summary>What a one-shot effect without particle systems is given.</summary>
    public const float DefaultOneShotSeconds = 2f;

    /// <summary>The hero's effect configuration, or none (effects then spawn nothing).</summary>
    public static FXConfig? Config => Service<FXConfig>.Get();

    /// <summary>How long the particle systems of <paramref name="go"/> take to play out once, capped.</summary>
    public static float PlayLength(GameObject go)
    {
        var longest = 0f;
        var any = false;
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            any = true;
            longest = MathF.Max(longest, ps.startDelay.max + ps.duration + ps.startLifetime.max);
        }
        return any ? MathF.Min(longest, MaxOneShotSeconds) : DefaultOneShotSeconds;
    }

    /// <summary>A one-shot effect under the instances root (or <paramref name="parent"/>), removed once it has played.</summary>
    public static GameObject? SpawnOneShot(Template? template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template is null) return null;
        var go = parent is null
            ? InstancingUtil.Instantiate(template, position, rotation)
            : GameObject.Instantiate(template, position, rotation, parent);
        ExpireAfterPlay(go);
        return go;
    }

    /// <summary>Makes <paramref name="go"/> go once it has played, or after <paramref name="seconds"/> when given.</summary>
    public static void ExpireAfterPlay(GameObject go, float? seconds = null)
    {
        var timer = go.GetComponent<TimedDestroy>() ?? go.AddComponent<TimedDestroy>();
        timer.seconds = seconds ?? PlayLength(go);
    }

    /// <summary>
    /// The box a carrier's figure fills: its collider's bounds when it has one, else its renderer's placement,
    /// else a body of one by 1.4 by one standing on its position.
    /// </summary>
    public static (Vector3 center, Vector3 size) Bounds(IBuffable carrier)
    {
        var t = carrier.Transform;
        if (t.GameObject.GetComponent<Collider>() is { IsAlive: true } c)
        {
            var (min, max) = c.Bounds;
            var size = max - min;
            if (size.LengthSquared() > 1e-8f) return ((min + max) * 0.5f, size);
        }
        if (carrier.SkinnedMeshRenderer is { IsAlive: true } r)
        {
            var s = Vector3.Abs(r.Transform.LossyScale);
            return (r.Transform.Position, s);
        }
        var body = new Vector3(1f, 1.4f, 1f);
        return (t.Position + new Vector3(0f, body.Y * 0.5f, 0f), body);
    }

    /// <summary>The renderer effects bind to on a carrier: its authored one, else the first in its figure.</summary>
    public static MeshRenderer? Renderer(IBuffable carrier) =>
        carrier.SkinnedMeshRenderer is { IsAlive: true } r ? r : carrier.Transform.GameObject.GetComponentInChildren<MeshRenderer>();
}
