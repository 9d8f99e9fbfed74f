using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Pools;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Particles;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Expeditions.VardelosStuff;

/// <summary>A reaper ability on the hero: the hero decides when it fires; animation events of its figures reach it here.</summary>
public abstract class AAbility : Behaviour
{
    public bool isApplying;

    public bool IsApplying
    {
        get => isApplying;
        set => isApplying = value;
    }

    public virtual void OnShoot(int index) { }
    public virtual void OnEnd(int index) { }
    public virtual void OnBegin(int index) { }
}

/// <summary>Passes the animation events of its object ("Shoot", "End", "Begin") to an ability, with the object's index.</summary>
public sealed class AbilitiesAnimatorCallbackHandler : Behaviour
{
    [Authored] public AAbility? callbacksReceiver;
    [Authored] public int index;

    public void Shoot() => callbacksReceiver?.OnShoot(index);
    public void End() => callbacksReceiver?.OnEnd(index);
    public void Begin() => callbacksReceiver?.OnBegin(index);
    public void SetIndex(int value) => index = value;
}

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

/// <summary>Reaper armour: every hit with an attacker sends the damage back to it as a bullet.</summary>
public sealed class DamageReturnAbility : AAbility
{
    [Authored] public Bullet? bulletPrefab;
    [Authored] public float bulletSpeed = 30f;
    [Authored] public Vector3 bulletSpawnOffset = new(0f, 1f, 0f);
    public Pool<Bullet>? bulletsPool;
    private Action<GameObject, float>? _onArrival;

    protected override void Awake()
    {
        if (bulletPrefab is not null) bulletsPool = new Pool<Bullet>(bulletPrefab);
    }

    public Bullet? Apply(Player hero, Transform target, float damage)
    {
        if (bulletsPool is null || target is null || !target.IsAlive) return null;
        var spawn = hero.Transform.Position + bulletSpawnOffset;
        var flat = target.Position - spawn;
        flat.Y = 0f;
        var direction = flat.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
        var facing = direction == Vector3.Zero ? hero.Transform.Rotation : MathUtil.LookRotation(direction, Vector3.UnitY);
        var bullet = bulletsPool.Get(spawn, facing, InstancingUtil.root);
        _onArrival ??= OnArrival;
        bullet.Init(bulletsPool, target, damage, direction * bulletSpeed, _onArrival, 0, 0f);
        return bullet;
    }

    private static void OnArrival(GameObject struck, float damage)
    {
        if (struck is null || !struck.IsAlive || !struck.TryGetEntity(out var e)) return;
        if (e.IsAlive && e.Has<AttackTargetComponent>()) e.Get<AttackTargetComponent>().target?.ApplyDamage(damage, DamageType.Normal, null);
    }

    protected override void OnDestroy()
    {
        if (bulletsPool is null) return;
        foreach (var b in bulletsPool.cachedObjects)
            if (b is { IsAlive: true }) Destroy(b.GameObject);
        foreach (var b in bulletsPool.activeObjects)
            if (b is { IsAlive: true }) b.pool = null;
    }
}

/// <summary>Reaper wear: an evaded hit calls up the ghost, which heals the hero once until its animation ends.</summary>
public sealed class GhostEvasionAbility : AAbility
{
    [Authored] public GameObject? ghostObject;
    public Player? player;

    public void Apply(Player hero)
    {
        if (isApplying) return;
        player = hero;
        isApplying = true;
        ghostObject?.SetActive(true);
        var rarity = hero.IsReaperItemWorn(ItemConfigType.Wear) ? hero.GetWornReaperItem(ItemConfigType.Wear).rarity : (Rarity)(-1);
        var healed = MathF.Min(hero.currentHealth.Value + ReaperBalance.GetWearHealValue(rarity), hero.MaxHealth);
        hero.currentHealth.Value = healed;
    }

    public override void OnEnd(int index)
    {
        ghostObject?.SetActive(false);
        isApplying = false;
    }
}

/// <summary>
/// One ghost hand: a figure with a gun that its animation makes shoot once ("Shoot") and then go ("End").
/// What its bullet strikes takes a full hit of the hero's instrument.
/// </summary>
public sealed class GhostHand : Behaviour
{
    [Authored] public AbilitiesAnimatorCallbackHandler? callbackHandler;
    [Authored] public Weapon? weapon;
    public Entity targetEntity;
    public float damage;
    public Player? player;
    private Action<GameObject, float>? _onArrival;

    public void Setup(Entity target, float damage, int index)
    {
        targetEntity = target;
        this.damage = damage;
        callbackHandler?.SetIndex(index);
    }

    /// <summary>Fires at the target when it is still there; true when a bullet left.</summary>
    public bool Fire()
    {
        if (weapon is null || !targetEntity.IsAlive || !targetEntity.Has<AttackTargetComponent>()) return false;
        var t = targetEntity.Get<AttackTargetComponent>().transform;
        if (t is null || !t.IsAlive) return false;
        _onArrival ??= WeaponShoot;
        return weapon.Attack(t, damage, _onArrival, 0, 0f, true);
    }

    /// <summary>The bullet arrived: the hero's instrument strikes the struck object's entity with the hand's damage.</summary>
    public void WeaponShoot(GameObject struck, float hitDamage)
    {
        if (struck is null || !struck.IsAlive || !struck.TryGetEntity(out var e)) return;
        if (player?.currentInstrument is { IsAlive: true } instrument) instrument.BaseAttack(e, hitDamage, out _);
        else if (e.IsAlive && e.Has<AttackTargetComponent>()) e.Get<AttackTargetComponent>().target?.ApplyDamage(hitDamage, DamageType.Normal, null);
    }
}

