using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Loot;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Enemies;

/// <summary>
/// An enemy on the island: a pooled character bound to an entity, made by its spawner, stepped every frame
/// by the enemy behaviour system through its state machine. It keeps its own copy of the stats, its attack
/// and aggression clocks, takes damage with floating numbers and its health bar, and pays its loot.
/// </summary>
public partial class Enemy : Behaviour, IDamagable, IBuffable, IPoolable
{
    public const float DefaultDeathTime = 2.5f;
    /// <summary>Floating numbers are sized in text units; a unit is 16 of our font points.</summary>
    public const float FontPointsPerUnit = 16f;

    public int zoneId;
    /// <summary>The object's own scale, taken when it wakes (the spawner scales from it).</summary>
    public Vector3 baseScale = Vector3.One;
    public Entity entity;
    public EnemyStats stats = new();
    [Authored] public NavMeshAgent? navMeshAgent;
    [Authored] public Animator? animator;
    [Authored] public HPBarAPI? hpBar;
    public float idleTime;
    [Authored] public EnemyStateController? enemyStateController;
    /// <summary>Home: where a chase is leashed from and where a returning enemy walks back to.</summary>
    public Vector3 chillingPosition;
    [Authored] public Transform? shootingPoint;
    [Authored] public MeshRenderer? skinnedMeshRenderer;
    [Authored] public GameObject? bashEffect;
    [Authored] public Collider? collider;
    [Authored] public SoundsConstants deathSound = SoundsConstants.Death_Man;
    [Authored] public SoundsConstants attackSound = SoundsConstants.Attack_Knife;
    [Authored] public bool isIgnoreHpBarScale;
    /// <summary>The crossbow's aim line.</summary>
    [Authored] public Dornak.Platform.Particles.LineRenderer? target;
    /// <summary>The area shot of area-shooting enemies.</summary>
    [Authored] public Template? projectile;
    /// <summary>The homing shot of homing-shooting enemies.</summary>
    [Authored] public Template? autoProjectile;
    /// <summary>The gun of gun enemies.</summary>
    [Authored] public Weapon? weapon;
    /// <summary>The turning turret of rocket enemies.</summary>
    [Authored] public Transform? tower;
    /// <summary>The quest notice over the enemy: shown while its spawner's quest runs and wants more items.</summary>
    [Authored] public List<Behaviour> questNotifs = new();

    public event Action<Enemy> onEnemyDeathEntered = static _ => { };
    public event Action<Enemy> onEnemyKilled = static _ => { };
    public event Action<Enemy, float> onEnemyDamaged = static (_, _) => { };

    public bool isInitialized;
    /// <summary>This life's death has been booked (see <see cref="EnemyDeath"/>).</summary>
    public bool deathBooked;
    public Player? player;
    public List<IModifier> buffs = new();
    public EnemySpawner? spawner;
    public float remainingTimeToAttack;
    /// <summary>Seconds of provocation left; may be negative.</summary>
    public float remainingAggressionTime;
    public float softSpeed;
    public float attackTime;
    public float cooldown = 1f;
    public Vector3 localScale = Vector3.One;
    /// <summary>Stunned; set and cleared by the stun effect.</summary>
    public bool isBashed;
    public float sqrAttackRadius, sqrAgreesionAttackRadius, sqrAgreesionRadius;
    public UnitType unitType;
    public bool isBoss;
    public float deathTime = DefaultDeathTime;
    public int attackPriority;
    public bool isCrowdMember;
    public bool dropItems = true;
    public Enemy? parentEnemy;

