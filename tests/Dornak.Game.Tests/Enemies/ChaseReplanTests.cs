using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;

namespace Dornak.Game.Tests.Enemies;

/// <summary>
/// A chaser plans its path again only when it has none, when the target drifted from the planned end by more
/// than a share of the way still to go, or on its own frame of the cadence; and it still catches a target on
/// the move.
/// </summary>
public sealed class ChaseReplanTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    // planned, planned end x, target x, chaser x, frame, stagger -> due
    [Theory]
    [InlineData(false, 0f, 0f, 10f, 1, 0, true)]      // no path yet: always
    [InlineData(true, 0f, 0f, 10f, 0, 0, false)]      // the target stands where planned: never, not even on the cadence frame
    [InlineData(true, 0f, 1f, 10f, 1, 0, false)]      // 1 m of drift 10 m away (2 m allowed), off the cadence frame
    [InlineData(true, 0f, 1f, 10f, 15, 0, true)]      // the same on the cadence frame
    [InlineData(true, 0f, 1f, 10f, 7, 8, true)]       // the chaser's own cadence frame is shifted by its stagger
    [InlineData(true, 0f, 1f, 10f, 15, 8, false)]
    [InlineData(true, 0f, 1f, 10f, 2, -1, false)]     // a negative stagger counts round like any other
    [InlineData(true, 0f, 1f, 10f, 1, -1, true)]
    [InlineData(true, 0f, 2.5f, 10f, 1, 0, true)]     // drifted past the share of the way: at once
    [InlineData(true, 0f, 0.5f, 1.5f, 1, 0, true)]    // close in, the floor of 0.35 m: at once
    [InlineData(true, 0f, 0.3f, 1.5f, 1, 0, false)]
    public void A_path_is_planned_again_on_drift_or_on_the_chasers_cadence_frame(bool planned, float endX, float targetX, float chaserX, int frame, int stagger, bool due)
    {
        // The chaser stands on the far side of the target from the planned end, so its distance is to the target.
        var target = new Vector3(targetX, 0, 0);
        var chaser = new Vector3(targetX + chaserX, 0, 0);
        Assert.Equal(due, ChaseReplan.Due(planned, new Vector3(endX, 0, 0), target, chaser, frame, stagger));
    }

    [Fact]
    public void Height_does_not_count_as_drift()
    {
        Assert.False(ChaseReplan.Due(true, new Vector3(0, 0, 0), new Vector3(0, 3f, 0), new Vector3(5, 0, 0), 1, 0));
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    public void A_chaser_catches_a_hero_walking_away_without_planning_every_frame(float heroSpeed)
    {
        var hero = _w.H.AddHero(new Vector3(0, 0, 0), HeroWorld.Stats(health: 1000f));
        hero.currentHealth.Value = 1000f;
        var stats = new EnemyStats { maxHealth = 50f, currentHealth = 50f, damage = 1f, speed = 4f, aggressionRadius = 6f, chasingDistance = 100f, expReward = 1f };
        var spawner = _w.AddSpawner(new Vector3(0, 0, 5), stats);
        var enemy = _w.AddEnemy(spawner, new Vector3(0, 0, 5));
        enemy.navMeshAgent!.speed = 4f;
        _w.StartSystems();
        Assert.True(_w.Engine.RunUntil(() => enemy.enemyStateController!.CurrentState == StateType.MoveToPlayer, 120));

        // The hero walks off along x; the chaser starts 5 m behind and is faster.
        var agent = enemy.navMeshAgent!;
        var heroAgent = hero.navMeshAgent!;
        var at = hero.Transform.Position;
        var plans = 0;
        var chased = 0;
        var last = agent.Destination;
        var caught = false;
        for (var f = 0; f < 600 && !caught; f++)
        {
            at += new Vector3(heroSpeed / 60f, 0, 0);
            heroAgent.Warp(at);
            _w.Frame();
            if (enemy.enemyStateController!.CurrentState == StateType.MoveToPlayer)
            {
                chased++;
                if (agent.Destination != last) plans++;
            }
            last = agent.Destination;
            caught = enemy.enemyStateController.CurrentState == StateType.Attack || hero.currentHealth.Value < 1000f;
        }
        Assert.True(caught);
        Assert.True(chased > 30);
        // Far fewer plans than frames of chase: a plan every frame would change the destination every frame.
        Assert.InRange(plans, 1, chased / 3);
    }
}
