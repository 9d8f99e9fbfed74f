using System.Numerics;
using Dornak.Features.Sound;
using Dornak.Platform;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;

namespace Dornak.Features.WarMachines;

public enum MovementMode
{
    Velocity = 0,
    AngularVelocity = 1,
}

public enum GroundCheck
{
    rayCast = 0,
    sphereCaste = 1,
}

/// <summary>
/// The physical body of a war machine: a rolling sphere that carries the speed and a car body, turned by torque,
/// whose heading says where forward is. The stick is read relative to that heading, so a stick pointing across
/// the body steers before it drives, and one pointing well behind it reverses. It turns the wheels, tilts the
/// body, keeps the engine's pitch with the speed, skids, and throws aside the enemies it runs into.
/// </summary>
public class ArcadeVehicleController : Behaviour
{
    /// <summary>Beyond this angle between the stick and the heading the vehicle reverses.</summary>
    public const float ReverseAngle = 140f;
    /// <summary>Sideways speed above which the tyres skid.</summary>
    public const float SkidSpeed = 5f;
    public const string EnemyTag = "Enemy";

    [Authored] public MovementMode movementMode = MovementMode.Velocity;
    [Authored] public GroundCheck GroundCheck;
    [Authored] public int drivableSurface;
    [Authored] public float MaxSpeed = 10f;
    [Authored] public float accelaration = 10f;
    [Authored] public float turn = 1f;
    [Authored] public Rigidbody? rb;
    [Authored] public Rigidbody? carBody;
    [Authored] public AnimationCurve frictionCurve = AnimationCurve.Constant(0f, 1f, 0.6f);
    [Authored] public AnimationCurve turnCurve = AnimationCurve.Constant(0f, 1f, 1f);
    [Authored] public PhysicsMaterial? frictionMaterial;
    [Authored] public Transform? BodyMesh;
    [Authored] public List<Transform?> FrontWheels = [null, null];
    [Authored] public List<Transform?> RearWheels = [null, null];
    [Authored] public float BodyTilt = 8f;
    [Authored] public SoundsConstants engineSound = SoundsConstants.Machine_APC_Engine;
    [Authored] public float minPitch = 0.8f;
    [Authored] public float MaxPitch = 1.6f;
    [Authored] public SoundsConstants SkidSound = SoundsConstants.Machine_APC_Skid;
    [Authored] public float skidWidth;

    public Vector3 carVelocity;
    public float radius;
    public float horizontalInput;
    public float verticalInput;
    public Vector3 origin;

    private bool _engineOn;

    /// <summary>
    /// The stick read against a body whose forward on the ground is (sin ψ, cos ψ): the steering along the body's
    /// right, and the throttle, which is the stick's full deflection within <see cref="ReverseAngle"/> of the heading
    /// (none exactly across it) and the backward share of the stick beyond it.
    /// </summary>
    public static (float Horizontal, float Vertical) ProjectStick(Vector2 input, float headingRadians)
    {
        var (sin, cos) = MathF.SinCos(headingRadians);
        var horizontal = input.X * cos - input.Y * sin;
        var f = input.X * sin + input.Y * cos;
        var length = input.Length();
        var angle = length > 0f ? MathF.Acos(Math.Clamp(f / length, -1f, 1f)) * (180f / MathF.PI) : 0f;
        if (angle > ReverseAngle) return (horizontal, f);
        var vertical = MathF.Abs(f);
        if (vertical > 0f) vertical = MathF.Max(vertical, length);
        return (horizontal, vertical);
    }

    /// <summary>The car body's heading ψ: its forward on the ground is (sin ψ, cos ψ).</summary>
    public float Heading()
    {
        var f = carBody is not null ? carBody.Transform.Forward : Transform.Forward;
        return MathF.Atan2(f.X, f.Z);
    }

    /// <summary>The stick direction: x along world x, y along world z.</summary>
    public void SetInput(Vector2 input)
    {
        if (input.LengthSquared() < 1e-10f)
        {
            if (rb is not null) rb.constraints = RigidbodyConstraints.FreezeRotationX;
            horizontalInput = 0f;
            verticalInput = 0f;
            return;
        }
        if (rb is not null) rb.constraints = RigidbodyConstraints.None;
        (horizontalInput, verticalInput) = ProjectStick(input, Heading());
    }

