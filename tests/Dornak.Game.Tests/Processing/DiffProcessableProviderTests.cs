/*
 * Runs DiffProcessSystem over scene objects that are enrolled by a DiffProcessableProvider
 * component rather than by hand. The constructor starts the system, Enrolled builds the objects,
 * and each frame passes the clock's whole UTC seconds to their Process method.
 */
using Dornak.Features.Processing;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Processing;

/// <summary>Scene objects enrolled in the wall-clock walk through their provider.</summary>
public sealed class DiffProcessableProviderTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public DiffProcessableProviderTests() => EcsModule.For(_w.T.Engine).CreateSystems().Add(new DiffProcessSystem()).Start();

    public void Dispose() => _w.Dispose();

    private sealed class Waiting : Behaviour, IDiffProcessable
    {
        public readonly List<long> Calls = new();
        public void Process(long totalSeconds) => Calls.Add(totalSeconds);
    }

    private Waiting Enrolled(string name)
    {
        var go = new GameObject(name);
        // Added before the provider, so it is already on the object when the provider arrives.
        var w = go.AddComponent<Waiting>();
        go.AddComponent<DiffProcessableProvider>();
        return w;
    }

    [Fact]
    public void Objects_enrolled_by_their_provider_share_each_frame_s_second_follow_a_clock_set_back_and_leave_with_their_object()
    {
        // The extra 400 milliseconds have to be cut off: the expected value is the even second.
        _w.T.Clock.UtcNow = new DateTime(2026, 5, 1, 10, 0, 0, 400, DateTimeKind.Utc);
        var mine = Enrolled("Mine");
        var timer = Enrolled("Timer");
        _w.T.Frame();
        var second = new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal([second], mine.Calls);
        Assert.Equal(mine.Calls, timer.Calls);

        _w.T.Clock.AdvanceSeconds(-3600);
        _w.T.Frame();
        Assert.Equal(second - 3600, mine.Calls[^1]);

        GameObject.DestroyImmediate(timer.GameObject);
        _w.T.Frame();
        // Three frames ran, and the timer was destroyed before the last, so it has one call fewer.
        Assert.Equal(3, mine.Calls.Count);
        Assert.Equal(2, timer.Calls.Count);
    }
}
