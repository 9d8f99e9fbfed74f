using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Navigation;

namespace Dornak.Features.Mate.Scripts;

/// <summary>
/// One companion of the collection: its card picture and name, its hand cost, its template, and whether the
/// player has collected it and at which level (saved under the asset's name followed by "_isOpened" and
/// "_level", made by <see cref="Init"/>). Not yet made, or never saved, an entry reads as not collected, level 0.
/// </summary>
public sealed class MateConfig : Asset
{
    [Authored] public string icon = "";
    /// <summary>Localization key of the companion's name.</summary>
    [Authored] public string nameKey = "";
    [Authored] public LootResources handCost = new();
    [Authored] public Template? mate;
    public SavableBool? isOpened;
    public SavableInt? level;

    /// <summary>Makes the entry's saved values (once).</summary>
    public void Init()
    {
        isOpened ??= new SavableBool(Name + "_isOpened");
        level ??= new SavableInt(Name + "_level");
    }

    public bool IsOpened => isOpened?.Value ?? false;
    public int Level => level is null ? 0 : Math.Max(0, level.Value);

    /// <summary>Collects the companion, or raises a collected one by a level; saved at once.</summary>
    public void Grant()
    {
        Init();
        isOpened!.Value = true;
        level!.Value = Math.Max(0, level.Value) + 1;
    }
}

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
