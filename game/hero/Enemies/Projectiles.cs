using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Pools;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Enemies;

/// <summary>Who an arrow hurts: shot by the hero's side it hurts anything but the hero, shot by an enemy only the hero.</summary>
public enum ArrowMode
{
    Player = 0,
    Enemy = 1,
}

/// <summary>A straight shot that flies for its life time and hurts the first thing of the other side it touches.</summary>
public class Arrow : Behaviour, IProcessable
{
    [Authored] public float lifeTime = 3f;
    public float damage;
    public float speed;
    public Player? player;
    public Vector3 direction;
    public ArrowMode arrowMode;

    public void Init(ArrowMode arrowMode, float speed, float damage, Vector3 direction)
    {
        this.arrowMode = arrowMode;
        this.speed = speed;
        this.damage = damage;
        this.direction = direction;
        player = Service<Player>.Get();
    }

    public void Process(float deltaTime)
    {
        if (direction.Length() > 1e-5f) Transform.Position += Vector3.Normalize(direction) * speed * deltaTime;
        lifeTime -= deltaTime;
        if (lifeTime <= 0f) Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsAlive) return;
        var isHero = other.GameObject.Tag == "Player";
        if (arrowMode == ArrowMode.Enemy)
        {
            if (!isHero) return;
            (player ?? Service<Player>.Get())?.ApplyDamage(damage, DamageType.Normal, null);
            Destroy(GameObject);
            return;
        }
        if (isHero) return;
        var target = other.GetComponent<IDamagable>() ?? other.GetComponentInParent<IDamagable>();
        if (target is null) return;
        target.ApplyDamage(damage, DamageType.Normal, null);
        Destroy(GameObject);
    }
}

/// <summary>A shot that homes in on the hero, gives up beyond 10 units, and on a hit lets the hero's return damage reach its shooter.</summary>
public class AutoTargetProjectile : Behaviour, IProcessable
{
    public const float LeashSquared = 100f;
    public float damage;
    public float speed;
    public Player? player;
    public Enemy? enemy;

    protected override void Start() => player ??= Service<Player>.Get();

    public void Init(float damage, float projectileSpeed)
    {
        this.damage = damage;
        speed = projectileSpeed;
    }

    public void Process(float deltaTime)
    {
        player ??= Service<Player>.Get();
        if (player is null || !player.IsAlive) return;
        var at = Transform.Position;
        var hero = player.Transform.Position;
        if (at.FastDistance(hero) > LeashSquared)
        {
            Destroy(GameObject);
            return;
        }
        var to = hero + Vector3.UnitY - at;
        if (to.LengthSquared() < 1e-10f) return;
        var dir = Vector3.Normalize(to);
        Transform.Position = at + dir * speed * deltaTime;
        Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsAlive || other.GameObject.Tag != "Player") return;
        var hero = player ?? Service<Player>.Get();
        if (hero is null) return;
        hero.ApplyDamage(damage, DamageType.Range, null);
        if (enemy is { IsAlive: true } shooter && shooter.entity.IsAlive)
        {
            var ret = hero.GetStatValue(StatType.ReturnDamage);
            if (ret > 0f) shooter.ApplyDamage(ret, DamageType.Normal, null);
        }
        Destroy(GameObject);
    }
}

/// <summary>A lobbed area shot: it flies to the marked point and hurts the hero only if the hero stands within its radius when it lands.</summary>
public class Projectile : Behaviour, IProcessable
{
    public const float ArrivedSquared = 0.1f;
    [Authored] public Template? explosions;
    public float speed;
    public float radius;
    public Vector3 target;
    public GameObject? area;
    public Player? player;
    public float damage;

    public void Init(Vector3 target, float speed, GameObject? area, Player? player, float radius, float damage)
    {
        this.target = target;
        this.speed = speed;
        this.area = area;
        this.player = player;
        this.radius = radius;
        this.damage = damage;
    }

    public void Process(float deltaTime)
    {
        var at = Transform.Position;
        if (at.FastDistance(target) > ArrivedSquared)
        {
            var to = target - at;
            if (to.LengthSquared() > 1e-10f) Transform.Position = at + Vector3.Normalize(to) * speed * deltaTime;
            return;
        }
        if (explosions is not null) InstancingUtil.Instantiate(explosions, at);
        if (player is { IsAlive: true } hero && at.FastDistance(hero.Transform.Position) <= radius * radius)
            hero.ApplyDamage(damage, DamageType.Normal, null);
        if (area is not null && area.IsAlive) Destroy(area);
        Destroy(GameObject);
    }
}

