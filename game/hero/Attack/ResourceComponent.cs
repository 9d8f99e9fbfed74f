namespace Dornak.Features.Attack.Scripts;

/// <summary>Marks a resource node's entity.</summary>
public struct ResourceComponent
{
    public Resources.Source.Resource resource;
}
