using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hero;

/// <summary>
/// A headless engine with the wallet world, a 40 x 40 walkable square around the origin, and on request
/// the hero as the shipped one is built (navigation agent, the shipped animator controller, its provider),
/// the hero system and the window system with a respawn window.
/// </summary>
public sealed class HeroWorld : IDisposable
{
    public WalletWorld W { get; } = new();
    public Engine Engine => W.T.Engine;
    public EcsWorld World => EcsModule.For(Engine).DefaultWorld;
    public PlayerSystem System { get; } = new();
    private readonly List<EcsSystems> _groups = new();

    public HeroWorld()
    {
        var ground = new GameObject("Ground");
        ground.SetActive(false);
        var s = ground.AddComponent<NavMeshSurface>();
        s.cellSize = 0.25f;
        s.agentRadius = 0.3f;
        s.areas.Add(new NavArea { points = [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)] });
        ground.SetActive(true);
    }

    /// <summary>The hero's stats with the base values the fights here rely on, for the types the table lacks.</summary>
    public static PlayerStats Stats(float health = 100f, float regen = 0f)
    {
        var stats = new PlayerStats();
        void Ensure(StatType t, float v)
        {
            if (stats[t] is { } held) held.baseValue = v;
            else stats.stats[t] = new Stat(t.ToString(), t, v, true);
            stats[t]!.isDirty = true;
        }
        Ensure(StatType.Health, health);
        Ensure(StatType.Regen, regen);
        Ensure(StatType.Speed, 400f);
        Ensure(StatType.AttackSpeed, 100f);
        Ensure(StatType.AttackRadius, 1.5f);
        Ensure(StatType.EnemyAggroRadius, 2f);
        return stats;
    }

    /// <summary>The hero at <paramref name="position"/>, awake with all its parts, registered, with its entity.</summary>
    public Player AddHero(Vector3 position = default, PlayerStats? stats = null)
    {
        var go = new GameObject("Hero") { Tag = "Player" };
        go.SetActive(false);
        go.Transform.Position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        agent.acceleration = 60f;
        agent.radius = 0.35f;
        var animator = go.AddComponent<Animator>();
        animator.controller = ContentDatabase.For(Engine).GetAsset<AnimatorController>("HeroController");
        var hero = go.AddComponent<Player>();
        hero.resourcesData = W.Wallet;
        hero.playerStats = stats ?? Stats();
        hero.navMeshAgent = agent;
        hero.animator = animator;
        var provider = go.AddComponent<PlayerProvider>();
        provider.value.lockRadius = 1.5f;
        go.SetActive(true);
        return hero;
    }

    public RespawnProvider AddRespawn(Vector3 at)
    {
        var go = new GameObject("Respawn");
        go.Transform.Position = at;
        return go.AddComponent<RespawnProvider>();
    }

    public void StartSystems(bool windows = true)
    {
        var module = EcsModule.For(Engine);
        if (windows) _groups.Add(module.CreateSystems("", "windows").Add(new WindowSystem()).Start());
        _groups.Add(module.CreateSystems("", "hero").Add(System).Start());
    }

    /// <summary>A respawn window reached through requests, as the island's.</summary>
    public RespawnWindow AddRespawnWindow()
    {
        var go = new GameObject("Respawn Window");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0;
        var w = go.AddComponent<RespawnWindow>();
        go.AddComponent<WindowProvider>().value = new WindowComponent { type = WindowType.Respawn };
        go.SetActive(true);
        return w;
    }

    /// <summary>Lets the ring's drawings in flight finish and their uploads run; false when they never settle.</summary>
    public static bool Settle(RadiusDrawer d, Engine engine)
    {
        for (var i = 0; i < 10; i++)
        {
            if (d.Drawing is null) return true;
            d.Drawing.Wait();
            engine.Frame(1f / 60f);
        }
        return d.Drawing is null;
    }

    public void Frame() => W.T.Frame();
    public void Frames(int n) => W.T.Frames(n);
    public void Seconds(float s) => W.T.Frames((int)MathF.Round(s * 60f));

    public void Dispose()
    {
        foreach (var g in _groups) g.Dispose();
        InputState.Of(Engine).SetVirtualAxis("Horizontal", 0f);
        InputState.Of(Engine).SetVirtualAxis("Vertical", 0f);
        W.Dispose();
    }
}
