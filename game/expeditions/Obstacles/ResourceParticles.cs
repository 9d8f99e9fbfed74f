using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Particles;

namespace KorvelGames.Expeditions;

/// <summary>The zone's holder of the reward flight's template; without it in a scene no reward flies.</summary>
public class ParticlesHandler : Behaviour
{
    [Authored] public ResourceParticles? resourceParticlesPrefab;

    public ResourceParticles? ResourceParticlesPrefab => resourceParticlesPrefab;

    protected override void Awake() => Service<ParticlesHandler>.Set(this);

    protected override void OnDestroy()
    {
        if (Service<ParticlesHandler>.Get() == this) Service<ParticlesHandler>.Set(null);
    }
}

/// <summary>
/// A small particle flight carrying a reward's icon; when its main system stops it calls back and goes. A flight cut
/// short (its object destroyed by a location switch, or the game quitting) still calls back, once: what it carried
/// is owed to the player from the moment it was sent.
/// </summary>
public class ResourceParticles : Behaviour
{
    [Authored] public ParticleSystem? mainParticleSystem;
    [Authored] public List<ParticleSystem> nestedParticleSystems = new();

    private MaterialProperties? _materialPropertyBlock;
    private Action? _callback;
    private Action<ParticleSystem>? _onStopped;

    public bool HasCallback => _callback is not null;

    protected override void Awake()
    {
        if (mainParticleSystem is null) return;
        _materialPropertyBlock = mainParticleSystem.GetComponent<MaterialProperties>() ?? mainParticleSystem.GameObject.AddComponent<MaterialProperties>();
        _onStopped = _ => OnParticleSystemStopped();
        mainParticleSystem.Stopped += _onStopped;
    }

    /// <summary>
    /// Flies <paramref name="sprite"/> from <paramref name="position"/> and runs <paramref name="callback"/> when the
    /// flight ends. Without the scene's <see cref="ParticlesHandler"/> nothing flies and the callback never runs;
    /// answers whether a flight was sent.
    /// </summary>
    public static bool Emit(string? sprite, Vector3 position, Action callback)
    {
        var handler = Service<ParticlesHandler>.Get();
        if (handler is not { IsAlive: true } || handler.ResourceParticlesPrefab is not { } prefab) return false;
        var flight = InstancingUtil.Instantiate(prefab, position);
        flight.SetCallback(callback);
        flight.SetTexture(sprite);
        flight.GenerateRandomSeed();
        flight.Play();
        return true;
    }

    public void SetCallback(Action callback) => _callback = callback;

    public void SetTexture(string? sprite)
    {
        if (_materialPropertyBlock is not null) _materialPropertyBlock.SetTexture(MaterialProperties.MainTexId, sprite);
        if (mainParticleSystem is not null) mainParticleSystem.texture = sprite;
    }

    public void GenerateRandomSeed()
    {
        var seed = (uint)(Engine.Current.Random.NextDouble() * 4294967296.0);
        Seed(mainParticleSystem, seed);
        foreach (var nested in nestedParticleSystems) Seed(nested, seed);
    }

    private static void Seed(ParticleSystem? system, uint seed)
    {
        if (system is null) return;
        system.useAutoRandomSeed = false;
        system.randomSeed = seed;
    }

    public void Play() => mainParticleSystem?.Play();

    private void OnParticleSystemStopped()
    {
        RunCallback();
        EngineObject.Destroy(GameObject);
    }

    private void RunCallback()
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    protected override void OnApplicationQuit() => RunCallback();

    protected override void OnDestroy()
    {
        if (mainParticleSystem is not null && _onStopped is not null) mainParticleSystem.Stopped -= _onStopped;
        RunCallback();
    }
}
