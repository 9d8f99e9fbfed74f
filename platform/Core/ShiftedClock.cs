namespace Dornak.Platform;

/// <summary>
/// Another clock moved on by an offset: how a running game is sent forward in time (the debug console's "an hour
/// later") without touching the device's clock. Every reader of the engine's clock follows it.
/// </summary>
public sealed class ShiftedClock(IClock inner, TimeSpan offset) : IClock
{
    public IClock Inner { get; } = inner;
    public TimeSpan Offset { get; set; } = offset;

    public DateTime UtcNow => Inner.UtcNow + Offset;
    public DateTime Now => Inner.Now + Offset;

    /// <summary>
    /// Moves the engine's wall clock on by <paramref name="span"/>: a manual clock (tests) advances itself, any other
    /// is wrapped in (or its wrapper's offset grows by) the span.
    /// </summary>
    public static void MoveForward(Engine engine, TimeSpan span)
    {
        switch (engine.Clock)
        {
            case ManualClock manual:
                manual.Advance(span);
                break;
            case ShiftedClock shifted:
                shifted.Offset += span;
                break;
            default:
                engine.Clock = new ShiftedClock(engine.Clock, span);
                break;
        }
    }

    /// <summary>How far <paramref name="utcNow"/> lies before the next 00:00 UTC (a whole day at midnight itself).</summary>
    public static TimeSpan UntilNextMidnight(DateTime utcNow) => utcNow.Date.AddDays(1) - utcNow;
}
