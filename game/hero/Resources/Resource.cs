using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Resources.Source;

/// <summary>
/// A resource node of the island: a tree, a stone or a cage the hero mines with a tool. So far only what
/// the tools' mining goals listen to; hits, loot and respawn come with the nodes themselves.
/// </summary>
public class Resource : Behaviour
{
    public Entity entity;
    /// <summary>What the node yields.</summary>
    [Authored] public ResourceType type = ResourceType.Wood;

    /// <summary>A node of that type was exhausted, paying that amount.</summary>
    public static event Action<ResourceType, float> OnMinedResources = static (_, _) => { };

    /// <summary>Tells every listener that a node of <paramref name="type"/> paid <paramref name="amount"/>.</summary>
    public static void RaiseMinedResources(ResourceType type, float amount) => OnMinedResources(type, amount);
}
