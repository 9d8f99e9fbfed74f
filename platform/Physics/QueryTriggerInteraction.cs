/*
 * Lets a query override the world's default for hitting triggers.
 */
namespace Dornak.Platform.Physics;

public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
