/*
 * Each step first tries to take the hero's enemy, then works out a point near the hero and sends
 * the agent there, going idle on arrival or after a warp.
 */
using System.Numerics;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Platform.Animation;

namespace Dornak.Features.Mate.Scripts;

/// <summary>Runs to a point just ahead of the hero; takes the hero's enemy on the way.</summary>
public sealed class FollowPlayerState : MateState
{
    public static readonly int RunId = Animator.StringToHash("Run");
    public Vector3 destination;
    /// <summary>
    /// Result of the last SetDestination since Enter; arrival is tested only when true, so a
    /// distance left from before is not taken for arrival.
    /// </summary>
    private bool _headed;

    public override void Enter()
    {
        _headed = false;
        Trigger(RunId);
    }

    public override void ProcessState(float deltaTime)
    {
        if (TookHeroEnemy()) return;
        if (Hero is not { } hero) return;
        var agent = Mate.navMeshAgent;
        // With a unit direction along the facing this is 4 ahead; with a zero direction, 1.
        destination = hero.Transform.Position + 3f * hero.direction + hero.Transform.Forward;
        if (FarFromHero(WarpDistance))
        {
            WarpTo(agent, destination);
            ChangeState(StateType.Idle);
            return;
        }
        if (agent is null) return;
        if (_headed)
        {
            if (agent.PathPending) return;
            if (agent.RemainingDistance <= agent.StoppingDistance)
            {
                ChangeState(StateType.Idle);
                return;
            }
        }
        _headed = agent.SetDestination(destination);
    }

    public override void Exit() { }
}
