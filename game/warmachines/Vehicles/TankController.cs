using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Particles;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The drivable war machine. While the hero sits in it, it is what every enemy targets: it drives its physical
/// body from the stick, fires an automatic turret at the enemies around it (one bullet a gun per volley, the
/// guns one after another), splashes and knocks back on hits, takes damage through its defence, and shows its
/// health bar, range ring and navigation arrow. Its own object follows the body through a position constraint.
/// </summary>
public class TankController : Behaviour, IPlayer
{
    /// <summary>Reach of the splash around a struck enemy.</summary>
    public const float SplashRadius = 4.5f;
    /// <summary>Speed of an enemy thrown back by a splash.</summary>
    public const float KnockBackSpeed = 3f;
    /// <summary>An agent slower than this is not knocked back.</summary>
    public const float KnockBackMinSpeed = 0.5f;
    public const float ArrowTurn = 0.25f;
    public const float BombNumberSize = 5f;
    public const float BombNumberSeconds = 1.5f;
    public static readonly Color LowHealthColor = new(1f, 0f, 0f, 1f);
    public static readonly Color HealthColor = new(0.2f, 0.9f, 0.2f, 1f);

    /// <summary>One gun of the turret.</summary>
    public sealed class ShootSource
    {
        public float damageMultiplier;
        public ShootSource(float damageMultiplier) => this.damageMultiplier = damageMultiplier;
    }

    /// <summary>A shot of a volley waiting for its moment.</summary>
    private struct PendingShot
    {
        public float due;
        public Transform target;
        public float damage;
    }

    /// <summary>An enemy sliding back from a splash, held at the rotation it had.</summary>
    private struct KnockBack
    {
        public Transform enemy;
        public Quaternion rotation;
        public float left;
    }

    [Authored] public WarMachineView? vehicleView;
    [Authored] public RadiusDrawer? drawer;
    [Authored] public Image? healthImage;
    [Authored] public Text? healthText;
    [Authored] public ParticleSystem? healParticle;
    [Authored] public Template? rangeSplashParticle;
    [Authored] public Transform? navArrow;
    public TankStats stats = new();
    [Authored] public bool ignoreDestroying;
    [Authored] public bool ignoreService;
    [Authored] public float damageMultiplier = 1f;
    [Authored] public float cooldown = 120f;
    public float currentCooldown;
    public Entity currentTarget;
    public float currentHealth;
    public int reboundCount;
    public float reboundDamageMultiplier;
    public bool isActive;
    [Authored] public MeshRenderer? skinnedMeshRenderer;
    [Authored] public Animator? animator;
    public TankStateController stateController = new();
    public List<IModifier> buffs = new();
    public List<ShootSource> shootSources = new();
    public PositionConstraint? positionConstraint;
    public Transform? arrowTarget;

    private readonly List<Entity> _targets = new();
    private readonly List<Entity> _splashTargets = new();
    private readonly List<Enemy> _splashed = new();
    private readonly List<PendingShot> _shots = new();
    private readonly List<KnockBack> _knockBacks = new();
    private readonly List<ParticleSystem> _splashEffects = new();
    private Action<GameObject, float> _onHit = null!;
    private Action<float> _onSpeed = null!;
    private float _shownHealth = float.NaN;
    private Text? _shownOn;
    private float _shotClock;
    private int _nextSplashEffect;
    /// <summary>Splash flashes kept at most: a turret splashing faster than they fade reuses the oldest.</summary>
    public const int SplashEffects = 4;

    public IDamagable Damagable => this;
    public MeshRenderer? SkinnedMeshRenderer => skinnedMeshRenderer;
    public Animator? Animator => animator;
    public IStateController StateController => stateController;
    public IReadOnlyDictionary<StatType, Stat> Stats => stats.stats;
    public List<IModifier> Buffs { get => buffs; set => buffs = value; }
    public float CurrentHealth => currentHealth;
    /// <summary>The shots of the last volleys not yet fired.</summary>
    public int PendingShots => _shots.Count;

    public bool ArrowEnabled
    {
        get => navArrow is not null && navArrow.GameObject.ActiveSelf;
        set => navArrow?.GameObject.SetActive(value);
    }

    public Transform? NavigationTarget
    {
        get => arrowTarget;
        set => arrowTarget = value;
    }

    /// <summary>Attack effects do not ride on the machine.</summary>
    public void ApplyBuff(IModifier buffable) { }

    protected override void Awake()
    {
        _onHit = OnBulletHit;
        _onSpeed = UpdateSpeed;
        shootSources.Clear();
        shootSources.Add(new ShootSource(damageMultiplier));
        positionConstraint = GameObject.AddComponent<PositionConstraint>();
        positionConstraint.constraintActive = true;
        if (!ignoreService) Service<TankController>.Set(this);
        currentHealth = stats.Value(StatType.Health);
        UpdateHealthView();
    }

