using Dornak.Platform.Animation;

namespace Dornak.Platform.Tests.Animation;

/// <summary>
/// An animator binds its events' handlers when it wakes, so an object made ahead of need (a pool, a full
/// spawner) fires its very first event mid-fight without making garbage, also when a component that handles
/// none of them (an entity link) came after it woke; one that does handle them is still bound at that event.
/// </summary>
public sealed class AnimatorWakeBindingTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Counter : Behaviour
    {
        public int Ticks;
        private void Tick(int which) => Ticks += which;
    }

    private sealed class Link : Behaviour
    {
    }

    private static (Animator Animator, Counter Counter) Wake()
    {
        var go = new GameObject("Fighter");
        go.SetActive(false);
        var counter = go.AddComponent<Counter>();
        var a = go.AddComponent<Animator>();
        a.manualUpdate = true;
        a.controller = AnimatorTests.Controller();
        go.SetActive(true);
        return (a, counter);
    }

    private static long BytesOf(Action step)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_first_event_after_waking_reaches_every_handler_and_allocates_nothing_unless_a_handler_came_later(bool linkAfter, bool handlerAfter)
    {
        // Another animator runs the same code first, so only what the fresh one does is counted.
        var warm = Wake();
        warm.Animator.GameObject.AddComponent<Link>();
        warm.Animator.GameObject.AddComponent<Counter>();
        warm.Animator.Advance(0f);
        warm.Animator.Advance(0.5f);

        var (a, counter) = Wake();
        if (linkAfter) a.GameObject.AddComponent<Link>();
        var later = handlerAfter ? a.GameObject.AddComponent<Counter>() : null;
        a.Advance(0f); // its first frame, as every animator has before its first event: the pose finds its parts
        var bytes = BytesOf(() => a.Advance(0.5f));
        Assert.Equal(1, counter.Ticks);
        if (later is not null) Assert.Equal(1, later.Ticks); // bound again at the event: it came after waking
        else Assert.Equal(0, bytes);
    }
}
