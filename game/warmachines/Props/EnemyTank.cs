using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Features.Tutorial;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.Particles;
using Dornak.Platform.Tweens;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The start island's enemy tank: it chases the hero, turns its head toward him and lobs its few shells at him. The
/// first shell that lands ends the start-island run; it is staging and deals no damage.
/// </summary>
public class EnemyTank : Behaviour
{
    [Authored] public Transform? head;
    [Authored] public ParticleSystem? shootFX;
    /// <summary>The hit's flash, copied where each shell lands.</summary>
    [Authored] public GameObject? hitFX;
    [Authored] public GameObject? bullet;
    [Authored] public float detectionDistance = 30f;
    [Authored] public float headSpinSpeed = 4f;
    /// <summary>Shells left.</summary>
    [Authored] public int shotsCount = 1;
    [Authored] public float bulletFlyTime = 1f;
    [Authored] public float attackStartRadius = 10f;
    [Authored] public float attackDelayTime = 1f;

    public float attackDelayTimer;
    public Player? player;
    public NavMeshAgent? agent;
    /// <summary>True once a shell has landed and ended the run: later shells only play their hit.</summary>
    public bool endedTutorial;
    /// <summary>Shells in flight.</summary>
    public int inFlight;

    protected override void Start()
    {
        attackDelayTimer = attackDelayTime;
        player = Service<Player>.Get();
        agent = GameObject.GetComponent<NavMeshAgent>();
    }

    protected override void Update()
    {
        if (player is not { IsAlive: true } hero) return;
        Step(hero.Transform.Position, Time.DeltaTime);
    }

    /// <summary>One frame toward a hero standing at <paramref name="heroPosition"/>.</summary>
    public void Step(Vector3 heroPosition, float dt)
    {
        var d = Vector3.Distance(heroPosition, Transform.Position);
        if (d > detectionDistance) return;
        if (d > attackStartRadius && agent is { IsActiveAndEnabled: true } chasing) chasing.SetDestination(heroPosition);

        if (head is not null)
        {
            var look = new Vector3(heroPosition.X - head.Position.X, 0f, heroPosition.Z - head.Position.Z);
            if (look.LengthSquared() > 1e-8f)
            {
                var forward = Vector3.Lerp(head.Forward, Vector3.Normalize(look), MathUtil.Clamp01(headSpinSpeed * dt));
                if (forward.LengthSquared() > 1e-8f) head.Forward = forward;
            }
        }

        if (d > attackStartRadius) return;
        if (agent is { IsActiveAndEnabled: true } stopping && (stopping.HasPath || stopping.PathPending)) stopping.ResetPath();
        if (shotsCount <= 0) return;
        attackDelayTimer -= dt;
        if (attackDelayTimer > 0f) return;
        shotsCount--;
        attackDelayTimer = attackDelayTime;
        Fire(heroPosition);
    }

    private void Fire(Vector3 target)
    {
        shootFX?.Play(withChildren: false);
        if (bullet is null) return;
        var from = shootFX?.Transform ?? head ?? Transform;
        var shell = InstancingUtil.Instantiate(bullet, from.Position, from.Rotation);
        shell.SetActive(true);
        inFlight++;
        shell.Transform.DOJump(target, 1f, 1, bulletFlyTime).OnComplete(() => Land(shell, target));
    }

    private void Land(GameObject shell, Vector3 at)
    {
        inFlight--;
        if (hitFX is not null)
        {
            var hit = InstancingUtil.Instantiate(hitFX, at);
            hit.SetActive(true);
            hit.GetComponent<ParticleSystem>()?.Play();
        }
        if (shell.IsAlive) EngineObject.Destroy(shell);
        // Every shell used to end the run: a second one in flight ran the end again (its window, the hero taken
        // home, the inventory cleared again). The run ends once.
        if (endedTutorial) return;
        endedTutorial = true;
        if (Service<StartIsland>.Get() is { IsAlive: true, Running: true } island) island.EndTutorial();
    }
}