/// <summary>A rocket that falls on where its target stood, its ground marker shrinking, and hurts the target if it is still there.</summary>
public class Rocket : APoolable
{
    public const float ReturnDelay = 1.5f;
    [Authored] public GameObject? hitZone;
    [Authored] public GameObject? rocket;
    [Authored] public GameObject? hitEffect;
    [Authored] public Vector3 hitZoneStartSize = Vector3.One;
    [Authored] public float rocketStartHeight = 100f;
    [Authored] public SoundsConstants explodeSound = SoundsConstants.Death_Mechanism;
    public bool isInitialized;
    public float timer;
    public Pool<Rocket>? pool;
    public IDamagable? target;
    public string targetTag = "";
    public float damage, time, radius;

    /// <summary>The stage level of the war-machine mode, when one is shown; its rockets fall slower at low levels.</summary>
    public static Func<int?>? StageLevel { get => Statics.StageLevel; set => Statics.StageLevel = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Func<int?>? StageLevel;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>1.5 at level 0 falling to 1 at level 10 and above; a negative level counts as 0.</summary>
    public static float TimeFactor(int level) => level / 10f < 0f ? 1.5f : 1.5f - 0.5f * MathF.Min(level / 10f, 1f);

    public void Init(Pool<Rocket> pool, IDamagable target, string targetTag, float damage, float time, float radius)
    {
        this.pool = pool;
        this.target = target;
        this.targetTag = targetTag;
        this.damage = damage;
        this.radius = radius;
        if (StageLevel?.Invoke() is { } level) time *= TimeFactor(level);
        this.time = time;
        if (hitZone is not null) hitZone.Transform.LocalScale = hitZoneStartSize;
        if (rocket is not null) rocket.Transform.LocalPosition = rocketStartHeight * Vector3.UnitY;
        if (hitEffect is not null)
        {
            hitEffect.Transform.LocalScale = radius * Vector3.One;
            hitEffect.SetActive(false);
        }
        rocket?.SetActive(true);
        hitZone?.SetActive(true);
        timer = 0f;
        isInitialized = true;
    }

    protected override void OnDisable() => isInitialized = false;

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (!isInitialized || timer >= time) return;
        timer += deltaTime;
        var t = Math.Clamp(timer / time, 0f, 1f);
        if (hitZone is not null) hitZone.Transform.LocalScale = Vector3.Lerp(hitZoneStartSize, Vector3.Zero, t);
        if (rocket is not null) rocket.Transform.LocalPosition = new Vector3(0f, rocketStartHeight * (1f - t), 0f);
        if (timer < time) return;
        hitEffect?.SetActive(true);
        rocket?.SetActive(false);
        hitZone?.SetActive(false);
        SoundManager.Play(explodeSound, Transform.Position);
        Explode();
        var from = pool;
        Tweens.DelayedCall(ReturnDelay, () =>
        {
            if (IsAlive) from?.Reclaim(this);
        }, ignoreTimeScale: true);
    }

    // One blast's scratch, the thread's own: games run side by side on two threads never share it.
    [ThreadStatic] private static Collider[]? _found;
    [ThreadStatic] private static List<IDamagable>? _hurt;
    private static Collider[] Found => _found ??= new Collider[32];
    private static List<IDamagable> Hurt => _hurt ??= new();

    /// <summary>
    /// Hurts what the blast reaches: each thing of the target tag within the radius, and the aimed-at target
    /// itself when its own body is within it. Something else of the tag nearby no longer hurts a target that
    /// has walked away, and a target without the tag (the hero on foot) can still be hit.
    /// </summary>
    private void Explode()
    {
        var n = Physics.OverlapSphere(Transform.Position, radius, Found);
        Hurt.Clear();
        for (var i = 0; i < n; i++)
        {
            var go = Found[i].GameObject;
            Found[i] = null!;
            var hit = go.GetComponent<IDamagable>() ?? go.GetComponentInParent<IDamagable>();
            if (hit is null || Hurt.Contains(hit)) continue;
            if (go.Tag != targetTag && !ReferenceEquals(hit, target)) continue;
            Hurt.Add(hit);
        }
        foreach (var hit in Hurt) hit.ApplyDamage(damage, DamageType.Bomb, null);
        Hurt.Clear();
    }
}

/// <summary>Removes its object after a while (bursts, hit flashes).</summary>
public sealed class DestroyAfter : Behaviour
{
    [Authored] public float seconds = 1f;

    protected override void Update()
    {
        seconds -= Time.DeltaTime;
        if (seconds <= 0f) Destroy(GameObject);
    }
}
