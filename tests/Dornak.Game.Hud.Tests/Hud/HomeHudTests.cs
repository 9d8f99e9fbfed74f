/*
 * Checks the authored HUD in a small wallet world instead of a fully booted game: the home
 * island's counters and level, the health bar template, and the layout at several window sizes.
 * Each class owns a WalletWorld, loads a scene or creates a template in it, then plays a few
 * frames before reading what the views show. The layout tests also change the static screen size,
 * which they save first and restore on disposal.
 */
using Dornak.Features.Tutorial;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>The HUD as authored on the home island.</summary>
public sealed class HomeHudTests : IDisposable
{
    private readonly WalletWorld _w = new(initializeWallet: false);

    public void Dispose()
    {
        _w.Dispose();
    }

    [Fact]
    public void The_island_shows_live_wallet_amounts_with_icons_and_the_heros_level()
    {
        _w.T.Engine.Scenes.LoadScene("Home");
        _w.T.Frames(3);

        // Keyed by resource type, so two counters of the same type would throw here before any
        // amount is compared.
        var counters = GameObject.FindObjectsOfType<ResourceView>(includeInactive: true)
            .Where(v => v.GameObject.Name is "Gold" or "Wood" or "Stone" or "Crystal")
            .ToDictionary(v => v.type);
        // Order sorts the keys by enum value, so the expected list has to stay in ascending enum
        // order whatever order the counters were found in.
        Assert.Equal([ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.Crystal], counters.Keys.Order());
        Assert.Equal("gold", counters[ResourceType.Gold].icon!.sprite);
        Assert.Equal("crystals", counters[ResourceType.Crystal].icon!.sprite);
        Assert.All(counters.Values, v => Assert.Equal("0", v.text!.text));

        HudDebugActions.AddResources();
        _w.T.Frame();
        // The expected text goes through the same Format as game amounts do, so this checks the
        // amount and not the style of the number.
        Assert.Equal(1000f.Format(), counters[ResourceType.Gold].text!.text);
        Assert.Equal(100f.Format(), counters[ResourceType.Crystal].text!.text);

        var level = Assert.Single(GameObject.FindObjectsOfType<LevelView>());
        Assert.Equal("1", level.levelText!.text);
        Assert.NotNull(Service<BuffsPanel>.Get());
        Assert.NotNull(Service<FlyingResourceViews>.Get());

        // A payout flies its icons to the panel and returns them to the pool.
        Service<FlyingResourceViews>.Get()!.Animate(ResourceType.Gold, Service<Player>.Get()!.Transform.Position);
        var pool = Service<FlyingResourceViews>.Get()!.imagePool!;
        // Counted before another frame is played, while the payout's six icons are all still out;
        // 70 frames later each must be back in the pool.
        Assert.Equal(6, pool.activeObjects.Count);
        _w.T.Frames(70);
        Assert.Empty(pool.activeObjects);
    }
}

/// <summary>The authored health bar: processed every frame, hides after its time.</summary>
public sealed class HpBarTemplateTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_health_bar_template_drains_and_hides_on_the_processing_system()
    {
        // The bar is driven by ProcessSystem, so it is added and started before the bar is
        // created; the frames played below then drain and hide it.
        Dornak.Platform.Ecs.EcsModule.For(_w.T.Engine).CreateSystems().Add(new Features.Processing.ProcessSystem()).Start();
        var template = ContentDatabase.For(_w.T.Engine).GetTemplate("HPBar");
        var bar = GameObject.Instantiate(template).GetComponent<HPBarAPI>()!;
        bar.Init(new Cost(ResourceType.Gold, 12), true, 3);
        // A fraction and a maximum go in and the label shows their product: 0.5 of 100 reads "50".
        bar.UpdateValue(0.5f, false, 100f);
        Assert.Equal("50", bar.hp!.text);
        Assert.Equal("3", bar.level!.text);
        Assert.True(bar.canvas!.GameObject.ActiveSelf);

        // The second slider gets one second to drain to 0.5, and the bar must be hidden by 130
        // frames after the update.
        _w.T.Frames(60);
        Assert.Equal(0.5f, bar.hpSlider2!.fillAmount, 3);
        _w.T.Frames(70);
        Assert.False(bar.canvas.GameObject.ActiveSelf);
    }
}

/// <summary>The HUD keeps to its corner and its proportions at any window size.</summary>
public sealed class HudLayoutTests : IDisposable
{
    private readonly WalletWorld _w = new(initializeWallet: false);
    /// <summary>
    /// Taken when the test object is created, before the test body changes the static size, so
    /// Dispose can hand the earlier size back.
    /// </summary>
    private readonly (int W, int H) _saved = (Screen.Width, Screen.Height);

    public void Dispose()
    {
        (Screen.Width, Screen.Height) = _saved;
        _w.Dispose();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_wallet_row_and_level_stay_in_the_top_right_corner_without_overlapping(int width, int height)
    {
        (Screen.Width, Screen.Height) = (width, height);
        // A village player: this world has no A/B hub, and without one a new player lands on the start island with the HUD hidden.
        _w.T.Store.SetInt(StartIsland.PlayedKey, 1);
        _w.T.Engine.Scenes.LoadScene("Home");
        _w.T.Frames(2);
        // Rects are read right after this, so layout has to be brought up to date with the new
        // screen size first.
        UiSystem.Current.ForceLayout();

        var crystal = GameObject.FindObjectsOfType<ResourceView>().Single(v => v.GameObject.Name == "Crystal");
        var gold = GameObject.FindObjectsOfType<ResourceView>().Single(v => v.GameObject.Name == "Gold");
        var level = Assert.Single(GameObject.FindObjectsOfType<LevelView>());
        // The tighter axis sets the scale. At 1024x768 it is min(0.533, 0.711) = 0.533, so the
        // 24-unit margin becomes 12.8 pixels and the row should end near x = 1011; at 2560x1080
        // the height decides, the scale is 1 and the row ends at 2536.
        var scale = Math.Min(width / 1920f, height / 1080f);
        var row = RectTransform.Of(crystal).ScreenRect;
        var levelRect = RectTransform.Of(level).ScreenRect;

        // Zero decimals compares whole pixels, since scaled margins are often fractional.
        Assert.Equal(width - 24 * scale, row.xMax, 0);
        Assert.Equal(height - 24 * scale, row.yMax, 0);
        Assert.Equal(220 * scale, row.width, 0);
        Assert.True(RectTransform.Of(gold).ScreenRect.xMin > 0);
        // Screen y grows upward, so being below means that the level's top is no higher than the
        // row's bottom, give or take half a pixel.
        Assert.True(levelRect.yMax <= RectTransform.Of(gold).ScreenRect.yMin + 0.5f, "the level sits below the wallet row");
        Assert.Equal(width - 24 * scale, levelRect.xMax, 0);
    }
}
