using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hud;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Hero;

/// <summary>
/// The hero: one component on the hero's object that the rest of the game reaches through the service
/// registry. It owns the hero's stats, level and experience, health and the wallet reference; it runs the
/// attack cycle, takes heals and experience, earns passive gold and raises the hero's events. Movement,
/// targeting, death and respawn are the hero system's (<see cref="PlayerSystem"/>), which calls the
/// attack cycle and the health view every frame.
/// </summary>
public partial class Player : Behaviour, IPlayer, IProcessable
{
    public const string LevelKey = "player_level";
    public const string ExpKey = "player_exp";
    public const string HealthKey = "player_current_health";
    public static readonly Color LowHealthColor = new(1f, 0f, 0f, 1f);

    [Authored] public ResourcesData? resourcesData;
    /// <summary>The hero's stats: base values by type, and how they are shown.</summary>
    [Authored] public PlayerStats? playerStats;
    [Authored] public NavMeshAgent? navMeshAgent;
    [Authored] public Animator? animator;
    /// <summary>The hero's own health bar and its number.</summary>
    [Authored] public Image? healthImage;
    [Authored] public Text? healthText;
    /// <summary>The image that fills while the next attack reloads.</summary>
    [Authored] public Image? reloadFiller;
    /// <summary>The reach of splash hits: around the hero for melee, around the impact for ranged hits.</summary>
    [Authored] public float splashDistance = 2f;
    /// <summary>The carried-resource props, shown one by one as resources are collected.</summary>
    [Authored] public List<GameObject> resources = new();
    /// <summary>Shown while fishing.</summary>
    [Authored] public GameObject? fishingRod;
    /// <summary>While set the hero takes no damage; only a debug action toggles it.</summary>
    [Authored] public bool immortality;
    /// <summary>Dungeon doors set and clear it.</summary>
    [Authored] public bool inDungeon;
    [Authored] public Color fullHpColor = Color.FromBytes(0x2E, 0xE5, 0x2E);

    /// <summary>The hero's entity, set by its provider.</summary>
    public Entity entity;
    /// <summary>The current target's entity, or none.</summary>
    public Entity target;
    public PlayerState state;
    public TargetMode targetMode;
    /// <summary>The current movement direction from the joystick; zero while the hero stands.</summary>
    public Vector3 direction;
    /// <summary>Buildings clear it while the hero stands in their interaction zone.</summary>
    public bool canMove = true;
    /// <summary>1 while the hero stands in attack range, else 0.</summary>
    public int attackState;
    /// <summary>Some enemy is after the hero.</summary>
    public bool isUnderAttack;
    public bool isInventoryInited;

    /// <summary>The hero's level; rises one step at a time.</summary>
    public SavableInt level = null!;
    /// <summary>Experience gathered towards the next level.</summary>
    public SavableFloat exp = null!;
    public SavableFloat currentHealth = null!;
    /// <summary>The experience the next level needs.</summary>
    public float needExp;

    // Attack timing in seconds; the first attack-speed change replaces all but the ticks.
    public float baseAttackTicks = 120f;
    public float cooldown = 1.9f;
    public float remainingTime = 1.2f;
    public float attackTime = 0.3f;
    public bool isAttackStarted;

    /// <summary>The target queries of the hero system, installed when it starts.</summary>
    public Func<Player, List<Entity>>? getEnemies;
    public Func<int, float, Entity, List<Entity>>? getChain;
    public Func<float, List<Entity>>? getEnemiesInRadius;

    public PlayerAttackRadius? playerAttackRadius;
    public IncomeHelper? incomeHelper;
    public PlayerStateController stateController = null!;

    /// <summary>Raised at the end of every <see cref="GiveExp"/>.</summary>
    public event Action OnExpChanged = static () => { };
    /// <summary>Raised once per level gained.</summary>
    public event Action OnLevelUp = static () => { };
    /// <summary>Raised when the hero's death begins.</summary>
    public event Action OnDeath = static () => { };
    /// <summary>Raised after damage has been taken (not on a miss, not while immortal).</summary>
    public event Action OnGetDamage = static () => { };
    /// <summary>Raised after an attack that hit, once its attack effects ran.</summary>
    public event Action OnPlayerAttack = static () => { };

    private static readonly int AnimationStateId = Animator.StringToHash("AnimationState");
    private static readonly int AttackTriggerId = Animator.StringToHash("Attack");
    private static readonly int AttackSpeedId = Animator.StringToHash("AttackSpeed");

    private Action<float>? _onSpeedChanged, _onAttackSpeedChanged, _onAttackRadiusChanged;
    private Stat? _speedStat, _attackSpeedStat, _aggroStat;
    private float _shownHealth = float.NaN;
    private Inventory? _wornInventory;

