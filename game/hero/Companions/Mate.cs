using Dornak.Features.Mate.Components;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;

namespace Dornak.Features.Mate.Scripts
{
    /// <summary>How hard the companion hits and from how far.</summary>
    public sealed class MateStats
    {
        public float damage = 5f;
        public float attackRadius = 1.3f;

        public MateStats Copy() => (MateStats)MemberwiseClone();
    }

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
}

namespace Dornak.Features.Mate.Components
{
    /// <summary>Marks the companion's entity.</summary>
    public struct MateComponent
    {
        public Scripts.Mate mate;
    }
}

namespace Dornak.Features.Mate.Providers
{
    /// <summary>Gives the companion its entity.</summary>
    public sealed class MateProvider : Provider<MateComponent>
    {
        protected override void OnEntitySetUp(Entity entity)
        {
            ref var c = ref entity.Get<MateComponent>();
            c.mate ??= GetComponent<Scripts.Mate>()!;
        }
    }
}

namespace Dornak.Features.Mate.Systems
{
    /// <summary>Steps every companion's state machine once a frame.</summary>
    public sealed class MateProcessSystem : IEcsInitSystem, IEcsUpdateSystem
    {
        private EcsFilter _mates = null!;
        private EcsPool<MateComponent> _pool = null!;
        private readonly List<Entity> _walk = new();

        public void Init(EcsSystems systems)
        {
            _mates = systems.World.Filter<MateComponent>().End();
            _pool = systems.World.GetPool<MateComponent>();
        }

        public void Update(EcsSystems systems)
        {
            var dt = systems.Engine.Time.DeltaTime;
            _walk.Clear();
            _mates.CopyTo(_walk);
            foreach (var e in _walk)
            {
                if (!e.IsAlive || _pool.Get(e).mate is not { IsAlive: true } mate) continue;
                if (!mate.GameObject.ActiveInHierarchy || mate.mateStateController is not { isInited: true } machine) continue;
                machine.ProcessState(dt);
            }
        }
    }
}
