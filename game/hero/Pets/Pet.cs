using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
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

namespace Dornak.Features.Pets;

/// <summary>
/// A pet beside the hero, summoned by an equipped pet ring. It follows the hero, joins the hero's fights
/// and damages enemies; its machine (<see cref="PetStateController"/>) is stepped by the pet behaviour
/// system after the attack clock below.
/// </summary>
public class Pet : Behaviour, IBuffable, IPoolable
{
    public static readonly int AttackSpeedId = Animator.StringToHash("AttackSpeed");
    public static readonly int SpeedId = Animator.StringToHash("Speed");

    /// <summary>The pet's entity, filled by <c>PetProvider</c> when the entity is set up.</summary>
    public Entity entity;
    [Authored] public PetStats stats = new();
    [Authored] public NavMeshAgent? navMeshAgent;
    [Authored] public Animator? animator;
    [Authored] public MeshRenderer? skinnedMeshRenderer;
    [Authored] public Collider? collider;
    /// <summary>Where shots leave; the pet's own transform when not authored.</summary>
    [Authored] public Transform? shootingPoint;
    /// <summary>The gun of gun pets.</summary>
    [Authored] public Weapon? weapon;
    [Authored] public PetStateController? petStateController;
    [Authored] public SoundsConstants attackSound = SoundsConstants.Attack_Knife;

    /// <summary>The enemy the pet is engaging, or none.</summary>
    public Entity targetEnemy;
    public float idleTime;
    /// <summary>The pet has been set up from its ring.</summary>
    public bool isInitialized;
    public Player? player;
    public List<IModifier> buffs = new();
    public float remainingTimeToAttack;
    public float attackTime;
    public float cooldown = 1f;
    public float softSpeed;
    /// <summary>Remaining path length at which the pet counts as back at the hero.</summary>
    public float stoppingPlayerDistance = 1f;
    public Vector3 localScale = Vector3.One;
    /// <summary>A stun flag that nothing sets for pets.</summary>
    public bool isBashed;

    /// <summary>The pet's hit or shot has damaged an enemy by the amount given.</summary>
    public event Action<Pet, Enemies.Enemy, float> onEnemyHit = static (_, _, _) => { };

    /// <summary>Damages <paramref name="enemy"/> as this pet's hit and tells the listeners.</summary>
    public void HitEnemy(Enemies.Enemy enemy, float damage, Equipment.Scripts.DamageType damageType)
    {
        enemy.ApplyPetDamage(damage, damageType);
        onEnemyHit(this, enemy, damage);
    }

    private static readonly IReadOnlyDictionary<StatType, Stat> NoStats = new Dictionary<StatType, Stat>();

    /// <summary>Damage per second of attacking; the pet's ring writes it.</summary>
    public float damage
    {
        get => stats.damage;
        set => stats.damage = value;
    }

    public IDamagable Damagable => null!;
    MeshRenderer? IBuffable.SkinnedMeshRenderer => skinnedMeshRenderer;
    Animator? IBuffable.Animator => animator;
    public IStateController? StateController => petStateController;
    public IReadOnlyDictionary<StatType, Stat> Stats => NoStats;
    public List<IModifier> Buffs => buffs;
    public Transform ShootingPoint => shootingPoint ?? Transform;

    /// <summary>The pet's current state; <c>Idle</c> for a pet without a machine.</summary>
    public StateType State => petStateController?.CurrentState ?? StateType.Idle;

    public void ApplyBuff(IModifier buffable) => buffable.Apply(this);

    protected override void Awake()
    {
        navMeshAgent ??= GetComponent<NavMeshAgent>();
        animator ??= GetComponent<Animator>();
        collider ??= GetComponent<Collider>();
        petStateController ??= GetComponent<PetStateController>();
        skinnedMeshRenderer ??= GetComponentInChildren<MeshRenderer>();
        player = Service<Player>.Get();
    }

    protected override void OnEnable()
    {
        if (collider is not null) collider.Enabled = true;
        animator?.SetFloat(AttackSpeedId, stats.attackSpeed);
        petStateController?.Init();
        animator?.CrossFade("Idle", 0f);
    }

