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
}
