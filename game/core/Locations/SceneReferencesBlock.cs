namespace Dornak.Features.Locations;

/// <summary>The scenes of one location, in load order.</summary>
public sealed class SceneReferencesBlock
{
    public List<SceneReference> sceneReferences = new();

    public IReadOnlyList<SceneReference> SceneReferences => sceneReferences;
}
