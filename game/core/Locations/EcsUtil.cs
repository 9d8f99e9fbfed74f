using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Locations;

/// <summary>Entity-world chores of a location switch.</summary>
public static class EcsUtil
{
    /// <summary>
    /// Removes every entity of the default world that does not carry <see cref="RemoveProtectedMarker"/>;
    /// nothing when the engine has no entity world.
    /// </summary>
    public static void RemoveAllEntities()
    {
        if (!Engine.HasCurrent) return;
        var module = Engine.Current.GetModule<EcsModule>();
        module?.DefaultWorld.RemoveAllEntitiesExcept<RemoveProtectedMarker>();
    }
}
