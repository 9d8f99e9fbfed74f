using System.Numerics;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Particles;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>
/// A small zone on the manual clock for obstacles, fog and interactive things: a wallet, the tweens, the entity world
/// (floating texts stay as requests, so they can be read), an avatar, and the reward flight's holder when asked.
/// </summary>
public sealed class ZoneThingsRig : IDisposable
{
    public WalletWorld W { get; }
    public Engine Engine => W.T.Engine;
    public ResourcesData Wallet => W.Wallet;

    private readonly bool _ownsWorld;

    /// <summary>On <paramref name="world"/> when given (its owner disposes it), else on a world of its own.</summary>
    public ZoneThingsRig(WalletWorld? world = null)
    {
        _ownsWorld = world is null;
        W = world ?? new WalletWorld();
        TweenRunner.For(Engine);
        EcsModule.For(Engine);
    }

    public void Dispose()
    {
        if (_ownsWorld) W.Dispose();
    }

    public void Frame() => Engine.Frame(1f / 60f);

    public void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f) Frame();
    }

    public float Held(ResourceType type) => Wallet[type];

    public void Hold(ResourceType type, float amount) => Wallet.Add(type, amount - Wallet[type], "test");

    public PlayerCharacter AddAvatar(Vector3 at)
    {
        var go = new GameObject("Avatar") { Tag = "Player" };
        go.Transform.Position = at;
        return go.AddComponent<PlayerCharacter>();
    }

    /// <summary>The holder of a flight that plays for about half a second and stops by itself.</summary>
    public ParticlesHandler AddParticlesHandler()
    {
        var original = new GameObject("Flight Template");
        var system = original.AddComponent<ParticleSystem>();
        system.looping = false;
        system.playOnAwake = false;
        system.duration = 0.3f;
        system.startLifetime = new MinMax(0.2f);
        system.rateOverTime = 20f;
        var flight = original.AddComponent<ResourceParticles>();
        flight.mainParticleSystem = system;
        var handler = new GameObject("Particles").AddComponent<ParticlesHandler>();
        handler.resourceParticlesPrefab = flight;
        return handler;
    }

    public Obstacle AddObstacle(Vector3 at, int energyToDestroy = 25, Transform? parent = null)
    {
        var go = new GameObject("Rock") { Layer = 17, Tag = "Obstacle" };
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent);
        go.Transform.Position = at;
        var o = go.AddComponent<Obstacle>();
        o.energyToDestroy = energyToDestroy;
        var bubble = new GameObject("Bubble");
        bubble.Transform.SetParent(go.Transform);
        var root = new GameObject("Root");
        root.Transform.SetParent(bubble.Transform);
        root.SetActive(false);
        o.energyRequireBubble = bubble.AddComponent<EnergyRequireBubble>();
        o.energyRequireBubble.rootObject = root;
        o.energyRequireBubble.energyCostText = root.AddComponent<Dornak.Platform.UI.Text>();
        go.SetActive(true);
        return o;
    }

    /// <summary>A fog area of one piece at <paramref name="at"/> (a 6 m box on layer 17 tagged "Cloud"), locked by <paramref name="locks"/>.</summary>
    public KorvelGames.Expeditions.Cloud AddCloud(Vector3 at, params Obstacle[] locks)
    {
        var go = new GameObject("Fog");
        go.SetActive(false);
        go.Transform.Position = at;
        var cloud = go.AddComponent<KorvelGames.Expeditions.Cloud>();
        cloud.lockObstacles.AddRange(locks);
        var piece = new GameObject("Piece") { Layer = 17, Tag = "Cloud" };
        piece.Transform.SetParent(go.Transform);
        piece.Transform.LocalPosition = Vector3.Zero;
        var box = piece.AddComponent<BoxCollider>();
        box.size = new Vector3(6, 2, 6);
        box.isTrigger = true;
        var element = piece.AddComponent<CloudElement>();
        element.collider = box;
        element.visualEffect = piece.AddComponent<ParticleSystem>();
        go.SetActive(true);
        return cloud;
    }

    /// <summary>The floating texts asked for so far (the rig runs no text system, so the requests stay).</summary>
    public List<SpawnFloatingNumberComponent> FloatingTexts()
    {
        var entities = new List<Entity>();
        EcsWorld.Default.Filter<SpawnFloatingNumberComponent>().End().CopyTo(entities);
        return entities.Select(e => e.Get<SpawnFloatingNumberComponent>()).ToList();
    }

    public static T Service<T>() where T : class => Dornak.Features.Services.Service<T>.Get()!;
}
