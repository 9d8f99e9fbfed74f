using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.UI;

namespace Dornak.Features.Enemies;

/// <summary>
/// Debug console group "Enemies": places an enemy of any kind and level a few steps in front of the hero,
/// on a spawner of its own whose stats and gold follow the balance of that level.
/// </summary>
public sealed class EnemyDebugActions : Behaviour
{
    public const string Group = "Enemies";
    public const float PlaceDistance = 4f;
    public const float PlaceTurnDegrees = 55f;

    /// <summary>A kind the console can place: its template, what its kills report, whether it is a boss.</summary>
    public readonly record struct Kind(string Name, string Template, UnitType Unit, bool Boss, float AttackRadius = 1.5f);

    public static readonly Kind[] Kinds =
    [
        new("Wolf", "Wolf", UnitType.Default, false),
        new("Skeleton", "Skeleton", UnitType.Default, false),
        new("Spider", "Spider", UnitType.Default, false),
        new("Minion", "Minion", UnitType.Default, false),
        new("Skeleton archer", "SkeletonArcher", UnitType.Default, false, 7f),
        new("Spider spitter", "SpiderSpitter", UnitType.Default, false, 7f),
        new("Minion shaman", "MinionShaman", UnitType.Default, false, 6f),
        new("Minion gunner", "MinionGunner", UnitType.Default, false, 7f),
        new("Boss wolf", "Wolf", UnitType.BossWolf, true),
        new("Boss skeleton", "Skeleton", UnitType.BossSkeleton, true),
        new("Boss spider", "Spider", UnitType.BossSpider, true),
        new("Boss minions", "Minion", UnitType.BossMinions, true),
    ];

    public DebugEnumeration kind = null!;
    public DebugNumber level = null!;
    private readonly List<EnemySpawner> _placed = new();
    private int _count;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        kind = console.AddEnumeration("Enemy kind", Kinds.Select(k => k.Name).ToList());
        level = console.AddNumber("Enemy level", 1, 0, 60, 1);
        console.AddAction("Place enemy", () => Place(Kinds[kind.Index], (int)level.Value), Group);
        foreach (var k in Kinds) console.AddAction("Place " + k.Name.ToLowerInvariant(), () => Place(k, (int)level.Value), Group);
        console.AddAction("Remove placed enemies", RemoveAll, Group);
    }

    /// <summary>The balanced stats of one enemy of a level: health and damage grow 1.2 times a level, a boss has 5 times the health and 1.5 times the damage.</summary>
    public static (EnemyStats stats, float gold) Balanced(int level, bool boss)
    {
        var b = 50f * MathF.Pow(1.2f, level);
        var c = boss ? 5f : 1f;
        var d = boss ? 1.5f : 1f;
        var health = (b * c).MakeItCute();
        var stats = new EnemyStats
        {
            damage = b * 0.08f * d,
            maxHealth = health,
            currentHealth = health,
            speed = 3f,
            attackRadius = 1.5f,
            aggressionRadius = 5f,
            aggressionAttackRadius = 8f,
            chasingDistance = 10f,
            attackSpeed = 1f,
        };
        stats.expReward = MathF.Round(MathF.Pow(stats.maxHealth * stats.damage * 0.05f, 0.85f), MidpointRounding.ToEven);
        var gold = MathF.Round(stats.maxHealth * MathF.Sqrt(stats.damage * stats.attackSpeed) * 0.05f, MidpointRounding.ToEven);
        return (stats, gold);
    }

    /// <summary>Places one enemy; the placed one, or nothing without a hero or with an unknown template.</summary>
    public Enemy? Place(Kind k, int lvl) => Place(k, lvl, null);

    /// <summary>
    /// Places one enemy at <paramref name="where"/> (on the walkable ground nearest it), or a few steps in front of the hero;
    /// with a <paramref name="leash"/>, it notices the hero from that far and follows them as far.
    /// </summary>
    public Enemy? Place(Kind k, int lvl, Vector3? where, float leash = 0f)
    {
        var hero = Service<Player>.Get();
        if (hero is null || !hero.IsAlive) return null;
        var db = ContentDatabase.Current;
        if (!db.HasTemplate(k.Template))
        {
            Log.Warning($"Enemies: no template '{k.Template}'");
            return null;
        }
        // Each placement a little further round the hero, so several placed at once stand apart.
        var turn = MathUtil.Euler(0f, PlaceTurnDegrees * _count, 0f);
        var at = where ?? hero.Transform.Position + Vector3.Transform(hero.Transform.Forward, turn) * PlaceDistance;
        if (NavMesh.SamplePosition(at, out var hit, PlaceDistance)) at = hit.Position;
        var go = new GameObject($"Debug Spawner {++_count} ({k.Name} {lvl})");
        go.Transform.Position = at;
        var spawner = go.AddComponent<EnemySpawner>();
        var (stats, gold) = Balanced(lvl, k.Boss);
        stats.attackRadius = k.AttackRadius;
        // A shooter notices the hero from as far as it can shoot.
        stats.aggressionRadius = MathF.Max(stats.aggressionRadius, k.AttackRadius);
        if (leash > 0f)
        {
            stats.aggressionRadius = MathF.Max(stats.aggressionRadius, leash);
            stats.aggressionAttackRadius = MathF.Max(stats.aggressionAttackRadius, leash);
            stats.chasingDistance = MathF.Max(stats.chasingDistance, leash);
        }
        spawner.enemyStats = stats;
        spawner.lootResources[ResourceType.Gold] = gold;
        spawner.spawnerLevel = lvl;
        spawner.unitType = k.Unit;
        spawner.isBoss = k.Boss;
        spawner.mobScale = k.Boss ? 2f : 1f;
        spawner.enemyPrefab = db.GetTemplate(k.Template);
        spawner.spawnerSize = new Vector3(6f, 0f, 6f);
        spawner.amount = 1;
        spawner.countEnemies = 1;
        _placed.Add(spawner);
        return spawner.SpawnUnit(at, MathUtil.Euler(0f, Engine.Current.Random.Range(0f, 360f), 0f));
    }

    private void RemoveAll()
    {
        foreach (var s in _placed)
            if (s.IsAlive) Destroy(s.GameObject);
        _placed.Clear();
    }
}
