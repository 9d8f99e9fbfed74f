using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Platform;
using Dornak.Platform.Animation;

namespace Dornak.Features.WarMachines;

/// <summary>Holding the hero in place while he works at something next to him (freeing a squad member, getting into a car).</summary>
internal static class HeroHold
{
    public static readonly int HealingId = Animator.StringToHash("Healing");

    public static void Hold(Player hero, Vector3 lookAt)
    {
        hero.animator?.SetBool(HealingId, true);
        if (hero.entity.IsAlive && !hero.entity.Has<BlockPlayerMarker>()) hero.entity.Add(new BlockPlayerMarker());
        var p = hero.Transform.Position;
        if (new Vector2(lookAt.X - p.X, lookAt.Z - p.Z).LengthSquared() > 1e-8f) hero.Transform.LookAt(new Vector3(lookAt.X, p.Y, lookAt.Z));
    }

    public static void Release(Player hero, bool unblock)
    {
        hero.animator?.SetBool(HealingId, false);
        if (unblock && hero.entity.IsAlive) hero.entity.Remove<BlockPlayerMarker>();
    }

    /// <summary>
    /// The stick as the hero system reads it. A held hero's own direction is not refreshed (the hero system leaves a
    /// blocked hero alone), so a tap of the stick is read here, or it could never cancel the work.
    /// </summary>
    public static Vector3 Stick() => Vector3.UnitZ * Input.GetAxis("Vertical") + Vector3.UnitX * Input.GetAxis("Horizontal");
}
