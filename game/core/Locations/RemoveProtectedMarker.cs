using Dornak.Platform.Ecs;

namespace Dornak.Features.Locations;

/// <summary>Tag component: an entity that carries it survives location switches.</summary>
public struct RemoveProtectedMarker
{
}

/// <summary>Puts <see cref="RemoveProtectedMarker"/> on its object's entity.</summary>
public sealed class RemoveProtectedProvider : Provider<RemoveProtectedMarker>
{
}
