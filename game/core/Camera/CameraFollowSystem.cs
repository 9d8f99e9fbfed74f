using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Cameras;

/// <summary>
/// Moves the game camera after all per-frame work: pinned to the hero's war machine, else toward a
/// requested point of interest (framed from the follow offset) for <see cref="targetDelay"/> seconds, else after the hero with a
/// look-ahead in its facing. Only the position changes.
/// </summary>
public sealed class CameraFollowSystem : IEcsInitSystem, IEcsLateUpdateSystem
{
    public const float StandingLookAhead = 2f;
    public const float MovingLookAhead = 1.5f;
    public const float CatchUpDistanceSquared = 9f;
    public const float CatchUpSpeed = 10f;
    public const float StandingSpeed = 1f;
    public const float MovingSpeed = 4f;
    public const float MachineSpeed = 100f;

    public Vector3 offset = new(0f, 18f, -16f);
    public Vector3 wmOffset = new(0f, 24f, -22f);
    public float targetDelay = 4f;
    public float movementSpeed = 0.1f;

    private EcsFilter _cameras = null!;
    private EcsFilter _players = null!;
    private EcsFilter _machines = null!;
    private EcsPool<CameraComponent> _cameraPool = null!;
    private EcsPool<PlayerComponent> _playerPool = null!;

    public Vector3 target;
    public bool hasTarget;
    public float time;

    public void Init(EcsSystems systems)
    {
        Service<CameraFollowSystem>.Set(this);
        _cameras = systems.World.Filter<CameraComponent>().End();
        _players = systems.World.Filter<PlayerComponent>().End();
        _machines = systems.World.Filter<MachineCameraMarker>().End();
        _cameraPool = systems.World.GetPool<CameraComponent>();
        _playerPool = systems.World.GetPool<PlayerComponent>();
        hasTarget = false;
        time = targetDelay;
    }

    /// <summary>Frames a point for <see cref="targetDelay"/> seconds, as the hero is framed; a new call replaces a running focus.</summary>
    public void MoveToTarget(Vector3 point)
    {
        target = point;
        time = targetDelay;
        hasTarget = true;
    }

    public void LateUpdate(EcsSystems systems) => Step(systems.Engine.Time.DeltaTime);

    /// <summary>One frame of the camera with frame time <paramref name="dt"/>.</summary>
    public void Step(float dt)
    {
        if (!_cameras.TryGetFirst(out var camEntity) || !_players.TryGetFirst(out var heroEntity)) return;
        var cam = _cameraPool.Get(camEntity).transform;
        var hero = _playerPool.Get(heroEntity).player;
        if (cam is null || !cam.GameObject.IsAlive || hero is null || !hero.IsAlive) return;
        var heroTransform = hero.Transform;
        var c = cam.Position;

        if (_machines.Count > 0)
        {
            cam.Position = Lerp(c, heroTransform.Position + wmOffset, MachineSpeed * dt);
            return;
        }

        if (hasTarget)
        {
            // The point is framed as the hero is (from the follow offset), and reached: movementSpeed is
            // the share of the way covered in each 1/60 s, so the camera arrives in about a second at any
            // frame rate and holds there until the focus time has run out.
            cam.Position = Lerp(c, target + offset, FocusShare(movementSpeed, dt));
            time -= dt;
            if (time <= 0f) hasTarget = false;
            return;
        }

        var direction = hero.direction;
        var standing = direction.LengthSquared() < 1e-10f;
        var k = standing ? StandingLookAhead : MovingLookAhead;
        var goal = heroTransform.Position + offset + k * heroTransform.Forward;
        if (c.FastDistance(goal) > CatchUpDistanceSquared)
        {
            cam.Position = Lerp(c, goal, CatchUpSpeed * dt);
            return;
        }
        var u = direction.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(direction);
        // Already ahead of the goal along the hero's way: wait until the hero overtakes the camera.
        if (Vector3.Dot(c - goal, u) > 0f) return;
        cam.Position = Lerp(c, goal, (standing ? StandingSpeed : MovingSpeed) * dt);
    }

    /// <summary>The share of the way a focus covers in <paramref name="dt"/> seconds, covering <paramref name="perStep"/> of it every 1/60 s.</summary>
    public static float FocusShare(float perStep, float dt) =>
        perStep >= 1f ? 1f : perStep <= 0f ? 0f : 1f - MathF.Pow(1f - perStep, dt * 60f);

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + Math.Clamp(t, 0f, 1f) * (b - a);
}