/// <summary>
/// Reaper gloves: ghost hands rise round the hero one after another, each in a free slot of the circle
/// towards its enemy (farthest first), shoot once and go.
/// </summary>
public sealed class GhostHandsAbility : AAbility
{
    [Authored] public List<GhostHand> hands = new();
    [Authored] public float delay = 0.35f;
    [Authored] public int slotsAmount = 13;
    public readonly HashSet<int> busySlots = new();
    public Player? player;
    /// <summary>The slot each hand took, by hand index (-1: none), so a hand's end frees its own slot.</summary>
    public int[] handSlots = [];
    private readonly List<Tween> _pending = new();
    private readonly List<(Entity entity, float distance)> _found = new();

    public void Apply(Player hero)
    {
        if (isApplying) return;
        var enemies = EnemiesByDistance(hero);
        if (enemies.Count == 0) return;
        enemies.Reverse();
        isApplying = true;
        player = hero;
        if (handSlots.Length != hands.Count) handSlots = new int[hands.Count];
        Array.Fill(handSlots, -1);
        KillPending();
        for (var i = 0; i < hands.Count; i++)
        {
            var index = i;
            var target = enemies[i % enemies.Count];
            _pending.Add(Tweens.DelayedCall(delay * i, () => StartHand(index, target), ignoreTimeScale: true));
        }
    }

    /// <summary>The enemies within the hero's attack radius, nearest first on the ground plane.</summary>
    public List<Entity> EnemiesByDistance(Player hero)
    {
        _found.Clear();
        var at = hero.Transform.Position;
        var radius = hero.GetStatValue(StatType.AttackRadius);
        var r = radius * radius;
        foreach (var e in EcsWorld.Default.Filter<AttackTargetComponent>().With<EnemyComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End())
        {
            var t = e.Get<AttackTargetComponent>().transform;
            if (t is null || !t.IsAlive) continue;
            var d = at.FastDistance(t.Position);
            if (d > r) continue;
            var i = _found.Count;
            while (i > 0 && _found[i - 1].distance > d) i--;
            _found.Insert(i, (e, d));
        }
        return _found.Select(f => f.entity).ToList();
    }

    /// <summary>Hand <paramref name="index"/> rises towards <paramref name="target"/> in a free slot.</summary>
    public void StartHand(int index, Entity target)
    {
        if (index >= hands.Count || hands[index] is not { IsAlive: true } hand || player is not { IsAlive: true } hero) return;
        hand.player = hero;
        hand.GameObject.SetActive(true);
        var angle = 0f;
        if (target.IsAlive && target.Has<AttackTargetComponent>() && target.Get<AttackTargetComponent>().transform is { IsAlive: true } tt)
            angle = SignedAngle(hero.Transform.Forward, tt.Position - hero.Transform.Position);
        var slot = GetFreeSlot(angle);
        if (index < handSlots.Length) handSlots[index] = slot;
        hand.Transform.Rotation = Quaternion.Concatenate(MathUtil.Euler(0f, 360f / slotsAmount * slot, 0f), hero.Transform.Rotation);
        hand.Setup(target, hero.GetStatValue(StatType.Attack), index);
    }

    /// <summary>Degrees from <paramref name="forward"/> to <paramref name="direction"/> about the up axis, in [0, 360).</summary>
    public static float SignedAngle(Vector3 forward, Vector3 direction)
    {
        forward.Y = 0f;
        direction.Y = 0f;
        var a = Weapon.AngleBetween(forward, direction);
        if (Vector3.Cross(forward, direction).Y < 0f) a = -a;
        a %= 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>The slot nearest to <paramref name="angle"/> that no hand holds (up to three either way); the nearest itself when all are held.</summary>
    public int GetFreeSlot(float angle)
    {
        var n = Math.Max(1, slotsAmount);
        var s = (int)(angle / (360f / n));
        var slot = s;
        var found = false;
        for (var k = 0; k <= 3 && !found; k++)
        {
            foreach (var c in k == 0 ? [s] : new[] { s + k, s - k })
            {
                var w = c < 0 ? c + n : c >= n ? c - n : c;
                if (busySlots.Contains(w)) continue;
                slot = w;
                found = true;
                break;
            }
        }
        busySlots.Add(slot);
        return slot;
    }

    public override void OnShoot(int index)
    {
        if (index >= 0 && index < hands.Count && hands[index] is { IsAlive: true } hand) hand.Fire();
    }

    public override void OnEnd(int index)
    {
        if (index >= 0 && index < hands.Count && hands[index] is { IsAlive: true } hand) hand.GameObject.SetActive(false);
        if (index >= 0 && index < handSlots.Length && handSlots[index] >= 0)
        {
            busySlots.Remove(handSlots[index]);
            handSlots[index] = -1;
        }
        if (index == hands.Count - 1) Stop();
    }

    // A hand that never raises its end (hidden by something else, an animation without the event) must not
    // keep the gloves busy for good: once every hand has started and none is out, the round is over.
    protected override void Update()
    {
        if (!isApplying) return;
        foreach (var t in _pending)
            if (t.IsActive) return;
        foreach (var h in hands)
            if (h is { IsAlive: true } && h.GameObject.ActiveSelf) return;
        Stop();
    }

    private void Stop()
    {
        isApplying = false;
        busySlots.Clear();
        if (handSlots.Length > 0) Array.Fill(handSlots, -1);
    }

    private void KillPending()
    {
        foreach (var t in _pending) t.Kill();
        _pending.Clear();
    }

    protected override void OnDisable()
    {
        KillPending();
        foreach (var h in hands)
            if (h is { IsAlive: true }) h.GameObject.SetActive(false);
        Stop();
    }
}
