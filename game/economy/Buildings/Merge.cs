namespace Dornak.Features.Buildings;

/// <summary>The merge building.</summary>
public class Merge : ABuilding
{
}
