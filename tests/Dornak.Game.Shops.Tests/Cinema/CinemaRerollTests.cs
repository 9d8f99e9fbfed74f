using Dornak.Features.Attack.Scripts;
using Dornak.Features.Cinema;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Shops;

/// <summary>
/// The reroll's money and saving in the shipped game: a balance that fell after the pick is asked again at the
/// press, a paid reroll survives a kill right after it, and an equipped item that changes type leaves its slot
/// with its stats while one that keeps its type keeps the hero's stats in step.
/// </summary>
public sealed class CinemaRerollTests : IDisposable
{
    private readonly BootedGame _game = new("cinema-reroll", new BootOptions
    {
        Seed = 33,
        Language = "English",
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public CinemaRerollTests()
    {
        _game.BootUntil(_game.HomeLoaded, 600);
        Assert.True(_game.RunUntil(() => CinemaRerollItemWindow.Current is not null, 600));
        _game.Console("Close all windows", 5);
        _game.RunFrames(5);
    }

    public void Dispose() => _game.Dispose();

    private static ResourcesData Wallet => Service<ResourcesData>.Get()!;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static CinemaRerollItemWindow Window => CinemaRerollItemWindow.Current!;

    private EquipableItem Sword(Rarity rarity = Rarity.Uncommon)
    {
        var sword = new EquipableItem { rarity = rarity, level = 1, configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = ItemClassType.Poison };
        Inventory.Add(sword, Inventory.eItems);
        return sword;
    }

    private void Pick(EquipableItem item, bool vip)
    {
        Window.Open(vip);
        _game.RunFrames(30);
        Window.Select(Window.itemViews.Single(v => ReferenceEquals(v.item, item)));
    }

    [Fact]
    public void A_balance_that_fell_after_the_pick_buys_no_reroll_and_never_goes_below_zero()
    {
        var sword = Sword();
        Wallet.Add(ResourceType.AdsCoin, 100, "test");
        Pick(sword, vip: false);
        Assert.True(Window.reroll!.interactable);
        // Spent elsewhere while the window stays open.
        Wallet.Sub(new Cost(ResourceType.AdsCoin, Wallet[ResourceType.AdsCoin] - 50), "test");
        Window.Reroll();
        Assert.Equal(50f, Wallet[ResourceType.AdsCoin]);
        Assert.Equal(ItemClassType.Poison, sword.itemClassType);
        Assert.False(Window.reroll.interactable);
    }

    [Fact]
    public void A_paid_reroll_is_saved_with_its_payment()
    {
        var sword = Sword();
        Wallet.Add(ResourceType.AdsCoin, 500, "test");
        _game.RunFrames(2);
        Pick(sword, vip: true);
        Window.Reroll();
        var rerolled = sword.itemClassType;
        Assert.NotEqual(ItemClassType.Poison, rerolled);
        var coins = Wallet[ResourceType.AdsCoin];
        // Killed the frame after: the store has committed what the reroll changed.
        _game.RunFrames(2);
        var killed = _game.CopyCommittedData();
        using var again = new BootedGame("cinema-reroll-killed", new BootOptions { Seed = 34, Language = "English", DataDir = killed, DeleteDataOnDispose = true });
        again.Boot(600);
        var saved = Service<Inventory>.Get()!.eItems.Single(i => i.identifier == sword.identifier);
        Assert.Equal(rerolled, saved.itemClassType);
        Assert.Equal(coins, Service<ResourcesData>.Get()![ResourceType.AdsCoin]);
    }

    [Fact]
    public void An_equipped_item_that_changes_type_leaves_its_slot_and_the_hero_stats_follow_every_reroll()
    {
        var hero = Service<Player>.Get()!;
        Assert.True(_game.RunUntil(() => Inventory.eItems.Any(i => i.isEquiped && i.itemType == ItemType.Weapon) || Inventory.eItems.All(i => !i.isEquiped), 60));
        foreach (var worn in Inventory.eItems.Where(i => i.isEquiped).ToList()) Inventory.Unequip(worn);
        var bare = hero.PlayerStats[StatType.Attack]!.Value;
        var sword = Sword(Rarity.Rare);
        if (!sword.isEquiped) Inventory.Equip(sword, true);
        Assert.True(hero.PlayerStats[StatType.Attack]!.Value > bare);
        Wallet.Add(ResourceType.AdsCoin, 100000, "test");

        // A new class only: it stays on, and the hero's stats are the rerolled item's.
        Pick(sword, vip: true);
        Window.Reroll();
        Assert.True(sword.isEquiped);
        var withNew = bare + sword.stats.Where(s => s.statType == StatType.Attack).Sum(s => s.value);
        Assert.Equal(withNew, hero.PlayerStats[StatType.Attack]!.Value, 2);

        // Normal rerolls until the type changes: then it is off, and so are its stats.
        for (var i = 0; i < 20 && sword.itemType == ItemType.Weapon; i++)
        {
            Pick(sword, vip: false);
            Window.Reroll();
        }
        Assert.NotEqual(ItemType.Weapon, sword.itemType);
        Assert.False(sword.isEquiped);
        Assert.Equal(bare, hero.PlayerStats[StatType.Attack]!.Value, 2);
    }
}
