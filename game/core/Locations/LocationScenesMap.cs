using Dornak.Features.Utils;

namespace Dornak.Features.Locations;

/// <summary>The scene set of every location, as the start scene's data gives it.</summary>
public sealed class LocationScenesMap : SerializedMap<Location, SceneReferencesBlock>
{
}
