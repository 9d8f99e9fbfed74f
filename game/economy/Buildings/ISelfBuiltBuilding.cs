namespace Dornak.Features.Buildings;

/// <summary>
/// A building the player does not pay for (self-built lakes, teleports, campfires that build themselves): its
/// standing says nothing about what the player earned.
/// </summary>
public interface ISelfBuiltBuilding
{
    bool SelfBuilt { get; }
}
