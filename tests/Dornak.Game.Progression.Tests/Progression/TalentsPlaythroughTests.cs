/*
 * Plays the talent tree of a booted game through clicks, console commands and raw pointer input.
 * The static helpers look up the running game's hero, tree and wallet at each use, so they mean
 * something only while a game from Boot is alive. One test buys three talents, disposes the game
 * and boots a second one over the same data directory, which must restore the same bonuses and
 * colours. The other works on the tree's container alone: pivot, wheel zoom between two limits,
 * and dragging. Dispose removes the directory once the test is over.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Talents;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Progression;

/// <summary>
/// The shipped game, booted headless: the player opens the talent tree from the "More" menu, buys talents whose
/// children unlock and whose lines take the branch's colour, and after a restart finds each bought bonus on the hero once.
/// </summary>
public sealed class TalentsPlaythroughTests : IDisposable
{
    /// <summary>
    /// A field rather than a local of Boot, so both boots of the restart test read and write the
    /// same directory. xUnit creates a new instance of the class for each test.
    /// </summary>
    private readonly string _dir = BootedGame.NewDataDir("talents-play");

    public void Dispose()
    {
        // An IOException, for example from a file still held open, is swallowed so that cleanup
        // cannot fail a finished test. Other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot() => new BootedGame("talents-play", new BootOptions { DataDir = _dir, Seed = 62, Language = "English" }).Boot(120);

    /// <summary>
    /// These are properties, not cached fields: after the restart the same names must reach the
    /// second game's objects.
    /// </summary>
    private static Player Hero => Service<Player>.Get()!;
    private static GraphView Tree => GraphView.Current!;
    private static ResourcesData Wallet => ResourcesData.Current!;

    /// <summary>
    /// Single throws when the label has no view or more than one, so a lookup also proves the label
    /// is unique among the views.
    /// </summary>
    private static GraphNodeView View(string label) => Tree.views.Single(v => v.nodeData!.label == label);

    /// <summary>
    /// Flattens the modifiers of all the hero's stats and keeps those whose source is "Talents".
    /// Sorting by type and then value makes the lists of two boots comparable whatever order the
    /// modifiers were attached in, and a bonus applied twice shows up as an extra entry.
    /// </summary>
    private static List<(StatType, float)> TalentBonuses() =>
        Hero.PlayerStats.stats.Values.SelectMany(s => s.StatModifiers).Where(m => m.SourceName == "Talents")
            .Select(m => (m.StatType, m.Value)).OrderBy(t => t.StatType).ThenBy(t => t.Value).ToList();

    /// <summary>
    /// Buys as a player does, with one click on the node and one on the upgrade window's button.
    /// The node must be open and affordable beforehand; afterwards it is bought and the window is
    /// hidden again, ready for the next purchase.
    /// </summary>
    private static void Buy(BootedGame game, string label)
    {
        var view = View(label);
        Assert.Equal(GraphNodeView.NodeTap.Open, view.Tap);
        game.Click(view.button!, 30);
        var upgrade = Service<UpgradeNodeWindow>.Get()!;
        Assert.True(upgrade.IsVisible);
        // The window is a single service reused for every node, so being visible is not enough: it
        // must show the node just clicked.
        Assert.Same(view.nodeData, upgrade.node);
        Assert.True(upgrade.upgradeButton!.interactable);
        game.Click(upgrade.upgradeButton, 30);
        Assert.True(view.nodeData!.bought);
        Assert.False(upgrade.IsVisible);
    }

    [Fact]
    public void A_player_buys_talents_whose_children_unlock_and_lines_take_the_branch_colour_and_finds_them_after_a_restart()
    {
        // Declared outside the using block so that the list outlives the first game and can be
        // compared with what the second one loads.
        List<(StatType, float)> bought;
        using (var game = Boot())
        {
            // Built from the first frame, before the window is ever opened: the root and its five branches, every node a view.
            Assert.Equal(Tree.graphNodesData!.saved.DepthFirst().Count(), Tree.views.Count);
            // The baseline is empty, so the bonuses counted later can only come from the purchases
            // below.
            Assert.Empty(TalentBonuses());
            game.Console("Add resources");
            var upgraded = 0;
            // Ends at 3: the root, attack_1 and the first child of attack_1.
            UpgradeNodeWindow.Upgraded += () => upgraded++;
            game.OpenFromMore("Talents");
            Assert.True(Tree.IsVisible);
            // Read after the resources are added and before any purchase, so that the label can be
            // expected to show exactly 5 less once the root is bought.
            var medals = Wallet[ResourceType.ArenaMedal];
            Assert.Equal(medals.Format(), Tree.resViewMedal!.text!.text);

            // A locked node warns, and only once while the warning runs.
            var head = View("attack_1");
            Assert.Equal(GraphNodeView.NodeTap.Warn, head.Tap);
            Assert.True(head.imgBlock!.GameObject.ActiveSelf);
            // Only a short run of 2 follows each click, so the second click lands while the
            // warning is still on. The 240 frames afterwards outlast it.
            game.Click(head.button!, 2);
            Assert.True(Tree.isWarning);
            game.Click(head.button!, 2);
            Assert.True(Tree.isWarning);
            game.RunFrames(240);
            Assert.False(Tree.isWarning);
            Assert.False(Service<UpgradeNodeWindow>.Get()!.IsVisible);

            // The root is affordable and pulses; buying it unlocks the five branch heads at once.
            Assert.True(View("root").Pulsing);
            Assert.True(Tree.CheckCanUpgrade());
            Buy(game, "root");
            Assert.All(Tree.graphNodesData.saved.nextNodes, n => Assert.Equal(GraphNodeView.NodeTap.Open, View(n.nodeData.label).Tap));
            Assert.False(head.imgBlock.GameObject.ActiveSelf);
            Assert.Equal(Tree.graphNodesData.UnlockColor(TypeNode.Attack), head.frameIcon!.color);
            Assert.Equal((medals - 5).Format(), Tree.resViewMedal.text.text);

            // Buying the attack branch's head colours its line and frame and unlocks its two children.
            var line = Tree.curveDrawer!.lineConnections["attack_1"];
            // Lines are looked up by the label of the node they lead to. Unlocking has already
            // changed the head's frame, but its line keeps the plain connection colour until the
            // node is bought.
            Assert.Equal(Tree.curveDrawer.connectionColor, line.color);
            Assert.Equal(60, line.points.Count);
            Buy(game, "attack_1");
            var branch = Tree.graphNodesData.BoughtColor(TypeNode.Attack);
            Assert.Equal(branch, line.color);
            Assert.Equal(branch, head.frameIcon.color);
            Assert.False(head.button!.interactable);
            Assert.False(head.Pulsing);
            var children = Tree.graphNodesData.GetGraphNode("attack_1")!.nextNodes;
            Assert.Equal(2, children.Count);
            Assert.All(children, c => Assert.True(c.nodeData.unlocked));
            // The child is unlocked but not yet bought, so its line must not have taken the branch
            // colour along with its parent's.
            Assert.Equal(Tree.curveDrawer.connectionColor, Tree.curveDrawer.lineConnections[children[0].nodeData.label].color);
            Buy(game, children[0].nodeData.label);
            Assert.Equal(3, upgraded);

            // What is left is counted against the medals held: with none, nothing pulses and nothing can be bought.
            Wallet.Add(ResourceType.ArenaMedal, -Wallet[ResourceType.ArenaMedal], "Test");
            // Called by hand once the balance is down to zero, so the pulsing checked below is
            // judged against the empty wallet.
            Tree.CheckUnlockNodes();
            Assert.False(Tree.CheckCanUpgrade());
            Assert.All(Tree.views, v => Assert.False(v.Pulsing));
            bought = TalentBonuses();
            Assert.Equal(3, bought.Count);
        }

        using (var game = Boot())
        {
            // The lists are compared element by element, so a bonus that is lost, or applied a
            // second time on loading, fails here.
            Assert.Equal(bought, TalentBonuses());
            Assert.True(View("attack_1").nodeData!.bought);
            Assert.Equal(Tree.graphNodesData!.BoughtColor(TypeNode.Attack), Tree.curveDrawer!.lineConnections["attack_1"].color);
        }
    }

    [Fact]
    public void The_wheel_zooms_within_the_limits_about_the_pointer_and_a_drag_stops_at_its_limit()
    {
        using var game = Boot();
        game.OpenFromMore("Talents");
        var container = Tree.container!;
        Assert.Equal(new Vector3(0.3f, 0.3f, 0.3f), container.Transform.LocalScale);
        var before = container.ScreenRect;
        // Moving a pivot alone would shift the rectangle by the pivot's change times its size.
        // SetPivot must offset the position to match, so the corner has to stay put to one decimal
        // place.
        GraphView.SetPivot(container, new Vector2(0.25f, 0.75f));
        game.RunFrames(1);
        Assert.Equal(before.x, container.ScreenRect.x, 1);
        Assert.Equal(before.y, container.ScreenRect.y, 1);

        var input = InputState.Of(game.Engine);
        // The pointer rests over the middle of the panel's parent, so the wheel input that follows
        // is aimed at the tree.
        input.SetMouseRaw(container.ParentRectTransform!.ScreenRect.center);
        // The 40 notches are more than the range needs, and the zoom must then equal its upper
        // limit exactly instead of passing it. The 80 notches down afterwards have to cross the
        // whole range to the lower limit.
        for (var i = 0; i < 40; i++)
        {
            input.AddWheelRaw(new Vector2(0, 1));
            game.RunFrames(1);
        }
        Assert.Equal(Tree.zoom.Y, Tree.currentZoom);
        Assert.Equal(Tree.zoom.Y, container.Transform.LocalScale.X);
        for (var i = 0; i < 80; i++)
        {
            input.AddWheelRaw(new Vector2(0, -1));
            game.RunFrames(1);
        }
        Assert.Equal(Tree.zoom.X, Tree.currentZoom);

        // A mouse drag on the panel moves it with the pointer.
        var start = container.anchoredPosition;
        var at = container.ParentRectTransform!.ScreenRect.center + new Vector2(7, 9);
        // The pointer is placed and the button held for one frame before any movement, so the drag
        // has a definite starting point.
        input.SetMouseRaw(at);
        input.SetMouseButtonRaw(MouseButton.Left, true);
        game.RunFrames(1);
        // Ten steps of 8 carry the pointer 80 to the right. The check asks for a move of more than
        // 20, not an exact distance, and for an unchanged height.
        for (var i = 1; i <= 10; i++)
        {
            input.SetMouseRaw(at + new Vector2(8 * i, 0));
            game.RunFrames(1);
        }
        input.SetMouseButtonRaw(MouseButton.Left, false);
        game.RunFrames(1);
        Assert.True(container.anchoredPosition.X > start.X + 20, $"{start} -> {container.anchoredPosition}");
        Assert.Equal(start.Y, container.anchoredPosition.Y, 2);

        // Far past the limit to the right: further right is refused, back left is not.
        container.anchoredPosition = new Vector2(5000, 0);
        // Drag is called directly with a delta. At 5000 a step of 100 to the right leaves x as it
        // was, while (-100, 30) is applied in full and gives (4900, 30).
        Tree.Drag(new Vector2(100, 0));
        Assert.Equal(5000, container.anchoredPosition.X);
        Tree.Drag(new Vector2(-100, 30));
        Assert.Equal(new Vector2(4900, 30), container.anchoredPosition);
        Tree.OnScroll(new PointerEventData { scrollDelta = new Vector2(0, 3) });
        Assert.Equal(Tree.zoom.X, Tree.currentZoom);
    }
}
