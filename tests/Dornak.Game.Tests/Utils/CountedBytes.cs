namespace Dornak.Game.Tests.Utils;

/// <summary>The bytes a step allocates on this thread, counted around the step alone, not around what sets each one up.</summary>
internal static class CountedBytes
{
    /// <summary>Runs <paramref name="setUp"/> (uncounted) then <paramref name="step"/> (counted) for each of <paramref name="times"/> rounds.</summary>
    public static long Of(int times, Action<int> setUp, Action<int> step)
    {
        var bytes = 0L;
        for (var i = 0; i < times; i++)
        {
            setUp(i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            step(i);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }
}
