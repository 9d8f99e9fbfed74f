namespace Dornak.Features.Locations;

/// <summary>One scene of a location: the name of its file under <c>content/scenes/</c>.</summary>
public sealed class SceneReference
{
    public string scenePath = "";

    public override string ToString() => scenePath;
}
