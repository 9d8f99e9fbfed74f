/*
 * Builds the shared setting for quest tests on top of HeroWorld: a config with quest and ring
 * entries, an inventory using it, and a hero who owns that inventory. Tests put items in with
 * Give, count them with Held and advance time with Frame. Disposing it disposes the HeroWorld
 * beneath.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Quests;
using Dornak.Game.Tests.ItemModel;
using Dornak.Game.Tests.Hero;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using QuestGoal = Dornak.Features.Quests.QuestItem;

namespace Dornak.Game.Tests.Quests;

/// <summary>A wallet, a hero with an inventory whose configuration knows the island quest items and a ring.</summary>
public sealed class QuestWorld : IDisposable
{
    public HeroWorld H { get; } = new();
    public WalletWorld W => H.W;
    public Inventory Inventory { get; }
    public Player Hero { get; }

    public QuestWorld()
    {
        var config = ItemFixture.Config();
        // Types left out of this list have no quest entry, which tests use to provoke the
        // missing-entry case.
        foreach (var t in new[] { ItemConfigType.Quest_Main, ItemConfigType.Quest_1, ItemConfigType.Quest_2, ItemConfigType.Quest_3, ItemConfigType.Quest_Reward_1 })
        {
            var data = new ItemData { name = "item_" + t };
            data.icons[ItemClassType.None] = "quest_" + t;
            // The Fire icon differs from the plain one, so a test can tell which class an item was
            // made with.
            data.icons[ItemClassType.Fire] = "quest_fire_" + t;
            config.questData[t] = data;
        }
        var ring = new ItemData { name = "Quest ring", type = ItemType.Ring };
        ring.icons[ItemClassType.Fire] = "ring_fire";
        config.itemData[ItemConfigType.Ring] = ring;
        Inventory = new Inventory { itemConfig = config };
        // Runs after itemConfig is set, so the inventory wakes with its configuration in place.
        Inventory.OnAwake();
        Hero = H.AddHero();
        Hero.inventory = Inventory;
    }

    public ItemConfig Config => Inventory.itemConfig!;

    public void Give(ItemConfigType type, int n = 1)
    {
        // A new object is added on each pass, so n items are n list entries and not one stack.
        for (var i = 0; i < n; i++) Inventory.Add(new Features.Equipment.Scripts.QuestItem { configType = type }, Inventory.questItems);
    }

    public int Held(ItemConfigType type) => Quest.CountHeld(Inventory, type);

    public static QuestGoal Goal(ItemConfigType type, int count) => new() { itemType = type, count = count };

    public void Frame() => H.Frame();

    public void Dispose() => H.Dispose();
}
