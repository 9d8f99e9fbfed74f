/*
 * Pins down how Service<T> behaves: a slot per type argument that Get reads, Set fills or clears,
 * and Get(true) fills by itself when empty. Small classes with a static Made counter show whether
 * a constructor ran, and Behaviour subclasses show the same slot holding components. Where engines
 * are created, the slot that answers is that of the current engine. The counters are never reset,
 * so a counting type must serve a single test.
 */
using Dornak.Features.Services;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Services;

public class ServiceTests
{
    // Each test uses types of its own: slots are process-wide.
    private sealed class NeverRegistered
    {
        public static int Made;
        /// <summary>
        /// Private, and called nowhere in this class, so a count above 0 would mean that Get had
        /// created an object.
        /// </summary>
        private NeverRegistered() => Made++;
    }

    private sealed class Counted
    {
        public static int Made;
        private Counted() => Made++;
        public static Counted Make() => new();
    }

    private sealed class Lazy
    {
        public static int Made;
        private Lazy() => Made++;
    }

    private interface IThing { }
    private sealed class Thing : IThing { }
    private sealed class Replaced { }

    private sealed class Registered : Behaviour
    {
        /// <summary>
        /// Registration happens in Awake, so the slot is already filled when AddComponent returns.
        /// </summary>
        protected override void Awake() => Service<Registered>.Set(this);
    }

    private sealed class Window : Behaviour { }

    [Fact]
    public void Empty_slot_gives_nothing_and_creates_nothing_unless_asked()
    {
        Assert.Null(Service<NeverRegistered>.Get());
        Assert.Null(Service<NeverRegistered>.Get(false));
        Assert.Equal(0, NeverRegistered.Made);
    }

    [Fact]
    public void Asking_to_create_returns_the_registered_object_without_making_another()
    {
        var registered = Counted.Make();
        Service<Counted>.Set(registered);
        Assert.Same(registered, Service<Counted>.Get(true));
        Assert.Equal(1, Counted.Made);
    }

    [Fact]
    public void An_empty_slot_asked_to_create_makes_one_object_with_a_private_constructor_and_keeps_it()
    {
        var made = Service<Lazy>.Get(true);
        Assert.NotNull(made);
        Assert.Same(made, Service<Lazy>.Get(false));
        Assert.Same(made, Service<Lazy>.Get(true));
        Assert.Equal(1, Lazy.Made);
    }

    [Fact]
    public void The_later_set_wins_and_null_empties_the_slot()
    {
        var first = new Replaced();
        var second = new Replaced();
        Service<Replaced>.Set(first);
        Service<Replaced>.Set(second);
        Assert.Same(second, Service<Replaced>.Get());
        Service<Replaced>.Set(null);
        Assert.Null(Service<Replaced>.Get());
    }

    [Fact]
    public void The_slot_is_keyed_by_the_type_argument_not_by_what_the_object_implements()
    {
        var thing = new Thing();
        Service<Thing>.Set(thing);
        // Thing implements IThing, yet this slot stays empty until something is set under IThing
        // itself.
        Assert.Null(Service<IThing>.Get());
        Service<IThing>.Set(thing);
        Assert.Same(thing, Service<IThing>.Get());
    }

    [Fact]
    public void A_destroyed_component_stays_registered_and_fails_the_alive_test()
    {
        using var t = new CoreTestEngine();
        var go = new GameObject("registered");
        var component = go.AddComponent<Registered>();
        Assert.Same(component, Service<Registered>.Get());
        EngineObject.Destroy(go);
        t.Frame();
        // The slot keeps its reference after destruction, so a non-null result does not prove a
        // live component; callers have to ask EngineObject.Alive.
        Assert.Same(component, Service<Registered>.Get());
        Assert.False(EngineObject.Alive(Service<Registered>.Get()));
    }

    [Fact]
    public void A_component_service_made_on_demand_gets_an_object_of_its_own()
    {
        using var t = new CoreTestEngine();
        var window = Service<Window>.Get(true);
        Assert.NotNull(window);
        Assert.True(window!.GameObject.IsAlive);
        Assert.True(window.IsActiveAndEnabled);
    }

    private sealed class PerEngine { }

    [Fact]
    public void Each_engine_keeps_its_own_slots_and_a_game_started_after_another_sees_none_of_its_objects()
    {
        using var first = new CoreTestEngine();
        var mine = new PerEngine();
        Service<PerEngine>.Set(mine);
        using (var second = new CoreTestEngine())
        {
            // Creating the second engine made it current, so its empty slot answers without a
            // MakeCurrent call.
            Assert.Null(Service<PerEngine>.Get());
            var theirs = Service<PerEngine>.Get(true);
            Assert.NotSame(mine, theirs);
            first.Engine.MakeCurrent();
            Assert.Same(mine, Service<PerEngine>.Get());
            second.Engine.MakeCurrent();
            Assert.Same(theirs, Service<PerEngine>.Get());
        }
        // The second engine is disposed by now; the first is made current explicitly before its
        // slot is read again.
        first.Engine.MakeCurrent();
        Assert.Same(mine, Service<PerEngine>.Get());
    }

    private sealed class OnThreads { }

    [Fact]
    public void Two_engines_run_on_two_threads_each_find_their_own_current_engine_and_services()
    {
        // Each thread writes its own index and the results are read after both joins, so no lock
        // is needed. Results are carried out rather than asserted inside, because an exception
        // that escapes a thread ends the process instead of failing the test.
        var found = new (bool Engine, bool Service)[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var t = new CoreTestEngine();
            var own = new OnThreads();
            Service<OnThreads>.Set(own);
            var ok = (true, true);
            for (var n = 0; n < 2000; n++)
            {
                // The &= keeps a single mismatch in any of the 2000 rounds, and the Yield below
                // invites the other thread to run in between.
                ok.Item1 &= ReferenceEquals(Engine.Current, t.Engine);
                ok.Item2 &= ReferenceEquals(Service<OnThreads>.Get(), own);
                Thread.Yield();
            }
            found[i] = ok;
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());
        Assert.All(found, f => Assert.Equal((true, true), f));
    }
}
