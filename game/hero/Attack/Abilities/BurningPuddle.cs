using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Pools;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.Physics;

namespace Dornak.Features.Expeditions.VardelosStuff;

/// <summary>
/// A smouldering puddle the reaper boots leave: enemies inside are slowed (each puddle once) and take
/// damage every <see cref="damageDelay"/> seconds. Whatever ends the puddle (its smoke dying out, the pool
/// taking it back, the ability switching off) gives the enemies inside their speed back.
/// </summary>
public sealed class BurningPuddle : Behaviour, IPoolable
{
    public readonly HashSet<Enemy> enemiesInsideList = new();
    [Authored] public ParticleSystem? particleSystem;
    [Authored] public float damageDelay = 1f;
    public float timer;
    public float damage;
    public float slowdownPercent;
    /// <summary>The ability that counts the hero inside this puddle, while it does.</summary>
    public BurningPuddlesAbility? heroInside;
    private bool _played;
    private readonly List<Enemy> _hits = new();

    public void Initialize(float damage, float slowdown, float damageDelay)
    {
        this.damage = damage;
        slowdownPercent = slowdown;
        this.damageDelay = damageDelay;
    }

    public float SlowFactor => 1f - slowdownPercent;

    protected override void OnTriggerEnter(Collider other) => Enter(other.GameObject);
    protected override void OnTriggerExit(Collider other) => Leave(other.GameObject);

    /// <summary>Something stepped in: an enemy is slowed; the hero is counted by its ability.</summary>
    public void Enter(GameObject other)
    {
        if (!other.IsAlive) return;
        if (FindEnemy(other) is { } enemy)
        {
            if (!enemiesInsideList.Add(enemy)) return;
            enemy.AddSlow(this, SlowFactor);
            return;
        }
        if (other.GetComponent<BurningPuddlesAbility>() is { } ability && !ReferenceEquals(heroInside, ability))
        {
            heroInside = ability;
            ability.AddContactedPuddle();
        }
    }

    public void Leave(GameObject other)
    {
        if (!other.IsAlive) return;
        if (FindEnemy(other) is { } enemy)
        {
            if (!enemiesInsideList.Remove(enemy)) return;
            enemy.RemoveSlow(this);
            return;
        }
        if (other.GetComponent<BurningPuddlesAbility>() is { } ability && ReferenceEquals(heroInside, ability))
        {
            heroInside = null;
            ability.SubtractContactedPuddle();
        }
    }

    private static Enemy? FindEnemy(GameObject go) => go.GetComponent<Enemy>() ?? go.GetComponentInParent<Enemy>();

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        timer += deltaTime;
        if (timer > damageDelay)
        {
            timer = 0f;
            _hits.Clear();
            foreach (var e in enemiesInsideList)
                if (e.IsAlive && e.Health > 0f) _hits.Add(e);
            foreach (var e in _hits) e.ApplyDamage(damage, DamageType.Normal, null);
        }
        if (_played && particleSystem is { IsAlive: true } ps && ps.isStopped) Release();
    }

    /// <summary>Every enemy inside gets its speed back, the hero stops counting it, and the puddle hides.</summary>
    public void Release()
    {
        LiftAll();
        _played = false;
        GameObject.SetActive(false);
    }

    private void LiftAll()
    {
        foreach (var e in enemiesInsideList)
            if (e.IsAlive) e.RemoveSlow(this);
        enemiesInsideList.Clear();
        if (heroInside is { } ability)
        {
            heroInside = null;
            if (ability.IsAlive) ability.SubtractContactedPuddle();
        }
    }

    public void OnGet()
    {
        timer = 0f;
        GameObject.SetActive(true);
        if (particleSystem is { IsAlive: true } ps)
        {
            ps.Play();
            _played = true;
        }
    }

    public void OnReclaim()
    {
        LiftAll();
        if (particleSystem is { IsAlive: true } ps) ps.Stop();
        _played = false;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy() => LiftAll();
}