    public void SetView(WarMachineView view)
    {
        if (vehicleView is { IsAlive: true } old && !ignoreDestroying) EngineObject.Destroy(old.GameObject);
        vehicleView = view;
    }

    public bool IsActive
    {
        get => isActive;
        set
        {
            if (vehicleView is { IsAlive: true } view)
            {
                if (value) view.mover?.SetInput(Vector2.Zero);
                else if (!ignoreDestroying) EngineObject.Destroy(view.GameObject);
            }
            currentHealth = stats.Value(StatType.Health);
            stateController.CurrentState = StateType.Idle;
            UpdateHealthView();
            isActive = value;
        }
    }

    /// <summary>The hero gets in: the controller follows the body from now on, at the body's top speed.</summary>
    public void Activate()
    {
        if (isActive) return;
        if (vehicleView is { IsAlive: true } view)
        {
            if (view.mover is { } mover) mover.Teleport(Transform.Position);
            else view.Transform.Position = Transform.Position;
            positionConstraint?.AddSource(new ConstraintSource(view.Transform, 1f));
        }
        var speed = stats[StatType.Speed];
        speed.OnValueUpdate += _onSpeed;
        UpdateSpeed(speed.Value);
        drawer?.ApplyRadius(stats.Value(StatType.AttackRadius));
        IsActive = true;
    }

    /// <summary>The hero gets out.</summary>
    public void Deactivate()
    {
        if (!isActive) return;
        IsActive = false;
        currentTarget = default;
        stats[StatType.Speed].OnValueUpdate -= _onSpeed;
        drawer?.ApplyRadius(0f);
        if (positionConstraint is { sourceCount: > 0 }) positionConstraint.RemoveSource(0);
    }

    public void UpdateSpeed(float value)
    {
        if (vehicleView?.mover is { } mover) mover.MaxSpeed = value / 100f;
    }

    public void AddShootSource(float multiplier) => shootSources.Add(new ShootSource(multiplier));

    /// <summary>Takes off the first gun with that multiplier; the last gun always stays.</summary>
    public void RemoveShootSource(float multiplier)
    {
        if (shootSources.Count <= 1) return;
        for (var i = 0; i < shootSources.Count; i++)
        {
            if (shootSources[i].damageMultiplier != multiplier) continue;
            shootSources.RemoveAt(i);
            return;
        }
    }

    public void AddBulletRebound(int count, float multiplier)
    {
        reboundCount += count;
        reboundDamageMultiplier = multiplier;
    }

    public void RemoveBulletRebound(int count) => reboundCount = Math.Max(0, reboundCount - count);

