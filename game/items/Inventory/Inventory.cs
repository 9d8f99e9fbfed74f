using System.Globalization;
using System.Text;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Game;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// Owns every item the player has, in seven lists saved as one text each (the item records joined by
/// "/"), hands out identifiers, equips and unequips with its events, counts quest items per kind and holds
/// the drop streams. Every feature that grants, sells, merges or equips an item goes through it.
/// </summary>
public class Inventory : Asset
{
    public const string ToolsKey = "inventory_tools";
    public const string EquipablesKey = "inventory_equipables";
    public const string RingsKey = "inventory_rings";
    public const string PetRingsKey = "inventory_pet_rings";
    public const string ConsumablesKey = "consumable_equipables";
    public const string ChestsKey = "chests";
    public const string QuestItemsKey = "quest_items";
    public const string IdentifierKey = "INVENTORY_CI";
    public const char Separator = '/';

    /// <summary>Weapons, armour, helmets, wear, gloves, boots.</summary>
    public List<EquipableItem> eItems = new();
    /// <summary>Bullets and plates.</summary>
    public List<ConsumableEquipableItem> eConsumableItems = new();
    public ConsumableEquipableItem? bullets;
    public ConsumableEquipableItem? plate;
    public List<PetRing> petRings = new();
    public List<OutfitRing> outfitRings = new();
    public List<Tool> tools = new();
    public List<Chest> chests = new();
    public List<QuestItem> questItems = new();
    public Dictionary<ItemConfigType, int> questItemsDictionary = new();
    [Authored] public ItemConfig? itemConfig;
    public List<DropRandomStream> listDrops = new();

