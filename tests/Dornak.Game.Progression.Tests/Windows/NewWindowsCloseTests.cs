/*
 * Opens windows through console actions in a booted game and closes them by Escape or by their
 * cross. The first test takes whichever window is topmost after the action, checks that its cross
 * can really be hit, closes it and runs the action again to see it reopen. The second stacks the
 * upgrade window on the talent tree and closes them one at a time from the top.
 */
using Dornak.Features.Services;
using Dornak.Features.Talents;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Windows;

/// <summary>
/// The medal shop and its popup, the talent tree and the expedition windows, each closed the two ways a player
/// closes a window: Escape and its close cross. Closed means hidden, unmarked and no longer on top.
/// </summary>
public sealed class NewWindowsCloseTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("new-windows-close");

    public void Dispose()
    {
        // Leftover files that are still locked must not turn a passed test into a failed one, so
        // IOException is ignored here.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Climbs from the graphic to its topmost ancestor, inserting each name at the front so the
    /// path reads from the root down, as in "Canvas/Panel/Close". A null graphic gives an empty
    /// string, which lets the failure message be built even when the raycast hits nothing.
    /// </summary>
    private static string UiPath(Graphic? g)
    {
        var parts = new List<string>();
        for (var t = g?.Transform; t != null; t = t.Parent) parts.Insert(0, t.GameObject.Name);
        return string.Join("/", parts);
    }

    [Theory]
    [InlineData("Medals window", false)]
    [InlineData("Medals window", true)]
    [InlineData("Medal simulation: bronze", false)]
    [InlineData("Medal simulation: bronze", true)]
    [InlineData("Talent tree", false)]
    [InlineData("Talent tree", true)]
    [InlineData("Confirm window with a price", false)]
    [InlineData("Confirm window with a price", true)]
    [InlineData("Present three rewards", false)]
    [InlineData("Present three rewards", true)]
    public void Escape_and_the_close_cross_close_the_window_an_action_opened(string action, bool byCross)
    {
        using var game = new BootedGame("new-windows-close", new BootOptions { DataDir = _dir, Seed = 7, Language = "English" }).Boot(120);
        game.Console("Add resources");
        // With nothing visible beforehand, the topmost window after the action must be the one it
        // opened.
        Assert.Empty(AWindow.Visible);
        game.Console(action);
        var window = WindowOrder.Topmost();
        Assert.NotNull(window);
        Assert.True(window!.IsVisible, $"{action}: nothing opened");
        if (byCross)
        {
            Assert.NotNull(window.closeButton);
            // A cross without width could not be hit by a player, so its size is checked before
            // its centre is used as the pointer position.
            Assert.True(window.closeButton!.GetComponent<RectTransform>()!.ScreenRect.width > 0, $"{action}: the cross has no size");
            var at = window.closeButton.GetComponent<RectTransform>()!.ScreenRect.center;
            // The raycast finds what a pointer would meet at the cross's centre. Another graphic
            // lying over the button makes this fail, and the message names the one in the way.
            var hit = UiSystem.Current.Raycast(at);
            Assert.True(hit != null && hit.Transform.IsChildOf(window.closeButton.Transform), $"{action}: at the cross the pointer meets {hit?.GameObject.Name} ({hit?.Transform.Parent?.GameObject.Name}) [{UiPath(hit)}]");
            game.Click(window.closeButton, 30);
        }
        else game.Press(Key.Escape, 30);
        Assert.False(window.IsVisible, $"{window.GetType().Name} still shows after {(byCross ? "its cross" : "Escape")}");
        // Hiding the window is not enough: a marker left on its entity would still record it as
        // opened.
        Assert.False(window.GameObject.GetEntity().Has<OpenedMarker>());
        Assert.Empty(AWindow.Visible);
        // Closed for the window system too: the next request opens it again at once.
        game.Console(action);
        Assert.True(window.IsVisible, $"{action} opens nothing after {(byCross ? "the cross" : "Escape")} closed it");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_talent_s_upgrade_window_closes_alone_then_the_tree_closes(bool byCross)
    {
        using var game = new BootedGame("new-windows-close", new BootOptions { DataDir = _dir, Seed = 8, Language = "English" }).Boot(120);
        game.Console("Add resources");
        game.Console("Talent tree");
        var tree = GraphView.Current!;
        var root = tree.views.Single(v => v.nodeData!.label == "root");
        game.Click(root.button!, 30);
        var upgrade = Service<UpgradeNodeWindow>.Get()!;
        Assert.True(upgrade.IsVisible);
        // The tree stays open underneath, so the upgrade window must be on top for Escape to reach
        // it first.
        Assert.Same(upgrade, WindowOrder.Topmost());
        // Captures the game and the chosen way of closing, so both windows are closed by the same
        // means within one run.
        void CloseTop(AWindow w)
        {
            if (byCross) game.Click(w.closeButton!, 30);
            else game.Press(Key.Escape, 30);
        }
        CloseTop(upgrade);
        Assert.False(upgrade.IsVisible);
        // One Escape or one click must close one window only, and dismissing the upgrade window
        // must not count as buying the root.
        Assert.True(tree.IsVisible);
        Assert.False(root.nodeData!.bought);
        CloseTop(tree);
        Assert.False(tree.IsVisible);
        Assert.Empty(AWindow.Visible);
        Assert.False(tree.GameObject.GetEntity().Has<OpenedMarker>());
    }
}
