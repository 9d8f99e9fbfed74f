using System.Numerics;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>
/// When a chaser plans its path to the target again. A path search every frame for every chaser is what a crowd
/// costs most, while a target that moved a little changes the way there hardly at all: the path is planned again
/// when the chaser has none, when the target has drifted from the planned end by more than a share of the
/// distance still to go (near the target that is soon), and otherwise every <see cref="CadenceFrames"/> frames,
/// each chaser on its own frame of the cadence so a crowd's searches spread over the frames.
/// </summary>
public static class ChaseReplan
{
    public const int CadenceFrames = 15;
    /// <summary>The drift from the planned end allowed, as a share of the chaser's distance to the target.</summary>
    public const float DriftShare = 0.2f;
    /// <summary>The least drift allowed (metres): closer in, the chaser plans again whenever the target moved this far.</summary>
    public const float MinDrift = 0.35f;

    public static bool Due(bool planned, Vector3 plannedEnd, Vector3 target, Vector3 position, int frame, int stagger)
    {
        if (!planned) return true;
        var drift = FlatSquared(target - plannedEnd);
        if (drift <= 1e-8f) return false;
        var allowed = MathF.Max(MinDrift, DriftShare * MathF.Sqrt(FlatSquared(target - position)));
        if (drift > allowed * allowed) return true;
        return unchecked((uint)frame + (uint)stagger) % CadenceFrames == 0;
    }

    private static float FlatSquared(Vector3 v) => v.X * v.X + v.Z * v.Z;
}
