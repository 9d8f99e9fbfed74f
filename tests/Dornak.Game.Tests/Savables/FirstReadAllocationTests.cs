using Dornak.Features.Savables;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Game.Tests.Savables;

/// <summary>
/// The first read of a saved counter (a kill count read at the first kill of a session, mid-fight) costs nothing in
/// its frame: the number is read as a number, not formatted and parsed back, and the cloud declaration it queues
/// reuses the one scheduled call. The declaration still comes at the next turn of the loop.
/// </summary>
public sealed class FirstReadAllocationTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    // the stored value (null: never stored), the default
    [InlineData(null, 0)]
    [InlineData(null, 5000)]
    [InlineData(0, 0)]
    [InlineData(123456, 0)]
    [InlineData(-98765, 7)]
    public void A_first_read_of_a_saved_integer_allocates_nothing_and_its_key_is_declared_next_frame(int? stored, int fallback)
    {
        // Another key's first read and batch before: the store's and the declarations' own first costs.
        _ = new SavableInt("earlier").Value;
        _t.Frame();
        if (stored is { } s) _t.Store.SetInt("killedWolfs", s);
        var kills = new SavableInt("killedWolfs", fallback);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var read = kills.Value;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(stored ?? fallback, read);
        Assert.Equal(0, bytes);
        Assert.DoesNotContain("killedWolfs", CloudVariables.DeclaredInts);
        _t.Frame();
        Assert.Contains("killedWolfs", CloudVariables.DeclaredInts);
        Assert.Equal(stored ?? fallback, new SavableInt("killedWolfs", fallback).Value);
    }
}
