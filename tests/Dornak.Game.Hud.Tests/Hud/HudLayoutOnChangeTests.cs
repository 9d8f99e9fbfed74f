using Dornak.Features.Hud;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>The shipped HUD costs the frame's layout nothing while nothing on it changes, and follows a change at once.</summary>
public sealed class HudLayoutOnChangeTests : IDisposable
{
    private readonly BootedGame _game = new("hud-layout", new BootOptions { Named = true });

    public void Dispose() => _game.Dispose();

    private static Canvas RootCanvas(Component c)
    {
        Canvas? root = null;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) root = canvas;
        return root!;
    }

    [Fact]
    public void The_home_HUD_and_windows_standing_still_are_not_laid_out_and_a_wallet_change_shows_at_once()
    {
        _game.BootUntil(Dornak.Features.Locations.StartReadiness.HomeShown, 600);
        var engine = _game.Engine;
        var ui = UiSystem.Of(engine);
        engine.RunFrames(120);
        var gold = GameObject.FindObjectsOfType<ResourceView>().Single(v => v.GameObject.Name == "Gold");
        var hud = RootCanvas(gold);
        // The edge markers follow the camera, which still eases in; the HUD and the windows have nothing to follow.
        var still = ui.Canvases.Where(c => c == hud || c.Name == "Windows").ToList();
        Assert.Equal(2, still.Count);

        var idle = still.Select(c => c.LayoutPasses).ToList();
        engine.RunFrames(120);
        Assert.Equal(idle, still.Select(c => c.LayoutPasses).ToList());

        var before = hud.LayoutPasses;
        HudDebugActions.AddResources();
        engine.RunFrames(1);
        Assert.True(hud.LayoutPasses > before);
        Assert.Equal(1000f.Format(), gold.text!.text);
        Assert.Contains(ui.Items, i => ReferenceEquals(i.Graphic, gold.text));
    }
}
