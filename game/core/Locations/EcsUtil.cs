namespace Dornak.Features.Locations;

/// <summary>Entity-world chores of a location switch.</summary>
public static class EcsUtil
{
    /// <summary>Removes every entity of the default world that does not carry <c>RemoveProtectedMarker</c>.</summary>
    public static void RemoveAllEntities()
    {
        // ECS-SEAM: filled in once the entity world is in place.
    }
}
