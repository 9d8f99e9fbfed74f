using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;

namespace Dornak.Features.Mate.Scripts;

/// <summary>
/// The companion: a character that follows the hero, takes the hero's enemy and fights it, driven by its
/// own state machine (<see cref="MateStateController"/>), which <see cref="Systems.MateProcessSystem"/>
/// steps every frame. Its attack animation calls the four handlers below, which raise its events.
/// </summary>
public class Mate : Behaviour
{
    [Authored] public MateStats stats = new();
    [Authored] public MateStateController? mateStateController;
    [Authored] public NavMeshAgent? navMeshAgent;
    [Authored] public Animator? animator;

    /// <summary>The entity the companion goes for, or none.</summary>
    public Entity target;
    /// <summary>The entry of the collection this companion belongs to, when it came from one.</summary>
    public MateConfig? config;

    public event Action onPreform = static () => { };
    public event Action onAttack = static () => { };
    public event Action onAttackStart = static () => { };
    public event Action onAttackEnd = static () => { };

    protected override void Awake()
    {
        navMeshAgent ??= GetComponent<NavMeshAgent>();
        mateStateController ??= GetComponent<MateStateController>();
        animator ??= GetComponent<Animator>();
        // Each companion keeps its own numbers: a level-up changes this one only.
        stats = stats.Copy();
    }

    public void OnPreform() => onPreform();
    public void OnAttack() => onAttack();
    public void OnAttackStart() => onAttackStart();
    public void OnAttackEnd() => onAttackEnd();
}
