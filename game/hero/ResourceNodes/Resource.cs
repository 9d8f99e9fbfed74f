using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Game;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Locations;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Resources.Source;

/// <summary>
/// A resource node of the island: a tree, a stone or a cage the hero mines with a tool. Each hit takes
/// from its amount; the hit that spends it pays the loot, experience and a heal, and the node lies
/// disabled until the refill system brings it back. What is left, when it was spent and how many
/// respawns today remain are saved on this device only, under the node's world position.
/// </summary>
public class Resource : Behaviour, IDamagable
{
    public const long Day = 86400;
    public static readonly Color DamageColor = new(0.5f, 0.5f, 0.5f, 1f);
    public const float NumberSize = 2.8f * Enemy.FontPointsPerUnit;

    public Entity entity;
    /// <summary>What the node yields.</summary>
    [Authored("resourceType")] public ResourceType type = ResourceType.Wood;
    /// <summary>Amount removed per point of damage.</summary>
    [Authored] public float miningCoef = 1f;
    /// <summary>The full amount, and the loot before the hero's drop bonus.</summary>
    [Authored] public float baseAmount = 10f;
    /// <summary>The loot: the full amount times the hero's drop bonus.</summary>
    public float finalAmount;
    /// <summary>Respawns allowed per day; 0 for unlimited.</summary>
    [Authored] public int maxCount;
    [Authored] public HPBarAPI? hpBar;
    /// <summary>Countdown to the next daily refill, shown while the node is spent for the day.</summary>
    [Authored] public Text? refreshText;
    [Authored] public GameObject? refreshObject;
    /// <summary>Seconds from exhaustion to respawn.</summary>
    [Authored] public float respawnTime = 150f;
    [Authored] public float expReward;
    [Authored] public Template? onAttackParticles;
    /// <summary>Whole, damaged, spent.</summary>
    [Authored] public List<GameObject> states = new();
    [Authored] public int zoneId;
    /// <summary>Balanced by hand: the balancing operations leave the node alone.</summary>
    [Authored] public bool handBalance;
    /// <summary>Size class 0, 1 or 2.</summary>
    [Authored] public int hardLevel;
    [Authored] public bool respawnOnStart;
    [Authored] public Collider? collider;
    /// <summary>Spawners whose enemies a hit on this node alerts.</summary>
    [Authored] public List<EnemySpawner> Defenders = new();
    /// <summary>Where a cage's freed units appear.</summary>
    [Authored] public Transform? unitPosition;
    [Authored] public SoundsConstants gatherSound = SoundsConstants.Gathering_Ore;

    // Figures of the daily resource estimate.
    public float miningTime, playerGPS, resGPS, playerMaxGPS;
    /// <summary>A request for an immediate refill (the dungeon exit sets it).</summary>
    public bool refillNow
    {
        get => _refillNow;
        set
        {
            _refillNow = value;
            if (value) Interlocked.Increment(ref _refillRequests);
        }
    }

    private bool _refillNow;
    private static int _refillRequests;

    /// <summary>Counts refill requests of every node: the refill pass looks at every node only after one.</summary>
    internal static int RefillRequests => Volatile.Read(ref _refillRequests);

    public SavableFloat amount = null!;
    public SavableInt currentCount = null!;
    public SavableLong lastRefill = null!;
    public SavableLong destroyedTime = null!;

    public Player? player;
    public GameData? gameData;
    public Vector3 position;
    public string positionText = "";