    public event Action<Item> onEquip = static _ => { };
    public event Action<Item> onUnequip = static _ => { };
    /// <summary>Raised once at the end of <see cref="OnStart"/>.</summary>
    public event Action? onInitialize;
    /// <summary>Raised when a quest item is added, before its kind's count rises.</summary>
    public static event Action<ItemConfigType>? OnQuestItemAdded
    {
        add => Statics.OnQuestItemAdded += value;
        remove => Statics.OnQuestItemAdded -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<ItemConfigType>? OnQuestItemAdded;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public SavableString toolsSave = null!;
    public SavableString equipablesSave = null!;
    public SavableString ringsSave = null!;
    public SavableString petRingsSave = null!;
    public SavableString consumablesSave = null!;
    public SavableString chestsSave = null!;
    public SavableString questItemsSave = null!;
    /// <summary>The last identifier handed out.</summary>
    public SavableInt currentIdentifier = null!;

    // Records of a stored list that could not be read or set up: kept as they were and written back with
    // the list, so a record this version cannot use is never lost by the next save.
    private readonly Dictionary<string, List<string>> _unreadable = new();
    private bool _awake;
    private bool _toolsDirty;
    private Engine? _hookEngine;
    private IDisposable? _hook;
    private GameData? _stoppedSource;
    private IEquipmentSlots? _defaultSlots;

    public ConsumableEquipableItem? Bullets => bullets;
    public ConsumableEquipableItem? Plate => plate;

    /// <summary>The slot rules: the registered ones (the equipment window), else the inventory's own.</summary>
    public IEquipmentSlots Slots => Service<IEquipmentSlots>.Get() ?? (_defaultSlots ??= new InventorySlots(this));

    /// <summary>The configuration items are set up with.</summary>
    public ItemConfig Config => itemConfig ?? Service<ItemConfig>.Get() ?? throw new InvalidOperationException("the inventory has no item configuration");

    private static bool HeroPresent => Service<Player>.Get() is { IsAlive: true };

    /// <summary>
    /// The creation step: drop streams, the persisted lists and counter, the service. It runs once for the
    /// game data and once for the hero; the second run changes nothing that the first built.
    /// </summary>
    public void OnAwake()
    {
        Service<Inventory>.Set(this);
        if (_awake) return;
        _awake = true;
        listDrops = DropRandomStream.CreateStreams();
        if (ABTests.ABTestingSystem.isReady) AddPaidMergeStream();
        else ABTests.ABTestingSystem.OnTestsReadyToUse += AddPaidMergeStream;
        toolsSave = new SavableString(ToolsKey, "");
        equipablesSave = new SavableString(EquipablesKey, "");
        ringsSave = new SavableString(RingsKey, "");
        petRingsSave = new SavableString(PetRingsKey, "");
        consumablesSave = new SavableString(ConsumablesKey, "");
        chestsSave = new SavableString(ChestsKey, "");
        questItemsSave = new SavableString(QuestItemsKey, "");
        questItemsDictionary = new Dictionary<ItemConfigType, int>();
        currentIdentifier = new SavableInt(IdentifierKey, 0);
        Tool.OnProgress += OnToolProgress;
    }

    private void AddPaidMergeStream()
    {
        if (!ABTests.ABTestingSystem.GetPaidMergeCohort()) return;
        if (listDrops.Exists(s => s.name == DropRandomStream.YellowBullets)) return;
        listDrops.Add(DropRandomStream.CreateYellowBullets());
    }

    /// <summary>The start step: loads every list, counts quest items, compensates island chests.</summary>
    public void OnStart()
    {
        if (!_awake) OnAwake();
        // Started again: the tools loaded before stop counting and take their bonuses off, since the
        // lists are read anew and their tools apply their own.
        foreach (var old in tools)
        {
            old.Clear();
            old.OnUnequip();
        }
        eItems = new();
        eConsumableItems = new();
        bullets = null;
        plate = null;
        petRings = new();
        outfitRings = new();
        tools = new();
        chests = new();
        questItems = new();
        _unreadable.Clear();
        Load(toolsSave, tools);
        Load(equipablesSave, eItems);
        Load(ringsSave, outfitRings);
        Load(petRingsSave, petRings);
        Load(consumablesSave, eConsumableItems);
        Load(chestsSave, chests);
        Load(questItemsSave, questItems);
        questItemsDictionary.Clear();
        foreach (var q in questItems) questItemsDictionary[q.configType] = questItemsDictionary.GetValueOrDefault(q.configType) + 1;
        SubscribeGameStopped();
        CompensateChests();
        onInitialize?.Invoke();
    }

    private void SubscribeGameStopped()
    {
        var data = Service<GameData>.Get();
        if (ReferenceEquals(data, _stoppedSource)) return;
        if (_stoppedSource is not null) _stoppedSource.onGameStopped -= Save;
        _stoppedSource = data;
        if (data is not null) data.onGameStopped += Save;
    }

    private void CompensateChests()
    {
        var hero = Service<Player>.Get();
        for (var i = chests.Count - 1; i >= 0; i--)
        {
            var chest = chests[i];
            if (chest.id >= ChestConfig.WAR_MACHINES_MINIMUM_ID) continue;
            foreach (var reward in chest.loot) reward.CollectSilent(hero);
            Remove(chest, chests);
        }
    }

    /// <summary>Reads a stored list; a record that cannot be read or set up is kept aside with one warning and the rest loads.</summary>
    public void Load<T>(SavableString stored, List<T> list) where T : Item
    {
        var text = stored.Value;
        if (string.IsNullOrEmpty(text)) return;
        var config = Config;
        foreach (var piece in text.Split(Separator))
        {
            T item;
            try
            {
                item = Item.FromRecord<T>(piece);
                item.Init(config, 0);
            }
            catch (Exception e) when (e is JsonException or ItemConfigException or ArgumentException or InvalidOperationException)
            {
                Keep(stored.name, piece);
                Log.Warning($"Inventory: a record of '{stored.name}' cannot be used and is kept as it is ({e.Message}): {Shorten(piece)}");
                continue;
            }
            list.Add(item);
            if (item.isEquiped) Equip(item, false);
        }
    }

    private void Keep(string key, string piece)
    {
        if (!_unreadable.TryGetValue(key, out var kept)) _unreadable[key] = kept = new List<string>();
        kept.Add(piece);
    }

    private static string Shorten(string s) => s.Length <= 120 ? s : s[..120] + "…";

    /// <summary>The records of the items, in list order, joined by "/".</summary>
    public static string FormatList<T>(IEnumerable<T> items) where T : Item => string.Join(Separator, items.Select(i => i.ToString()));

    // The lists are written into one builder and compared with what is stored: a save after a drop makes
    // the one text that changed, and the lists that did not change cost nothing.
    private readonly StringBuilder _record = new(1024);

    private void Write<T>(SavableString stored, List<T> list) where T : Item
    {
        var sb = _record;
        sb.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(Separator);
            ItemRecord.Append(sb, list[i]);
        }
        if (_unreadable.TryGetValue(stored.name, out var kept))
            foreach (var piece in kept)
            {
                if (sb.Length > 0) sb.Append(Separator);
                sb.Append(piece);
            }
        if (sb.Equals((stored.Value ?? "").AsSpan())) return;
        stored.Value = sb.ToString();
    }

