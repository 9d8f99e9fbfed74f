using Dornak.Features.Enemies;
using Dornak.Features.Services;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>The base of the enemy states that act on the hero: they know the hero from their start.</summary>
public abstract class HeroTargetState<TPlayer> : EnemyState where TPlayer : class
{
    public TPlayer? player;

    public override void Init(IStateController<Enemy> stateController, Enemy statable)
    {
        base.Init(stateController, statable);
        player = Service<TPlayer>.Get();
    }

    /// <summary>The hero known, or the one the services hold when none is known yet (remembered).</summary>
    protected TPlayer? KnownHero => player ??= Service<TPlayer>.Get();
}
