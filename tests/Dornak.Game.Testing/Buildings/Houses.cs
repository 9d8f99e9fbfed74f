using Dornak.Features.Buildings;

namespace Dornak.Game.Tests;

/// <summary>Windows reached through their houses on the island.</summary>
public static class Houses
{
    /// <summary>
    /// Opens a house's window as the hero's arrival does: the house is built first when it is not (as a building
    /// reward does), then it opens its own window.
    /// </summary>
    public static void OpenHouse(this BootedGame game, string buildingName, int settleFrames = 30)
    {
        var house = game.BuildHouse(buildingName);
        house.OnOpenBuilding();
        game.RunFrames(settleFrames);
    }

    /// <summary>The house of that name, built (as a building reward builds it) when it was not, and two frames on.</summary>
    public static ABuilding BuildHouse(this BootedGame game, string buildingName)
    {
        var house = ABuilding.Find(buildingName) ?? throw new InvalidOperationException($"no building \"{buildingName}\" stands");
        if (!house.isBuilded.Value) house.BuildFree();
        game.RunFrames(2);
        return house;
    }
}
