using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Game;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Node = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.Hero;

/// <summary>
/// The shipped game, booted headless: the hero, standing by a village stone and then a tree, mines them on
/// its own; the stone and the wood fly to the HUD, the nodes lie spent and come back after their time.
/// </summary>
public sealed class ResourceNodesPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("nodes-play", seed: 5);
    private Engine Engine => _game.Engine;

    public ResourceNodesPlaythroughTests() => _game.Named().BootUntil(_game.HomeLoaded, 120);

    public void Dispose() => _game.Dispose();

    private static Node NodeNamed(string name) => GameObject.Find(name)!.GetComponent<Node>()!;

    private static void Stand(Player hero, Vector3 at)
    {
        if (hero.navMeshAgent is { IsOnNavMesh: true } agent) agent.Warp(at);
        else hero.Transform.Position = at;
    }

    private int FlyingIcons() => GameObject.FindObjectsOfType<FlyingResourceView>().Count(v => v.GameObject.ActiveInHierarchy);

    /// <summary>Plays until <paramref name="node"/> is spent, noting the most icons in flight on the way.</summary>
    private int MineOut(Node node, int maxFrames)
    {
        var flying = 0;
        for (var i = 0; i < maxFrames && !node.IsSpent; i++)
        {
            Engine.RunFrames(1);
            flying = Math.Max(flying, FlyingIcons());
        }
        for (var i = 0; i < 10; i++)
        {
            Engine.RunFrames(1);
            flying = Math.Max(flying, FlyingIcons());
        }
        return flying;
    }

    [Fact]
    public void The_hero_breaks_a_stone_and_fells_a_tree_whose_loot_flies_to_the_hud_and_both_come_back_after_their_time()
    {
        Assert.Null(Engine.ContentError);
        var hero = Service<Player>.Get()!;
        var wallet = ResourcesData.Of(hero)!;
        var data = Service<GameData>.Get()!;
        var clock = (ManualClock)Engine.Clock;
        var stone = NodeNamed("Stone1");
        var tree = NodeNamed("Tree4");
        Assert.Equal((10f, 150f), (stone.baseAmount, stone.respawnTime));
        Assert.Equal(ResourceType.Wood, tree.type);
        Assert.True(stone.states[0].ActiveSelf);
        // Its bar tells the loot, and no health number.
        Assert.Equal(new Cost(ResourceType.Stone, 10f).ToString(), stone.hpBar!.costView!.text);
        Assert.False(stone.hpBar.hp!.GameObject.ActiveSelf);

        // A shovel counts the wood it helps to fell.
        var shovel = new Tool { configType = ItemConfigType.Shovel, tier = 1, level = 1, wrappers = { new StatWrapper(StatType.WoodDamage, StatModType.Flat, 5) } };
        shovel.Init(hero.Inventory!.itemConfig!, 0);
        hero.Inventory.Add(shovel);
        hero.Inventory.Equip(shovel, true);
        Engine.RunFrames(2);

        var stoneBefore = wallet.GetResource(ResourceType.Stone).GetAmount();
        Stand(hero, stone.position + new Vector3(0f, 0f, -1.2f));
        var flying = MineOut(stone, 1800);
        Assert.True(stone.IsSpent, "the hero broke the stone");
        Assert.Equal(stoneBefore + 10f, wallet.GetResource(ResourceType.Stone).GetAmount(), 3);
        Assert.True(flying > 0, "stone icons flew to the HUD");
        Assert.Equal(1, data.choppedStones.Value);
        Assert.True(stone.entity.Has<DisabledTargetMarker>());
        Assert.True(stone.states[2].ActiveSelf && !stone.states[0].ActiveSelf && !stone.states[1].ActiveSelf);
        // Spent, the stone is no target: the hero stands idle by it.
        Engine.RunFrames(120);
        Assert.NotEqual(stone.entity, hero.target);

        var woodBefore = wallet.GetResource(ResourceType.Wood).GetAmount();
        Stand(hero, tree.position + new Vector3(0f, 0f, -0.9f));
        flying = MineOut(tree, 1800);
        Assert.True(tree.IsSpent, "the hero felled the tree");
        Assert.Equal(woodBefore + 10f, wallet.GetResource(ResourceType.Wood).GetAmount(), 3);
        Assert.True(flying > 0, "wood icons flew to the HUD");
        Assert.Equal(1, data.choppedTrees.Value);
        Assert.Equal(10f, shovel.goalsAchieved, 3);

        // Not yet: a second short of the respawn time the stone is still spent.
        clock.AdvanceSeconds(148);
        Engine.RunFrames(5);
        Assert.True(stone.IsSpent);
        clock.AdvanceSeconds(2);
        Engine.RunFrames(60);
        Assert.False(stone.IsSpent);
        Assert.Equal(10f, stone.amount.Value);
        Assert.False(stone.entity.Has<DisabledTargetMarker>());
        Assert.True(stone.states[0].ActiveSelf && !stone.states[2].ActiveSelf);
        Assert.Equal(stone.Transform.LocalScale, Vector3.One);

        // What a node holds is kept on the device under its position.
        var prefs = Engine.GetModule<IPreferenceStore>()!;
        Assert.True(prefs.HasKey(stone.amount.name));
        Assert.False(stone.amount.Cloud);
        Assert.Equal("(5.00, 0.00, 2.00)", stone.positionText);
    }

    [Fact]
    public void Every_shipped_node_stands_alone_and_holds_what_the_balance_gives_its_zone_and_class()
    {
        Assert.Null(Engine.ContentError);
        var nodes = GameObject.FindObjectsOfType<Node>(includeInactive: true).ToList();
        Assert.True(nodes.Count > 100, $"{nodes.Count} nodes");
        Assert.Equal(nodes.Count, nodes.Select(n => n.positionText).Distinct().Count());
        foreach (var n in nodes)
        {
            var b = Dornak.Features.Resources.Source.NodeBalance.Of(n.zoneId, n.hardLevel, 1f, 0f);
            Assert.True(MathF.Abs(b.amount - n.baseAmount) <= 1e-3f * b.amount, $"{n.Name}: {n.baseAmount} for {b.amount}");
            Assert.True(MathF.Abs(b.work - n.baseAmount / n.miningCoef) <= 1e-3f * b.work, $"{n.Name}: work {n.baseAmount / n.miningCoef} for {b.work}");
            Assert.Equal(b.respawnTime, n.respawnTime);
            Assert.Equal(n.type == ResourceType.Stone && n.zoneId > 0 ? 3 : 0, n.maxCount);
        }
        Assert.Contains(nodes, n => n.hardLevel == 2);
    }
}
