/*
 * Runs a ride as a loop of waiting, getting in, driving and getting out, with inRange and _isUsing
 * as the state. Awake registers the car as a processable, so its frames come through Process and
 * CarStep, while trigger contacts just open or close the getting-in phase. OnTouchStay holds the
 * hero, TryGetIn counts up to getInTime and calls GetIn, Drive burns fuel and calls GetOut at
 * zero, and GetOut ends in Init, which readies the car for another ride. The hero's
 * BlockPlayerMarker and nav agent are switched across these steps, so a change to one step has to
 * be checked against the others.
 */
using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;
using Dornak.Platform.Particles;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// A car of the squad scenes: the hero gets in by standing next to it (gears fly from him to it while the gauge
/// runs), drives it with the stick until its fuel is gone, and is put back beside it; the car is then refilled.
/// </summary>
public class Car : Behaviour, IProcessable
{
    /// <summary>Fuel used per metre driven.</summary>
    public const float FuelPerMetre = 0.1f;
    public const float JumpSeconds = 0.5f;

    [Authored] public List<Transform?> wheels = new();
    /// <summary>Seats for squad members (never filled: members stay on foot).</summary>
    [Authored] public List<Transform?> firePoint = new();
    [Authored] public Transform? model;
    [Authored] public NavMeshAgent? navMeshAgent;
    [Authored] public ParticleSystem? stateChangeEffect;
    [Authored] public GameObject? notActiveModel;
    /// <summary>A gear flying from the hero to the car while he gets in.</summary>
    [Authored] public GameObject? gear;
    [Authored] public GameObject? activeModel;
    [Authored] public GameObject? activeArea;
    [Authored] public GameObject? timeCanvas;
    [Authored] public Image? timeFiller;
    [Authored] public float getInTime = 2f;
    [Authored] public float gearPerTime = 0.25f;
    [Authored] public float gearFlyTime = 0.4f;
    /// <summary>
    /// At the defaults a full tank lasts 10 / 0.1 = 100 metres. Keep it above zero: within this
    /// class Drive is what calls GetOut, and CarStep skips Drive when there is no fuel.
    /// </summary>
    [Authored] public float maxFuel = 10f;

    public float currentFuel;
    public Vector3 direction;
    public float time;
    /// <summary>
    /// Seconds since the last gear was due; unlike time, it is not reset when a new try begins.
    /// </summary>
    public float timeLast;
    public bool inRange;
    private bool _isUsing;
    public Player? player;
    public readonly List<SquadBot> bots = new();

    private Entity _entity;
    private bool _started;

    /// <summary>
    /// The setter plays the effect on every assignment, even if the value stays the same. Init
    /// writes the field directly and plays the effect itself.
    /// </summary>
    public bool IsUsing
    {
        get => _isUsing;
        set
        {
            _isUsing = value;
            stateChangeEffect?.Play(withChildren: false);
        }
    }

    /// <summary>Fuel a car driving at <paramref name="speed"/> uses over <paramref name="dt"/> seconds.</summary>
    public static float FuelUse(float speed, float dt) => FuelPerMetre * speed * dt;

    protected override void Awake()
    {
        _entity = EcsWorld.Default.NewEntity();
        _entity.Add(new ProcessableComponent { processable = this });
    }

    protected override void OnDestroy()
    {
        if (_entity.IsAlive) _entity.Destroy();
    }

    protected override void Start() => StartOnce();

    /// <summary>
    /// Called from Start and from OnTouchStay, because a touch may arrive first. The flag matters:
    /// a second run would go through Init again, refilling the tank and ending a ride in progress.
    /// </summary>
    private void StartOnce()
    {
        if (_started) return;
        _started = true;
        player = Service<Player>.Get();
        bots.Clear();
        bots.AddRange(GameObject.FindObjectsOfType<SquadBot>());
        Init();
    }

    private void Init()
    {
        _isUsing = false;
        stateChangeEffect?.Play(withChildren: false);
        currentFuel = maxFuel;
        activeModel?.SetActive(false);
        notActiveModel?.SetActive(true);
    }

    protected override void OnTriggerStay(Collider other) => OnTouchStay(other);
    protected override void OnTriggerExit(Collider other) => OnTouchExit(other);

    public void OnTouchStay(Collider other)
    {
        // Stay contacts repeat while the hero stands here, so inRange lets one through per try;
        // otherwise time would return to zero with each contact.
        if (_isUsing || inRange || !other.GameObject.CompareTag("Player")) return;
        StartOnce();
        player ??= other.GameObject.GetComponent<Player>();
        if (player is not { IsAlive: true } hero) return;
        inRange = true;
        time = 0f;
        timeCanvas?.SetActive(true);
        HeroHold.Hold(hero, Transform.Position);
    }

    public void OnTouchExit(Collider other)
    {
        // Leaving the trigger during a ride must not touch the hero's state, since he is already
        // aboard.
        if (_isUsing || !other.GameObject.CompareTag("Player")) return;
        inRange = false;
        if (player is { IsAlive: true } hero) HeroHold.Release(hero, unblock: false);
        timeCanvas?.SetActive(false);
    }

