namespace Dornak.Platform;

/// <summary>
/// What a step allocates on the calling thread once warm. The runtime itself now and then allocates a few bytes on a
/// thread (a method promoted to its optimised code, a type set up on first use), at moments that depend on timing;
/// a real allocation of the step shows in every round, those in one at most, so the least of several rounds is the
/// step's own figure.
/// </summary>
public static class SteadyAllocation
{
    public static long Bytes(Action step, int times, int warmUp = 200, int rounds = 3)
    {
        for (var i = 0; i < warmUp; i++) step();
        var least = long.MaxValue;
        for (var r = 0; r < rounds && least > 0; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < times; i++) step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
