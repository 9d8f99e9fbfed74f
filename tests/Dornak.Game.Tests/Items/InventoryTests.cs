/*
 * Tests how Inventory stores, equips and reports items. InventoryWorld joins a wallet world, a
 * small item configuration and, unless told otherwise, a hero; it creates inventories in two
 * steps, OnAwake and then OnStart, which loads the lists from the store. Tests either add items to
 * the live inventory or write records into the store and restart. They then compare three views of
 * the result: the lists in memory, the stored text, where records are joined by a slash, and the
 * reported "Replay" events.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Newtonsoft.Json.Linq;
using ResourceNode = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.ItemModel;

/// <summary>A wallet world with an inventory over the small item configuration, and on request the hero.</summary>
public sealed class InventoryWorld : IDisposable
{
    public WalletWorld W { get; } = new();
    public ItemConfig Config { get; } = ItemFixture.Config();
    public Inventory Inventory { get; private set; } = null!;
    public Player? Hero { get; private set; }

    /// <summary>
    /// The hero and the clock come before the first inventory starts, because items are only
    /// equipped while a hero exists.
    /// </summary>
    public InventoryWorld(bool hero = true)
    {
        if (hero)
        {
            Hero = W.AddHero();
            W.AddClock();
        }
        Restart();
    }

    /// <summary>A fresh inventory over the same store, as at the next start of the game.</summary>
    public Inventory Restart()
    {
        // The older inventory is replaced but not stopped; it stays in the list of made
        // inventories until Dispose.
        Inventory = Fresh();
        Inventory.OnStart();
        return Inventory;
    }

    /// <summary>
    /// Declared below the constructor but still ready for it: field initialisers run before the
    /// constructor body, which reaches Fresh through Restart.
    /// </summary>
    private readonly List<Inventory> _made = new();

    /// <summary>A new inventory over the same store, after its creation step only.</summary>
    public Inventory Fresh()
    {
        // Does not replace the Inventory property and does not load, so a test can attach
        // listeners to the result before calling OnStart itself.
        var inventory = new Inventory { itemConfig = Config };
        inventory.OnAwake();
        _made.Add(inventory);
        return inventory;
    }

    public string Stored(string key) => W.T.Store.GetString(key, "");

    /// <summary>The item keys of the "Replay" item events of an action, in order.</summary>
    public List<string> Reported(string action) => W.EventsNamed("Replay")
        .Select(e => e.Data?["Items"]?[action] as JObject).Where(o => o is not null)
        .SelectMany(o => o!.Properties().Select(p => p.Name)).ToList();

    /// <summary>
    /// Goes through every inventory made here, not just the current one, since a restart leaves the
    /// earlier one's tools equipped.
    /// </summary>
    public void Dispose()
    {
        // Equipped tools listen to a static event: stop them as the game does when its scene goes.
        foreach (var tool in _made.SelectMany(i => i.tools)) tool.OnUnequip();
        W.Dispose();
    }
}

public sealed class InventoryTests : IDisposable
{
    private readonly InventoryWorld _w = new();
    /// <summary>
    /// Read through the world at each use, so after a Restart it means the new inventory and not
    /// the one the test began with.
    /// </summary>
    private Inventory Inv => _w.Inventory;

    public void Dispose() => _w.Dispose();

    private static EquipableItem Armor() => new() { configType = ItemConfigType.Armor, itemType = ItemType.Armor, level = 1 };

    /// <summary>
    /// The default class None goes on with the default weapon in these tests, while Fire bullets
    /// give a mismatch for a Katana.
    /// </summary>
    private static ConsumableEquipableItem Bullets(ItemClassType c = ItemClassType.None) => new()
    {
        configType = ItemConfigType.Bullets, itemType = ItemType.Bullets, itemClassType = c, count = 30, level = 1,
        wrappers = { new StatWrapper(StatType.Attack, StatModType.PercentAdd, 5, "%") },
    };

    private static ConsumableEquipableItem Plate() => new() { configType = ItemConfigType.Plate, itemType = ItemType.Plate, count = 3, level = 1 };

    [Fact]
    public void The_first_item_gets_identifier_1_and_every_add_is_saved_and_reported()
    {
        var sword = ItemFixture.Weapon(ItemClassType.Fire, Rarity.Epic, 3);
        Inv.Add(sword, Inv.eItems);
        Assert.Equal(1, sword.identifier);
        Assert.Equal(1, _w.W.T.Store.GetInt("INVENTORY_CI"));
        // The stored text equals the item as it stands after the add, identifier and equipped flag
        // included, so the last save comes after equipping.
        Assert.Equal(sword.ToString(), _w.Stored(Inventory.EquipablesKey));
        Assert.True(sword.isEquiped);
        // The two events build their keys differently: the equip key leaves out the item class and
        // the add key contains it.
        Assert.Equal(["id_1|Epic_Weapon|3"], _w.Reported("Equip"));
        Assert.Equal(["id_1|Epic_Weapon_Fire|3"], _w.Reported("Add_Item"));

        Inv.Add(Armor(), Inv.eItems);
        Assert.Equal(2, Inv.eItems[1].identifier);
        Assert.Equal(2, _w.Stored(Inventory.EquipablesKey).Split('/').Length);
    }

    /// <summary>
    /// Six items are added and four get equipped: the second weapon finds its kind taken, and the
    /// quest item is not worn. The same four must come back equipped from the store.
    /// </summary>
    [Fact]
    public void Lists_load_back_in_order_and_equipped_items_are_equipped_again_without_saving()
    {
        Inv.Add(ItemFixture.Weapon(), Inv.eItems);
        Inv.Add(ItemFixture.Weapon(ItemClassType.Katana), Inv.eItems);
        Inv.Add(ItemFixture.Tool(ItemConfigType.Shovel, 2), Inv.tools);
        Inv.Add(new OutfitRing { level = 1, maxLevel = 20, wrappers = { new StatWrapper(StatType.Attack, StatModType.Flat, 10) } }, Inv.outfitRings);
        Inv.Add(Bullets(), Inv.eConsumableItems);
        Inv.Add(new QuestItem { configType = ItemConfigType.Quest_3 }, Inv.questItems);
        var stored = Inventory.FormatList(Inv.eItems);
        // Counted before the second inventory loads, so that any write made by loading would show
        // as a difference.
        var writes = _w.W.T.Store.TextWrites.GetValueOrDefault(Inventory.EquipablesKey);
        var equipsBefore = _w.Reported("Equip").Count;

        // Fresh and not Restart, so that the listener is attached before OnStart equips the loaded
        // items.
        var again = _w.Fresh();
        var equipped = new List<Item>();
        again.onEquip += equipped.Add;
        again.OnStart();

        Assert.Equal(stored, Inventory.FormatList(again.eItems));
        Assert.Equal([1, 2], again.eItems.Select(i => i.identifier));
        Assert.Equal(ItemClassType.Katana, again.eItems[1].itemClassType);
        // The heard items are sorted by identifier, so the test does not fix the order in which
        // the lists are equipped.
        Assert.Equal([Inv.eItems[0].identifier, Inv.tools[0].identifier, Inv.outfitRings[0].identifier, Inv.eConsumableItems[0].identifier],
            equipped.Select(i => i.identifier).Order());
        Assert.Same(again.eConsumableItems[0], again.Bullets);
        Assert.Equal(1, again.QuestItemCountByKey(ItemConfigType.Quest_3));
        Assert.Equal(writes, _w.W.T.Store.TextWrites.GetValueOrDefault(Inventory.EquipablesKey));
        // Equipping at load is reported like any other, once for each of the four items, although
        // nothing is saved.
        Assert.Equal(equipsBefore + 4, _w.Reported("Equip").Count);
    }

    [Fact]
    public void An_unreadable_record_is_skipped_with_one_warning_and_kept_for_the_next_save()
    {
        var good = ItemFixture.Weapon();
        good.identifier = 4;
        var other = Armor();
        other.identifier = 5;
        other.isEquiped = true;
        // The level is text where a number belongs, so this record cannot be read as an item while
        // its neighbours can.
        const string broken = "{\"identifier\":9,\"level\":\"high\"}";
        _w.W.T.Store.SetString(Inventory.EquipablesKey, good + "/" + broken + "/" + other);
        var warnings = new List<string>();
        var sink = new WarningSink(warnings);
        // Sinks are registered globally, so this one is removed in a finally block even when the
        // restart throws.
        Log.AddSink(sink);
        try { _w.Restart(); }
        finally { Log.RemoveSink(sink); }

        Assert.Equal([4, 5], Inv.eItems.Select(i => i.identifier));
        Assert.True(Inv.eItems[1].isEquiped);
        Assert.Single(warnings, m => m.Contains("inventory_equipables"));

        Inv.Add(Armor(), Inv.eItems);
        // The next save must write the unreadable record back unchanged, or the player's data
        // would be lost: three readable items and the broken one make four records.
        Assert.Contains(broken, _w.Stored(Inventory.EquipablesKey).Split('/'));
        Assert.Equal(4, _w.Stored(Inventory.EquipablesKey).Split('/').Length);
    }

    private sealed class WarningSink(List<string> messages) : ILogSink
    {
        public void Write(in LogEntry entry) { if (entry.Level == LogLevel.Warning) messages.Add(entry.Message); }
    }

    [Fact]
    public void An_empty_list_loads_nothing_and_bullets_of_another_class_keep_their_flag_without_becoming_the_bullets()
    {
        var weapon = ItemFixture.Weapon(ItemClassType.Katana);
        weapon.isEquiped = true;
        weapon.identifier = 1;
        // The stored flag says equipped, but Fire bullets do not match the Katana. Loading keeps
        // the flag, leaves Bullets null and announces the weapon alone.
        var bullets = Bullets(ItemClassType.Fire);
        bullets.isEquiped = true;
        bullets.identifier = 2;
        _w.W.T.Store.SetString(Inventory.EquipablesKey, weapon.ToString());
        _w.W.T.Store.SetString(Inventory.ConsumablesKey, bullets.ToString());
        _w.W.T.Store.SetString(Inventory.ToolsKey, "");
        var again = _w.Fresh();
        var equipped = new List<Item>();
        again.onEquip += equipped.Add;
        again.OnStart();

        Assert.Empty(again.tools);
        Assert.True(again.eConsumableItems[0].isEquiped);
        Assert.Null(again.Bullets);
        Assert.Equal([again.eItems[0]], equipped);
    }

    [Fact]
    public void A_second_item_of_an_equipped_kind_is_not_equipped()
    {
        Inv.Add(ItemFixture.Weapon(), Inv.eItems);
        Inv.Add(ItemFixture.Weapon(ItemClassType.Fire), Inv.eItems);
        Inv.Add(Armor(), Inv.eItems);
        // Only one item per kind is put on by itself: the second weapon stays off, while the
        // armour after it takes its own place.
        Assert.Equal([true, false, true], Inv.eItems.Select(i => i.isEquiped));
        Inv.Add(ItemFixture.Tool(ItemConfigType.Shovel, 1), Inv.tools);
        Inv.Add(ItemFixture.Tool(ItemConfigType.Shovel, 2), Inv.tools);
        Inv.Add(ItemFixture.Tool(ItemConfigType.Crowbar, 1), Inv.tools);
        // Tools are told apart by their configured type, so a crowbar goes on beside a shovel but
        // a second shovel does not.
        Assert.Equal([true, false, true], Inv.tools.Select(i => i.isEquiped));
    }

    [Fact]
    public void Without_the_hero_items_are_kept_but_not_equipped_and_not_reported()
    {
        // Without a hero the add still saves the item, but equipping and reporting are both
        // skipped.
        using var w = new InventoryWorld(hero: false);
        w.Inventory.Add(ItemFixture.Weapon(), w.Inventory.eItems);
        Assert.False(w.Inventory.eItems[0].isEquiped);
        Assert.Empty(w.W.EventsNamed("Replay"));
        Assert.NotEmpty(w.Stored(Inventory.EquipablesKey));
    }

    private OutfitRing Ring() => new() { level = 1, maxLevel = 20, wrappers = { new StatWrapper(StatType.Health, StatModType.Flat, 40) } };

    /// <summary>
    /// The fixed seed makes each call generate the same ring, which the reported "Health" key
    /// relies on.
    /// </summary>
    private PetRing PetRing() => PetRingGenerator.GenerateRing(0, false, Rarity.Common, 0, _w.Config, new RandomSource(1));

    [Fact]
    public void A_fourth_outfit_ring_is_equipped_by_itself_but_a_pet_ring_only_into_an_unlocked_slot()
    {
        // Each entry is the level its slot asks for: slots at 1 are open to this hero and slots at
        // 50 are locked.
        var slots = new InventorySlots(Inv) { ringSlotLevels = [1, 1, 1, 1, 1] };
        Service<IEquipmentSlots>.Set(slots);
        for (var i = 0; i < 3; i++) Inv.Add(Ring(), Inv.outfitRings);
        Inv.Add(Ring(), Inv.outfitRings);
        Assert.Equal(4, Inv.outfitRings.Count(r => r.isEquiped));
        Inv.Add(Ring(), Inv.outfitRings);
        // Outfit rings stop at four even though all five slots are open here.
        Assert.False(Inv.outfitRings[4].isEquiped);

        // Leaves three outfit rings on. With two slots locked the pet ring stays off; once only
        // the last is locked, the next pet ring goes on. Changing the levels alone does not equip
        // the first one afterwards.
        Inv.Unequip(Inv.outfitRings[0]);
        slots.ringSlotLevels = [1, 1, 1, 50, 50];
        Inv.Add(PetRing(), Inv.petRings);
        Assert.False(Inv.petRings[0].isEquiped);
        slots.ringSlotLevels = [1, 1, 1, 1, 50];
        Inv.Add(PetRing(), Inv.petRings);
        Assert.True(Inv.petRings[1].isEquiped);
        Assert.Equal("id_" + Inv.petRings[1].identifier + "|Health", _w.Reported("Add_Ring").Last());
    }

    [Fact]
    public void Quest_items_are_counted_announced_before_the_count_rises_and_their_removal_is_saved()
    {
        var heard = new List<int>();
        // Reads the count from inside the event. Hearing 0 and then 1 shows that listeners run
        // before the count is raised. The event is static, so the handler must be taken off again
        // even when an assertion fails.
        void Heard(ItemConfigType t) => heard.Add(Inv.QuestItemCountByKey(t));
        Inventory.OnQuestItemAdded += Heard;
        try
        {
            Inv.Add(new QuestItem { configType = ItemConfigType.Quest_2 }, Inv.questItems);
            Inv.Add(new QuestItem { configType = ItemConfigType.Quest_2 }, Inv.questItems);
        }
        finally { Inventory.OnQuestItemAdded -= Heard; }
        Assert.Equal([0, 1], heard);
        Assert.Equal(2, Inv.QuestItemCountByKey(ItemConfigType.Quest_2));
        Assert.False(Inv.questItems[0].isEquiped);

        var first = Inv.questItems[0];
        // Removes a listed item, the same item again, and an item that was never listed. The live
        // count ends at 0 and not below it, while only one record leaves the list.
        Inv.Remove(first, Inv.questItems);
        Inv.Remove(first, Inv.questItems);
        Inv.Remove(new QuestItem { configType = ItemConfigType.Quest_2 }, Inv.questItems);
        Assert.Equal(0, Inv.QuestItemCountByKey(ItemConfigType.Quest_2));
        Assert.Equal(0, Inv.QuestItemCountByKey(ItemConfigType.Quest_7));
        // The removal reached the store at once: a restart does not bring the used item back.
        Assert.Single(_w.Stored(Inventory.QuestItemsKey).Split('/'));
        // Loading rebuilds the count from the stored records, so the one that is left gives 1
        // again.
        Assert.Equal(1, _w.Restart().QuestItemCountByKey(ItemConfigType.Quest_2));
        Assert.Equal(["id_2|Common_Quest_2"], _w.Reported("Add_QuestItem").Skip(1));
    }

    [Fact]
    public void Unequipping_a_weapon_takes_the_bullets_off_and_an_armour_the_plate()
    {
        Inv.Add(ItemFixture.Weapon(), Inv.eItems);
        Inv.Add(Armor(), Inv.eItems);
        Inv.Add(Bullets(), Inv.eConsumableItems);
        Inv.Add(Plate(), Inv.eConsumableItems);
        Assert.Same(Inv.eConsumableItems[0], Inv.Bullets);
        Assert.Same(Inv.eConsumableItems[1], Inv.Plate);

        // Each consumable depends on its own carrier: taking off the weapon clears the bullets and
        // leaves the plate, which goes only with the armour.
        Inv.Unequip(Inv.eItems[0]);
        Assert.Null(Inv.Bullets);
        Assert.False(Inv.eConsumableItems[0].isEquiped);
        Assert.Same(Inv.eConsumableItems[1], Inv.Plate);
        Inv.Unequip(Inv.eItems[1]);
        Assert.Null(Inv.Plate);
        // The consumable comes off first: the weapon's "Unequip" is reported after it.
        Assert.Equal(["id_3|Common_Bullets|1", "id_1|Common_Weapon|1", "id_4|Common_Plate|1", "id_2|Common_Armor|1"], _w.Reported("Unequip"));
    }

    [Fact]
    public void Equipping_announces_the_item_before_it_is_marked_and_saved()
    {
        var weapon = ItemFixture.Weapon();
        Inv.Add(weapon, Inv.eItems);
        // Adding equips the weapon by itself, so it is taken off first to give the Equip call
        // below something to do.
        Inv.Unequip(weapon);
        // Nullable, so an event that never fires leaves null and fails the assertion instead of
        // passing as false.
        bool? flagSeen = null;
        string? storedSeen = null;
        Inv.onEquip += i =>
        {
            flagSeen = i.isEquiped;
            storedSeen = _w.Stored(Inventory.EquipablesKey);
        };
        Inv.Equip(weapon, true);
        Assert.False(flagSeen);
        // During the event the store still holds the record saved by the earlier unequip; the save
        // with the raised flag follows after the listeners.
        Assert.Contains("\"isEquiped\":false", storedSeen);
        Assert.Contains("\"isEquiped\":true", _w.Stored(Inventory.EquipablesKey));
    }

    [Fact]
    public void Island_chests_in_storage_are_credited_and_removed_at_start_and_war_machine_chests_stay()
    {
        // The chest configuration is changed before the restart because the credit is paid while
        // the stored chests load.
        _w.Config.chestConfig.chestData[1] = new ChestLoot { lootables = { new ChestResourcesLoot(ResourceType.Gold, 500) } };
        _w.Config.chestConfig.chestData[999] = new ChestLoot { lootables = { new ChestResourcesLoot(ResourceType.Gold, 200) } };
        var island = new Chest { configType = ItemConfigType.Chest, id = 999, identifier = 7 };
        var machine = new Chest { configType = ItemConfigType.Chest, id = 1000, stage = 2, identifier = 8 };
        _w.W.T.Store.SetString(Inventory.ChestsKey, island + "/" + machine);
        _w.Restart();
        Assert.Equal([8], Inv.chests.Select(c => c.identifier));
        // The island chest with id 999 pays the 200 gold of its own entry, not the 500 of entry 1,
        // and the chest with id 1000 pays nothing.
        Assert.Equal(200f, _w.W.Wallet[ResourceType.Gold]);
        Assert.Equal(["id_7|200"], _w.Reported("Remove_Chest"));
        Assert.DoesNotContain("\"id\":999", _w.Stored(Inventory.ChestsKey));

        var added = Inv.AddChest();
        // The new identifier is 1 although chests 7 and 8 were loaded: identifiers come from a
        // saved counter, which loading records does not advance.
        Assert.Equal((1001, 5f, 1), (added.id, added.openingTime, added.identifier));
        Assert.False(added.isEquiped);
    }

    [Fact]
    public void Clear_empties_the_lists_but_keeps_bullets_plates_and_quest_counts()
    {
        Inv.Add(ItemFixture.Weapon(), Inv.eItems);
        Inv.Add(ItemFixture.Tool(ItemConfigType.Crowbar, 1, 240), Inv.tools);
        Inv.Add(Bullets(), Inv.eConsumableItems);
        Inv.Add(new QuestItem { configType = ItemConfigType.Quest_1 }, Inv.questItems);
        Inv.Add(Ring(), Inv.outfitRings);
        // Read after the ring went on, so the last assertion compares Health before and after the
        // clearing.
        var health = _w.Hero!.PlayerStats[StatType.Health]!.Value;

        Inv.Clear();

        Assert.Empty(Inv.eItems);
        Assert.Empty(Inv.tools);
        Assert.Empty(Inv.outfitRings);
        Assert.Empty(Inv.questItems);
        Assert.Single(Inv.eConsumableItems);
        // Clear differs from a plain Unequip: the weapon goes, yet its bullets stay equipped. The
        // three reports are the weapon, the tool and the ring.
        Assert.NotNull(Inv.Bullets);
        Assert.True(Inv.eConsumableItems[0].isEquiped);
        Assert.Equal(1, Inv.QuestItemCountByKey(ItemConfigType.Quest_1));
        Assert.Equal(3, _w.Reported("Unequip").Count);
        Assert.DoesNotContain(_w.Reported("Unequip"), k => k.Contains("Bullets"));
        Assert.Equal(health, _w.Hero.PlayerStats[StatType.Health]!.Value);
    }

    [Fact]
    public void A_second_creation_step_after_the_start_keeps_the_lists_and_counts()
    {
        Inv.Add(new QuestItem { configType = ItemConfigType.Quest_4 }, Inv.questItems);
        Inv.OnAwake();
        Assert.Same(Inv, Service<Inventory>.Get());
        Assert.Equal(1, Inv.QuestItemCountByKey(ItemConfigType.Quest_4));
        // Five and not ten: the second step does not append the drop streams again, nor does it
        // reset the loaded lists.
        Assert.Equal(5, Inv.listDrops.Count);
    }

    [Fact]
    public void Mining_progress_is_saved_at_the_end_of_the_frame_once_however_much_was_mined()
    {
        var shovel = ItemFixture.Tool(ItemConfigType.Shovel, 1);
        Inv.Add(shovel, Inv.tools);
        Assert.True(shovel.isEquiped);
        // Runs a frame first, so that a save still waiting from the add does not count against the
        // mining below.
        _w.W.T.Frame();
        var writes = _w.W.T.Store.TextWrites.GetValueOrDefault(Inventory.ToolsKey);
        // Five events of 10 make 50. Until the frame ends they change only the tool in memory, so
        // the write count stays put, then rises by one, and a frame without mining adds no more.
        for (var i = 0; i < 5; i++) ResourceNode.RaiseMinedResources(ResourceType.Wood, 10);
        Assert.Equal(writes, _w.W.T.Store.TextWrites.GetValueOrDefault(Inventory.ToolsKey));
        _w.W.T.Frame();
        Assert.Equal(writes + 1, _w.W.T.Store.TextWrites.GetValueOrDefault(Inventory.ToolsKey));
        _w.W.T.Frame();
        Assert.Equal(writes + 1, _w.W.T.Store.TextWrites.GetValueOrDefault(Inventory.ToolsKey));
        // The stored text can be parsed whole because the list holds a single tool and so has no
        // separator.
        Assert.Equal(50f, Item.FromRecord<Tool>(_w.Stored(Inventory.ToolsKey)).goalsAchieved);
        shovel.OnUnequip();
    }

    [Fact]
    public void Collected_item_loot_goes_to_the_list_of_its_kind()
    {
        // The loot is not told which list to use: the kind of item alone decides, and equipment
        // gets none of these.
        new ItemLoot(ItemFixture.Tool(ItemConfigType.Crowbar, 3)).Collect(_w.Hero);
        new ItemLoot(Bullets()).Collect(_w.Hero);
        new ItemLoot(PetRing()).Collect(_w.Hero);
        Assert.Single(Inv.tools);
        Assert.Single(Inv.eConsumableItems);
        Assert.Single(Inv.petRings);
        Assert.Empty(Inv.eItems);
    }
}
