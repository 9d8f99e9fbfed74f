using Dornak.Platform.Ecs;

namespace Dornak.Features.Locations;

/// <summary>Puts <see cref="RemoveProtectedMarker"/> on its object's entity.</summary>
public sealed class RemoveProtectedProvider : Provider<RemoveProtectedMarker>
{
}