    /// <summary>Writes all seven lists.</summary>
    public void Save()
    {
        if (!_awake) return;
        Write(toolsSave, tools);
        Write(equipablesSave, eItems);
        Write(ringsSave, outfitRings);
        Write(petRingsSave, petRings);
        Write(consumablesSave, eConsumableItems);
        Write(chestsSave, chests);
        Write(questItemsSave, questItems);
        _toolsDirty = false;
    }

    // A tool's mined amount is saved at the end of the frame it changed in (once however much was mined),
    // so a game that is killed keeps the progress.
    private void OnToolProgress(Tool tool)
    {
        // Only the inventory in play writes: one left over from an earlier scene never overwrites the lists.
        if (!ReferenceEquals(Service<Inventory>.Get(), this) || !tools.Contains(tool)) return;
        _toolsDirty = true;
        var engine = Engine.Current;
        if (!ReferenceEquals(engine, _hookEngine) || _hook is null)
        {
            _hook?.Dispose();
            _hookEngine = engine;
            _hook = engine.AddHook(FramePhase.EndOfFrame, SaveDirtyTools, order: 900, name: "Inventory tools");
        }
    }

    private void SaveDirtyTools()
    {
        if (!_toolsDirty) return;
        _toolsDirty = false;
        Write(toolsSave, tools);
    }

    private int NextIdentifier()
    {
        currentIdentifier.Value = currentIdentifier.Value + 1;
        return currentIdentifier.Value;
    }

    private T SetUp<T>(T item, List<T> list) where T : Item
    {
        if (!_awake) OnAwake();
        var id = NextIdentifier();
        if (item is ConsumableEquipableItem c) c.Init(Config, id, c.count);
        else item.Init(Config, id);
        list.Add(item);
        Save();
        return item;
    }

    public void Add(EquipableItem item, List<EquipableItem> list)
    {
        if (item is Tool t && ReferenceEquals(list, eItems))
        {
            Add(t, tools);
            return;
        }
        SetUp(item, list);
        if (!HeroPresent) return;
        if (Slots.HasFreeSlot(EquipmentSlotGroup.Equipable, item) && !SameKindEquipped(item)) Equip(item, true);
        Report("Add_Item", ItemKey(item));
    }

    public void Add(ConsumableEquipableItem item, List<ConsumableEquipableItem> list)
    {
        SetUp(item, list);
        if (!HeroPresent) return;
        if (Slots.HasFreeSlot(EquipmentSlotGroup.Consumable, item) && !list.Exists(c => c.isEquiped && c.configType == item.configType))
            Equip(item, true);
        Report("Add_Item", ItemKey(item));
    }

    public void Add(Tool item, List<Tool> list)
    {
        SetUp(item, list);
        if (!HeroPresent) return;
        if (Slots.HasFreeSlot(EquipmentSlotGroup.Tool, item) && !SameKindEquipped(item)) Equip(item, true);
        Report("Add_Tool", ToolKey(item));
    }

    public void Add(OutfitRing item, List<OutfitRing> list)
    {
        SetUp(item, list);
        if (!HeroPresent) return;
        // Up to three rings already worn: a fourth can still be put on this way.
        if (Slots.HasFreeSlot(EquipmentSlotGroup.Ring, item) && RingsWorn() <= 3) Equip(item, true);
        Report("Add_Ring", RingKey(item));
    }

    public void Add(PetRing item, List<PetRing> list)
    {
        SetUp(item, list);
        if (!HeroPresent) return;
        if (Slots.HasFreeSlot(EquipmentSlotGroup.Ring, item) && RingsWorn() < Slots.UnlockedRingSlots) Equip(item, true);
        Report("Add_Ring", RingKey(item));
    }

    public void Add(QuestItem item, List<QuestItem> list)
    {
        SetUp(item, list);
        Statics.OnQuestItemAdded?.Invoke(item.configType);
        questItemsDictionary[item.configType] = questItemsDictionary.GetValueOrDefault(item.configType) + 1;
        if (HeroPresent) Report("Add_QuestItem", ToolKey(item));
    }

    public void Add(Chest item, List<Chest> list)
    {
        SetUp(item, list);
        if (HeroPresent) Report("Add_Chest", ChestKey(item));
    }

    /// <summary>Adds an item to the list of its kind.</summary>
    public void Add(Item item)
    {
        switch (item)
        {
            case Tool t: Add(t, tools); break;
            case ConsumableEquipableItem c: Add(c, eConsumableItems); break;
            case EquipableItem e: Add(e, eItems); break;
            case OutfitRing o: Add(o, outfitRings); break;
            case PetRing p: Add(p, petRings); break;
            case QuestItem q: Add(q, questItems); break;
            case Chest c: Add(c, chests); break;
            default: throw new ArgumentException($"the inventory keeps no {item.GetType().Name}", nameof(item));
        }
    }

