namespace Dornak.Features.Locations;

/// <summary>Tag component: an entity that carries it survives location switches.</summary>
public struct RemoveProtectedMarker
{
}