    /// <summary>Sets up a freshly spawned pet with <paramref name="with"/> in place of its own stats.</summary>
    public void Initialize(PetStats with)
    {
        stats = with;
        Initialize();
    }

    /// <summary>Sets up a freshly spawned pet: the hero, the agent's speed and the attack clock from the attack speed.</summary>
    public void Initialize()
    {
        player = Service<Player>.Get();
        var attackSpeed = AttackSpeed;
        animator?.SetFloat(AttackSpeedId, attackSpeed);
        if (navMeshAgent is not null) navMeshAgent.Speed = stats.speed;
        attackTime = HitMoment() / attackSpeed;
        cooldown = 1f / attackSpeed;
        remainingTimeToAttack = 1f / attackSpeed;
        isInitialized = true;
    }

    protected override void Start()
    {
        player ??= Service<Player>.Get();
        buffs = new List<IModifier>();
        var agentRadius = navMeshAgent?.Radius ?? 0f;
        stats.chasingDistance = 2f * stats.chillRadius + agentRadius;
        stats.agroDistance = stats.chasingDistance + stats.attackDistance;
        var heroSpeed = player?.navMeshAgent?.Speed ?? stats.speed / MathF.Max(stats.speedFactor, 1e-3f);
        stats.speed = heroSpeed * stats.speedFactor;
        if (navMeshAgent is not null)
        {
            navMeshAgent.Speed = stats.speed;
            // A pet that stops short of its reach would never strike: it stops at its reach, and counts as
            // back at the hero at its authored distance.
            if (navMeshAgent.StoppingDistance > stats.attackDistance) navMeshAgent.StoppingDistance = stats.attackDistance;
            else stoppingPlayerDistance = navMeshAgent.StoppingDistance;
        }
        localScale = Transform.LocalScale;
    }

    /// <summary>
    /// The attack clock and the run animation, once a frame. Outside an attack the clock never falls below
    /// the wind-up, so a hit lands one wind-up after an attack begins.
    /// </summary>
    public void Process(float deltaTime)
    {
        remainingTimeToAttack -= deltaTime;
        if (State != StateType.Attack && remainingTimeToAttack < attackTime) remainingTimeToAttack = attackTime;
        var v = navMeshAgent?.Velocity.Length() ?? 0f;
        var scale = MathF.Abs(localScale.X) > 1e-6f ? localScale.X : 1f;
        softSpeed = v < 0.1f ? 0f : 0.9f * softSpeed + 0.1f * v / scale;
        animator?.SetFloat(SpeedId, softSpeed);
    }

    /// <summary>Steps every effect on the pet; the pet systems do not call it.</summary>
    public void ProcessBuffs(float deltaTime)
    {
        for (var i = buffs.Count - 1; i >= 0; i--) if (i < buffs.Count) buffs[i].Process(deltaTime);
    }

    /// <summary>Takes every effect off the pet.</summary>
    public void RemoveDebuffs()
    {
        for (var n = buffs.Count; n > 0 && buffs.Count > 0; n--) buffs[0].Remove(this);
    }

    public void OnGet()
    {
        if (entity.IsAlive) entity.Remove<InPoolMarker>();
        GameObject.SetActive(true);
    }

    public void OnReclaim()
    {
        if (entity.IsAlive) entity.Replace(new InPoolMarker());
        GameObject.SetActive(false);
    }

    /// <summary>A pet's attack speed of 0 or below would give an endless cooldown; it counts as one attack a second.</summary>
    private float AttackSpeed => stats.attackSpeed > 0f ? stats.attackSpeed : 1f;

    /// <summary>Seconds from the start of the "Attack" clip to its hit (its first event).</summary>
    private float HitMoment()
    {
        var clip = animator?.RuntimeAnimatorController?.GetClip("Attack");
        if (clip is { events.Count: > 0 }) return clip.events[0].time;
        Log.Error($"Pet '{Name}': its animator has no \"Attack\" clip with an event; it hits half a second into its attack");
        return 0.5f;
    }
}
