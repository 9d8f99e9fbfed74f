/*
 * Checks pickups on the ground from placing to collecting, with the wallet, inventory, floating
 * texts and new-item window as witnesses. Place creates a pickup and normally binds it to a reward
 * and the hero; a test then calls Process to let it follow, or Touch to imitate the trigger.
 * Following takes time, so those tests advance the world in seconds before looking at the credit,
 * while a touch credits at once. Both ways set isCollected, which keeps one pickup from paying
 * twice.
 */
using System.Numerics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Enemies.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hud;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ItemModel;
using Dornak.Game.Tests.Rewards;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;
using GroundLoot = Dornak.Features.Enemies.Scripts.Loot;

namespace Dornak.Game.Tests.Loot;

/// <summary>A pickup whose trigger the test touches directly (the shipped game's playthrough touches it through physics).</summary>
public sealed class TouchableLoot : GroundLoot
{
    /// <summary>
    /// Makes the trigger handler callable from the tests, so a touch needs no physics step.
    /// </summary>
    public void Touch(Collider other) => OnTriggerEnter(other);
}

/// <summary>Rewards lying on the ground: waiting to be walked over, following a hero who walks away, collected once.</summary>
public sealed class GroundLootTests : IDisposable
{
    private readonly RewardWorld _w = new();
    private readonly Inventory _inventory;
    private readonly NewItem _popup;
    private readonly Collider _feet;
    private readonly Collider _stranger;

