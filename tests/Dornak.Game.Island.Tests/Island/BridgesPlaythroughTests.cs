using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Navigation;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The farm zones open bridge by bridge on the shipped island: the hero's path into a zone fails while its bridge
/// is unbuilt and goes through once it stands, the next bridge then becomes buildable, and every way of building a
/// bridge raises the bridge event once.
/// </summary>
public sealed class BridgesPlaythroughTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("bridges");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot()
    {
        var game = new BootedGame("bridges", new BootOptions { DataDir = _dir, Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = 0 } });
        Assert.Null(game.Start());
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }

    private static NavMeshPathStatus PathInto(int zone)
    {
        var hero = Service<Player>.Get()!;
        var into = GameObject.Find($"Zone{zone} Respawn")!.Transform.Position;
        var path = new NavMeshPath();
        NavMesh.CalculatePath(hero.Transform.Position, into, path);
        return path.Status;
    }

    [Fact]
    public void A_zone_is_reached_only_once_its_bridge_stands_and_the_next_bridge_then_opens()
    {
        using var game = Boot();
        // The first bridge waits for the smith.
        Assert.False(ABuilding.Find("Bridge1")!.isAvailable());
        ABuilding.Find("Smith")!.BuildFree();
        game.RunFrames(2);
        var bridge1 = (Bridge)ABuilding.Find("Bridge1")!;
        var bridge2 = (Bridge)ABuilding.Find("Bridge2")!;
        Assert.Equal(1, bridge1.zoneId);
        Assert.True(bridge1.isAvailable());
        Assert.False(bridge2.isAvailable());
        Assert.True(bridge1.obstacle!.ActiveSelf);
        Assert.Equal(0, Bridge.HighestOpenZone());
        Assert.NotEqual(NavMeshPathStatus.PathComplete, PathInto(1));

        var built = 0;
        Action counted = () => built++;
        Bridge.OnBuildBridge += counted;
        try
        {
            var wallet = ResourcesData.Of(Service<Player>.Get())!;
            foreach (var (type, amount) in bridge1.cost.resources) wallet.Add(type, amount - wallet[type], "Test");
            Assert.True(bridge1.TryUpgrade());
            game.RunFrames(5);
            Assert.Equal(1, built);
            Assert.False(bridge1.obstacle.ActiveSelf);
            Assert.True(bridge1.unlockedState!.ActiveSelf);
            Assert.Equal(NavMeshPathStatus.PathComplete, PathInto(1));
            Assert.NotEqual(NavMeshPathStatus.PathComplete, PathInto(2));
            Assert.Equal(1, Bridge.HighestOpenZone());
            Assert.True(bridge2.isAvailable());
            Assert.NotNull(bridge2.marker);

            // A bridge given as a reward: the event once, and its successor unlocks at once, not after a restart.
            new BuildingLoot { buildingIdentifier = "Bridge2", buildingName = "Bridge2" }.Collect();
            game.RunFrames(5);
            Assert.Equal(2, built);
            Assert.True(bridge2.isBuilded.Value);
            Assert.Equal(NavMeshPathStatus.PathComplete, PathInto(2));
            var bridge3 = ABuilding.Find("Bridge3")!;
            Assert.True(bridge3.isAvailable());
            Assert.True(bridge3.interactableZone!.ActiveSelf);
            Assert.NotNull(bridge3.marker);
        }
        finally { Bridge.OnBuildBridge -= counted; }
    }
}