    private void OnInventoryInited() => isInventoryInited = true;

    protected override void Awake()
    {
        Service<Player>.Set(this);
        Service<IPlayer>.Set(this);
        if (resourcesData is not null) Service<ResourcesData>.Set(resourcesData);
        // Set even when empty, so effects never spawn the looks of an earlier hero's configuration.
        Service<Effects.FXConfig>.Set(fxConfig);
        navMeshAgent ??= GetComponent<NavMeshAgent>();
        animator ??= GetComponent<Animator>();
        playerStats ??= Service<PlayerStats>.Get() ?? new PlayerStats();

        level = new SavableInt(LevelKey, 1);
        exp = new SavableFloat(ExpKey, 0f);
        currentHealth = new SavableFloat(HealthKey, 0.5f * GetStatValue(StatType.Health));
        needExp = Utils.Balance.Balance.Player.GetExp(level.Value);

        _onSpeedChanged = OnSpeedChanged;
        _onAttackSpeedChanged = OnAttackSpeedChanged;
        _onAttackRadiusChanged = OnAttackRadiusChanged;
        _speedStat = playerStats[StatType.Speed];
        _attackSpeedStat = playerStats[StatType.AttackSpeed];
        _aggroStat = playerStats[StatType.EnemyAggroRadius];
        if (_speedStat is not null) _speedStat.OnValueUpdate += _onSpeedChanged;
        if (_attackSpeedStat is not null) _attackSpeedStat.OnValueUpdate += _onAttackSpeedChanged;
        if (_aggroStat is not null) _aggroStat.OnValueUpdate += _onAttackRadiusChanged;

        // The hero wears what the inventory equips, from the load at start on.
        if (inventory is not null)
        {
            _wornInventory = inventory;
            inventory.onEquip += Equip;
            inventory.onUnequip += Unequip;
            inventory.onInitialize += OnInventoryInited;
        }

        UpdateHealthView();
        inventory?.OnAwake();
        stateController = new PlayerStateController(this);
        defaultInstrument ??= GetComponent<AInstrument>();
        currentInstrument = defaultInstrument;
        currentInstrument?.Init(this);
    }

    protected override void Start()
    {
        incomeHelper = Service<IncomeHelper>.Get();
        playerAttackRadius = Service<PlayerAttackRadius>.Get();
        // The stats as they read now reach the agent, the attack timing and the ring.
        if (_speedStat is not null) OnSpeedChanged(_speedStat.Value);
        if (_attackSpeedStat is not null) OnAttackSpeedChanged(_attackSpeedStat.Value);
        if (_aggroStat is not null) OnAttackRadiusChanged(_aggroStat.Value);
        if (inDungeon) SoundManager.EnterDungeon();
        else SoundManager.ExitDungeon();
    }

    protected override void OnDestroy()
    {
        if (_wornInventory is not null)
        {
            _wornInventory.onEquip -= Equip;
            _wornInventory.onUnequip -= Unequip;
            _wornInventory.onInitialize -= OnInventoryInited;
            _wornInventory = null;
        }
        if (_speedStat is not null && _onSpeedChanged is not null) _speedStat.OnValueUpdate -= _onSpeedChanged;
        if (_attackSpeedStat is not null && _onAttackSpeedChanged is not null) _attackSpeedStat.OnValueUpdate -= _onAttackSpeedChanged;
        if (_aggroStat is not null && _onAttackRadiusChanged is not null) _aggroStat.OnValueUpdate -= _onAttackRadiusChanged;
        // The stat table is a shared asset: the next hero (a reloaded location) starts from the bases again.
        if (playerStats is not null)
        {
            playerStats.RemoveAllSubscriptions();
            playerStats.RemoveAllModifiers();
        }
    }

    /// <summary>The hero's stat of that type, or null when the hero's table has none.</summary>
    public Stat? GetStat(StatType type) => playerStats?[type];

    /// <summary>Puts the hero down at a point at once, through its agent when one walks it.</summary>
    public void WarpTo(System.Numerics.Vector3 at)
    {
        if (navMeshAgent is { IsActiveAndEnabled: true } agent) agent.Warp(at);
        else Transform.Position = at;
    }

    /// <summary>The value of the hero's stat; 0 for a type the hero's table lacks.</summary>
    public float GetStatValue(StatType type) => playerStats?[type]?.Value ?? 0f;

    /// <summary>The hero's full health: its <c>Health</c> stat.</summary>
    public float MaxHealth => GetStatValue(StatType.Health);

    public bool IsDead => state == PlayerState.Death;

