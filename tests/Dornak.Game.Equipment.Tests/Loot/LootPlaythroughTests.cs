using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using GroundLoot = Dornak.Features.Enemies.Scripts.Loot;

namespace Dornak.Game.Tests.Loot;

/// <summary>
/// The shipped game, booted headless and played: the console's "Loot" group drops an item, resources and a
/// chest round the hero; the hero walks over the item, which shows in the new-item pop-up, walks on, and the
/// rest flies after it; the HUD's icons fly to the wallet row, whose counters show the new amounts.
/// </summary>
public sealed class LootPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("loot-play", seed: 5);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);

    public LootPlaythroughTests() => _game.Named().BootUntil(Features.Locations.StartReadiness.HomeShown, 240);

    public void Dispose() => _game.Dispose();

    private static float Ground(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void Dropped_loot_waits_round_the_hero_is_walked_over_or_drawn_in_and_reaches_the_wallet_hud_and_inventory()
    {
        var hero = Service<Player>.Get()!;
        hero.immortality = true;
        var wallet = ResourcesData.Current!;
        var inventory = Service<Inventory>.Get()!;
        var popup = Service<NewItem>.Get()!;
        var items0 = inventory.eItems.Count;
        var chests0 = inventory.chests.Count;
        var console = DebugConsole.Of(Engine);

        Assert.True(console.Run("Drop item"));
        Assert.True(console.Run("Drop resources"));
        Assert.True(console.Run("Drop chest"));
        Engine.RunFrames(30);
        var lying = GameObject.FindObjectsOfType<GroundLoot>().ToList();
        Assert.Equal(5, lying.Count);
        Assert.All(lying, l => Assert.InRange(Ground(l.Transform.Position, hero.Transform.Position), 2f, 3f));
        // Within reach they lie still and nothing is credited yet.
        Assert.All(lying, l => Assert.False(l.isCollected));
        Assert.Equal(0f, wallet[ResourceType.Gold]);
        var item = lying.Single(l => l.lootable is Features.Loot.ItemLoot { item: EquipableItem and not ConsumableEquipableItem });
        Assert.Equal(new Vector3(2.5f, 0f, 0f), item.Transform.Position - hero.Transform.Position with { Y = item.Transform.Position.Y });

        // Walk east over the item: the hero touches it, it goes to the inventory and shows in the pop-up.
        Input.SetKeyRaw(Key.D, true);
        Assert.True(Engine.RunUntil(() => !item.IsAlive, 120));
        Assert.Equal(items0 + 1, inventory.eItems.Count);
        Assert.True(popup.IsVisible);
        Assert.Equal(((Features.Loot.ItemLoot)item.lootable!).item.icon,
            popup.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Icon").sprite);

        // Walking on, the hero leaves the rest behind: each flies after it and is collected.
        Assert.True(Engine.RunUntil(() => GameObject.FindObjectsOfType<GroundLoot>().Length == 0, 600));
        Input.SetKeyRaw(Key.D, false);
        Assert.Contains(GameObject.FindObjectsOfType<FlyingResourceView>(), v => v.GameObject.ActiveInHierarchy);
        Engine.RunFrames(90);

        Assert.Equal(25f, wallet[ResourceType.Gold]);
        Assert.Equal(10f, wallet[ResourceType.Wood]);
        Assert.Equal(8f, wallet[ResourceType.Stone]);
        Assert.Equal(chests0 + 1, inventory.chests.Count);
        var counters = GameObject.FindObjectsOfType<ResourceView>().ToDictionary(v => v.type, v => v.text!.text);
        Assert.Equal("25", counters[ResourceType.Gold]);
        Assert.Equal("10", counters[ResourceType.Wood]);

        // The pop-up's button puts it away.
        popup.button!.onClick.Invoke();
        Engine.RunFrames(30);
        Assert.False(popup.IsVisible);
        Assert.Null(Engine.ContentError);
    }

    [Fact]
    public void A_chest_opened_from_the_console_shows_its_rewards_one_after_another()
    {
        var popup = Service<NewItem>.Get()!;
        var wallet = ResourcesData.Current!;
        var config = ItemConfig.Current!;
        var rewards = config.chestConfig.chestData.Values.First().lootables;
        Assert.True(rewards.Count >= 2);

        Assert.True(DebugConsole.Of(Engine).Run("Open chest rewards"));
        Engine.RunFrames(30);
        Assert.True(popup.IsVisible);
        for (var i = 0; i < rewards.Count; i++)
        {
            Assert.True(popup.IsVisible);
            Click(RectTransform.Of(popup.button!));
            Engine.RunFrames(30);
        }
        Assert.False(popup.IsVisible);
        var first = (Features.Loot.ChestResourcesLoot)rewards[0];
        Assert.Equal(first.amount, wallet[first.resourceType]);
    }

    private void Click(RectTransform rt)
    {
        Input.SetMouseRaw(rt.ScreenRect.center);
        Input.SetMouseButtonRaw(MouseButton.Left, true);
        Engine.RunFrames(1);
        Input.SetMouseButtonRaw(MouseButton.Left, false);
        Engine.RunFrames(1);
    }
}
