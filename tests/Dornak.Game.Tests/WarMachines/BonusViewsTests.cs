/*
 * Checks two bonus views by building their objects by hand, handing them data and reading back
 * sprites, colours, scale and style variables. The option view is followed through its whole
 * course: data, click, selection with its animation in a paused game, then deselection. Frames are
 * stepped through MachineWorld, so the animation moves only when the test asks.
 */
using System.Numerics;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The small views of bonuses: an option of the choose-bonus window and a running bonus on the stage HUD.</summary>
public sealed class BonusViewsTests : IDisposable
{
    private readonly MachineWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each image sits on a child object of its own, so the background's scale can change without
    /// touching the option's own transform.
    /// </summary>
    private static Image Image(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Image>();
    }

    private static StyleContext Context(params string[] names)
    {
        var go = new GameObject("Context");
        // Kept inactive until the variables are listed, so the context becomes active with its
        // names already in place.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var ctx = go.AddComponent<StyleContext>();
        foreach (var n in names) ctx.variables.Add(new StyleVariable { name = n });
        go.SetActive(true);
        return ctx;
    }

    /// <summary>
    /// Shared, read-only sample; the assertions compare with its own colour, so that value is
    /// written only once.
    /// </summary>
    private static readonly LevelBonus Gun = new() { icon = "item_bullets", name = "Extra gun", color = new Color(0.9f, 0.5f, 0.2f, 1f), applier = new ShootSourceBonus() };

    [Fact]
    public void An_option_shows_its_bonus_punches_in_the_bonus_colour_when_selected_even_in_a_paused_game_and_shrinks_white_when_not()
    {
        var go = new GameObject("Option");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var view = go.AddComponent<BonusButtonView>();
        // This is the name of the style variable the view fills, not the text shown; it has to
        // match the name given to Context below.
        view.name = "bonusName";
        view.icon = Image("Icon", go.Transform);
        view.background = Image("Background", go.Transform);
        view.button = go.AddComponent<Button>();
        go.SetActive(true);
        var ctx = Context("bonusName");
        var clicked = new List<BonusButtonView>();
        view.Click += clicked.Add;

        view.SetData(Gun, ctx);
        Assert.Equal("item_bullets", view.icon.sprite);
        Assert.Equal("Extra gun", ctx.GetVariable("bonusName"));
        view.button.onClick.Invoke();
        Assert.Equal([view], clicked);

        // With the time scale at 0 game time stands still, so the punch can only play if it runs
        // on unscaled time.
        _w.Engine.Time.TimeScale = 0f;
        view.Select();
        Assert.Equal(Gun.color, view.background.color);
        var scales = new List<float>();
        // The punch swings away from 1 and returns, so the scale is sampled over twelve frames and
        // one clear departure is enough.
        for (var i = 0; i < 12; i++)
        {
            _w.Frame();
            scales.Add(view.background.Transform.LocalScale.X);
        }
        Assert.Contains(scales, s => MathF.Abs(s - 1f) > 0.05f);
        // Time for the punch to finish; it must settle at the normal size and not at some scale
        // along the way.
        _w.Frames(30);
        Assert.Equal(1f, view.background.Transform.LocalScale.X, 3);

        // No frame is stepped after this call, so the smaller size and the white colour must be
        // set at once.
        view.Deselect();
        Assert.Equal(new Vector3(0.9f), view.background.Transform.LocalScale);
        Assert.Equal(Color.White, view.background.color);
    }

    [Fact]
    public void A_status_shows_the_running_bonus_name_icon_and_colour()
    {
        var go = new GameObject("Status");
        go.AddComponent<RectTransform>();
        var view = go.AddComponent<BonusStatusView>();
        view.iconImage = Image("Icon", go.Transform);
        view.backgroundImage = Image("Background", go.Transform);
        // The status view writes the bonus name to a variable called "name", so the context must
        // declare it.
        view.styleContext = Context("name");
        view.SetData("Speed", "item_boots", Color.Blue);
        Assert.Equal("Speed", view.styleContext.GetVariable("name"));
        Assert.Equal("item_boots", view.iconImage.sprite);
        Assert.Equal(Color.Blue, view.backgroundImage.color);
    }
}
