using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Cameras;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Triggers;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;
using Dornak.Platform.Physics;

namespace Dornak.Features.WarMachines;

/// <summary>
/// Puts the hero into the war machine and takes it out again. Getting in hides the hero, whose object then rides
/// along with the machine, swaps the main HUD for the war-machine HUD, pins the camera to the machine and makes the
/// machine what every enemy placed from then on targets; getting out undoes it all and puts the hero back 2 m south
/// of where it got in (also after a restart). The machine's <see cref="TankController.IsActive"/> is the state.
/// </summary>
public class PlayerReplacer : Behaviour
{
    public const string ReplacePositionKey = "PLAYER_REPLACER_POS";
    /// <summary>How far south of where it got in the hero steps out.</summary>
    public const float StepOut = 2f;

    [Authored] public Player? player;
    [Authored] public TankController? machine;
    [Authored] public NavMeshAgent? agent;
    [Authored] public GameObject? meshObject;
    [Authored] public GameObject? playerHpBar;
    [Authored] public Collider? collider;
    [Authored] public GameObject? warMachinesHUD;
    [Authored] public List<GameObject?> mainHUD = new();

    private PositionConstraint? posConstraint;
    public SavableVector3 replacePosition = null!;
    private Player? _watched;
    private Action? _onHeroDeath;

    /// <summary>The constraint that carries the hero along with the machine.</summary>
    public PositionConstraint? PosConstraint => posConstraint;

    protected override void Awake()
    {
        Service<PlayerReplacer>.Set(this);
        replacePosition = new SavableVector3(ReplacePositionKey, Vector3.Zero);
        HeroParts.Fill(this);
        // The constraint sits on the hero's object: that is what rides along.
        var carrier = player is not null ? player.GameObject : GameObject;
        posConstraint = carrier.AddComponent<PositionConstraint>();
        posConstraint.constraintActive = false;
        if (Machine is { } m) posConstraint.AddSource(new ConstraintSource(m.Transform, 1f));
        warMachinesHUD?.SetActive(false);
        // A hero killed while riding (by an enemy that had him as its target before he got in) gets out, so the
        // respawn puts him where it puts a dead hero, seen and on foot, and not back into the machine.
        _onHeroDeath = () => { if (Machine is { IsActive: true }) ToGarage(); };
        _watched = player;
        if (_watched is not null) _watched.OnDeath += _onHeroDeath;
    }

    // The constraint was put on the hero: it goes with the swap that owns it.
    protected override void OnDestroy()
    {
        if (posConstraint is { IsAlive: true }) EngineObject.Destroy(posConstraint);
        if (_watched is not null && _onHeroDeath is not null) _watched.OnDeath -= _onHeroDeath;
    }

    /// <summary>The machine: the authored one, else the registered vehicle controller.</summary>
    public TankController? Machine => machine is { IsAlive: true } ? machine : machine = Service<TankController>.Get();

    /// <summary>Moves the machine's object to <paramref name="point"/>.</summary>
    public void ReplaceMachine(Vector3 point)
    {
        if (Machine is { } m) m.Transform.Position = point;
    }

    /// <summary>Puts the hero into the machine.</summary>
    public void ToMachine()
    {
        if (Machine is not { } m || posConstraint is null) return;
        HeroParts.Fill(this);
        var at = agent is not null ? agent.Transform.Position : player?.Transform.Position ?? Vector3.Zero;
        replacePosition.Value = at with { Z = at.Z - StepOut };
        HeroSwap.GetIn(posConstraint, m, agent, meshObject, collider, player);
        warMachinesHUD?.SetActive(true);
        foreach (var o in mainHUD) o?.SetActive(false);
        playerHpBar?.SetActive(false);
        HeroSwap.Seat(m);
    }

    /// <summary>Takes the hero out of the machine, whether or not it sits in it.</summary>
    public void ToGarage()
    {
        HeroParts.Fill(this);
        HeroSwap.ShowHero(agent, meshObject, collider);
        if (agent is { IsAlive: true }) agent.Warp(replacePosition.Value);
        else if (player is { IsAlive: true }) player.Transform.Position = replacePosition.Value;
        if (posConstraint is not null) posConstraint.constraintActive = false;
        Machine?.Deactivate();
        warMachinesHUD?.SetActive(false);
        foreach (var o in mainHUD) o?.SetActive(true);
        playerHpBar?.SetActive(true);
        HeroSwap.Unseat(player);
    }
}

/// <summary>The hero's parts the swaps hide and show, taken from the hero where the scene did not name them.</summary>
internal static class HeroParts
{
    public static void Fill(PlayerReplacer r)
    {
        r.player ??= Service<Player>.Get();
        if (r.player is not { IsAlive: true } hero) return;
        r.agent ??= hero.navMeshAgent;
        r.collider ??= hero.GetComponent<Collider>();
        r.meshObject ??= hero.Transform.Find("Body")?.GameObject;
        r.playerHpBar ??= hero.Transform.Find("Health Bar")?.GameObject;
    }
}

/// <summary>The steps both swaps share.</summary>
internal static class HeroSwap
{
    /// <summary>The hero's object follows the machine, the hero hidden and off the mesh, the machine driven.</summary>
    public static void GetIn(PositionConstraint constraint, TankController machine, NavMeshAgent? agent, GameObject? mesh, Collider? collider, Player? hero)
    {
        // One source, the machine: getting in again never piles sources up.
        constraint.sources.Clear();
        constraint.AddSource(new ConstraintSource(machine.Transform, 1f));
        if (agent is { IsAlive: true, IsActiveAndEnabled: true }) agent.Warp(machine.Transform.Position);
        constraint.constraintActive = true;
        if (agent is { IsAlive: true }) agent.Enabled = false;
        mesh?.SetActive(false);
        if (collider is { IsAlive: true }) collider.Enabled = false;
        // The hero's own reach ring would circle the machine's.
        hero?.GetComponentInChildren<PlayerAttackRadius>()?.SetRadius(0f);
        machine.Activate();
    }

    /// <summary>The camera pinned to the machine, the volumes at rest, the machine the enemies' target.</summary>
    public static void Seat(TankController machine)
    {
        EcsWorld.Default.NewEntity().Add(new MachineCameraMarker());
        ActivationVolume.RefreshAll();
        Service<IPlayer>.Set(machine);
    }

    public static void ShowHero(NavMeshAgent? agent, GameObject? mesh, Collider? collider)
    {
        if (agent is { IsAlive: true }) agent.Enabled = true;
        mesh?.SetActive(true);
        if (collider is { IsAlive: true }) collider.Enabled = true;
    }

    /// <summary>The hero's reach ring back, the camera free, the hero the enemies' target again.</summary>
    public static void Unseat(Player? hero)
    {
        if (hero is { IsAlive: true } && hero.GetComponentInChildren<PlayerAttackRadius>() is { } ring)
            ring.SetRadius(hero.GetStatValue(StatType.EnemyAggroRadius));
        var world = EcsWorld.Default;
        foreach (var e in world.Filter<MachineCameraMarker>().End()) e.Remove<MachineCameraMarker>();
        if (hero is { IsAlive: true }) Service<IPlayer>.Set(hero);
    }
}
