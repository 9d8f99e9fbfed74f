using Dornak.Features.Enemies;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>The ladder's level table, one entry per level from 0, and what its authoring generator builds from.</summary>
public class DungeonData : Asset
{
    /// <summary>The enemy templates the generator picks from.</summary>
    [Authored] public List<Template> templates = new();
    [Authored] public List<Enemies> enemies = new();
    /// <summary>How many levels the generator builds.</summary>
    [Authored] public int levels = 30;

    /// <summary>
    /// Builds the level table anew: level i fights at strength k = i + a draw of 0..3, its enemies' health and damage
    /// grow as 1.2^(k+1), the first strengths with more and weaker enemies, and the gold reward follows both.
    /// Authoring only: the game plays the table it is given.
    /// </summary>
    public void Balance(IRandomSource random)
    {
        enemies.Clear();
        for (var i = 0; i < levels; i++)
        {
            var k = random.Range(0, 4) + i;
            enemies.Add(Level(k, () => templates.Count == 0 ? null : templates[random.Range(0, templates.Count)]));
        }
    }

    /// <summary>One level of strength <paramref name="k"/>; every value in single precision.</summary>
    public static Enemies Level(int k, Func<Template?> pickTemplate)
    {
        var baseValue = 50f * MathF.Pow(1.2f, k + 1);
        var (n, d, e) = k switch
        {
            0 => (5, 0.5f, 0.7f),
            1 => (2, 1.0f, 2.0f),
            2 => (1, 1.5f, 5.0f),
            _ => (3, 1f, 1f),
        };
        var damage = baseValue * 0.08f * d;
        var health = baseValue * e;
        var gold = damage * health * 0.01f;
        var level = new Enemies();
        level.loot[ResourceType.Gold] = gold;
        for (var j = 0; j < n; j++)
        {
            level.enemyData.Add(new EnemyData
            {
                enemyStats = new EnemyStats
                {
                    maxHealth = health,
                    currentHealth = health,
                    healthRegen = 0f,
                    damage = damage,
                    speed = 3f,
                    attackRadius = 1.5f,
                    aggressionRadius = 20f,
                    aggressionAttackRadius = 0f,
                    chasingDistance = 20f,
                    fleeDistance = 0f,
                    attackSpeed = 1f,
                    isPatrol = false,
                    expReward = MathF.Round(gold, MidpointRounding.ToEven),
                },
                enemy = pickTemplate(),
            });
        }
        return level;
    }
}

/// <summary>One ladder level: its enemies in the order they are lined up, and its reward.</summary>
[ContentType]
public sealed class Enemies
{
    public List<EnemyData> enemyData = new();
    public LootResources loot = new();
}

/// <summary>One enemy of a ladder level: its combat values and its template.</summary>
[ContentType]
public sealed class EnemyData
{
    public EnemyStats enemyStats = new();
    public Template? enemy;
}
