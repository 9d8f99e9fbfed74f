using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Triggers;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The shipped home island's buildings, played headless: the hero walks into the smith's zone and holds still, the
/// price turns affordable with the debug gold, the exact price builds it and unlocks its successor, and a restart
/// finds all of it again; a location switch leaves the map's entry of a destroyed building untouched.
/// </summary>
public sealed class BuildingsPlaythroughTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("buildings");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot()
    {
        var game = new BootedGame("buildings", new BootOptions
        {
            DataDir = _dir,
            // F6 is a console shortcut; a Release build offers it only to a player who turned the console on.
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        Assert.Null(game.Start());
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }


    /// <summary>The live scene object of that name, shown or not.</summary>
    private static GameObject Named(string name) => name == "Welcome Trigger"
        ? GameObject.FindObjectsOfType<TriggerDisabler>(true).Single().GameObject
        : GameObject.Find("Welcome Decor")!.Transform.Find(name)!.GameObject;

    [Fact]
    public void The_smith_is_walked_into_paid_at_its_exact_price_and_found_built_after_a_restart_with_its_successor_buildable()
    {
        using (var game = Boot())
        {
            var hero = Service<Player>.Get()!;
            var smith = ABuilding.Find("Smith")!;
            var merge = ABuilding.Find("Merge")!;
            Assert.True(smith.isAvailable());
            Assert.NotNull(smith.marker);
            Assert.False(merge.isAvailable());
            Assert.Null(merge.marker);
            Assert.False(merge.interactableZone!.ActiveSelf);
            var welcome = Named("Welcome Trigger");
            Assert.True(welcome.ActiveSelf);

            // South-west to the smith's row, then west into its zone, past the welcome crates.
            Assert.True(game.Walk([Key.A, Key.S], () => hero.Transform.Position.Z <= -12f), $"the hero got to {hero.Transform.Position}");
            Assert.True(game.Walk([Key.A], () => smith.HeroInside), $"the hero got to {hero.Transform.Position}");
            Assert.False(hero.canMove);
            var standing = hero.Transform.Position;
            game.RunFrames(180);
            Assert.True(smith.HeroInside);
            Assert.True(System.Numerics.Vector3.Distance(standing, hero.Transform.Position) < 0.5f, $"the hero drifted to {hero.Transform.Position}");
            Assert.False(welcome.ActiveSelf);
            Assert.True(Named("Banner").ActiveSelf);

            Assert.Contains(CostExtensions.Unaffordable, smith.costView!.text);
            game.Press(Key.F6, 30);
            Assert.DoesNotContain(CostExtensions.Unaffordable, smith.costView.text);

            // Leaving frees him.
            Assert.True(game.Walk([Key.D], () => !smith.HeroInside));
            Assert.True(hero.canMove);

            // Exactly the price in the wallet.
            var wallet = ResourcesData.Of(hero)!;
            foreach (var (type, amount) in smith.cost.resources) wallet.Add(type, amount - wallet[type], "Test");
            using var log = new CaptureLogSink();
            Assert.True(smith.TryUpgrade());
            Assert.Single(log.Entries, e => e.Message == "unlocked Merge");
            foreach (var type in smith.cost.resources.Keys) Assert.Equal(0, wallet[type]);
            Assert.True(merge.isAvailable());
            Assert.True(merge.interactableZone.ActiveSelf);
            Assert.NotNull(merge.marker);
            Assert.Null(smith.marker);
            game.RunFrames(5);
        }

        using (var game = Boot())
        {
            var smith = ABuilding.Find("Smith")!;
            var merge = ABuilding.Find("Merge")!;
            Assert.True(smith.isBuilded.Value);
            Assert.True(smith.unlockedState!.ActiveSelf);
            Assert.False(smith.lockedState!.ActiveSelf);
            Assert.False(smith.costObject!.ActiveSelf);
            Assert.Null(smith.marker);
            Assert.False(merge.isBuilded.Value);
            Assert.True(merge.isAvailable());
            Assert.True(merge.interactableZone!.ActiveSelf);
            Assert.NotNull(merge.marker);
            Assert.False(ABuilding.Find("ToolShop")!.isAvailable());

            // The welcome was walked into before: it stays fired.
            Assert.False(Named("Welcome Trigger").ActiveSelf);
            Assert.True(Named("Banner").ActiveSelf);
            Assert.False(Named("Crates").ActiveSelf);

            var report = Assert.Single(game.AnalyticsEvents("Building"));
            var payload = (JObject)report["data"]!;
            var entry = Assert.Single(payload.Properties());
            Assert.Equal("Smith", entry.Name);
            Assert.Equal(JTokenType.String, entry.Value.Type);
            Assert.True(int.TryParse((string)entry.Value!, out _));
        }
    }

    [Fact]
    public void After_a_location_switch_the_map_keeps_a_gone_building_until_replaced_and_nothing_touches_it()
    {
        using var game = Boot();
        var smith = ABuilding.Find("Smith")!;
        using var log = new CaptureLogSink();
        Assert.True(DebugConsole.Of(game.Engine).Run("Load location Main"));
        Assert.True(game.RunUntil(() => !smith.IsAlive, 600));
        // Between the unload and the next load the entry is the gone building: lookups see nothing standing.
        if (ReferenceEquals(ABuilding.BuildingsMap["Smith"], smith)) Assert.Null(ABuilding.Find("Smith"));

        // A building reward meanwhile sets the flag and leaves the gone object alone.
        new BuildingLoot { buildingIdentifier = "Smith", buildingName = "Smith" }.Collect();

        Assert.True(game.RunUntil(() => ABuilding.Find("Smith") is { } s && !ReferenceEquals(s, smith), 900));
        game.RunFrames(5);
        var again = ABuilding.Find("Smith")!;
        Assert.True(again.isBuilded.Value);
        Assert.True(again.unlockedState!.ActiveSelf);
        Assert.True(ABuilding.Find("Merge")!.isAvailable());
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