    /// <summary>Adds experience; every requirement reached is paid from it and gives one level, one at a time.</summary>
    public void GiveExp(float amount)
    {
        exp.Value = exp.Value + amount;
        while (needExp <= exp.Value)
        {
            exp.Value = exp.Value - needExp;
            level.Value = level.Value + 1;
            needExp = Utils.Balance.Balance.Player.GetExp(level.Value);
            OnLevelUp();
        }
        OnExpChanged();
    }

    /// <summary>Heals by <paramref name="value"/>, at most up to full health. A negative heal never takes health below 0.</summary>
    public void AddHitPoints(float value)
    {
        currentHealth.Value = currentHealth.Value + value;
        currentHealth.Value = Math.Clamp(currentHealth.Value, 0f, MathF.Max(0f, MaxHealth));
    }

    /// <summary>
    /// The hero takes a hit: nothing while immortal; an evaded hit shows "MISS"; otherwise defense takes off
    /// its points (never below a quarter of the hit, and a negative defense never adds any), the resistance of
    /// the hit's kind divides what is left, health drops (never below 0), the number floats up, and now and
    /// then the hero strikes back at every enemy close by.
    /// </summary>
    public void ApplyDamage(float damage, DamageType damageType, IDamagable? source)
    {
        if (immortality) return;
        ReturnDamage(damage, source);
        var random = Engine.Current.Random;
        var evasion = GetStatValue(StatType.Evasion);
        if (!(random.Value < 1f / (1f + evasion * 0.01f)))
        {
            ShowNumber("MISS");
            OnEvaded();
            return;
        }
        var d = DamageAfterDefense(damage, GetStatValue(StatType.Defense),
            GetStatValue(damageType == DamageType.Range ? StatType.RangeResistance : StatType.MeleeResistance));
        currentHealth.Value = currentHealth.Value - d;
        if (currentHealth.Value < 0f) currentHealth.Value = 0f;
        ShowNumber(d.Format());

        var counter = GetStatValue(StatType.CounterAttack);
        if (random.Range(0f, 100f) < CounterAttackChance && counter > 0f)
        {
            if (getEnemiesInRadius?.Invoke(CounterAttackRadius) is { } near)
                foreach (var e in near)
                    if (e.IsAlive && e.Has<AttackTargetComponent>() && e.Get<AttackTargetComponent>().target is { } enemy)
                        enemy.ApplyDamage(counter, DamageType.Normal, null);
            Transform.DORewind();
            Transform.DOPunchScale(new Vector3(0.12f), 0.35f, 1, 1f);
        }
        OnGetDamage();
        Haptics.Play(HapticPreset.HeavyImpact);
    }

    public const float CounterAttackChance = 12f;
    public const float CounterAttackRadius = 3f;
    /// <summary>Hero numbers are 2.2 text units high; a unit is 16 of our font points.</summary>
    public const float FloatingNumberSize = 2.2f * 16f;
    public static readonly Color FloatingNumberColor = new(1f, 0.2f, 0.2f, 0.9f);

    /// <summary>What a hit of <paramref name="damage"/> leaves after <paramref name="defense"/> and a resistance of <paramref name="resistance"/> percent.</summary>
    public static float DamageAfterDefense(float damage, float defense, float resistance)
    {
        var d = damage - defense;
        d = d < 0.25f * damage ? 0.25f * damage : MathF.Min(d, damage);
        return d / (1f + resistance * 0.01f);
    }

    private void ShowNumber(string text)
    {
        var at = healthImage is not null ? healthImage.Transform.Position : Transform.Position + new Vector3(0f, 2.3f, 0f);
        var request = new SpawnFloatingNumberComponent { text = text, position = at, color = FloatingNumberColor, size = FloatingNumberSize, timeAlive = 0.7f };
        if (entity.IsAlive) entity.Replace(request);
        else EcsWorld.Default.Post(request);
    }

    /// <summary>Fill = health / full health; the number is the compact health; red at a quarter or less.</summary>
    public void UpdateHealthView()
    {
        var health = currentHealth?.Value ?? 0f;
        var max = MaxHealth;
        var fill = max > 0f ? health / max : 0f;
        if (healthImage is not null)
        {
            healthImage.fillAmount = Math.Clamp(fill, 0f, 1f);
            healthImage.color = fill <= 0.25f ? LowHealthColor : fullHpColor;
        }
        // The text only when what it shows changed: the view is refreshed every frame, and regeneration moves
        // the figure by fractions the text does not show.
        if (healthText is not null && health != _shownHealth)
        {
            healthText.SetCompact(health);
            _shownHealth = health;
        }
    }

