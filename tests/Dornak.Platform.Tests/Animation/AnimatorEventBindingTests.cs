using Dornak.Platform.Animation;

namespace Dornak.Platform.Tests.Animation;

/// <summary>
/// An animator's events reach the handlers on its object also after a pool has put it away and taken it out
/// again, and neither its first event nor the first after such a return makes garbage: a crowd of pooled
/// enemies striking and being struck fires them every few frames.
/// </summary>
public sealed class AnimatorEventBindingTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Counter : Behaviour
    {
        public int Ticks;
        private void Tick(int which) => Ticks += which;
    }

    private sealed class Relay : Behaviour, IAnimationEventReceiver
    {
        public int Seen;
        public void OnAnimationEvent(in AnimationEvent e) => Seen++;
    }

    // As a scene or a template builds it: the handlers are there before the animator wakes.
    private static (Animator Animator, Counter? Counter, Relay Relay) Make(bool namedHandler = true)
    {
        var go = new GameObject("Fighter");
        var counter = namedHandler ? go.AddComponent<Counter>() : null;
        var relay = go.AddComponent<Relay>();
        var a = go.AddComponent<Animator>();
        a.manualUpdate = true;
        a.RuntimeAnimatorController = AnimatorTests.Controller();
        return (a, counter, relay);
    }

    private static long BytesOf(Action step)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_first_event_and_the_first_after_a_return_from_the_pool_allocate_nothing()
    {
        // Other animators run the same code first, so only what the fresh ones do is counted.
        foreach (var named in new[] { false, true })
        {
            var warm = Make(named).Animator;
            warm.Advance(0.5f);
            warm.GameObject.SetActive(false);
            warm.GameObject.SetActive(true);
            warm.Advance(0.5f);
        }

        // Receivers only: nothing to bind, and the room for the event's entry was made when it woke.
        var (fresh, _, freshRelay) = Make(namedHandler: false);
        fresh.Advance(0f); // its first frame, as every animator has before its first event: the pose finds its parts
        Assert.Equal(0, BytesOf(() => fresh.Advance(0.5f)));
        Assert.Equal(1, freshRelay.Seen);

        // A named handler is bound at the first event (a delegate), and not again when the pool returns the object.
        var (a, counter, relay) = Make();
        a.Advance(0.5f);
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.Equal(0, BytesOf(() => a.Advance(0.5f)));
        Assert.Equal((2, 2), (counter!.Ticks, relay.Seen));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Handlers_added_or_destroyed_while_put_away_are_bound_anew(bool destroyOne)
    {
        var (a, counter, relay) = Make();
        a.Advance(0.5f);
        a.GameObject.SetActive(false);
        var added = a.GameObject.AddComponent<Counter>();
        if (destroyOne) EngineObject.DestroyImmediate(counter);
        a.GameObject.SetActive(true);
        a.Advance(0.5f);
        Assert.Equal(1, added.Ticks);
        Assert.Equal(destroyOne ? 1 : 2, counter!.Ticks);
        Assert.Equal(2, relay.Seen);
    }
}
