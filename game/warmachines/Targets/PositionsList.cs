using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>Scene points a stage map spawns on: in their order, shuffled afresh, or one drawn at random.</summary>
public class PositionsList : Behaviour
{
    [Authored] public List<Transform?>? transforms = new();
    /// <summary>For the scene editor: draw the points.</summary>
    [Authored] public bool showPoints;

    public bool IsEmpty => transforms is null || transforms.Count == 0;
    public int PointsCount => transforms?.Count ?? 0;

    public IReadOnlyList<Transform?> Get() => (IReadOnlyList<Transform?>?)transforms ?? [];

    /// <summary>The points in a fresh uniformly random order.</summary>
    public List<Transform?> GetShuffled()
    {
        var list = transforms is null ? new List<Transform?>() : new List<Transform?>(transforms);
        var random = Engine.Current.Random;
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>One point, each with equal chance; none from an empty list.</summary>
    public Transform? ChooseRandom() => IsEmpty ? null : transforms![Engine.Current.Random.Range(0, transforms.Count)];
}