    /// <summary>The stick: the on-screen joystick and the keys, as one direction of length at most 1.</summary>
    public static Vector2 StickDirection()
    {
        var v = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        var l = v.LengthSquared();
        return l > 1f ? v / MathF.Sqrt(l) : v;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _shotClock += dt;
        FireDueShots();
        if (!isActive) return;
        // Per frame, as the machine has always regenerated: a Regen bonus is tuned to it.
        currentHealth = MathF.Min(currentHealth + stats.Value(StatType.Regen), stats.Value(StatType.Health));
        vehicleView?.mover?.SetInput(StickDirection());
        TurnArrow();
        TurretStep(dt);
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = _knockBacks.Count - 1; i >= 0; i--)
        {
            var k = _knockBacks[i];
            if (k.enemy is { IsAlive: true }) k.enemy.Rotation = k.rotation;
            k.left -= dt;
            if (k.left <= 0f || !k.enemy.IsAlive) _knockBacks.RemoveAt(i);
            else _knockBacks[i] = k;
        }
    }

    private void TurnArrow()
    {
        if (arrowTarget is null || navArrow is null || !arrowTarget.IsAlive) return;
        var at = Transform.Position;
        var to = arrowTarget.Position;
        var dir = new Vector3(to.X - at.X, 0f, to.Z - at.Z);
        if (dir.LengthSquared() < 1e-10f) return;
        navArrow.Rotation = Quaternion.Slerp(navArrow.Rotation, MathUtil.LookRotation(dir, Vector3.UnitY), ArrowTurn);
    }

    /// <summary>Seconds between volleys: <see cref="cooldown"/> over the attack speed (an attack speed of 0 or below counts as 1).</summary>
    public float VolleyCooldown()
    {
        var speed = stats.Value(StatType.AttackSpeed);
        return cooldown / (speed > 0f ? speed : 1f);
    }

    /// <summary>Aims at the locked target, counts down, and fires a volley when the cooldown has run out.</summary>
    public void TurretStep(float deltaTime)
    {
        // The targets in range matter only to lock a target and to spread a volley: between the two the locked
        // target is aimed at and the cooldown runs, so the search waits for the moment it is needed.
        List<Entity>? targets = null;
        if (!currentTarget.IsAlive || !currentTarget.Has<AttackTargetComponent>())
        {
            currentTarget = default;
            targets = TargetsInRange();
            if (targets.Count == 0) return;
            currentTarget = targets[0];
        }
        var weapon = vehicleView is { IsAlive: true } v ? v.weapon : null;
        if (weapon is { IsAlive: true }) Aim(weapon.Transform, currentTarget.Get<AttackTargetComponent>().position);
        currentCooldown -= deltaTime;
        if (currentCooldown > 0f) return;
        targets ??= TargetsInRange();
        currentCooldown = VolleyCooldown();
        var n = shootSources.Count;
        var attack = stats.Value(StatType.Attack);
        var crit = stats.Value(StatType.Crit);
        var critMult = stats.Value(StatType.CritMult);
        var shot = currentTarget;
        for (var i = 0; i < n; i++)
        {
            shot = ShotTarget(i, targets, shot);
            var damage = attack * shootSources[i].damageMultiplier;
            if (IsCrit(Engine.Current.Random.Range(0f, 1f), crit)) damage = damage * critMult / 100f;
            if (EnemiesFindUtil.TargetTransform(shot) is not { } t) continue;
            var delay = ShotDelay(currentCooldown, n, i);
            _shots.Add(new PendingShot { due = _shotClock + delay, target = t, damage = damage });
        }
        if (_shots.Count > 0 && _shots[0].due <= _shotClock) FireDueShots();
        currentTarget = default;
    }

    private List<Entity> TargetsInRange() =>
        EnemiesFindUtil.GetTargetsPrioritySortedList(Transform.Position, stats.Value(StatType.AttackRadius), _targets);

    /// <summary>
    /// The target of gun <paramref name="i"/> of a volley: gun 0 takes the locked target, gun i takes entry
    /// i mod (m - 1) of the m targets in range while i &lt; m (so gun m - 1 goes back to the first entry), and a
    /// gun with no entry of its own keeps the target of the gun before it.
    /// </summary>
    public static Entity ShotTarget(int i, IReadOnlyList<Entity> targets, Entity previous)
    {
        var m = targets.Count;
        return i >= 1 && i < m ? targets[i % (m - 1)] : previous;
    }

    /// <summary>When gun <paramref name="i"/> of <paramref name="guns"/> fires: spread over the first half of the cooldown.</summary>
    public static float ShotDelay(float cooldown, int guns, int i) => cooldown * 0.5f / guns * i;

    /// <summary>A crit lands when the uniform draw in [0, 1] is not above the crit chance.</summary>
    public static bool IsCrit(float draw, float critPercent) => !(draw > critPercent / 100f);

    /// <summary>Turns the gun toward <paramref name="point"/> about the vertical only.</summary>
    public static void Aim(Transform gun, Vector3 point)
    {
        var from = gun.Position;
        var dir = new Vector3(point.X - from.X, 0f, point.Z - from.Z);
        if (dir.LengthSquared() < 1e-10f) return;
        gun.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    // The shots come due in the game's time: a paused stage (a modal window open) holds its guns too.
    private void FireDueShots()
    {
        while (_shots.Count > 0)
        {
            var first = 0;
            for (var i = 1; i < _shots.Count; i++)
                if (_shots[i].due < _shots[first].due) first = i;
            var s = _shots[first];
            if (s.due > _shotClock) return;
            _shots.RemoveAt(first);
            var weapon = vehicleView is { IsAlive: true } v ? v.weapon : null;
            if (weapon is not { IsAlive: true } || s.target is not { IsAlive: true }) continue;
            weapon.Attack(s.target, s.damage, _onHit, reboundCount, reboundDamageMultiplier, false);
        }
    }

    private void OnBulletHit(GameObject hit, float damage)
    {
        hit.GetComponent<Enemy>()?.ApplyDamage(damage, DamageType.Normal, null);
        if (stats[StatType.Splash].GetPercentValue() > 0f && hit.TryGetEntity(out var entity)) ApplySplash(entity, damage, SplashRadius);
    }

    /// <summary>Splash damage around a struck target, then the knock-back of the enemies it reached.</summary>
    public void ApplySplash(Entity target, float damage, float radius)
    {
        var at = EnemiesFindUtil.TargetTransform(target)?.Position ?? (target.IsAlive && target.Has<AttackTargetComponent>() ? target.Get<AttackTargetComponent>().position : Transform.Position);
        PlaySplashEffect(at);
        var share = stats[StatType.Splash].GetPercentValue() * damage;
        _splashed.Clear();
        var around = EnemiesFindUtil.GetTargetsPrioritySortedList(at, radius, _splashTargets);
        for (var i = 0; i < around.Count; i++)
        {
            var e = around[i];
            if (e == target) continue;
            e.Get<AttackTargetComponent>().target?.ApplyDamage(share, DamageType.Normal, null);
            if (EnemiesFindUtil.TargetEnemy(e) is { } enemy) _splashed.Add(enemy);
        }
        if (EnemiesFindUtil.TargetEnemy(target) is { } struck) _splashed.Add(struck);
        for (var i = 0; i < _splashed.Count; i++) KnockBackFrom(_splashed[i], at);
        _splashed.Clear();
    }

    private void KnockBackFrom(Enemy enemy, Vector3 from)
    {
        if (enemy.navMeshAgent is not { } agent || agent.Speed < KnockBackMinSpeed) return;
        var offset = enemy.Transform.Position - from;
        var distance = offset.Length();
        agent.Velocity = (distance > 1e-5f ? offset / distance : Vector3.Zero) * KnockBackSpeed;
        var seconds = agent.Acceleration > 0f ? KnockBackSpeed / agent.Acceleration : 0f;
        _knockBacks.Add(new KnockBack { enemy = enemy.Transform, rotation = enemy.Transform.Rotation, left = seconds });
    }

    // The splash flashes are kept and played again, so a turret splashing every volley makes no objects.
    private void PlaySplashEffect(Vector3 at)
    {
        if (rangeSplashParticle is null) return;
        ParticleSystem? free = null;
        for (var i = _splashEffects.Count - 1; i >= 0; i--)
        {
            var p = _splashEffects[i];
            if (!p.IsAlive) { _splashEffects.RemoveAt(i); continue; }
            if (p.isStopped) { free = p; break; }
        }
        if (free is null && _splashEffects.Count >= SplashEffects)
        {
            // All still showing: the oldest starts again where the new hit is.
            free = _splashEffects[_nextSplashEffect % _splashEffects.Count];
            _nextSplashEffect++;
            free.Stop(withChildren: false, StopBehavior.StopEmittingAndClear);
        }
        if (free is null)
        {
            var go = InstancingUtil.Instantiate(rangeSplashParticle, at, Quaternion.Identity);
            free = go.GetComponent<ParticleSystem>() ?? go.GetComponentInChildren<ParticleSystem>();
            if (free is null) return;
            _splashEffects.Add(free);
        }
        free.Transform.Position = at;
        free.Transform.Rotation = Quaternion.Identity;
        // One system, no children: looking for children would allocate at every hit.
        free.Play(withChildren: false);
    }

    public void ApplyDamage(float damage, DamageType damageType, IDamagable? source)
    {
        if (float.IsNaN(damage)) return;
        if (damage < 0f) healParticle?.Play();
        else
        {
            damage -= stats[StatType.Defense].GetPercentValue() * damage;
            source?.ApplyDamage(damage * stats[StatType.ReturnDamage].GetPercentValue(), DamageType.Normal, null);
        }
        currentHealth = Math.Clamp(currentHealth - damage, 0f, stats.Value(StatType.Health));
        if (damageType == DamageType.Bomb)
        {
            EcsWorld.Default.Post(new SpawnFloatingNumberComponent
            {
                text = damage.Format(),
                position = healthImage?.Transform.Position ?? Transform.Position,
                color = Enemy.DamageColor(DamageType.Bomb),
                size = BombNumberSize * Enemy.FontPointsPerUnit,
                timeAlive = BombNumberSeconds,
            });
        }
        UpdateHealthView();
        if (currentHealth <= 0f) stateController.CurrentState = StateType.Death;
    }

    /// <summary>The health bar: its fill, the number, red at a quarter or less.</summary>
    public void UpdateHealthView()
    {
        var max = stats.Value(StatType.Health);
        var fraction = max > 0f ? currentHealth / max : 0f;
        if (healthImage is not null)
        {
            healthImage.fillAmount = fraction;
            healthImage.color = HealthBarColor(fraction);
        }
        // The number is written only when it changes (or the label does): a text set anew is laid out anew.
        if (healthText is not null && (currentHealth != _shownHealth || !ReferenceEquals(healthText, _shownOn)))
        {
            healthText.text = currentHealth.Format();
            _shownHealth = currentHealth;
            _shownOn = healthText;
        }
    }

    public static Color HealthBarColor(float fraction) => fraction <= 0.25f ? LowHealthColor : HealthColor;

    protected override void OnDestroy()
    {
        stats[StatType.Speed].OnValueUpdate -= _onSpeed;
    }
}
