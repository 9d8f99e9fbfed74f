using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Quests;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using GroundLoot = Dornak.Features.Enemies.Scripts.Loot;
using InventoryQuestItem = Dornak.Features.Equipment.Scripts.QuestItem;

namespace Dornak.Game.Tests.Progression;

/// <summary>
/// The shipped game, booted headless and played: the hero stands at the relic shrines of zones 1 and 2 and kills the
/// carrier wolves of zone 1, which wear their notice and drop quest items only until the goal is covered; the items
/// show in the inventory's quest list, and the console's "Quests" group starts and finishes the quests, taking the
/// goal items and paying the rewards. A game killed right after a finish comes back with the quest finished and the
/// items gone.
/// </summary>
public sealed class QuestsPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("quests-play", new BootOptions { Seed = 62, Language = "English" });
    private Engine Engine => _game.Engine;

    public QuestsPlaythroughTests() => _game.Boot(240);

    public void Dispose() => _game.Dispose();

    private static Player Hero => Service<Player>.Get()!;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static int Held(ItemConfigType t) => Quest.CountHeld(Inventory, t);
    private static Quest QuestOf(ItemConfigType t) => QuestsData.Instance!.GetQuestsDataByKey(t)!;

    private void WarpHero(Vector3 at)
    {
        Hero.navMeshAgent!.Warp(at);
        Engine.RunFrames(2);
    }

    private static Vector3 At(string objectName) => GameObject.Find(objectName)!.Transform.Position;

    private static List<Enemy> Living(EnemySpawner spawner) =>
        spawner.spawnedEnemies.Where(e => e.IsAlive && e.Has<EnemyComponent>()).Select(e => e.Get<EnemyComponent>().enemy)
            .Where(e => e is { IsAlive: true } && e.stats.currentHealth > 0f).ToList();

    private static bool NoticeShown(Enemy e) => e.questNotifs.All(n => n.Enabled);

    [Fact]
    public void Quest_items_come_from_shrines_and_carriers_until_the_goal_and_the_console_finishes_the_quests()
    {
        Hero.immortality = true;
        var wallet = ResourcesData.Current!;

        // The relic shrines: stand at each while its timer fills.
        _game.Console("Start Quest_2");
        Assert.True(QuestOf(ItemConfigType.Quest_2).IsRunning);
        WarpHero(At("Zone1 Relic Shrine"));
        Assert.True(_game.RunUntil(() => Held(ItemConfigType.Quest_2) == 1, 400));
        var shrine = GameObject.Find("Zone1 Relic Shrine")!.GetComponent<QuestObject>()!;
        Assert.All(shrine.questNotifs, n => Assert.False(n.Enabled));
        WarpHero(At("Zone2 Relic Shrine"));
        Assert.True(_game.RunUntil(() => Held(ItemConfigType.Quest_2) == 2, 400));
        Assert.True(QuestOf(ItemConfigType.Quest_2).CanFinish());

        // The carrier wolves of zone 1: their notice only while the quest runs and wants items.
        var carriers = GameObject.Find("Zone1 Wolf 1")!.GetComponent<EnemySpawner>()!;
        WarpHero(At("Zone1 Relic Shrine"));
        Assert.True(_game.RunUntil(() => Living(carriers).Count > 0, 300));
        Engine.RunFrames(2);
        Assert.All(Living(carriers), e => Assert.False(NoticeShown(e)));
        _game.Console("Start Quest_1");
        Assert.All(Living(carriers), e => Assert.True(NoticeShown(e)));

        var kills = 0;
        while (Held(ItemConfigType.Quest_1) < 3 && kills < 30)
        {
            if (Living(carriers).Count == 0) carriers.RespawnAll();
            Assert.True(_game.RunUntil(() => Living(carriers).Count > 0, 600));
            var wolf = Living(carriers)[0];
            wolf.ApplyDamage(1e9f, DamageType.Normal, null);
            kills++;
            Assert.False(NoticeShown(wolf) && wolf.stats.currentHealth > 0f);
            // The drop lands by the body: walk onto it.
            Assert.True(_game.RunUntil(() => GameObject.FindObjectsOfType<GroundLoot>().Any(l => l.lootable is Features.Loot.ItemLoot { item: InventoryQuestItem }), 120));
            foreach (var loot in GameObject.FindObjectsOfType<GroundLoot>().Where(l => l.lootable is Features.Loot.ItemLoot { item: InventoryQuestItem }))
            {
                WarpHero(loot.Transform.Position);
                Assert.True(_game.RunUntil(() => !loot.IsAlive, 240));
            }
            _game.Press(Key.Escape, 5);
        }
        Assert.Equal(3, Held(ItemConfigType.Quest_1));
        Assert.Equal(3, kills);
        Assert.Empty(QuestDrops.TempLoot);

        // The goal is covered: no notice, and a further kill drops no quest item.
        carriers.RespawnAll();
        Assert.True(_game.RunUntil(() => Living(carriers).Count > 0, 600));
        Engine.RunFrames(2);
        Assert.All(Living(carriers), e => Assert.False(NoticeShown(e)));
        Living(carriers)[0].ApplyDamage(1e9f, DamageType.Normal, null);
        _game.RunFrames(120);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<GroundLoot>(), l => l.lootable is Features.Loot.ItemLoot { item: InventoryQuestItem });
        Assert.Equal(3, Held(ItemConfigType.Quest_1));

        // The console finishes both: the goal items go, the rewards come.
        var gold = wallet[ResourceType.Gold];
        var wood = wallet[ResourceType.Wood];
        _game.Console("Finish Quest_1");
        _game.Console("Finish Quest_2");
        Assert.True(QuestOf(ItemConfigType.Quest_1).QuestFinished.Value);
        Assert.True(QuestOf(ItemConfigType.Quest_2).QuestFinished.Value);
        Assert.Equal(0, Held(ItemConfigType.Quest_1));
        Assert.Equal(0, Held(ItemConfigType.Quest_2));
        Assert.Equal(gold + 200f, wallet[ResourceType.Gold]);
        Assert.Equal(wood + 100f, wallet[ResourceType.Wood]);
    }

    [Fact]
    public void The_main_quest_needs_the_smith_then_pays_its_key_which_opens_the_gate_and_drops_its_ring_at_the_hero()
    {
        Hero.immortality = true;
        var gate = GameObject.Find("Quest Gate")!.GetComponent<QuestMainObject>()!;
        var banner = GameObject.Find("Quest Banner")!.Transform.GetChild(0).GameObject;
        Assert.False(banner.ActiveSelf);
        _game.Console("Start main quest");
        Engine.RunFrames(2);
        Assert.True(banner.ActiveSelf);
        _game.Console("Give goal items: main quest");
        Assert.Equal(1, Held(ItemConfigType.Quest_Main));
        _game.Console("Finish main quest");
        Assert.False(QuestOf(ItemConfigType.Quest_Main).QuestFinished.Value);

        var crates = GameObject.Find("Quest Crates")!.Transform.GetChild(0).GameObject;
        Assert.True(crates.ActiveSelf);
        ABuilding.Find("Smith")!.BuildFree();
        Engine.RunFrames(2);
        Assert.False(crates.ActiveSelf);
        var rings = Inventory.outfitRings.Count;
        _game.Console("Finish main quest");

        Assert.True(QuestOf(ItemConfigType.Quest_Main).QuestFinished.Value);
        Assert.Equal(0, Held(ItemConfigType.Quest_Main));
        Assert.Equal(1, Held(ItemConfigType.Quest_Reward_1));
        Assert.True(gate.Opened);
        Assert.False(gate.closedState!.ActiveSelf);
        Engine.RunFrames(2);
        Assert.False(banner.ActiveSelf);
        // The ring lies at the hero's feet and reaches the inventory when touched.
        Assert.True(_game.RunUntil(() => Inventory.outfitRings.Count == rings + 1, 300));
    }

    [Fact]
    public void The_quest_tree_gives_its_item_when_mined_out_and_its_wood_counts_toward_the_resource_goal()
    {
        _game.Console("Start Quest_3");
        var treeQuest = GameObject.FindObjectsOfType<QuestObject>().Single(o => o.isResource);
        var tree = treeQuest.resource!;
        Assert.StartsWith("Zone2 Tree", tree.Name);
        Assert.Equal(ResourceType.Wood, tree.type);

        tree.ApplyDamage(1e9f, DamageType.Normal, null);
        Engine.RunFrames(2);

        Assert.Equal(1, Held(ItemConfigType.Quest_3));
        Assert.All(treeQuest.questNotifs, n => Assert.False(n.Enabled));
        var mined = Assert.Single(QuestOf(ItemConfigType.Quest_3).ResourceProgress.Value);
        Assert.True(mined.amount > 0f);
    }

    [Fact]
    public void A_game_killed_right_after_a_finish_comes_back_with_the_quest_finished_and_its_items_gone()
    {
        _game.Console("Start Quest_2");
        _game.Console("Give goal items: Quest_2");
        Assert.Equal(2, Held(ItemConfigType.Quest_2));
        _game.Console("Finish Quest_2", 0);
        // The store commits at the end of the frame; the copy is what a game killed then finds.
        Engine.RunFrames(2);
        var killed = _game.CopyCommittedData();

        using var again = new BootedGame("quests-killed", new BootOptions { Seed = 62, Language = "English", DataDir = killed, DeleteDataOnDispose = true });
        again.Boot(240);

        Assert.True(QuestsData.Instance!.GetQuestsDataByKey(ItemConfigType.Quest_2)!.QuestFinished.Value);
        Assert.Equal(0, Quest.CountHeld(Service<Inventory>.Get(), ItemConfigType.Quest_2));
    }
}