    /// <summary>A node of that type was exhausted, paying that amount.</summary>
    public static event Action<ResourceType, float> OnMinedResources
    {
        add => Statics.OnMinedResources += value;
        remove => Statics.OnMinedResources -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<ResourceType, float>? OnMinedResources;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>This node was exhausted.</summary>
    public event Action Extracted = static () => { };

    /// <summary>Tells every listener that a node of <paramref name="type"/> paid <paramref name="amount"/>.</summary>
    public static void RaiseMinedResources(ResourceType type, float amount) => Statics.OnMinedResources?.Invoke(type, amount);

    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _restScale = Vector3.One;
    private Stat? _woodDrop, _stoneDrop;
    private Action<float>? _onStat;
    private bool _started;

    public float Fraction => baseAmount > 0f ? amount.Value / baseAmount : 0f;
    public bool IsSpent => amount.Value <= 0f;
    /// <summary>Spent and no respawn left today: waits for the next 00:00 UTC.</summary>
    public bool IsSpentForTheDay => maxCount > 0 && currentCount.Value == 0 && IsSpent;

    /// <summary>The text of a world position every saved key of a node starts with.</summary>
    public static string PositionText(Vector3 p) => FormattableString.Invariant($"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");

    protected override void Awake()
    {
        position = Transform.Position;
        positionText = PositionText(position);
        _restRotation = Transform.LocalRotation;
        _restScale = Transform.LocalScale;
        collider ??= GetComponent<Collider>();
        hpBar ??= GetComponentInChildren<HPBarAPI>(includeInactive: true);
        amount = new SavableFloat(positionText + "_amount", baseAmount) { LocalOnly = true };
        destroyedTime = new SavableLong(positionText + "_timer") { LocalOnly = true };
        currentCount = new SavableInt(positionText + "_currentCount") { LocalOnly = true };
        lastRefill = new SavableLong(positionText + "_lastRefill") { LocalOnly = true };
        if (respawnOnStart) destroyedTime.Value = 0;
        NodePlaces.Claim(this);
    }

    protected override void Start()
    {
        if (entity.IsAlive)
        {
            if (entity.Has<AttackTargetComponent>()) entity.Get<AttackTargetComponent>().position = position;
            if (IsSpent || (maxCount > 0 && lastRefill.Value == 0)) entity.Replace(new DisabledTargetMarker());
        }
        player = Service<Player>.Get();
        gameData = Service<GameData>.Get();
        Subscribe();
        UpdateLoot();
        // A node's bar shows what is left and the loot, never a health number.
        if (hpBar?.hp is { } hpText) hpText.GameObject.SetActive(false);
        hpBar?.Init(Loot(), Fraction);
        var now = FloatExtension.UtcNowSeconds();
        if (LongExtension.NeedRefreshAt(lastRefill.Value, Day, now))
        {
            lastRefill.Value = now;
            currentCount.Value = maxCount;
        }
        UpdateState();
        _started = true;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        Transform.DOKill();
        NodePlaces.Release(this);
    }

    private void Subscribe()
    {
        if (player is null || _onStat is not null) return;
        _onStat = OnStatValueUpdated;
        _woodDrop = player.GetStat(StatType.WoodDrop);
        _stoneDrop = player.GetStat(StatType.StoneDrop);
        if (_woodDrop is not null) _woodDrop.OnValueUpdate += _onStat;
        if (_stoneDrop is not null) _stoneDrop.OnValueUpdate += _onStat;
    }

    private void Unsubscribe()
    {
        if (_onStat is null) return;
        if (_woodDrop is not null) _woodDrop.OnValueUpdate -= _onStat;
        if (_stoneDrop is not null) _stoneDrop.OnValueUpdate -= _onStat;
        _onStat = null;
    }

    public void OnStatValueUpdated(float _) => UpdateLoot();

    private Cost Loot() => new(type, finalAmount);

    /// <summary>
    /// The loot is the full amount times the hero's drop bonus for wood or stone, a percentage taken once
    /// (150 % pays one and a half times); other kinds pay the full amount.
    /// </summary>
    public void UpdateLoot()
    {
        var bonus = type switch
        {
            ResourceType.Wood => DropPercent(StatType.WoodDrop) / 100f,
            ResourceType.Stone => DropPercent(StatType.StoneDrop) / 100f,
            _ => 1f,
        };
        finalAmount = baseAmount * bonus;
        hpBar?.UpdateCost(Loot());
    }

    private float DropPercent(StatType stat) => player?.GetStat(stat)?.Value ?? 100f;

    /// <summary>
    /// A mining hit. The node pays once: on the hit that takes its amount from above zero to zero or
    /// below. A hit that reaches a node already spent (a splash or a bullet of the same frame) does nothing.
    /// </summary>
    public void ApplyDamage(float damage, DamageType damageType, IDamagable? source)
    {
        if (IsSpent) return;
        player ??= Service<Player>.Get();
        AlertDefenders();
        if (onAttackParticles is not null)
            InstancingUtil.Instantiate(onAttackParticles, Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        if (type == ResourceType.Wood)
        {
            Shake();
            damage += player?.GetStatValue(StatType.WoodDamage) ?? 0f;
        }
        else if (type != ResourceType.Gold)
        {
            Pop();
            damage += player?.GetStatValue(StatType.StoneDamage) ?? 0f;
        }
        EcsWorld.Default.Post(new SpawnFloatingNumberComponent
        {
            text = damage.Format(), position = Transform.Position + new Vector3(0f, 1.2f, 0f), color = DamageColor, size = NumberSize, timeAlive = 1.2f,
        });
        amount.Value = amount.Value - damage * miningCoef;
        if (amount.Value <= 0f) Exhaust();
        UpdateState();
        hpBar?.UpdateValue(Fraction, false, 0f);
        SoundManager.Play(gatherSound, Transform.Position);
        Haptics.Play(HapticPreset.MediumImpact);
    }

    /// <summary>A hit on the node provokes every enemy of its active defender spawners for <see cref="Enemy.ProvokedSeconds"/>.</summary>
    public void AlertDefenders()
    {
        foreach (var defender in Defenders)
        {
            if (defender is null || !defender.IsAlive || !defender.GameObject.ActiveInHierarchy) continue;
            foreach (var e in defender.spawnedEnemies)
                if (e.IsAlive && e.Has<EnemyComponent>() && e.Get<EnemyComponent>().enemy is { IsAlive: true } enemy)
                    enemy.remainingAggressionTime = Enemy.ProvokedSeconds;
        }
    }

    private void Exhaust()
    {
        if (gameData is null || !gameData.IsAlive) gameData = Service<GameData>.Get();
        if (gameData is { IsAlive: true } data)
        {
            if (type == ResourceType.Stone) data.choppedStones.Value = data.choppedStones.Value + 1;
            else if (type == ResourceType.Wood) data.choppedTrees.Value = data.choppedTrees.Value + 1;
        }
        Drop(new ResourcesLoot(type, finalAmount));
        Statics.OnMinedResources?.Invoke(type, finalAmount);
        Extracted();
        destroyedTime.Value = FloatExtension.UtcNowSeconds();
        if (entity.IsAlive) entity.Replace(new DisabledTargetMarker());
        if (player is { IsAlive: true } hero)
        {
            if (expReward != 0f) hero.GiveExp(expReward);
            hero.AddHitPoints(hero.GetStatValue(StatType.HealthPerMine));
        }
    }

    /// <summary>Pays <paramref name="loot"/>: into the wallet with a number over the hero and icons flying to the HUD; a cage frees its units instead.</summary>
    public void Drop(ILootable loot)
    {
        if (type == ResourceType.Cage)
        {
            EcsWorld.Default.NewEntity().Replace(new CageDestroyedComponent { transform = unitPosition ?? Transform, amount = finalAmount });
            return;
        }
        if (type == ResourceType.Wood) SoundManager.Play(SoundsConstants.Loot_Wood, Transform.Position);
        else if (type == ResourceType.Stone) SoundManager.Play(SoundsConstants.Loot_Nuts, Transform.Position);
        loot.Collect(player);
        if (player is { IsAlive: true } hero)
        {
            var at = hero.healthImage is not null ? hero.healthImage.Transform.Position : hero.Transform.Position + new Vector3(0f, 2.6f, 0f);
            EcsWorld.Default.NewEntity().Replace(new SpawnFloatingNumberComponent
            {
                text = loot.ToString() ?? "", position = at, color = new Color(1f, 1f, 1f, 1f), size = NumberSize,
            });
        }
        if (loot is ResourcesLoot r && Service<FlyingResourceViews>.Get() is { IsAlive: true } fly) fly.Animate(r.resourceType, Transform.Position);
    }

    // A tree sways back from a tilt, a stone pops back from a swell; a new hit starts from rest.
    private void Shake()
    {
        Transform.DOKill();
        Transform.LocalScale = _restScale;
        Transform.LocalRotation = _restRotation * MathUtil.Euler(new Vector3(-5f, -5f, 0f));
        Transform.DOLocalRotateQuaternion(_restRotation, 0.3f).SetEase(Ease.OutElastic);
    }

    private void Pop()
    {
        Transform.DOKill();
        Transform.LocalRotation = _restRotation;
        Transform.LocalScale = _restScale * 1.2f;
        Transform.DOScale(_restScale, 0.3f).SetEase(Ease.OutElastic);
    }

    /// <summary>Back from spent: the node grows from nothing to its own size.</summary>
    public void PopIn()
    {
        Transform.DOKill();
        Transform.LocalRotation = _restRotation;
        Transform.LocalScale = Vector3.Zero;
        Transform.DOScale(_restScale, 0.6f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Shows the state object of the amount left: whole above half, damaged below half, spent at zero
    /// (collider off); exactly half keeps what was shown. The daily countdown shows while the node is
    /// spent for the day.
    /// </summary>
    public void UpdateState()
    {
        var f = Fraction;
        if (f > 0.5f) ShowState(0, true);
        else if (f <= 0f) ShowState(2, false);
        else if (f < 0.5f) ShowState(1, true);
        if (refreshObject is not null)
        {
            var show = IsSpentForTheDay;
            if (refreshObject.ActiveSelf != show) refreshObject.SetActive(show);
            if (refreshText is not null) refreshText.text = LongExtension.CooldownString(lastRefill.Value, Day, 3);
        }
    }

    private void ShowState(int index, bool colliderOn)
    {
        for (var i = 0; i < states.Count; i++)
            if (states[i] is { } s && s.ActiveSelf != (i == index)) s.SetActive(i == index);
        if (collider is not null) collider.Enabled = colliderOn;
    }

    /// <summary>The countdown of a node spent for the day, renewed every 60th frame.</summary>
    /// <summary>The spent node's countdown is written every this many frames.</summary>
    public const int TimerTextFrames = 60;

    public void UpdateTextTimer(int frame)
    {
        if (frame % TimerTextFrames != 0 || refreshText is null || !IsSpentForTheDay) return;
        refreshText.text = LongExtension.CooldownString(lastRefill.Value, Day, 3);
    }

    /// <summary>Clears the exhaustion time, so the next refill pass respawns a spent node whose daily count allows it.</summary>
    public void Spawn() => destroyedTime.Value = 0;

    /// <summary>Full again, targetable, with its bar full.</summary>
    public void Refill(bool popIn)
    {
        amount.Value = baseAmount;
        if (popIn) PopIn();
        UpdateState();
        hpBar?.UpdateValue(1f, false, 0f);
        hpBar?.SetShow(false, 0f);
        if (entity.IsAlive) entity.Remove<DisabledTargetMarker>();
    }

    public bool Started => _started;

    // ---- Authoring operations: run when the island is generated, never in play ----

    /// <summary>
    /// Picks the size class: a negative size draws one (55 % class 0, 30 % class 1, 15 % class 2) from
    /// <paramref name="roll"/> in [0, 100), else the size is the class; zone 0 and below are always class 0.
    /// </summary>
    public void SetSize(int size, float? roll = null)
    {
        if (handBalance) return;
        if (size < 0)
        {
            var r = roll ?? Engine.Current.Random.Range(0, 100);
            hardLevel = r < 55 ? 0 : r < 85 ? 1 : 2;
        }
        else hardLevel = size;
        if (zoneId <= 0) hardLevel = 0;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Sets amount, work, respawn time and experience from the zone and size class (wood and stone nodes not balanced by hand).</summary>
    public void Balance(float amountCoef, float respawn)
    {
        if (handBalance || type is not (ResourceType.Wood or ResourceType.Stone)) return;
        var b = NodeBalance.Of(zoneId, hardLevel, amountCoef, respawn);
        respawnTime = b.respawnTime;
        expReward = 0f;
        baseAmount = finalAmount = b.amount;
        miningCoef = b.amount / b.work;
    }

    /// <summary>A dungeon node never comes back.</summary>
    public void SetupForDungeon() => respawnTime = float.MaxValue;
}
