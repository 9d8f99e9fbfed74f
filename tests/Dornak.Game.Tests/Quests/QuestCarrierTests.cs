/*
 * Checks how an enemy that carries quest items behaves, from the notice above it to the drop at
 * its death. The constructor builds a config with an entry for the quest item, an inventory for
 * the hero, a registry holding one quest with a goal of three, and an enemy tied to a quested
 * spawner. The tests then vary quest state, held items and health, and read the answer from
 * QuestNotifSystem or from the inventory count after DropLoot. Pending drops live in the static
 * QuestDrops.TempLoot, outside the world built here, so Dispose empties it separately.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Quests;
using Dornak.Game.Tests.Enemies;
using Dornak.Game.Tests.ItemModel;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Quests;

/// <summary>Carrier enemies: their notice and the quest items their deaths drop.</summary>
public sealed class QuestCarrierTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    private readonly Inventory _inventory;
    private readonly Quest _quest = new() { questKey = ItemConfigType.Quest_1, itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_1, 3) } };
    private readonly QuestsData _data;
    private readonly EnemySpawner _spawner;
    private readonly Enemy _enemy;
    private readonly Behaviour _notice;

    public QuestCarrierTests()
    {
        // The inventory needs the quest entry in its config before OnAwake, and the hero must have
        // the inventory before a drop can be credited to it.
        var config = ItemFixture.Config();
        config.questData[ItemConfigType.Quest_1] = new ItemData { name = "item_quest" };
        _inventory = new Inventory { itemConfig = config };
        _inventory.OnAwake();
        var hero = _w.H.AddHero();
        hero.inventory = _inventory;
        _data = new QuestsData { quests = { _quest } };
        _data.Init();
        _spawner = _w.AddSpawner(new Vector3(5, 0, 5));
        _spawner.isQuested = true;
        _spawner.questSet = new QuestSet { type = ItemConfigType.Quest_1 };
        _enemy = _w.AddEnemy(_spawner, new Vector3(5, 0, 5));
        _notice = new GameObject("Notice").AddComponent<MeshRenderer>();
        _enemy.questNotifs.Add(_notice);
    }

    public void Dispose()
    {
        QuestDrops.ClearTempLoot();
        _w.Dispose();
    }

    /// <summary>
    /// Adds n separate items, so the held count rises by n.
    /// </summary>
    private void Give(int n)
    {
        for (var i = 0; i < n; i++) _inventory.Add(new Features.Equipment.Scripts.QuestItem { configType = ItemConfigType.Quest_1 }, _inventory.questItems);
    }

    [Fact]
    public void The_notice_shows_only_while_the_quest_runs_the_enemy_lives_and_the_goal_is_not_held()
    {
        Assert.False(QuestNotifSystem.Shown(_enemy, _data, _inventory));
        _quest.Start();
        Assert.True(QuestNotifSystem.Shown(_enemy, _data, _inventory));
        Give(2);
        Assert.True(QuestNotifSystem.Shown(_enemy, _data, _inventory));
        Give(1);
        Assert.False(QuestNotifSystem.Shown(_enemy, _data, _inventory));
        // One item is taken away again so that two of three are held; the goal no longer hides the
        // notice, and zero health alone must do it.
        _inventory.Remove(_inventory.questItems[0], _inventory.questItems);
        _enemy.stats.currentHealth = 0f;
        Assert.False(QuestNotifSystem.Shown(_enemy, _data, _inventory));
    }

    [Fact]
    public void The_system_switches_the_notice_of_marked_enemies()
    {
        var systems = EcsModule.For(_w.Engine).CreateSystems("", "quests").Add(new QuestNotifSystem { questsData = _data }).Start();
        // The system works on marked entities, so the marker has to be there before the first
        // frame.
        _enemy.entity.Replace(new QuestedMarker());
        _w.Frame();
        Assert.False(_notice.Enabled);
        _quest.Start();
        _w.Frame();
        Assert.True(_notice.Enabled);
        systems.Dispose();
    }

    [Fact]
    public void Pending_drops_go_with_the_scene_that_held_their_pickups()
    {
        var systems = EcsModule.For(_w.Engine).CreateSystems("", "quests").Add(new QuestNotifSystem { questsData = _data }).Start();
        // The entry is written directly, without a kill, to show that disposing the systems is
        // what empties the table.
        QuestDrops.TempLoot[ItemConfigType.Quest_1] = 2;

        systems.Dispose();

        // Otherwise two pickups that no longer exist would stop every later drop of a goal of three.
        Assert.Empty(QuestDrops.TempLoot);
    }

    /// <summary>
    /// A drop needs lying plus held to be below three: 1 + 1 = 2 drops one more, while 2 + 1 and 0
    /// + 3 already reach the goal and drop nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(0, 3, 0)]
    public void With_a_goal_of_three_a_kill_drops_while_held_and_lying_items_fall_short(int lying, int held, int dropped)
    {
        _quest.Start();
        Give(held);
        if (lying > 0) QuestDrops.TempLoot[ItemConfigType.Quest_1] = lying;

        _enemy.DropLoot();

        // Without a pickup template the drop is credited at once.
        Assert.Equal(held + dropped, Quest.CountHeld(_inventory, ItemConfigType.Quest_1));
    }
}