    /// <summary>A chest that opens in 5 s.</summary>
    public Chest AddChest()
    {
        var chest = new Chest { configType = ItemConfigType.Chest, openingTime = 5, id = 1001 };
        chest.Init(Config, 0);
        Add(chest, chests);
        return chest;
    }

    private bool SameKindEquipped(Item item) =>
        tools.Exists(t => t.isEquiped && t.configType == item.configType) || eItems.Exists(e => e.isEquiped && e.configType == item.configType);

    private int RingsWorn() => outfitRings.Count(r => r.isEquiped) + petRings.Count(r => r.isEquiped);

    public void Remove(OutfitRing item, List<OutfitRing> list) => RemoveAndReport(item, list, "Remove_Ring", RingKey);
    public void Remove(PetRing item, List<PetRing> list) => RemoveAndReport(item, list, "Remove_Ring", RingKey);
    public void Remove(Tool item, List<Tool> list) => RemoveAndReport(item, list, "Remove_Tool", ToolKey);
    public void Remove(EquipableItem item, List<EquipableItem> list) => RemoveAndReport(item, list, "Remove_Item", ItemKey);
    public void Remove(ConsumableEquipableItem item, List<ConsumableEquipableItem> list) => RemoveAndReport(item, list, "Remove_Item", ItemKey);
    public void Remove(Chest item, List<Chest> list) => RemoveAndReport(item, list, "Remove_Chest", ChestKey);

    /// <summary>Takes a quest item out; its kind's count falls, never below zero, and the list is saved at once.</summary>
    public void Remove(QuestItem item, List<QuestItem> list)
    {
        RemoveAndReport(item, list, "Remove_QuestItem", ToolKey);
        if (questItemsDictionary.TryGetValue(item.configType, out var n) && n > 0) questItemsDictionary[item.configType] = n - 1;
    }

    /// <summary>Takes an item out of the list of its kind. Removing does not unequip: callers unequip first.</summary>
    public void Remove(Item item)
    {
        switch (item)
        {
            case Tool t: Remove(t, tools); break;
            case ConsumableEquipableItem c: Remove(c, eConsumableItems); break;
            case EquipableItem e: Remove(e, eItems); break;
            case OutfitRing o: Remove(o, outfitRings); break;
            case PetRing p: Remove(p, petRings); break;
            case QuestItem q: Remove(q, questItems); break;
            case Chest c: Remove(c, chests); break;
        }
    }

    private void RemoveAndReport<T>(T item, List<T> list, string action, Func<T, string> key) where T : Item
    {
        var i = list.FindIndex(x => ReferenceEquals(x, item));
        if (i >= 0) list.RemoveAt(i);
        Save();
        if (HeroPresent) Report(action, key(item));
    }

    /// <summary>Equips an item: <see cref="onEquip"/> first, then the flag, the item's own step and the save.</summary>
    public void Equip(Item item, bool isSave)
    {
        if (item is EquipableItem e && Slots.IsSlotBroken(e)) e.isEquippedInBrokenSlot = true;
        if (item is ConsumableEquipableItem c)
        {
            if (!c.CanEquipConsumable(eItems)) return;
            if (c.configType == ItemConfigType.Bullets) bullets = c;
            else if (c.configType == ItemConfigType.Plate) plate = c;
        }
        onEquip(item);
        item.isEquiped = true;
        item.OnEquip();
        if (isSave) Save();
        if (HeroPresent) Report("Equip", EquipKey(item));
    }

    /// <summary>Takes an item off: the flag and the item's own step, then <see cref="onUnequip"/> and the save; a weapon's bullets and an armour's plate come off with it.</summary>
    public void Unequip(Item item) => Unequip(item, true);

    private void Unequip(Item item, bool withConsumables)
    {
        if (item is EquipableItem e) e.isEquippedInBrokenSlot = false;
        if (item.isEquiped && item is ConsumableEquipableItem)
        {
            if (item.configType == ItemConfigType.Bullets && ReferenceEquals(bullets, item)) bullets = null;
            else if (item.configType == ItemConfigType.Plate && ReferenceEquals(plate, item)) plate = null;
        }
        item.isEquiped = false;
        item.OnUnequip();
        onUnequip(item);
        Save();
        if (!HeroPresent) return;
        var key = EquipKey(item);
        if (withConsumables) UnequipConsumables(item);
        Report("Unequip", key);
    }

