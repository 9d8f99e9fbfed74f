using Dornak.Features.Utils;

namespace Dornak.Features.Locations;

/// <summary>One scene of a location: the name of its file under <c>content/scenes/</c>.</summary>
public sealed class SceneReference
{
    public string scenePath = "";

    public override string ToString() => scenePath;
}

/// <summary>The scenes of one location, in load order.</summary>
public sealed class SceneReferencesBlock
{
    public List<SceneReference> sceneReferences = new();

    public IReadOnlyList<SceneReference> SceneReferences => sceneReferences;
}

/// <summary>The scene set of every location, as the start scene's data gives it.</summary>
public sealed class LocationScenesMap : SerializedMap<Location, SceneReferencesBlock>
{
}
