using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Platform;

namespace Dornak.Features.Expeditions.VardelosStuff;

/// <summary>
/// Reaper boots: while the hero is under attack it leaves a trail of burning puddles, dropping a new one
/// whenever it stands in none. At most <see cref="puddlesMaxCount"/> are out; one more takes the oldest back.
/// </summary>
public sealed class BurningPuddlesAbility : AAbility
{
    [Authored] public BurningPuddle? puddlePrefab;
    [Authored] public float damageDelay = 1f;
    [Authored] public int puddlesMaxCount = 12;
    public Pool<BurningPuddle>? puddlesPool;
    public Player? player;
    public float damage;
    public float slowdownPercent;
    public int contactedPuddlesCount;

    protected override void Awake()
    {
        if (puddlePrefab is not null) puddlesPool = new Pool<BurningPuddle>(puddlePrefab, puddlesMaxCount);
    }

    public void Apply(Player hero, float damage, float slowdown)
    {
        if (isApplying) return;
        player = hero;
        isApplying = true;
        this.damage = damage;
        slowdownPercent = slowdown;
        contactedPuddlesCount = 0;
    }

    public void Disapply()
    {
        if (!isApplying) return;
        isApplying = false;
        puddlesPool?.ReclaimAll();
        contactedPuddlesCount = 0;
    }

    public void AddContactedPuddle() => contactedPuddlesCount++;
    public void SubtractContactedPuddle() => contactedPuddlesCount--;

    protected override void LateUpdate() => DropIfOutside();

    /// <summary>A hero standing in no puddle drops one where it stands; the hero counts as inside it from the drop on.</summary>
    public BurningPuddle? DropIfOutside()
    {
        if (!isApplying || contactedPuddlesCount > 0 || puddlesPool is null || player is not { IsAlive: true } hero) return null;
        var puddle = puddlesPool.Get(hero.Transform.Position, hero.Transform.Rotation);
        puddle.Initialize(damage, slowdownPercent, damageDelay);
        // Counted now rather than at the next physics step, so a frame without one cannot drop a second puddle.
        puddle.heroInside = this;
        AddContactedPuddle();
        return puddle;
    }

    protected override void OnDestroy()
    {
        if (puddlesPool is null) return;
        foreach (var p in puddlesPool.activeObjects.Concat(puddlesPool.cachedObjects).ToList())
            if (p is { IsAlive: true }) Destroy(p.GameObject);
    }
}
