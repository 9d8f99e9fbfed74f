using System.Numerics;

namespace Dornak.Platform.Navigation;

/// <summary>Walks its agent from point to point in a loop, pausing at each: scenery walkers and navigation checks.</summary>
public sealed class NavMeshPatrol : Behaviour
{
    [Authored] public List<Vector3> points = new();
    /// <summary>Seconds spent at each point.</summary>
    [Authored] public float pause = 1f;

    private NavMeshAgent? _agent;
    private int _next;
    private float _waitUntil;
    private bool _walking;

    public int Arrivals { get; private set; }

    protected internal override void Start() => _agent = GetComponent<NavMeshAgent>();

    protected internal override void Update()
    {
        if (_agent is null || points.Count == 0 || !_agent.IsOnNavMesh) return;
        if (_walking)
        {
            if (_agent.PathPending || _agent.RemainingDistance > _agent.stoppingDistance + 0.05f) return;
            _walking = false;
            Arrivals++;
            _waitUntil = Time.GameTime + pause;
        }
        if (Time.GameTime < _waitUntil) return;
        _walking = _agent.SetDestination(points[_next]);
        _next = (_next + 1) % points.Count;
    }
}
