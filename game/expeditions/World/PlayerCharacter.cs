using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Navigation;
using Dornak.Platform.Physics;

namespace KorvelGames.Expeditions;

/// <summary>
/// The expeditions avatar. It walks where the joystick (or WASD and the arrows) points, relative to the zone camera,
/// selects the obstacle right in front of it and, while the player stands still, strikes it at a steady cadence; each
/// strike offers expedition energy to the obstacle when the strike animation lands.
/// </summary>
public class PlayerCharacter : Behaviour
{
    public const int IdleState = 0;
    public const int WalkState = 1;
    public const int AttackState = 2;
    public const int ObstacleLayerMask = 1 << 17;
    public const string ObstacleTag = "Obstacle";
    public static readonly int StateHash = Animator.StringToHash("State");
    public static readonly int AttackTriggerHash = Animator.StringToHash("AttackTrigger");
    public static readonly int MoveSpeedHash = Animator.StringToHash("MoveSpeed");

    [Authored] public Camera? camera;
    [Authored] public NavMeshAgent? navMeshAgent;
    [Authored] public Animator? animator;
    [Authored] public AnimatorCallbackHandler? animatorCallbackHandler;
    /// <summary>Energy one strike offers to its obstacle.</summary>
    [Authored] public int energyPerHitAmount = 10;
    [Authored] public float hitMaxDistance = 1f;
    [Authored] public float hitDelay = 0.35f;
    [Authored] public float hitTime = 1f;
    [Authored] public float boostSpeedDelay = 3f;
    [Authored] public float boostSpeedMultiplier = 2f;
    /// <summary>Height above the avatar's feet from which the selection ray is cast (its feet stand on the ground).</summary>
    [Authored] public float rayHeight = 0.5f;

    /// <summary>The obstacles near enough for their bubble and under no fog, nearest first; the obstacles keep it.</summary>
    public readonly List<Obstacle> obstaclesDistanceSorted = new();

    private Vector3 _inputVector;
    private SavableVector3? _lastPosition;
    private Obstacle? _currentTarget;
    private bool _isAttacking;
    private float _hitDelayTimer;
    private float _boostSpeedDelayTimer;
    private bool _isSpeedBoosted;
    private float _strikeEndsAt;
    private bool _positionUnsaved;
    private CameraTargetHandler? _cameraHandler;
    private NavigationPathDrawer? _pathDrawer;
    private Action<Obstacle>? _onTargetDestroyed;

    public Camera? AttachedCamera => camera;
    public NavMeshAgent? NavMeshAgent => navMeshAgent;
    public Vector3 InputVector => _inputVector;
    public Obstacle? CurrentTarget => _currentTarget;
    public bool IsAttacking => _isAttacking;
    public bool IsSpeedBoosted => _isSpeedBoosted;
    public int EnergyPerHit => energyPerHitAmount;
    /// <summary>Strikes started since the avatar was created (a strike may still land nothing).</summary>
    public int StrikesStarted { get; private set; }

    public void ChangeEnergyPerHit(int newValue) => energyPerHitAmount = newValue;

    private int _nearbySortedFrame = -1;
    private static readonly Comparison<Obstacle> NearestFirst = (a, b) => a.SqrDistanceToPlayer.CompareTo(b.SqrDistanceToPlayer);

    /// <summary>Sorts the nearby obstacles nearest first, once a frame however many obstacles ask.</summary>
    public void SortNearbyObstacles()
    {
        if (_nearbySortedFrame == Time.FrameCount) return;
        _nearbySortedFrame = Time.FrameCount;
        if (obstaclesDistanceSorted.Count > 1) obstaclesDistanceSorted.Sort(NearestFirst);
    }

    protected override void Awake()
    {
        Service<PlayerCharacter>.Set(this);
        _lastPosition = new SavableVector3(ZoneKeys.PlayerPosition, Transform.Position);
        var saved = _lastPosition.Value;
        if (navMeshAgent is not null) navMeshAgent.Warp(saved);
        else Transform.Position = saved;
        _onTargetDestroyed = _ => Deselect();
        if (animatorCallbackHandler is not null) animatorCallbackHandler.OnAttackEvent += OnAttack;
    }

    protected override void Start()
    {
        _cameraHandler = Service<CameraTargetHandler>.Get();
        _pathDrawer = Service<NavigationPathDrawer>.Get();
    }

    /// <summary>
    /// The position a later visit starts from, written when the avatar stops, leaves or the game pauses: not on every
    /// walking frame, which would write the store and the cloud declaration each frame.
    /// </summary>
    private void SavePosition()
    {
        if (!_positionUnsaved || _lastPosition is null) return;
        _positionUnsaved = false;
        _lastPosition.Value = Transform.Position;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SavePosition();
    }

    protected override void OnDestroy()
    {
        SavePosition();
        if (animatorCallbackHandler is not null) animatorCallbackHandler.OnAttackEvent -= OnAttack;
        if (Service<PlayerCharacter>.Get() == this) Service<PlayerCharacter>.Set(null);
    }

    protected override void Update()
    {
        ReadInput();
        Move(Time.DeltaTime);
        Strike(Time.DeltaTime);
        Animate();
        // The strike's end is looked at after this frame's strike step, so the next strike starts a frame later.
        if (_isAttacking && Time.UnscaledTime >= _strikeEndsAt) _isAttacking = false;
    }