    public GroundLootTests()
    {
        // The inventory needs its item config before OnAwake, and the pop-up's templates and
        // button are filled in before the frame that follows.
        _inventory = new Inventory { itemConfig = ItemFixture.Config() };
        _inventory.OnAwake();
        _popup = _w.Win.AddWindow<NewItem>(Features.Windows.WindowType.NewItem, "New item");
        _popup.lootableView = ContentDatabase.Current.GetTemplate("LootableView");
        _popup.equipableItemView = ContentDatabase.Current.GetTemplate("ItemCell");
        _popup.button = new GameObject("Ok").AddComponent<Button>();
        // The feet carry the player tag and the stranger does not; the tag is what separates a
        // collecting touch from an ignored one.
        _feet = new GameObject("Feet") { Tag = GroundLoot.PlayerTag }.AddComponent<SphereCollider>();
        _stranger = new GameObject("Walker") { Tag = "Walker" }.AddComponent<SphereCollider>();
        _w.Win.Frame();
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    private float Held(ResourceType t) => _w.Wallet[t];

    /// <summary>
    /// With bind false the pickup never gets a reward or a hero, which is the state the unbound
    /// case needs. The frame lets the new component start before the test uses it.
    /// </summary>
    private TouchableLoot Place(ILootable reward, Vector3 at, bool bind = true)
    {
        var go = new GameObject("Loot");
        go.Transform.Position = at;
        var loot = go.AddComponent<TouchableLoot>();
        if (bind) loot.SetData(reward, _w.Hero);
        _w.Win.Frame();
        return loot;
    }

    /// <summary>
    /// Counts entities in the shared default world, so a test compares with a count taken
    /// beforehand instead of expecting a fixed number.
    /// </summary>
    private int FloatingTexts() => EcsWorld.Default.Filter<SpawnFloatingNumberComponent>().End().Count;

    [Theory]
    [InlineData(5.9f, false)]
    [InlineData(6f, false)]
    [InlineData(6.01f, true)]
    [InlineData(12f, true)]
    public void A_pickup_follows_the_hero_only_once_the_hero_is_strictly_farther_than_its_distance(float away, bool follows)
    {
        // The factors 0.6 and 0.8 make the ground distance from the origin equal to away. At 6 the
        // pickup lies at (3.6, 3, 4.8), about 6.71 away in space, and still must not follow, so
        // height does not count and the limit itself is excluded.
        var loot = Place(new ResourcesLoot(ResourceType.Gold, 5), new Vector3(away * 0.6f, 3f, away * 0.8f));
        var collected = 0;
        loot.OnCollect += () => collected++;
        loot.Process(1f / 60f);
        Assert.Equal(follows, loot.isCollected);
        _w.Seconds(0.25f);
        // The credit comes at the end of the flight: nothing after 0.25 seconds, the full amount
        // after 0.65.
        Assert.Equal(0f, Held(ResourceType.Gold));

        _w.Seconds(0.4f);
        Assert.Equal(follows ? 5f : 0f, Held(ResourceType.Gold));
        Assert.Equal(follows, !loot.IsAlive);
        // Whichever way it is collected, it says so once: the first item of a new game is recorded either way.
        Assert.Equal(follows ? 1 : 0, collected);
    }

    [Fact]
    public void A_following_pickup_flies_to_where_the_hero_stood_and_ignores_touches_on_the_way()
    {
        var loot = Place(new ResourcesLoot(ResourceType.Wood, 3), new Vector3(8f, 0f, 0f));
        loot.Process(0.016f);
        // The hero moves only after following has begun, so the target must already be fixed.
        _w.Hero.Transform.Position = new Vector3(-5f, 0f, 0f);
        loot.Touch(_feet);
        _w.Seconds(0.3f);
        // Halfway the pickup is between its start at 8 and the hero's old place, not on its way
        // past it to -5.
        Assert.InRange(loot.Transform.Position.X, 0.5f, 7.5f);
        _w.Seconds(0.3f);
        Assert.False(loot.IsAlive);
        // The touch during the flight added nothing, or this would be 6.
        Assert.Equal(3f, Held(ResourceType.Wood));
        Assert.Empty(_inventory.eItems);
    }

    [Fact]
    public void A_touch_by_the_hero_collects_once_and_other_colliders_or_an_unbound_pickup_do_nothing()
    {
        var loot = Place(new ResourcesLoot(ResourceType.Stone, 4), new Vector3(1f, 0f, 0f));
        var collected = 0;
        loot.OnCollect += () => collected++;
        var texts = FloatingTexts();
        loot.Touch(_stranger);
        Assert.False(loot.isCollected);

        loot.Touch(_feet);
        // The second touch comes in the same frame, before the pickup is gone, so it is
        // isCollected that keeps the amount at 4 instead of 8.
        loot.Touch(_feet);
        Assert.Equal(4f, Held(ResourceType.Stone));
        Assert.Equal(1, collected);
        Assert.Equal(texts + 1, FloatingTexts());
        _w.Win.Frame();
        Assert.False(loot.IsAlive);
        Assert.False(_popup.IsVisible);

        var unbound = Place(new ResourcesLoot(ResourceType.Stone, 4), new Vector3(20f, 0f, 0f), bind: false);
        unbound.Touch(_feet);
        // At 20 away a bound pickup would follow; without a hero, Process must leave it alone.
        unbound.Process(0.016f);
        Assert.False(unbound.isCollected);
        Assert.Equal(4f, Held(ResourceType.Stone));
    }

    [Fact]
    public void An_item_picked_up_by_touch_opens_the_new_item_pop_up_and_the_same_item_collected_by_following_does_not()
    {
        // One item object is used for both rewards, so the only difference between the two halves
        // is the way of collecting.
        var sword = new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, level = 1 };
        var followed = Place(new ItemLoot(sword), new Vector3(30f, 0f, 0f));
        followed.Process(0.016f);
        _w.Seconds(0.6f);
        Assert.Single(_inventory.eItems);
        Assert.False(_popup.IsVisible);

        var touched = Place(new ItemLoot(sword), new Vector3(1f, 0f, 0f));
        touched.Touch(_feet);
        _w.Win.Frame();
        Assert.Equal(2, _inventory.eItems.Count);
        Assert.True(_popup.IsVisible);
        var icon = _popup.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Icon");
        // The icon name joins the item type and its class, and this sword has no class.
        Assert.Equal("Weapon_None", icon.sprite);
        Assert.Equal("Weapon name", _popup.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Name").text);
        _popup.button!.onClick.Invoke();
        _w.Win.Frame();
        Assert.False(_popup.IsVisible);
    }

    [Theory]
    [InlineData(ResourceType.MergeEssence, true)]
    [InlineData(ResourceType.Gold, false)]
    public void Merge_essence_picked_up_shows_its_reward_cell_and_other_resources_only_the_floating_text(ResourceType type, bool shown)
    {
        var loot = Place(new ResourcesLoot(type, 2), new Vector3(1f, 0f, 0f));
        loot.Touch(_feet);
        _w.Win.Frame();
        Assert.Equal(shown, _popup.IsVisible);
        Assert.Equal(2f, Held(type));
        // The reward cell writes the amount into its name text, hence 2.
        if (shown) Assert.Equal("2", _popup.GetComponentsInChildren<LootableView>().Single().name!.text);
    }

    [Fact]
    public void The_label_shows_the_rewards_icon_colour_name_and_amount()
    {
        // Uses the real pickup template, since the icon, style context and text checked here are
        // wired up in it.
        var go = InstancingUtilFree(ContentDatabase.Current.GetTemplate("Loot")!);
        var loot = go.GetComponent<GroundLoot>()!;
        loot.SetData(new ResourcesLoot(ResourceType.Gold, 1500), _w.Hero);
        Assert.Equal(_w.Wallet.GetIcon(ResourceType.Gold), loot.icon!.sprite);
        Assert.Equal("1.5K", loot.styleContext!.GetVariable("amount"));
        Assert.Equal(ResourceTypes.LocalizedName(ResourceType.Gold), loot.styleContext.GetVariable("name"));
        Assert.StartsWith("+1.5K ", loot.tmp!.text);
        Assert.Equal(LootRules.White, loot.tmp.color);
    }

    private static GameObject InstancingUtilFree(Template template) => Features.Locations.InstancingUtil.Instantiate(template);

    [Fact]
    public void A_drop_without_a_pickup_template_credits_the_hero_at_once()
    {
        _w.Wallet.lootTemplate = null;
        // Without a template there is nothing to place, so Drop pays the reward immediately and
        // returns null.
        Assert.Null(GroundLoot.Drop(new ResourcesLoot(ResourceType.Gold, 9), Vector3.Zero, _w.Hero));
        Assert.Equal(9f, Held(ResourceType.Gold));

        _w.Wallet.lootTemplate = ContentDatabase.Current.GetTemplate("Loot");
        var dropped = GroundLoot.Drop(new ResourcesLoot(ResourceType.Gold, 9), new Vector3(2f, 0f, 0f), _w.Hero);
        Assert.NotNull(dropped);
        // Still 9, not 18: the second reward lies on the ground until it is collected.
        Assert.Equal(9f, Held(ResourceType.Gold));
        Assert.Equal(new Vector3(2f, 0f, 0f), dropped.Transform.Position);
        _w.Wallet.lootTemplate = null;
    }
}
