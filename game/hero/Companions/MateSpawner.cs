using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Mate.Scripts;

/// <summary>
/// Brings the collected companions onto the island: one beside the hero for every collected entry, made when
/// the island starts and when an entry is collected; a level-up makes its companion hit harder.
/// </summary>
public sealed class MateSpawner : Behaviour
{
    /// <summary>Each level above the first adds this share of the template's damage.</summary>
    public const float DamagePerLevel = 0.25f;

    [Authored] public List<MateConfig> configs = new();
    public readonly Dictionary<MateConfig, Mate> spawned = new();

    public static MateSpawner? Current => Service<MateSpawner>.Get();

    protected override void Awake() => Service<MateSpawner>.Set(this);

    protected override void Start()
    {
        foreach (var c in configs) c.Init();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<MateSpawner>.Get(), this)) Service<MateSpawner>.Set(null);
    }

    /// <summary>Damage of a companion whose template hits for <paramref name="baseDamage"/>, at <paramref name="level"/>.</summary>
    public static float DamageAt(float baseDamage, int level) => baseDamage * (1f + DamagePerLevel * Math.Max(0, level - 1));

    /// <summary>Makes the companion of every collected entry that has none yet and sets each one's damage.</summary>
    public void Refresh()
    {
        foreach (var c in configs)
        {
            if (c is null || !c.IsOpened || c.mate is null) continue;
            if (!spawned.TryGetValue(c, out var mate) || !mate.IsAlive)
            {
                mate = Spawn(c);
                if (mate is null) continue;
                spawned[c] = mate;
            }
            var template = c.mate.GetPrefab().GetComponent<Mate>();
            mate.stats.damage = DamageAt(template?.stats.damage ?? mate.stats.damage, c.Level);
        }
    }

    private static Mate? Spawn(MateConfig c)
    {
        var hero = Service<Player>.Get();
        var at = hero is { IsAlive: true } ? hero.Transform.Position - 1.5f * hero.Transform.Forward + new Vector3(0.8f, 0f, 0f) : Vector3.Zero;
        var go = InstancingUtil.Instantiate(c.mate!, at, Quaternion.Identity);
        var mate = go.GetComponent<Mate>();
        if (mate is null)
        {
            Log.Error($"Companion '{c.Name}': its template '{c.mate!.Name}' has no Mate component");
            return null;
        }
        mate.config = c;
        if (mate.navMeshAgent is { } agent && agent.IsActiveAndEnabled) agent.Warp(at);
        return mate;
    }
}