    /// <summary>The vehicle never leaves the ground as far as driving is concerned.</summary>
    public bool grounded() => true;

    /// <summary>Puts both bodies at <paramref name="position"/>, at rest.</summary>
    public void Teleport(Vector3 position)
    {
        var offset = position - Transform.Position;
        Transform.Position = position;
        if (rb is not null && !ReferenceEquals(rb.Transform, Transform))
        {
            rb.Transform.Position += offset;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        if (carBody is not null)
        {
            if (!ReferenceEquals(carBody.Transform, Transform)) carBody.Transform.Position += offset;
            carBody.Velocity = Vector3.Zero;
            carBody.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void Awake()
    {
        // The sphere rolls on its own: authored inside the vehicle so that it comes and goes with it, it is
        // lifted out of the car body's hierarchy, since one moving body must not carry another.
        if (rb is not null && rb.Transform.Parent is not null && !ReferenceEquals(rb.Transform, Transform))
            rb.Transform.SetParent(Transform.Parent, worldPositionStays: true);
        // Each vehicle rewrites its friction every step: it gets a material of its own, so that machines
        // sharing an authored material do not steer each other's grip.
        if (rb is not null)
        {
            var own = frictionMaterial is null ? new PhysicsMaterial(0.6f) : new PhysicsMaterial(frictionMaterial.dynamicFriction, frictionMaterial.bounciness) { staticFriction = frictionMaterial.staticFriction };
            frictionMaterial = own;
            foreach (var c in rb.GameObject.GetComponents<Collider>()) c.material = own;
        }
    }

    protected override void OnEnable()
    {
        if (rb is not null && !rb.GameObject.ActiveSelf) rb.GameObject.SetActive(true);
        var camera = Camera.Main;
        if (camera is not null) SoundManager.Play(engineSound, camera.Transform);
        else SoundManager.Play(engineSound);
        _engineOn = true;
    }

    protected override void OnDisable()
    {
        if (_engineOn) SoundManager.Stop(engineSound);
        _engineOn = false;
        if (SoundManager.IsPlaying(SkidSound)) SoundManager.Stop(SkidSound);
        if (rb is { IsAlive: true } && !ReferenceEquals(rb.GameObject, GameObject)) rb.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The sphere was lifted out of this object: it goes with it.
        if (rb is { IsAlive: true } && !ReferenceEquals(rb.GameObject, GameObject) && !rb.Transform.IsChildOf(Transform))
            EngineObject.Destroy(rb.GameObject);
    }

    protected override void Start()
    {
        radius = rb?.GetComponent<SphereCollider>()?.radius ?? 0.5f;
        if (movementMode == MovementMode.AngularVelocity) Physics.DefaultMaxAngularSpeed = 100f;
    }

    protected override void FixedUpdate()
    {
        if (rb is null || carBody is null) return;
        var dt = Time.FixedDeltaTime;
        carVelocity = Vector3.Transform(carBody.Velocity, Quaternion.Inverse(carBody.Rotation));
        if (carVelocity.X != 0f && frictionMaterial is not null)
            frictionMaterial.dynamicFriction = frictionCurve.Evaluate(MathF.Abs(carVelocity.X / 100f));
        var turnFactor = turnCurve.Evaluate(MaxSpeed > 0f ? carVelocity.Length() / MaxSpeed : 0f);
        // A stick held exactly across the heading gives no throttle until the body has turned: at a standstill
        // it must turn the body, or a machine at rest would never answer a sideways key.
        var across = verticalInput == 0f && MathF.Abs(horizontalInput) > 0.1f;
        if (verticalInput > 0.1f || carVelocity.Z > 1f || verticalInput < -0.1f || carVelocity.Z < -1f || across)
        {
            var s = carVelocity.Z >= 0f ? 1f : -1f;
            carBody.AddTorque(Vector3.UnitY * (horizontalInput * s * turn * 100f * turnFactor));
        }
        var forward = carBody.Transform.Forward;
        switch (movementMode)
        {
            case MovementMode.Velocity when MathF.Abs(verticalInput) > 0.1f && Input.GetAxis("Jump") < 0.1f:
                rb.Velocity = Vector3.Lerp(rb.Velocity, forward * (verticalInput * MaxSpeed), MathUtil.Clamp01(accelaration / 10f * dt));
                break;
            case MovementMode.AngularVelocity when MathF.Abs(verticalInput) > 0.1f:
                var right = carBody.Transform.Right;
                rb.AngularVelocity = Vector3.Lerp(rb.AngularVelocity, right * (verticalInput * MaxSpeed / MathF.Max(radius, 1e-3f)), MathUtil.Clamp01(accelaration * dt));
                break;
        }
    }

    protected override void Update()
    {
        var rolling = rb is not null ? rb.Transform.LocalRotation : Quaternion.Identity;
        for (var i = 0; i < FrontWheels.Count; i++)
        {
            var wheel = FrontWheels[i];
            if (wheel is null) continue;
            var e = MathUtil.ToEuler(wheel.LocalRotation);
            wheel.LocalRotation = Quaternion.Slerp(wheel.LocalRotation, MathUtil.Euler(e.X, horizontalInput * 30f, e.Z), 0.1f);
            if (wheel.ChildCount > 0) wheel.GetChild(0).LocalRotation = rolling;
        }
        for (var i = 0; i < RearWheels.Count && i < 2; i++)
            if (RearWheels[i] is { } wheel) wheel.LocalRotation = rolling;
        if (BodyMesh is not null)
        {
            var target = Quaternion.Identity;
            if (carVelocity.Z > 1f)
            {
                var y = MathUtil.ToEuler(BodyMesh.LocalRotation).Y;
                target = MathUtil.Euler(-5f * MathUtil.Clamp01(MaxSpeed > 0f ? carVelocity.Z / MaxSpeed : 0f), y, BodyTilt * horizontalInput);
            }
            BodyMesh.LocalRotation = Quaternion.Slerp(BodyMesh.LocalRotation, target, 0.05f);
        }
        SoundManager.SetPitch(engineSound, EnginePitch(minPitch, MaxPitch, carVelocity.Z, MaxSpeed));
        var sideways = MathF.Abs(carVelocity.X);
        if (sideways > SkidSpeed)
        {
            if (!SoundManager.IsPlaying(SkidSound)) SoundManager.Play(SkidSound, Transform);
        }
        else if (SoundManager.IsPlaying(SkidSound)) SoundManager.Stop(SkidSound);
    }

    /// <summary>The engine's pitch: <paramref name="min"/> at standstill up to <paramref name="max"/> at top speed.</summary>
    public static float EnginePitch(float min, float max, float forwardSpeed, float maxSpeed) =>
        min + (max - min) * MathUtil.Clamp01(maxSpeed > 0f ? MathF.Abs(forwardSpeed) / maxSpeed : 0f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != EnemyTag) return;
        ThrowAside(other.GameObject.Transform, Engine.Current.Random.Range(2f, 3f));
    }

    /// <summary>Where an enemy run into lands: beside the vehicle on its own side and ahead along the sphere's motion, at its own height.</summary>
    public static Vector3 LandingPoint(Vector3 vehicle, Vector3 right, Vector3 sphereVelocity, Vector3 enemy, float distance)
    {
        var side = Vector3.Dot(right, enemy - vehicle) >= 0f ? 1f : -1f;
        var speed = sphereVelocity.Length();
        var dir = speed > 1e-5f ? sphereVelocity / speed : Vector3.Zero;
        // On the ground where the enemy stood: the body's origin rides at the sphere's centre, above it.
        return (vehicle + (right * side + dir) * distance) with { Y = enemy.Y };
    }

    /// <summary>Jumps <paramref name="enemy"/> aside; it takes no damage from it.</summary>
    public void ThrowAside(Transform enemy, float distance)
    {
        var velocity = rb is not null ? rb.Velocity : Vector3.Zero;
        var at = LandingPoint(Transform.Position, Transform.Right, velocity, enemy.Position, distance);
        enemy.DOJump(at, 0.2f, 1, 0.3f);
    }
}
