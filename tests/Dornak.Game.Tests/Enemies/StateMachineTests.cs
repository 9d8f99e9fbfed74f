/*
 * Pins the order in which an enemy's state machine leaves and enters states, above all when a
 * state asks for another change from inside its own enter or exit. Machine() builds an enemy from
 * five logging states that write to one shared list, and the tests change state and compare that
 * list line by line. The machine runs copies of the authored states, so a test that wants a nested
 * change must set it on the copy, through Own.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Platform;

namespace Dornak.Game.Tests.Enemies;

/// <summary>A state that writes what happens to it, and may ask for another state while entered or left.</summary>
public sealed class LoggingState : EnemyState
{
    public string name = "";
    public List<string>? log;
    /// <summary>
    /// Both requests work once: they are cleared before the change is made, so a state entered or
    /// left again during that change does not ask a second time.
    /// </summary>
    public StateType? changeOnEnter;
    public StateType? changeOnExit;
    public int steps;

    public override void Enter()
    {
        log!.Add("enter " + name);
        if (changeOnEnter is { } next) { changeOnEnter = null; ChangeState(next); }
        // Written after any nested change has returned, so its place in the log shows how deep the
        // calls were.
        log!.Add("entered " + name);
    }

    public override void Exit()
    {
        log!.Add("exit " + name);
        if (changeOnExit is { } next) { changeOnExit = null; ChangeState(next); }
    }

    public override void ProcessState(float deltaTime) => steps++;
}

public class StateMachineTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    private (Enemy enemy, EnemyStateController machine, List<string> log, EnemyStates authored) Machine()
    {
        var log = new List<string>();
        LoggingState S(string n) => new() { name = n, log = log };
        var authored = new EnemyStates
        {
            [StateType.Idle] = S("Idle"),
            [StateType.Walk] = S("Walk"),
            [StateType.MoveToPlayer] = S("Chase"),
            [StateType.Attack] = S("Attack"),
            [StateType.MoveToSpawner] = S("Home"),
        };
        var spawner = _w.AddSpawner(Vector3.Zero);
        var enemy = _w.AddEnemy(spawner, new Vector3(3, 0, 3), authored);
        // Spawning may already have written to the log; clearing it lets each test start from an
        // empty list with the machine in Idle.
        log.Clear();
        return (enemy, enemy.enemyStateController!, log, authored);
    }

    /// <summary>
    /// The cast holds because a copy keeps the type of the state it was made from.
    /// </summary>
    private static LoggingState Own(EnemyStateController m, StateType t) => (LoggingState)m.EnemyStates[t];

    [Fact]
    public void Each_enemy_runs_its_own_copies_and_the_first_init_parks_in_idle_without_entering()
    {
        var (_, machine, log, authored) = Machine();
        Assert.True(machine.isInited);
        Assert.Equal(StateType.Idle, machine.CurrentState);
        Assert.Empty(log);
        foreach (var (key, state) in machine.EnemyStates)
        {
            Assert.NotSame(authored[key], state);
            Assert.Same(machine, state.stateController);
        }
        // The authored states stay without a controller. Several enemies can be built from one
        // set, so a template tied to one machine would mix them up.
        Assert.Null(authored[StateType.Idle].stateController);
        // It is parked in its own Idle, never in the template's shared one.
        Assert.Same(machine.EnemyStates[StateType.Idle], machine.currentState);

        // A later init (a body back from its pool) goes through the change.
        machine.Init();
        // Idle is left and entered again although it is already current: a change to the same
        // state is not skipped.
        Assert.Equal(["exit Idle", "enter Idle", "entered Idle"], log);
    }

    [Fact]
    public void A_change_asked_while_entering_wins_over_the_change_being_made()
    {
        var (_, machine, log, _) = Machine();
        Own(machine, StateType.Walk).changeOnEnter = StateType.Idle;

        machine.ChangeState(StateType.Walk);

        // Walk asks for Idle during its own Enter, so Idle is fully entered before Walk's Enter
        // returns, and "entered Walk" comes last. The outer change must not put Walk back
        // afterwards, which the step count below confirms.
        Assert.Equal(["exit Idle", "enter Walk", "exit Walk", "enter Idle", "entered Idle", "entered Walk"], log);
        Assert.Equal(StateType.Idle, machine.CurrentState);
        machine.ProcessState(0.1f);
        Assert.Equal(1, Own(machine, StateType.Idle).steps);
        Assert.Equal(0, Own(machine, StateType.Walk).steps);
    }

    [Fact]
    public void A_change_asked_while_leaving_replaces_the_change_being_made_and_nothing_is_left_twice()
    {
        var (_, machine, log, _) = Machine();
        Own(machine, StateType.Idle).changeOnExit = StateType.MoveToSpawner;

        machine.ChangeState(StateType.Walk);

        // Idle's Exit runs once, though two changes started from it. The inner change to Home does
        // not leave Idle again, and the outer one gives up Walk without entering it.
        Assert.Equal(["exit Idle", "enter Home", "entered Home"], log);
        Assert.Equal(StateType.MoveToSpawner, machine.CurrentState);
    }

    [Fact]
    public void Changes_chained_through_several_enters_end_in_the_last_one()
    {
        var (_, machine, log, _) = Machine();
        Own(machine, StateType.MoveToPlayer).changeOnEnter = StateType.Attack;
        Own(machine, StateType.Attack).changeOnEnter = StateType.MoveToSpawner;

        machine.ChangeState(StateType.MoveToPlayer);

        Assert.Equal(StateType.MoveToSpawner, machine.CurrentState);
        // The enters go inward and the "entered" lines come back in reverse order as the nested
        // calls return; the innermost request decides the final state.
        Assert.Equal(["exit Idle", "enter Chase", "exit Chase", "enter Attack", "exit Attack", "enter Home",
            "entered Home", "entered Attack", "entered Chase"], log);
    }

    [Fact]
    public void Writing_the_current_state_enters_and_leaves_nothing()
    {
        var (_, machine, log, _) = Machine();
        // The setter only records the key. Code that needs Exit and Enter to run has to go through
        // ChangeState.
        machine.CurrentState = StateType.Attack;
        Assert.Equal(StateType.Attack, machine.CurrentState);
        Assert.Empty(log);
    }

    [Fact]
    public void A_key_the_map_lacks_is_reported_with_the_enemy_and_the_key_and_changes_nothing()
    {
        var (_, machine, log, _) = Machine();
        var e = Assert.Throws<KeyNotFoundException>(() => machine.ChangeState(StateType.Bashed));
        Assert.Contains("Bashed", e.Message);
        Assert.Contains("Enemy", e.Message);
        // The empty log shows that the key is looked up before the current state is left;
        // otherwise a failed change would leave Idle exited with nothing entered in its place.
        Assert.Empty(log);
        Assert.Equal(StateType.Idle, machine.CurrentState);
    }
}
