/*
 * Works in two stages on the preference store in the folder given as the second argument. The
 * first sets up an engine, loads the item configuration and inventory, adds one or more items to
 * several lists, and ends frames so the changes are committed. It then prints one labelled line
 * per list plus the identifier counter, closing with "ready", which tells a reader that the
 * expected state is complete. The second stage changes items and wood with no frame after them,
 * then blocks on standard input.
 */
using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using ResourceNode = Dornak.Features.Resources.Source.Resource;

// A game process that the inventory tests kill on purpose: it changes the inventory of the shipped item
// configuration the way play does, lets the frame end (the store commits), prints what the store must
// now hold, changes more without a frame end, and waits to be killed.
//   inventory DIR
if (args.Length != 2 || args[0] != "inventory") return 64;
var dir = args[1];
// Standard output is read as data, so console logging is taken off before the engine can write to
// it.
Log.RemoveSinks<ConsoleLogSink>();
TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
using var engine = new Engine(new EngineOptions
{
    ManualRealtime = true,
    Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
    ContentRoot = ContentPaths.Resolve(null),
});
// The store goes in before the inventory is started below, so its reads and writes use this
// folder.
SqlitePreferenceStore.Install(engine, dir);
var content = ContentDatabase.For(engine);
var config = content.GetAsset<ItemConfig>("ItemConfig");
Service<ItemConfig>.Set(config);
var inventory = content.GetAsset<Inventory>("Inventory");
new GameObject("Hero").AddComponent<Player>();
// The inventory is driven by hand here, so its two start-up calls come in this order, after the
// configuration and the hero exist.
inventory.OnAwake();
inventory.OnStart();
engine.Frame(1f / 60f);

inventory.Add(new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = ItemClassType.Fire, rarity = Rarity.Epic, level = 12 }, inventory.eItems);
inventory.Add(new EquipableItem { configType = ItemConfigType.Armor, itemType = ItemType.Armor, rarity = Rarity.Rare, level = 3 }, inventory.eItems);
inventory.Add(new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, level = 1 }, inventory.eItems);
var shovel = new Tool { configType = ItemConfigType.Shovel, tier = 2, level = 1 };
inventory.Add(shovel, inventory.tools);
// A fixed seed gives both ring generators the same rolls on every run.
var random = new RandomSource(3);
inventory.Add(new OutfitRingGenerator().GenerateRing(6, config, random), inventory.outfitRings);
inventory.Add(PetRingGenerator.GenerateRing(0, true, Rarity.Epic, -1, config, random), inventory.petRings);
inventory.Add(new ConsumableEquipableItem
{
    configType = ItemConfigType.Bullets, itemType = ItemType.Bullets, itemClassType = ItemClassType.Fire, count = 40, level = 1,
    wrappers = { new StatWrapper(StatType.Attack, StatModType.PercentAdd, 10, "%") },
}, inventory.eConsumableItems);
// Two quest items of the same type are added and the first is removed, so a removal is among the
// committed changes.
var used = new QuestItem { configType = ItemConfigType.Quest_2 };
inventory.Add(used, inventory.questItems);
inventory.Add(new QuestItem { configType = ItemConfigType.Quest_2 }, inventory.questItems);
inventory.Remove(used, inventory.questItems);
engine.Frame(1f / 60f);
// The wood is raised after the items' frame has ended, so it needs the next frame for its own
// commit.
ResourceNode.RaiseMinedResources(ResourceType.Wood, 130);
engine.Frame(1f / 60f);

Console.WriteLine("tools " + Inventory.FormatList(inventory.tools));
Console.WriteLine("equipables " + Inventory.FormatList(inventory.eItems));
Console.WriteLine("rings " + Inventory.FormatList(inventory.outfitRings));
Console.WriteLine("petrings " + Inventory.FormatList(inventory.petRings));
Console.WriteLine("consumables " + Inventory.FormatList(inventory.eConsumableItems));
Console.WriteLine("quest " + Inventory.FormatList(inventory.questItems));
Console.WriteLine("identifier " + inventory.currentIdentifier.Value.ToString(CultureInfo.InvariantCulture));
Console.WriteLine("ready");
// A killed process gets no flush at exit, so the lines are pushed out now.
Console.Out.Flush();

// Never committed: the kill comes first.
inventory.Add(new EquipableItem { configType = ItemConfigType.Boots, itemType = ItemType.Boots, level = 1 }, inventory.eItems);
ResourceNode.RaiseMinedResources(ResourceType.Wood, 1000);
// Blocks until the kill; a line or the end of input would instead let the process exit normally.
Console.In.ReadLine();
return 0;
