using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Navigation;
using Dornak.Platform.Physics;

namespace Dornak.Features.Tutorial;

/// <summary>
/// The start island's swap of hero and machine, a service: the island's trigger seats the hero in the tutorial's
/// machine, and the tutorial's end (or restart) takes it out again, without moving it (the tutorial places the hero
/// itself). Taking out a hero that is on foot does nothing.
/// </summary>
public class TutorialPlayerReplacer : Behaviour
{
    [Authored] public TankController? machine;
    [Authored] public List<GameObject?> mainHUD = new();
    /// <summary>Shown only while the hero sits in the tutorial machine.</summary>
    [Authored] public GameObject? machineRoot;

    public PositionConstraint? posConstraint;
    /// <summary>Shares its key with the home swap's return point; each keeps its own copy once read.</summary>
    public SavableVector3 replacePosition = null!;
    public Player? player;
    public Collider? collider;
    public NavMeshAgent? agent;
    public GameObject? meshObject;
    public GameObject? playerHpBar;
    public PlayerReplacer? playerReplacer;
    private bool inMachine;

    /// <summary>True while the hero drives the tutorial machine.</summary>
    public bool InMachine => inMachine;

    protected override void Awake()
    {
        Service<TutorialPlayerReplacer>.Set(this);
        replacePosition = new SavableVector3(PlayerReplacer.ReplacePositionKey, Vector3.Zero);
    }

    protected override void Start() => TakeHero();

    private void TakeHero()
    {
        player ??= Service<Player>.Get();
        playerReplacer ??= Service<PlayerReplacer>.Get();
        if (playerReplacer is { IsAlive: true } r)
        {
            collider ??= r.collider;
            agent ??= r.agent;
            meshObject ??= r.meshObject;
            playerHpBar ??= r.playerHpBar;
            posConstraint ??= r.PosConstraint;
        }
        if (player is not { IsAlive: true } hero) return;
        agent ??= hero.navMeshAgent;
        collider ??= hero.GetComponent<Collider>();
        meshObject ??= hero.Transform.Find("Body")?.GameObject;
        playerHpBar ??= hero.Transform.Find("Health Bar")?.GameObject;
        // Without the home swap (a bare island) the hero rides on a constraint of its own.
        posConstraint ??= hero.GetComponent<PositionConstraint>() ?? hero.GameObject.AddComponent<PositionConstraint>();
    }

    /// <summary>Moves the tutorial machine's object to <paramref name="point"/>.</summary>
    public void ReplaceMachine(Vector3 point)
    {
        if (machine is { IsAlive: true } m) m.Transform.Position = point;
    }

    /// <summary>Seats the hero in the tutorial machine, which enemies then target.</summary>
    public void ToMachine()
    {
        TakeHero();
        if (machine is not { IsAlive: true } m || posConstraint is null) return;
        inMachine = true;
        posConstraint = playerReplacer is { IsAlive: true, PosConstraint: { } shared } ? shared : posConstraint;
        posConstraint.constraintActive = false;
        var at = agent is { IsAlive: true } ? agent.Transform.Position : player?.Transform.Position ?? Vector3.Zero;
        replacePosition.Value = at with { Z = at.Z - PlayerReplacer.StepOut };
        HeroSwap.GetIn(posConstraint, m, agent, meshObject, collider, player);
        foreach (var o in mainHUD) o?.SetActive(false);
        playerHpBar?.SetActive(false);
        machineRoot?.SetActive(true);
        HeroSwap.Seat(m);
    }

    /// <summary>Takes the hero out of the tutorial machine where it stands; nothing when it is on foot.</summary>
    public void ToGarage()
    {
        if (!inMachine) return;
        inMachine = false;
        HeroSwap.ShowHero(agent, meshObject, collider);
        if (posConstraint is not null) posConstraint.constraintActive = false;
        machine?.Deactivate();
        foreach (var o in mainHUD) o?.SetActive(true);
        playerHpBar?.SetActive(true);
        machineRoot?.SetActive(false);
        HeroSwap.Unseat(player);
    }
}