    private void ReadInput()
    {
        var d = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        var cam = camera ?? Camera.Main;
        var f = cam is null ? Vector3.UnitZ : cam.Transform.Forward;
        _inputVector = CameraRelative(f, d);
    }

    /// <summary>
    /// The joystick direction <paramref name="d"/> turned into a ground direction: up walks along the camera's forward
    /// with its height dropped, right along the camera's right.
    /// </summary>
    public static Vector3 CameraRelative(Vector3 cameraForward, Vector2 d)
    {
        var theta = SignedAngleToNorth(cameraForward) * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(theta);
        return new Vector3(cos * d.X - sin * d.Y, 0, cos * d.Y + sin * d.X);
    }

    /// <summary>The signed angle in degrees from the ground part of <paramref name="f"/> to the world's forward, about up.</summary>
    public static float SignedAngleToNorth(Vector3 f)
    {
        var flat = new Vector3(f.X, 0, f.Z);
        if (flat.LengthSquared() < 1e-10f) return 0f;
        flat = Vector3.Normalize(flat);
        var angle = MathF.Acos(Math.Clamp(flat.Z, -1f, 1f)) * (180f / MathF.PI);
        var cross = Vector3.Cross(flat, Vector3.UnitZ);
        return cross.Y < 0 ? -angle : angle;
    }

    private void Move(float dt)
    {
        if (_inputVector.LengthSquared() < 1e-10f)
        {
            if (_isSpeedBoosted) SetBoost(false);
            _boostSpeedDelayTimer = 0;
            SavePosition();
            return;
        }
        if (!_isSpeedBoosted)
        {
            _boostSpeedDelayTimer += dt;
            if (_boostSpeedDelayTimer >= boostSpeedDelay)
            {
                SetBoost(true);
                _boostSpeedDelayTimer = 0;
            }
        }
        // Walking ends a guide: the camera comes back and its markers go a little later.
        if (_cameraHandler is { IsAlive: true } && _pathDrawer is { IsAlive: true }) KorvelGames.Expeditions.Utils.ExpeditionsStatics.StopBuildingAndShowingNavPath(_cameraHandler, _pathDrawer);
        else if (_cameraHandler is { IsAlive: true } && _cameraHandler.IsFocusing && !_cameraHandler.HeldByCutScene) _cameraHandler.Stop();
        if (navMeshAgent is not null) navMeshAgent.Velocity = _inputVector * navMeshAgent.Speed;
        if (_inputVector.Length() > 1e-5f) Transform.Forward = Vector3.Normalize(_inputVector);
        _positionUnsaved = true;
        animator?.SetFloat(MoveSpeedHash, _inputVector.Length() * (_isSpeedBoosted ? boostSpeedMultiplier : 1f));
        UpdateBubbles();
        SelectInFront();
    }

    private void SetBoost(bool on)
    {
        _isSpeedBoosted = on;
        if (navMeshAgent is null) return;
        navMeshAgent.Speed = on ? navMeshAgent.Speed * boostSpeedMultiplier : navMeshAgent.Speed / boostSpeedMultiplier;
    }

    private void UpdateBubbles()
    {
        for (var i = 0; i < obstaclesDistanceSorted.Count; i++) obstaclesDistanceSorted[i].ShowBubble(i < 3);
    }

    private void SelectInFront()
    {
        var origin = Transform.Position + new Vector3(0, rayHeight, 0);
        if (!Physics.Raycast(origin, Transform.Forward, out var hit, hitMaxDistance, ObstacleLayerMask) || !hit.Collider.GameObject.CompareTag(ObstacleTag))
        {
            Deselect();
            return;
        }
        var obstacle = hit.Collider.GetComponent<Obstacle>() ?? hit.Collider.GetComponentInParent<Obstacle>();
        if (obstacle is not null && obstacle != _currentTarget) Select(obstacle);
    }

    public void Select(Obstacle obstacle)
    {
        if (_currentTarget is not null)
        {
            _currentTarget.DestructionEvent -= _onTargetDestroyed;
            _currentTarget.Deselect();
        }
        obstacle.DestructionEvent += _onTargetDestroyed;
        obstacle.Select();
        _currentTarget = obstacle;
    }

    public void Deselect()
    {
        if (_currentTarget is null) return;
        _currentTarget.DestructionEvent -= _onTargetDestroyed;
        _currentTarget.Deselect();
        _currentTarget = null;
    }

    private void Strike(float dt)
    {
        if (_inputVector.LengthSquared() < 1e-10f && _currentTarget is not null)
        {
            if (_isAttacking) return;
            _hitDelayTimer += dt;
            if (_hitDelayTimer < hitDelay) return;
            _isAttacking = true;
            StrikesStarted++;
            animator?.SetTrigger(AttackTriggerHash);
            _strikeEndsAt = Time.UnscaledTime + hitTime;
            return;
        }
        if (_isAttacking)
        {
            animator?.ResetTrigger(AttackTriggerHash);
            _isAttacking = false;
        }
        _hitDelayTimer = 0;
    }

    private void Animate()
    {
        if (animator is null) return;
        var wanted = _isAttacking ? AttackState : _inputVector.LengthSquared() < 1e-10f ? IdleState : WalkState;
        if (animator.GetInteger(StateHash) != wanted) animator.SetInteger(StateHash, wanted);
    }

    /// <summary>The strike animation's hit moment: the strike under way lands on the selected obstacle.</summary>
    public void OnAttack()
    {
        if (_isAttacking && _currentTarget is not null) _currentTarget.Hit(energyPerHitAmount);
    }
}
