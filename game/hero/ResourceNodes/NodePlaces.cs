using Dornak.Platform;

namespace Dornak.Features.Resources.Source;

/// <summary>
/// The nodes of the running game by their position text. Saved state is keyed by position, so two nodes
/// at one position would share it: that is an authoring fault, reported as a content error naming both.
/// </summary>
public sealed class NodePlaces
{
    private readonly Dictionary<string, Resource> _byPlace = new(StringComparer.Ordinal);

    private static NodePlaces Current => Engine.Current.GetOrAddModule(static _ => new NodePlaces());

    public static void Claim(Resource node)
    {
        var places = Current._byPlace;
        if (places.TryGetValue(node.positionText, out var held) && held.IsAlive && !ReferenceEquals(held, node))
        {
            Engine.Current.ReportContentErrorPublic(new ContentException(node.GameObject.Scene?.Name ?? "scene", PathOf(node), "position",
                $"resource nodes '{PathOf(held)}' and '{PathOf(node)}' stand at one position {node.positionText}; their saved state would be shared"));
            return;
        }
        places[node.positionText] = node;
    }

    private static string PathOf(Resource node)
    {
        var names = new List<string>();
        for (var t = node.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    public static void Release(Resource node)
    {
        var places = Current._byPlace;
        if (places.TryGetValue(node.positionText, out var held) && ReferenceEquals(held, node)) places.Remove(node.positionText);
    }
}
