using Dornak.Features.Attack.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// Debug console actions for items ("Items" group): pick a kind, class, rarity and level (the tier of a
/// tool, the building level of an outfit ring), create the item and see its stats, goals and prices.
/// </summary>
public class ItemsDebugActions : Behaviour
{
    public const string Group = "Items";
    /// <summary>The notice's key: its text is the style variable <see cref="InfoVariable"/>, so a built text shows as it is.</summary>
    public const string NoticeKey = "items_notice";
    public const string InfoVariable = "info";

    /// <summary>The text shown last.</summary>
    public static string shown { get => Statics.Shown; set => Statics.Shown = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public string Shown = "";
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>The kinds the console can make, with their slot kind.</summary>
    public static readonly (ItemConfigType config, ItemType type)[] Kinds =
    {
        (ItemConfigType.Weapon, ItemType.Weapon), (ItemConfigType.Armor, ItemType.Armor), (ItemConfigType.Helmet, ItemType.Helmet),
        (ItemConfigType.Wear, ItemType.Wear), (ItemConfigType.Gloves, ItemType.Gloves), (ItemConfigType.Boots, ItemType.Boots),
        (ItemConfigType.Bullets, ItemType.Bullets), (ItemConfigType.Plate, ItemType.Plate), (ItemConfigType.Chest, ItemType.None),
        (ItemConfigType.Quest_1, ItemType.None),
        (ItemConfigType.Shovel, ItemType.None), (ItemConfigType.Crowbar, ItemType.None),
        (ItemConfigType.FishingRod, ItemType.FishingRod), (ItemConfigType.FishingBait, ItemType.FishingBait),
    };

    /// <summary>The ring kinds after the item kinds in the "Item kind" list.</summary>
    public static readonly string[] RingKinds = { "OutfitRing", "PetRing" };

    /// <summary>The tiers the shipped configuration has for fishing tools.</summary>
    public const int FishingTiers = 5;

    public DebugEnumeration kind = null!;
    public DebugEnumeration itemClass = null!;
    public DebugEnumeration rarity = null!;
    public DebugNumber level = null!;
    public DebugNumber tier = null!;
    public DebugEnumeration petClass = null!;
    public DebugFlag heroRing = null!;
    /// <summary>The item made last.</summary>
    public Item? current;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        kind = console.AddEnumeration("Item kind", Kinds.Select(k => k.config.ToString()).Concat(RingKinds).ToList());
        itemClass = console.AddEnumeration("Item class", Enum.GetNames<ItemClassType>());
        rarity = console.AddEnumeration("Item rarity", Enum.GetNames<Rarity>());
        level = console.AddNumber("Item level", 1, 1, 200, 1);
        tier = console.AddNumber("Tool tier", 1, 1, ToolBalance.MaxTier, 1);
        petClass = console.AddEnumeration("Pet class", new[] { "Random" }.Concat(Enum.GetNames<PetClassType>()).ToList());
        heroRing = console.AddFlag("Hero ring", false);
        console.AddAction("Create item", () => Show(Create()), Group);
        console.AddAction("Show item", () => { if (current is not null) Show(current); }, Group);
        console.AddAction("Add item to inventory", () => AddToInventory(), Group);
        console.AddAction("Show inventory", ShowInventory, Group);
    }

    /// <summary>Makes the chosen item and sets it up from the item configuration.</summary>
    public Item? Create()
    {
        var config = Service<ItemConfig>.Get();
        if (config is null)
        {
            Log.Warning("Items: there is no item configuration");
            return null;
        }
        var r = (Rarity)rarity.Index;
        var c = (ItemClassType)itemClass.Index;
        var l = Math.Max(1, (int)level.Value);
        if (kind.Index >= Kinds.Length)
        {
            // Rings come out of their generators, set up already.
            Item ring = kind.Index - Kinds.Length == 0
                ? new OutfitRingGenerator().GenerateRing(l, config, Engine.Current.Random)
                : PetRingGenerator.GenerateRing(0, heroRing.Value, r, petClass.Index - 1, config, Engine.Current.Random);
            current = ring;
            return ring;
        }
        var (configType, type) = Kinds[kind.Index];
        var t = Math.Clamp((int)tier.Value, 1, type is ItemType.FishingRod or ItemType.FishingBait ? FishingTiers : ToolBalance.MaxTier);
        Item item = configType switch
        {
            ItemConfigType.Shovel or ItemConfigType.Crowbar or ItemConfigType.FishingRod or ItemConfigType.FishingBait => new Tool
            {
                configType = configType, itemType = type, tier = t, level = 1,
                wrappers = { new StatWrapper(configType == ItemConfigType.Crowbar ? StatType.StoneDamage : configType == ItemConfigType.Shovel ? StatType.WoodDamage : StatType.FishingSkill, StatModType.Flat, 5 * t) },
            },
            ItemConfigType.Bullets or ItemConfigType.Plate => new ConsumableEquipableItem
            {
                configType = configType, itemType = type, itemClassType = c, rarity = r, level = l, count = 50,
                wrappers = { new StatWrapper(type == ItemType.Bullets ? StatType.Attack : StatType.Defense, StatModType.PercentAdd, 5 * ((int)r + 1), "%") },
            },
            ItemConfigType.Chest => new Chest { configType = configType, rarity = r, level = l, id = 1, openingTime = 3600 },
            ItemConfigType.Quest_1 => new QuestItem { configType = configType, rarity = r, level = l, maxLevel = Item.NoMaximumLevel },
            _ => new EquipableItem { configType = configType, itemType = type, itemClassType = c, rarity = r, level = l },
        };
        // Levels above the rarity's maximum are kept at it.
        if (item is EquipableItem and not ConsumableEquipableItem and not Tool) item.level = Math.Min(l, Utils.Balance.Items.GetMaxLevel(r));
        try
        {
            item.Init(config, 0);
        }
        catch (ItemConfigException e)
        {
            Log.Warning("Items: " + e.Message);
            return null;
        }
        current = item;
        return item;
    }

    /// <summary>
    /// Puts the item made last into the inventory (which gives it its identifier and equips it when a slot
    /// is free); an item already added, or none yet, is made anew first.
    /// </summary>
    public Item? AddToInventory()
    {
        var inventory = Service<Inventory>.Get();
        if (inventory is null)
        {
            Log.Warning("Items: there is no inventory");
            return null;
        }
        if (current is null || current.identifier != 0) Create();
        if (current is null) return null;
        var item = current;
        inventory.Add(item);
        Show(item);
        return item;
    }

    /// <summary>One line per item of every list.</summary>
    public static string DescribeInventory(Inventory inventory)
    {
        var lines = new List<string>();
        foreach (var list in new IEnumerable<Item>[]
                 {
                     inventory.eItems, inventory.eConsumableItems, inventory.tools, inventory.outfitRings, inventory.petRings,
                     inventory.chests, inventory.questItems,
                 })
            lines.AddRange(list.Select(ItemInfo.Line));
        return lines.Count == 0 ? ItemInfo.L("items_inventory_empty") : string.Join("\n", lines);
    }

    private static void ShowInventory()
    {
        if (Service<Inventory>.Get() is not { } inventory) return;
        Notice(DescribeInventory(inventory));
    }

    private static void Show(Item? item)
    {
        if (item is null) return;
        Notice(ItemInfo.Describe(item));
    }

    private static void Notice(string text)
    {
        shown = text;
        Log.Info("Items: " + text.Replace('\n', '|'));
        if (Service<NoticeWindow>.Get() is not { } notice) return;
        notice.styleContext?.DeclareVariable(InfoVariable, text);
        notice.Open(NoticeKey);
    }
}
