/*
 * Plays the pet-ring merge tab in a booted game and checks what a merge does to the inventory, the
 * wallet, the stored ring list and the hero's active pets. xUnit builds a new instance per test,
 * so each test boots its own game at a fixed UTC time. Tests add rings made by Ring to the
 * inventory first, then open the tab, pick cells on its board and press the craft button.
 * Inventory, Tab and Wallet look up the live objects on each use, so they only work while that
 * game is running.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Merge;

/// <summary>The pet-ring merge played with the mouse in the shipped game: three equal rings become one of the next rarity.</summary>
public sealed class PetMergePlaythroughTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);
    private readonly BootedGame _g = MergeBoot.Boot(new ManualClock(Start), paid: false, timers: false);

    public void Dispose() => _g.Dispose();

    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static PetsMergeTab Tab => Service<PetJewelryWindow>.Get()!.mergeTab!;
    private static ResourcesData Wallet => ResourcesData.Current!;

    /// <summary>
    /// The level is written over whatever the generator chose, so a test controls the level, and
    /// with it the sell cost. The ring belongs to nobody until a test adds it to the inventory.
    /// </summary>
    private static PetRing Ring(PetClassType c, bool hero, int level = 1, Rarity rarity = Rarity.Common)
    {
        var ring = PetRingGenerator.GenerateRing(0, null, hero, rarity, (int)c);
        ring.configType = ItemConfigType.Ring;
        ring.level = level;
        return ring;
    }

    /// <summary>
    /// Goes straight to the merge tab through the debug console instead of walking through the shop
    /// house. The tab is active at once; window visibility is checked after 30 frames.
    /// </summary>
    private void Open()
    {
        Assert.True(DebugConsole.Of(_g.Engine).Run("Pet merge window"));
        Assert.True(Tab.GameObject.ActiveSelf);
        _g.Engine.RunFrames(30);
        Assert.True(Service<PetJewelryWindow>.Get()!.IsVisible);
    }

    [Fact]
    public void A_player_merges_three_equal_pet_rings_and_the_first_comes_back_a_rarity_higher_worn_with_its_cashback_paid()
    {
        var first = Ring(PetClassType.Doctor, false);
        Inventory.Add(first);
        Assert.True(first.isEquiped);
        var second = Ring(PetClassType.Doctor, false, level: 3);
        var third = Ring(PetClassType.Doctor, false, level: 2);
        var heroRing = Ring(PetClassType.Doctor, true);
        var scout = Ring(PetClassType.Scout, false);
        foreach (var r in new[] { second, third, heroRing, scout }) Inventory.Add(r);
        // Adding a ring can equip it, as it did for the first one. Both rings about to be consumed
        // are taken off, so the worn state seen after the merge belongs to the first ring.
        foreach (var r in new[] { second, third }) if (r.isEquiped) Inventory.Unequip(r);
        var id = first.identifier;
        // Read before the merge, while both consumed rings still exist. The check for more than
        // zero keeps the later wallet comparison from passing when no cashback is paid.
        var runes = (second.GetSellCost() + third.GetSellCost())[ResourceType.Rune];
        Assert.True(runes > 0);
        var heldRunes = Wallet[ResourceType.Rune];
        var hero = Service<Player>.Get()!;
        Assert.Single(hero.activePets);

        _g.OpenHouse("PetJewelry");
        Assert.True(Service<PetJewelryWindow>.Get()!.IsVisible);
        _g.Click(Service<PetJewelryWindow>.Get()!.mergeButton!);
        // The order of clicks matters: the first ring picked survives and is upgraded in place,
        // the other two are used up.
        _g.Click(Tab.board.CellOf(first)!.view);
        _g.Click(Tab.board.CellOf(second)!.view);
        // Same rarity and class but the other hero flag: not a match.
        Assert.True(Tab.board.CellOf(heroRing)!.locked);
        Assert.True(Tab.board.CellOf(scout)!.locked);
        Assert.False(Tab.craftButton!.interactable);
        _g.Click(Tab.board.CellOf(third)!.view);
        Assert.True(Tab.craftButton.interactable);
        _g.Click(Tab.craftButton);

        Assert.Equal(Rarity.Uncommon, first.rarity);
        Assert.Equal(id, first.identifier);
        Assert.Equal(PetRingBalance.StatsCount(1, false), first.wrappers.Count);
        Assert.Equal(PetRingBalance.GetMaxLevel(1), first.maxLevel);
        Assert.True(first.isEquiped);
        // The consumed rings are gone and the rest keep the order in which they were added.
        Assert.Equal(new[] { first, heroRing, scout }, Inventory.petRings);
        Assert.Equal(heldRunes + runes, Wallet[ResourceType.Rune], 3);
        Assert.Equal(Inventory.FormatList(Inventory.petRings), _g.Store.GetString(Inventory.PetRingsKey, ""));
        Assert.Single(hero.activePets);
        // The result is back among the cells, nothing picked and nothing locked.
        Assert.Empty(Tab.board.selectedItems);
        Assert.All(Tab.board.itemViews, c => Assert.False(c.locked));
        Assert.Equal(3, Tab.board.itemViews.Count);

        var popup = Service<NewItem>.Get()!;
        Assert.True(popup.IsVisible);
        _g.Click(popup.button!);
        _g.Engine.RunFrames(30);
        Assert.True(Service<NoticeWindow>.Get()!.IsVisible);
    }

    [Fact]
    public void An_equipped_second_ring_is_merged_away_and_an_immortal_result_leaves_the_listing_at_the_next_opening()
    {
        var rings = Enumerable.Range(0, 3).Select(_ => Ring(PetClassType.Soldier, true, rarity: Rarity.Mythical)).ToArray();
        foreach (var r in rings) Inventory.Add(r);
        foreach (var r in rings) if (r.isEquiped) Inventory.Unequip(r);
        // Wears one of the rings that will be consumed, not the first pick. The worn state does
        // not pass to the result, so the hero ends with no pet.
        Inventory.Equip(rings[1], true);
        var hero = Service<Player>.Get()!;
        Assert.Single(hero.activePets);
        Open();
        foreach (var r in rings) _g.Click(Tab.board.CellOf(r)!.view);
        _g.Click(Tab.craftButton!);
        Assert.Equal(Rarity.Immortal, rings[0].rarity);
        Assert.False(rings[0].isEquiped);
        Assert.Equal(new[] { rings[0] }, Inventory.petRings);
        Assert.Empty(hero.activePets);
        // The Immortal result keeps its cell until the window is opened again, when the listing is
        // rebuilt without it.
        Assert.NotNull(Tab.board.CellOf(rings[0]));
        _g.Press(Key.Escape);
        _g.Press(Key.Escape);
        Assert.False(Service<PetJewelryWindow>.Get()!.IsVisible);
        Open();
        Assert.Empty(Tab.board.itemViews);
    }

    [Fact]
    public void The_rings_sort_by_rarity_then_mercenary_before_hero_then_class_and_immortal_rings_are_not_listed()
    {
        var rings = new[]
        {
            Ring(PetClassType.Scout, true), Ring(PetClassType.Scout, false), Ring(PetClassType.Soldier, true, rarity: Rarity.Rare),
            Ring(PetClassType.Doctor, false), Ring(PetClassType.Trener, false, rarity: Rarity.Immortal),
        };
        foreach (var r in rings) Inventory.Add(r);
        Open();
        // The Rare ring leads although it is a hero ring. Among the Common ones the mercenary
        // Doctor and Scout come before the hero Scout, and the Immortal ring is left out.
        Assert.Equal(new[] { rings[2], rings[3], rings[1], rings[0] }, Tab.board.Listed().Select(c => c.item));
    }
}
