using Dornak.Features.Hud;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The damage numbers a stage's fight puts up, made ready while it starts: the island shows a few at a time, and the
/// first number past those was made (with its tweens) in the frame of some hit.
/// </summary>
public static class StageFloatingNumbers
{
    /// <summary>Numbers ready at a stage's start: a volley's splash over a crowd shows about this many at once.</summary>
    public const int Ready = 16;

    public static void Warm(Engine engine)
    {
        foreach (var group in EcsModule.For(engine).Groups)
            if (!group.IsDisposed && group.Get<FloatingNumbersSystem>() is { } numbers) numbers.WarmTo(Ready, engine);
    }
}
