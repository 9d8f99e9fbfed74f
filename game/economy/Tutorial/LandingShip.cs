using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Tutorial;

/// <summary>
/// The ship that brings the hero to the start island, a service: it sails from its start to its end point with its
/// gate shut (an obstacle keeps the hero aboard), then opens the gate so he can walk off.
/// </summary>
public class LandingShip : Behaviour
{
    /// <summary>Units per second.</summary>
    [Authored] public float speed = 6f;
    [Authored] public Transform? startPosition;
    [Authored] public Transform? endPoint;
    [Authored] public Transform? gate;

    private TweenAnimation? _gateAnimation;
    private NavMeshObstacle? _gateObstacle;
    private Tween _sail;
    private Action? _landed;

    /// <summary>True once the ship has landed and its gate is open.</summary>
    public bool Landed { get; private set; }

    protected override void Awake()
    {
        Service<LandingShip>.Set(this);
        if (gate is null) return;
        _gateAnimation = gate.GetComponent<TweenAnimation>();
        _gateObstacle = gate.GetComponent<NavMeshObstacle>();
    }

    /// <summary>Back to the start with the gate shut, then sails to the end point.</summary>
    public void Restart()
    {
        _sail.Kill();
        Landed = false;
        if (startPosition is not null) Transform.Position = startPosition.Position;
        _gateAnimation?.Rewind();
        if (_gateObstacle is not null) _gateObstacle.Enabled = true;
        if (endPoint is null)
        {
            Land();
            return;
        }
        _landed ??= Land;
        _sail = Transform.DOMove(endPoint.Position, speed).SetSpeedBased().SetEase(Ease.Linear).OnComplete(_landed);
    }

    private void Land()
    {
        Landed = true;
        _gateAnimation?.Play();
        if (_gateObstacle is not null) _gateObstacle.Enabled = false;
    }

    protected override void OnDestroy() => _sail.Kill();
}