    /// <summary>Has the equipment take this bullets or plate item off (the plate or the bullets ran out).</summary>
    public void UnequipConsumable(Item item) => Slots.UnequipConsumable(item);

    /// <summary>Takes off the consumable that depends on this weapon or armour.</summary>
    public void UnequipConsumables(Item item)
    {
        var needed = item.configType switch
        {
            ItemConfigType.Weapon => ItemConfigType.Bullets,
            ItemConfigType.Armor => ItemConfigType.Plate,
            _ => (ItemConfigType?)null,
        };
        if (needed is null) return;
        var c = eConsumableItems.Find(x => x.isEquiped && x.configType == needed);
        if (c is not null) Slots.UnequipConsumable(c);
    }

    /// <summary>Takes off every equipped item of the list.</summary>
    public void UnequipAllItems<T>(List<T> list) where T : Item
    {
        foreach (var item in list.ToList())
            if (item.isEquiped) Unequip(item);
    }

    /// <summary>
    /// Empties the inventory for the start-island tutorial: everything equipped comes off, then tools,
    /// equipables, rings, chests and quest items go. Bullets and plates, the equipped bullets and plate and
    /// the quest-item counts stay. Saving is the caller's.
    /// </summary>
    public void Clear()
    {
        // The bullets and plate stay equipped, so taking the weapon and armour off leaves them on.
        foreach (var list in new IEnumerable<Item>[] { tools, eItems, petRings, outfitRings, chests })
            foreach (var item in list.ToList())
                if (item.isEquiped) Unequip(item, false);
        tools.Clear();
        eItems.Clear();
        petRings.Clear();
        outfitRings.Clear();
        chests.Clear();
        questItems.Clear();
    }

    /// <summary>The count of quest items of a kind; 0 when none was ever added.</summary>
    public int QuestItemCountByKey(ItemConfigType key) => questItemsDictionary.GetValueOrDefault(key);

    // "Replay" item events, sent straight to the analytics SDK.

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string ItemKey(EquipableItem i) => string.Format(Inv, "id_{0}|{1}_{2}_{3}|{4}", i.identifier, i.rarity, i.configType, i.itemClassType, i.level);
    public static string ToolKey(Item i) => string.Format(Inv, "id_{0}|{1}_{2}", i.identifier, i.rarity, i.configType);
    public static string RingKey(Item i) => string.Format(Inv, "id_{0}|", i.identifier) + string.Join("_", i.stats.Select(s => s.statType.ToString()));
    public static string EquipKey(Item i) => string.Format(Inv, "id_{0}|{1}_{2}|{3}", i.identifier, i.rarity, i.configType, i.level);

    private static string ChestKey(Chest c)
    {
        var hero = Service<Player>.Get();
        return string.Format(Inv, "id_{0}|", c.identifier) + string.Join("_", c.loot.Select(l => l.GetData(hero).name));
    }

    private static void Report(string action, string key)
    {
        try
        {
            var hero = Service<Player>.Get();
            if (hero is null || !hero.IsAlive) return;
            var clock = Service<IncomeHelper>.Get();
            var playtime = clock is not null && clock.IsAlive ? clock.PlayTime : 0d;
            // {"Items": {action: {key: {"Playtime", "Position"}}}}, written straight into the event: an item
            // change (every drop) builds no maps for it.
            OutsideServices.Current.AnalyticsSdk.ReportEvent("Replay", (action, key, playtime, hero.Transform.Position), static (w, s) =>
            {
                w.WriteStartObject();
                w.WritePropertyName("Items");
                w.WriteStartObject();
                w.WritePropertyName(s.action);
                w.WriteStartObject();
                w.WritePropertyName(s.key);
                w.WriteStartObject();
                w.WritePropertyName("Playtime");
                JsonValues.WriteNumber(w, s.playtime);
                Span<char> at = stackalloc char[96];
                var p = s.Item4;
                // Number by number: an interpolated text formats each float through a box.
                var n = 0;
                if (SpanText.Append(at, ref n, "(") && SpanText.Append(at, ref n, p.X, "F2") && SpanText.Append(at, ref n, ", ") && SpanText.Append(at, ref n, p.Y, "F2")
                    && SpanText.Append(at, ref n, ", ") && SpanText.Append(at, ref n, p.Z, "F2") && SpanText.Append(at, ref n, ")"))
                    w.WriteString("Position", at[..n]);
                else w.WriteString("Position", string.Format(Inv, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, p.Z));
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteEndObject();
            });
        }
        catch (Exception e)
        {
            // An analytics failure never stops an item change.
            Log.Warning($"Inventory: \"{action}\" not reported: {e.Message}");
        }
    }
}