    /// <summary>
    /// The attack cycle, every frame: the countdown runs while the hero stands in range, the wind-up
    /// starts the attack animation, and the hit lands when the countdown passes 0. Out of range the
    /// countdown never passes the wind-up point.
    /// </summary>
    public void ProcessAttack(float deltaTime)
    {
        remainingTime -= deltaTime;
        if (attackState != 0)
        {
            if (reloadFiller is not null) reloadFiller.fillAmount = cooldown > 0f ? 1f - remainingTime / cooldown : 0f;
        }
        else
        {
            if (remainingTime < attackTime)
            {
                remainingTime = attackTime;
                isAttackStarted = false;
            }
            if (reloadFiller is not null && reloadFiller.fillAmount > 0f) reloadFiller.fillAmount = 0f;
        }

        if (!isAttackStarted && remainingTime < attackTime)
        {
            if (animator is not null)
            {
                if (animator.GetInteger(AnimationStateId) == 2) animator.SetTrigger(AttackTriggerId);
                else
                {
                    animator.SetInteger(AnimationStateId, 2);
                    animator.ResetTrigger(AttackTriggerId);
                }
            }
            isAttackStarted = true;
        }

        if (remainingTime < 0f)
        {
            OnAttack();
            isAttackStarted = false;
            remainingTime += cooldown;
            if (reloadFiller is not null) reloadFiller.fillAmount = 0f;
        }
    }

    /// <summary>One hit on the current target; nothing when the target is gone.</summary>
    public void OnAttack()
    {
        if (!target.IsAlive) return;
        Attacked?.Invoke(target);
        var instrument = currentInstrument;
        if (instrument is not null && instrument.IsAlive && instrument.Attack(target, GetStatValue(StatType.Attack), out var isCrit))
        {
            for (var i = 0; i < attackModifiers.Count; i++) attackModifiers[i].Attack(instrument, isCrit);
            OnPlayerAttack();
        }
        // Hit or not, an attack step may call up the gloves' hands.
        TryGhostHands();
    }

    /// <summary>Called with the target of every strike of the attack cycle, before the instrument strikes.</summary>
    public event Action<Entity>? Attacked;

    /// <summary>
    /// On every change of <c>AttackSpeed</c>: the animation speed follows, and the cooldown, the countdown
    /// and the wind-up point are recomputed from the attack clip's hit time. A speed of 0 or below would give
    /// an endless or negative cooldown; it counts as the slowest speed of one tick a second.
    /// </summary>
    public void OnAttackSpeedChanged(float speed)
    {
        if (animator is null) return;
        var s = MathF.Max(speed, 1f);
        var clip = animator.RuntimeAnimatorController?.GetClip("Attack");
        var length = clip?.length ?? 1f;
        var t = clip is { events.Count: >= 2 } ? clip.events[1].time : length;
        animator.SetFloat(AttackSpeedId, MathF.Max(s / baseAttackTicks * length, 1f));
        cooldown = remainingTime = baseAttackTicks / s;
        attackTime = 0.8f * MathF.Min(t * baseAttackTicks / s, t);
    }

    /// <summary>On every change of <c>Speed</c>: the agent walks at a hundredth of it.</summary>
    public void OnSpeedChanged(float speed)
    {
        if (navMeshAgent is not null) navMeshAgent.Speed = speed / 100f;
        UpdatePetSpeeds();
    }

    /// <summary>On every change of <c>EnemyAggroRadius</c>: the ring shows the radius at which targets are taken.</summary>
    public void OnAttackRadiusChanged(float radius)
    {
        playerAttackRadius ??= Service<PlayerAttackRadius>.Get();
        if (playerAttackRadius is not null && playerAttackRadius.IsAlive) playerAttackRadius.SetRadius(radius);
    }

    /// <summary>Raises <see cref="OnDeath"/>; the hero system calls it when the hero's death begins.</summary>
    public void Death() => OnDeath();

    /// <summary>Shows the next carried-resource prop.</summary>
    public void AddResource()
    {
        foreach (var r in resources)
        {
            if (r is null || r.ActiveSelf) continue;
            r.SetActive(true);
            return;
        }
    }

    /// <summary>Passive gold, every frame.</summary>
    public void Process(float deltaTime)
    {
        var income = GetStatValue(StatType.GoldIncome) * deltaTime;
        // A zero income writes nothing: the wallet is saved on every change.
        if (income != 0f) ResourcesData.Of(this)?.Add(ResourceType.Gold, income, "PlayerPassiveIncome");
        for (var i = 0; i < attackModifiers.Count; i++) attackModifiers[i].Process(deltaTime);
        // An effect may take itself off while it runs: the length is read again after each.
        for (var i = 0; i < buffs.Count; i++) buffs[i].Process(deltaTime);
        ProcessAbilities();
    }
}
