using System.Numerics;
using Dornak.Platform.Navigation;

namespace Dornak.Features.Parachute;

/// <summary>
/// Where a parachute comes down: beside the hero, on ground the hero can walk to. The whole crate must stand on
/// walkable ground (a crate half on a tree or in the pond cannot be walked into), and the hero must have a complete
/// path to it (a clear patch behind a fence is no use). The authored offset is tried first, then turned around the
/// hero, then a little farther out; with no spot at all the crate comes down where the hero stands.
/// </summary>
public static class ParachuteLanding
{
    /// <summary>Half the crate's footprint: its corners must be walkable as well as its middle.</summary>
    public const float CrateHalf = 0.55f;

    // Turns of the authored offset around the hero, in degrees: nearest the authored side first.
    private static readonly float[] Turns = [0f, 45f, -45f, 90f, -90f, 135f, -135f, 180f];
    // Multiples of the offset's length: beside first, then farther out (never nearer, or the hero stands in it).
    private static readonly float[] Reaches = [1f, 1.5f];

    public static Vector3 Pick(NavMeshWorld nav, Vector3 hero, Vector3 beside, NavMeshPath path)
    {
        // A world without a walkable area (a bare test scene) has nothing to check against.
        if (!nav.IsBaked) return hero + beside;
        foreach (var reach in Reaches)
        foreach (var turn in Turns)
        {
            var spot = hero + Vector3.Transform(beside * reach, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * (MathF.PI / 180f)));
            if (CrateFits(nav, spot) && Reachable(nav, hero, spot, path)) return spot;
        }
        return hero;
    }

    /// <summary>Whether the crate's middle and its four corners stand on walkable cells.</summary>
    public static bool CrateFits(NavMeshWorld nav, Vector3 spot) =>
        Walkable(nav, spot)
        && Walkable(nav, spot + new Vector3(CrateHalf, 0f, CrateHalf))
        && Walkable(nav, spot + new Vector3(-CrateHalf, 0f, CrateHalf))
        && Walkable(nav, spot + new Vector3(CrateHalf, 0f, -CrateHalf))
        && Walkable(nav, spot + new Vector3(-CrateHalf, 0f, -CrateHalf));

    // The sample answers the point itself only when its own cell is walkable; otherwise a neighbour's point.
    private static bool Walkable(NavMeshWorld nav, Vector3 p) =>
        nav.SamplePosition(p, out var hit, 1f) && hit.Position.X == p.X && hit.Position.Z == p.Z;

    private static bool Reachable(NavMeshWorld nav, Vector3 from, Vector3 to, NavMeshPath path) =>
        nav.CalculatePath(from, to, path) && path.Status == NavMeshPathStatus.PathComplete;
}
