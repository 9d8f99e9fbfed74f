/*
 * Checks that UpdateViewSystem keeps prices and upgrade buttons in step with the gold in the
 * wallet. The constructor adds the hero and starts the system, then each test builds its own
 * views, changes the gold, runs frames and reads what the views show. Buttons are held to one
 * frame, while building prices get twenty.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Processing;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Processing;

public sealed class UpdateViewSystemTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public UpdateViewSystemTests()
    {
        _w.AddHero();
        EcsModule.For(_w.T.Engine).CreateSystems().Add(new UpdateViewSystem()).Start();
    }

    public void Dispose() => _w.Dispose();

    private sealed class TestBuilding : OpenWindowHouse { }

    private TestBuilding Building(string name, float gold)
    {
        // The object stays inactive until its data, cost and price text are set, so the component
        // becomes active with nothing missing.
        var go = new GameObject(name);
        go.SetActive(false);
        var b = go.AddComponent<TestBuilding>();
        b.buildingData = new BuildingData { name = name };
        b.cost = new Cost(ResourceType.Gold, gold);
        b.costView = new GameObject(name + " price").AddComponent<Text>();
        go.SetActive(true);
        return b;
    }

    [Fact]
    public void The_upgrade_button_turns_off_in_the_frame_the_wallet_drops_below_the_price()
    {
        var modifier = new UpgradableStatModifier("Test_Attack", StatType.Attack, l => l, _ => new Cost(ResourceType.Gold, 50),
            StatModType.Flat, true, null);
        modifier.UpdateValue();
        var row = new GameObject("Row");
        var view = row.AddComponent<UpgradableStatModifierView>();
        view.upgradeButton = new GameObject("Upgrade").AddComponent<Button>();
        view.Init(modifier);
        row.AddComponent<UpgradeViewProvider>();

        // Adding 60 covers the price of 50. Taking 20 back leaves a net gain of 40, so the button
        // must flip within a single frame.
        _w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(60, "Test");
        _w.T.Frame();
        Assert.True(view.upgradeButton.interactable);

        _w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(-20, "Test");
        _w.T.Frame();
        Assert.False(view.upgradeButton.interactable);
    }

    [Fact]
    public void An_unbuilt_price_turns_affordable_within_twenty_frames_and_built_buildings_are_skipped()
    {
        var built = Building("Built hut", 10);
        var unbuilt = Building("Hall", 100);
        _w.T.Frames(2);
        built.BuildFree();
        // A marker text: if the system still refreshed the built hut, the price would overwrite it
        // during the frames that follow.
        built.costView!.text = "kept";
        _w.T.Frames(20);
        Assert.Contains(CostExtensions.Unaffordable, unbuilt.costView!.text);

        // The gain equals the price, 100 for 100, so the colour must change without any gold to
        // spare.
        _w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(100, "Test");
        _w.T.Frames(20);

        Assert.DoesNotContain(CostExtensions.Unaffordable, unbuilt.costView.text);
        Assert.Equal(new Cost(ResourceType.Gold, 100).ToColoredCost(_w.Wallet, true, true), unbuilt.costView.text);
        Assert.Equal("kept", built.costView.text);
        Assert.False(built.GetEntity().Has<UpdateCostViewMarker>());
    }
}
