using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Navigation;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>
/// The base of the states of a character that keeps by the hero (pets and companions): it knows the hero from
/// its start, and looks the hero up again once the one it knew is gone.
/// </summary>
public abstract class HeroFollowerState<T> : AState<T> where T : Component
{
    public Player? player;

    public override void Init(IStateController<T> stateController, T statable)
    {
        base.Init(stateController, statable);
        player = Service<Player>.Get();
    }

    /// <summary>The hero while alive, else the one the services hold now (remembered).</summary>
    protected Player? Hero => player is { IsAlive: true } ? player : player = Service<Player>.Get();

    /// <summary>Puts the character at <paramref name="to"/> at once: through its agent when it has one.</summary>
    protected void WarpTo(NavMeshAgent? agent, Vector3 to)
    {
        if (agent is not null) agent.Warp(to);
        else statable!.Transform.Position = to;
    }
}