    public virtual void Process(float deltaTime) => CarStep(deltaTime);

    /// <summary>The car's own frame: getting in while the hero waits, driving while in use.</summary>
    protected void CarStep(float dt)
    {
        // GetIn may set _isUsing inside this call, so the first Drive can follow in the same step.
        if (inRange && !_isUsing) TryGetIn(dt);
        if (_isUsing && currentFuel > 0f) Drive(dt);
    }

    private void TryGetIn(float dt)
    {
        if (player is not { IsAlive: true } hero) return;
        time += dt;
        timeLast += dt;
        // The remainder is dropped, not carried over: with steps of 0.1 seconds and gearPerTime
        // 0.25, a gear leaves on the third step, at 0.3.
        if (timeLast >= gearPerTime)
        {
            timeLast = 0f;
            if (gear is not null)
            {
                var g = InstancingUtil.Instantiate(gear, hero.Transform.Position);
                g.SetActive(true);
                g.Transform.LocalScale = Vector3.One;
                g.Transform.DOJump(Transform.Position, 1f, 1, gearFlyTime).OnComplete(() => { if (g.IsAlive) EngineObject.Destroy(g); });
            }
        }
        // The gauge empties as the wait goes on: 0.5 seconds into a wait of 2 it shows (2 - 0.5) /
        // 2 = 0.75. The zero case avoids a division by zero.
        if (timeFiller is not null) timeFiller.fillAmount = getInTime > 0f ? MathUtil.Clamp01((getInTime - time) / getInTime) : 0f;
        // Checked before the time limit, so moving the stick on the very step that would complete
        // the wait still cancels it. The marker comes off here so the hero can walk away.
        if (HeroHold.Stick().LengthSquared() > 1e-10f)
        {
            inRange = false;
            HeroHold.Release(hero, unblock: true);
            timeCanvas?.SetActive(false);
            return;
        }
        if (time >= getInTime) GetIn(hero);
    }

    private void GetIn(Player hero)
    {
        activeModel?.SetActive(true);
        notActiveModel?.SetActive(false);
        IsUsing = true;
        inRange = false;
        activeArea?.SetActive(false);
        // The marker stays on during the jump and is removed when it completes, together with
        // switching the agent back on, so neither the stick nor the agent works against the tween.
        HeroHold.Release(hero, unblock: false);
        timeCanvas?.SetActive(false);
        var agent = hero.navMeshAgent;
        if (agent is not null) agent.Enabled = false;
        hero.Transform.DOJump(Transform.Position, 1f, 1, JumpSeconds).OnComplete(() =>
        {
            if (!hero.IsAlive) return;
            if (agent is { IsAlive: true }) agent.Enabled = true;
            if (hero.entity.IsAlive) hero.entity.Remove<BlockPlayerMarker>();
        });
        hero.Transform.DOScale(0f, JumpSeconds);
    }

    private void Drive(float dt)
    {
        direction = HeroHold.Stick();
        // A zero direction must not reach Normalize, which would give NaN, nor turn the model.
        if (direction.LengthSquared() > 1e-10f)
        {
            if (model is not null) model.Forward = direction;
            if (navMeshAgent is not null && player is { navMeshAgent: { } heroAgent })
                navMeshAgent.Velocity = Vector3.Normalize(direction) * heroAgent.speed;
        }
        else if (navMeshAgent is not null) navMeshAgent.Velocity = Vector3.Zero;
        // Fuel follows the agent's velocity, not the stick: at 5 metres per second, a step of 0.02
        // seconds uses 0.1 * 5 * 0.02 = 0.01.
        var speed = navMeshAgent?.Velocity.Length() ?? 0f;
        currentFuel = MathF.Max(0f, currentFuel - FuelUse(speed, dt));
        foreach (var w in wheels)
            if (w is not null) w.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -speed * MathF.PI / 180f);
        if (currentFuel <= 0f) GetOut(false);
    }

    /// <summary>
    /// With playerDead set, the hero is still moved out and scaled back to full size, but his agent
    /// and marker are left untouched.
    /// </summary>
    public void GetOut(bool playerDead)
    {
        activeArea?.SetActive(true);
        if (player is { IsAlive: true } hero)
        {
            var agent = hero.navMeshAgent;
            if (!playerDead)
            {
                if (agent is not null) agent.Enabled = false;
                if (hero.entity.IsAlive && !hero.entity.Has<BlockPlayerMarker>()) hero.entity.Add(new BlockPlayerMarker());
            }
            // The landing point is 4 units along the world's X axis, whichever way the car faces.
            hero.Transform.DOJump(Transform.Position + 4f * Vector3.UnitX, 1f, 1, JumpSeconds).OnComplete(() =>
            {
                if (playerDead || !hero.IsAlive) return;
                if (agent is { IsAlive: true }) agent.Enabled = true;
                if (hero.entity.IsAlive) hero.entity.Remove<BlockPlayerMarker>();
            });
            hero.Transform.DOScale(1f, JumpSeconds);
        }
        if (navMeshAgent is not null) navMeshAgent.Velocity = Vector3.Zero;
        Init();
    }
}
