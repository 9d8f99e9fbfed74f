namespace Dornak.Bench;

/// <summary>
/// Rounds of play, each followed by a pause for the background compiler: until it is done, many hot methods still run
/// their profiling (instrumented) code, several times slower than what a player's game runs after its first minute.
/// The rounds are always as many, so the measured frames start at the same game time in every run.
/// </summary>
internal static class CompilerWarmup
{
    public const int Rounds = 20;

    /// <summary>Plays <see cref="Rounds"/> rounds; returns how many methods the last one compiled (next to none once the compiler is done).</summary>
    public static long Run(Action round)
    {
        var compiled = 0L;
        for (var r = 1; r <= Rounds; r++)
        {
            var before = System.Runtime.JitInfo.GetCompiledMethodCount();
            round();
            Thread.Sleep(200);
            compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - before;
        }
        return compiled;
    }
}