    /// <summary>Gold credited from a killed enemy's rewards (before the game-scale multiplier).</summary>
    public static event Action<float>? OnGoldCollected
    {
        add => Statics.OnGoldCollected += value;
        remove => Statics.OnGoldCollected -= value;
    }
    /// <summary>An expedition-energy drop succeeded.</summary>
    public static event Action? OnEnergyCollected
    {
        add => Statics.OnEnergyCollected += value;
        remove => Statics.OnEnergyCollected -= value;
    }
    /// <summary>Tells the energy listeners that a kill's expedition-energy drop succeeded (the energy drop stream calls it).</summary>
    public static void RaiseEnergyCollected() => Statics.OnEnergyCollected?.Invoke();
    /// <summary>An enemy died: once per death, when its body is gone.</summary>
    public static event Action<UnitType, bool>? Killed
    {
        add => Statics.Killed += value;
        remove => Statics.Killed -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<float>? OnGoldCollected;
        public Action? OnEnergyCollected;
        public Action<UnitType, bool>? Killed;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public static readonly int AttackSpeedId = Animator.StringToHash("AttackSpeed");
    public static readonly int SpeedId = Animator.StringToHash("Speed");

    /// <summary>How long a hit makes the figure flash, and with what.</summary>
    public const float HitFlashSeconds = 0.12f;
    public static readonly Color HitFlashColor = new(1f, 0.85f, 0.8f, 1f);
    private MeshRenderer[] _renderers = [];
    private Color[] _colors = [];
    private float _flash;

    private Stat? _goldDrop;
    private Action<float>? _onGoldDropChanged;
    private bool _started;
    private bool _loggedClip;

    public float Health => stats.currentHealth;
    public float MaxHealth => stats.maxHealth;
    public bool IsDead => stats.currentHealth <= 0f;

    public IDamagable Damagable => this;
    MeshRenderer? IBuffable.SkinnedMeshRenderer => skinnedMeshRenderer;
    Animator? IBuffable.Animator => animator;
    public IStateController? StateController => enemyStateController;
    private static readonly IReadOnlyDictionary<StatType, Stat> NoStats = new Dictionary<StatType, Stat>();
    public IReadOnlyDictionary<StatType, Stat> Stats => NoStats;
    public List<IModifier> Buffs => buffs;

    public void ApplyBuff(IModifier buffable) => buffable.Apply(this);

    protected override void Awake()
    {
        baseScale = Transform.LocalScale;
        navMeshAgent ??= GetComponent<NavMeshAgent>();
        animator ??= GetComponent<Animator>();
        collider ??= GetComponent<Collider>();
        enemyStateController ??= GetComponent<EnemyStateController>();
        hpBar ??= GetComponentInChildren<HPBarAPI>(includeInactive: true);
        shootingPoint ??= Transform;
        if (animator is not null) animator.keepStateOnDisable = true;
        _renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        _colors = _renderers.Select(r => r.color).ToArray();
    }

    protected override void OnEnable()
    {
        if (collider is not null) collider.Enabled = true;
        animator?.SetFloat(AttackSpeedId, stats.attackSpeed);
        enemyStateController?.Init();
        animator?.CrossFade("Idle", 0f);
    }

    protected override void Start()
    {
        player ??= Service<Player>.Get();
        if (!isIgnoreHpBarScale && hpBar is not null)
        {
            var s = Transform.LocalScale;
            hpBar.Transform.LocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
        }
        localScale = Transform.LocalScale;
        ComputeRadii();
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (_goldDrop is not null && _onGoldDropChanged is not null) _goldDrop.OnValueUpdate -= _onGoldDropChanged;
    }

    /// <summary>The squared radii the behaviour system compares with.</summary>
    public void ComputeRadii()
    {
        sqrAttackRadius = stats.attackRadius * stats.attackRadius;
        sqrAgreesionAttackRadius = stats.aggressionAttackRadius * stats.aggressionAttackRadius;
        sqrAgreesionRadius = stats.aggressionRadius * stats.aggressionRadius;
    }

    /// <summary>Set-up of a new enemy with its own copy of the stats.</summary>
    public void Initialize(EnemyStats stats, Action<Enemy> onDeath, bool isCrowdMember, bool dropItems, int attackPriority, float deathTime)
    {
        player = Service<Player>.Get();
        this.stats = stats;
        if (player is not null && _goldDrop is null)
        {
            _goldDrop = player.GetStat(StatType.GoldDrop);
            _onGoldDropChanged = OnPlayerStatUpdated;
            if (_goldDrop is not null) _goldDrop.OnValueUpdate += _onGoldDropChanged;
        }
        UpdateLoot();
        stats.currentHealth = stats.maxHealth;
        if (navMeshAgent is not null) navMeshAgent.Speed = stats.speed;
        UpdateHealthView(false, 0f);
        onEnemyKilled += onDeath;
        var attackSpeed = stats.attackSpeed > 0f ? stats.attackSpeed : 1f;
        animator?.SetFloat(AttackSpeedId, attackSpeed);
        attackTime = HitMoment() / attackSpeed;
        this.deathTime = deathTime;
        this.attackPriority = attackPriority;
        this.isCrowdMember = isCrowdMember;
        this.dropItems = dropItems;
        cooldown = 1f / attackSpeed;
        remainingTimeToAttack = 1f / attackSpeed;
        remainingAggressionTime = 0f;
        deathBooked = false;
        if (_started) ComputeRadii();
        isInitialized = true;
    }

    /// <summary>
    /// Set-up of an enemy back from its pool: full health and its own attack speed (the animation runs at the
    /// same speed in every life). Stats, loot, handlers and the hit moment stay those of its first life.
    /// </summary>
    public void Initialize()
    {
        stats.currentHealth = stats.maxHealth;
        animator?.SetFloat(AttackSpeedId, stats.attackSpeed);
        if (navMeshAgent is not null) navMeshAgent.Speed = stats.speed;
        UpdateHealthView(false, 0f);
        remainingAggressionTime = 0f;
        isBashed = false;
        deathBooked = false;
    }

    /// <summary>Seconds from the start of the "Attack" clip to its hit (its first event).</summary>
    private float HitMoment()
    {
        var clip = animator?.RuntimeAnimatorController?.GetClip("Attack");
        if (clip is { events.Count: > 0 }) return clip.events[0].time;
        // A template without the clip or its event would never hit at a known moment: hit halfway.
        if (!_loggedClip)
        {
            Log.Error($"Enemy '{Name}': its animator has no \"Attack\" clip with an event; it hits half a second into its attack");
            _loggedClip = true;
        }
        return 0.5f;
    }

    /// <summary>The attack clock, the aggression clock and the speed animation, once a frame.</summary>
    public void Process(float deltaTime)
    {
        remainingTimeToAttack -= deltaTime;
        if (enemyStateController is { CurrentState: not StateType.Attack } && remainingTimeToAttack < attackTime)
            remainingTimeToAttack = attackTime;
        remainingAggressionTime -= deltaTime;
        var v = navMeshAgent is not null ? navMeshAgent.Velocity.Length() : 0f;
        softSpeed = v < 0.1f ? 0f : 0.9f * softSpeed + 0.1f * v / MathF.Max(localScale.X, 1e-3f);
        animator?.SetFloat(SpeedId, softSpeed);
        if (_flash > 0f)
        {
            _flash -= deltaTime;
            SetFlash(_flash > 0f ? _flash / HitFlashSeconds : 0f);
        }
    }

    /// <summary>Tints the figure toward the flash colour by <paramref name="k"/> (0 gives its own colours back).</summary>
    private void SetFlash(float k)
    {
        for (var i = 0; i < _renderers.Length; i++)
            if (_renderers[i].IsAlive) _renderers[i].color = Color.Lerp(_colors[i], HitFlashColor, k);
    }

    /// <summary>Steps every effect on the enemy.</summary>
    public void ProcessBuffs(float deltaTime)
    {
        for (var i = 0; i < buffs.Count; i++) buffs[i].Process(deltaTime);
    }

    public void UpdateHealthView(bool isRegen, float newMaxHp)
    {
        if (hpBar is null) return;
        var max = stats.maxHealth;
        hpBar.UpdateValue(max > 0f ? stats.currentHealth / max : 0f, isRegen, newMaxHp);
    }

    public void ApplyDamage(float damage, DamageType damageType, IDamagable? source) => TakeDamage(damage, damageType, source, fromPet: false);

    /// <summary>Damage from a pet: no defender alarm, and a parent takes it without a source.</summary>
    public void ApplyPetDamage(float damage, DamageType damageType) => TakeDamage(damage, damageType, null, fromPet: true);

    private void TakeDamage(float damage, DamageType damageType, IDamagable? source, bool fromPet)
    {
        if (!(damage > 0f)) return;
        if (parentEnemy is { IsAlive: true, IsDead: false } parent)
        {
            if (fromPet) parent.ApplyPetDamage(damage, damageType);
            else parent.ApplyDamage(damage, damageType, source);
            return;
        }
        if (!fromPet) RaiseDefenders();
        var old = stats.currentHealth;
        var result = old - damage;
        if (result < 0f)
        {
            result = 0f;
            // The killing blow heals the hero once: a dead enemy hit again (splash, poison, bullets) heals nothing.
            if (old > 0f && player is { IsAlive: true } hero) hero.AddHitPoints(hero.GetStatValue(StatType.HealthPerMine));
        }
        stats.currentHealth = result;
        _flash = HitFlashSeconds;
        SetFlash(1f);
        if (hpBar is not null)
        {
            var (size, life) = FloatingNumberLook(damageType);
            var request = new SpawnFloatingNumberComponent
            {
                text = damage.Format(),
                position = hpBar.Transform.Position,
                color = DamageColor(damageType),
                size = size * FontPointsPerUnit,
                timeAlive = life,
            };
            EcsWorld.Default.Post(request);
        }
        UpdateHealthView(false, 0f);
        onEnemyDamaged(this, MathF.Min(old, damage));
    }

    /// <summary>A hit enemy and every enemy of its spawner's defender spawners are provoked for 8 s.</summary>
    public const float ProvokedSeconds = 8f;

    private void RaiseDefenders()
    {
        if (player is null || !player.IsAlive) return;
        remainingAggressionTime = ProvokedSeconds;
        if (spawner is null) return;
        foreach (var defender in spawner.Defenders)
        {
            if (defender is null) continue;
            foreach (var e in defender.spawnedEnemies)
                if (e.IsAlive && e.Has<EnemyComponent>() && e.Get<EnemyComponent>().enemy is { } other) other.remainingAggressionTime = ProvokedSeconds;
        }
    }

    /// <summary>Text size (in text units) and life in seconds of a damage number by kind.</summary>
    public static (float size, float life) FloatingNumberLook(DamageType type) => type switch
    {
        DamageType.Poison => (2.2f, 1.0f),
        DamageType.Fire => (1.7f, 0.5f),
        DamageType.Shock => (4.2f, 1.6f),
        _ => (2.8f, 1.2f),
    };

    /// <summary>The colour of a damage number by kind.</summary>
    public static Color DamageColor(DamageType type) => type switch
    {
        DamageType.Fire => new Color(1f, 0.55f, 0.1f, 1f),
        DamageType.Poison => new Color(0.45f, 0.95f, 0.3f, 1f),
        DamageType.Shock => new Color(0.45f, 0.8f, 1f, 1f),
        DamageType.Range => new Color(1f, 0.95f, 0.6f, 1f),
        DamageType.Bomb => new Color(1f, 0.4f, 0.2f, 1f),
        DamageType.PetMelee or DamageType.PetRange => new Color(0.8f, 0.6f, 1f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };

    // Slows by their source (a puddle, say): the speed is always the unslowed speed times every factor,
    // so any order of slowing and lifting gives the authored speed back exactly.
    private readonly Dictionary<object, float> _slows = new(ReferenceEqualityComparer.Instance);
    private float _unslowedSpeed;

    /// <summary>The speed without any slow.</summary>
    public float UnslowedSpeed => _slows.Count > 0 ? _unslowedSpeed : stats.speed;
    public bool IsSlowedBy(object source) => _slows.ContainsKey(source);

    /// <summary>Slows the enemy to <paramref name="factor"/> of its speed while <paramref name="source"/> holds it; a source slows once.</summary>
    public void AddSlow(object source, float factor)
    {
        if (_slows.ContainsKey(source)) return;
        if (_slows.Count == 0) _unslowedSpeed = stats.speed;
        _slows[source] = factor;
        ApplySlows();
    }

    /// <summary>Lifts the slow of <paramref name="source"/>; nothing when it holds none.</summary>
    public void RemoveSlow(object source)
    {
        if (!_slows.Remove(source)) return;
        ApplySlows();
    }

    public void ClearSlows()
    {
        if (_slows.Count == 0) return;
        _slows.Clear();
        ApplySlows();
    }

    private void ApplySlows()
    {
        var old = stats.speed;
        var speed = _unslowedSpeed;
        foreach (var f in _slows.Values) speed *= f;
        stats.speed = speed;
        // The agent runs at what the state set from the old speed; it follows at once, not at the next state.
        if (navMeshAgent is not null && old > 0f) navMeshAgent.Speed *= speed / old;
    }

    public void RemoveDebuffs()
    {
        var n = buffs.Count;
        for (var i = 0; i < n && buffs.Count > 0; i++) buffs[0].Remove(this);
    }

    private void OnPlayerStatUpdated(float _) => UpdateLoot();

    /// <summary>The hero's gold-drop percentage; 100 without a hero or the stat.</summary>
    private float GoldDropPercent() => _goldDrop?.Value ?? player?.GetStat(StatType.GoldDrop)?.Value ?? 100f;

    /// <summary>
    /// Rebuilds the rewards from the spawner's table: gold grows with the hero's gold drop, every other
    /// resource is paid as configured. The health bar shows the same amounts.
    /// </summary>
    public void UpdateLoot()
    {
        var table = spawner?.lootResources;
        stats.loot = new List<ILootable>();
        if (table is null) return;
        var k = GoldDropPercent() / 100f;
        var preview = new Cost();
        foreach (var (type, amount) in table)
        {
            var paid = type == ResourceType.Gold ? amount * k : amount;
            stats.loot.Add(new ResourcesLoot(type, paid));
            preview.resources[type] = paid;
        }
        hpBar?.UpdateCost(preview);
    }

    /// <summary>The body is gone: the enemy's own handlers (its spawner takes it back), then the kill event.</summary>
    public void OnDeath()
    {
        var spawnerName = spawner is { IsAlive: true } s ? s.Name : null;
        onEnemyKilled(this);
        Statics.Killed?.Invoke(unitType, isBoss);
        if (spawnerName is null) return;
        var clock = Service<IncomeHelper>.Get();
        var seconds = clock is { IsAlive: true } c ? c.playTime.Value : 0f;
        var minutes = clock is { IsAlive: true } m ? m.GetCountMinit() : 0;
        if (DeathReport(spawnerName, seconds, minutes) is { } report) VardelosAnalytics.Report(report.eventName, report.data);
    }

    /// <summary>
    /// The analytics of a special kill, by the spawner's name: an extra island's boss ("ExtraIslands" with the
    /// play time in seconds) or a sushi master ("Fishing" with the whole minutes played); nothing for others.
    /// </summary>
    public static (string eventName, Dictionary<string, object?> data)? DeathReport(string spawnerName, float playTimeSeconds, int minutesPlayed)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (spawnerName.Contains("ExtraBoss", StringComparison.Ordinal))
            return ("ExtraIslands", new Dictionary<string, object?>
            {
                ["BossNames"] = new Dictionary<string, object?> { ["KillExtraBoss"] = string.Format(inv, "{0}_{1}", spawnerName, playTimeSeconds) },
            });
        if (spawnerName.Contains("Sushi", StringComparison.Ordinal))
            return ("Fishing", new Dictionary<string, object?> { ["SushiMasters"] = string.Format(inv, "{0}_{1}", spawnerName, minutesPlayed) });
        return null;
    }

    /// <summary>The death state has begun.</summary>
    public void RaiseDeathEntered() => onEnemyDeathEntered(this);

    /// <summary>Shows or hides every quest notice of the enemy, touching only those that differ.</summary>
    public void SetQuestNotice(bool shown)
    {
        foreach (var n in questNotifs)
            if (n is not null && n.Enabled != shown) n.Enabled = shown;
    }

    public void SetParentEnemy(Enemy parent)
    {
        parentEnemy = parent;
        parent.onEnemyKilled += OnParentDeath;
    }

    public void OnParentDeath(Enemy parent)
    {
        parent.onEnemyKilled -= OnParentDeath;
        enemyStateController?.ChangeState(StateType.Death);
    }

    public void OnGet()
    {
        if (entity.IsAlive) entity.Remove<InPoolMarker>();
        GameObject.SetActive(true);
    }

    public void OnReclaim()
    {
        ClearSlows();
        _flash = 0f;
        SetFlash(0f);
        if (entity.IsAlive) entity.Replace(new InPoolMarker());
        GameObject.SetActive(false);
    }

    public void SetVisible(bool visible) { }
}
