/*
 * Exercises three HUD pieces in a small engine world: the row of buff views, the level view and
 * the pooled floating numbers. Buff and number tests that depend on frames first add their system
 * to the ECS world and start it, then call Frame, as nothing drains or spawns before that. Buff
 * time is read from the wall clock, which the tests move by hand, while a floating text ages by
 * frames. The world is shared by all steps of one test and disposed after it.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buffs;
using Dornak.Features.Hud;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

public sealed class HudViewsTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private EcsWorld World => EcsModule.For(_w.T.Engine).DefaultWorld;

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// The full span is duration times activations, and the share is what remains of it. For 100 s
    /// activated twice the span is 200 s; 150 s after the start 50 s are left, so 50 / 200 = 0.25.
    /// A span of zero must give 0, since dividing by it would not give a usable fill.
    /// </summary>
    [Theory]
    // duration, activations, started, now -> share left
    [InlineData(100L, 1, 1000L, 1000L, 1f)]
    [InlineData(100L, 1, 1000L, 1025L, 0.75f)]
    [InlineData(100L, 2, 1000L, 1150L, 0.25f)]
    [InlineData(100L, 1, 1000L, 1300L, 0f)]   // long over: empty, not negative
    [InlineData(100L, 0, 1000L, 1000L, 0f)]   // never activated: empty, not NaN
    [InlineData(0L, 3, 1000L, 1000L, 0f)]
    public void A_buff_shows_the_share_of_its_stacked_duration_still_left(long duration, int activations, long start, long now, float left)
    {
        Assert.Equal(left, BuffView.Remaining(duration, activations, start, now), 4);
    }

    /// <summary>
    /// The template is inactive and stays outside the row: CreateBuff gives a separate view for
    /// each buff, and its last argument decides whether that view starts active.
    /// </summary>
    private static BuffView Template()
    {
        var go = new GameObject("BuffView");
        go.SetActive(false);
        var view = go.AddComponent<BuffView>();
        view.fill = new GameObject("Fill").AddComponent<Image>();
        view.fill.Transform.Parent = go.Transform;
        return view;
    }

    private BuffItem Buff(string id, float value, StatType stat)
    {
        // A 60 s buff started now and activated once, so its fill is 1 until the clock is moved.
        var item = new BuffItem(0, id, 0, stat, value, 60, Color.White, null);
        item.activationTime.Value = FloatExtension.UtcNowSeconds();
        item.activations.Value = 1;
        return item;
    }

    [Fact]
    public void The_buff_row_orders_by_strength_then_stat_drains_on_the_wall_clock_and_ignores_unknown_ids()
    {
        EcsModule.For(_w.T.Engine).CreateSystems().Add(new DiffProcessSystem()).Start();
        var panel = new GameObject("Buffs").AddComponent<BuffsPanel>();
        panel.buffView = Template();
        Assert.Same(panel, Service<BuffsPanel>.Get());

        var speed = panel.CreateBuff("speed", Buff("speed", 20, StatType.Attack + 3), true);
        var attack = panel.CreateBuff("attack", Buff("attack", 20, StatType.Attack), true);
        var hidden = panel.CreateBuff("weak", Buff("weak", 5, StatType.Attack + 9), false);
        // Ascending by value, then by stat: 5 comes first, and the two of 20 are split by Attack
        // before Attack + 3. They were created in another order, so creation order can't pass for
        // sorting.
        Assert.Equal([hidden, attack, speed], panel.Transform.Children.Select(c => c.GameObject.GetComponent<BuffView>()));
        Assert.False(hidden.GameObject.ActiveSelf);
        hidden.Activate();
        Assert.True(hidden.GameObject.ActiveSelf);

        // 45 of 60 s are gone, which leaves 15 / 60 = 0.25. The frame is needed for the system to
        // write the new fill.
        _w.T.Clock.AdvanceSeconds(45);
        _w.T.Frame();
        Assert.Equal(0.25f, attack.fill!.fillAmount, 3);

        // An unknown id must leave the three views alone and not throw.
        panel.Remove("nothing");
        Assert.Equal(3, panel.buffViews.Count);
        panel.Remove("attack");
        Assert.Null(panel.GetView("attack"));
        // The view owns an ECS entity; if it outlived the view, the system would go on processing
        // a buff that is gone.
        Assert.False(attack.entity.IsAlive);
    }

    [Fact]
    public void A_running_buff_keeps_draining_across_a_restart_on_the_saved_start_time()
    {
        var before = new BuffItem(0, "speed", 0, StatType.Attack, 10, 3600, Color.White, null);
        before.activationTime.Value = FloatExtension.UtcNowSeconds();
        before.activations.Value = 2;
        var started = before.activationTime.Value;

        // The game is closed for an hour and a half; a new run builds the buff again from its keys.
        _w.T.Clock.AdvanceSeconds(5400);
        // The same id finds the saved start and activation count, so neither is set here. A new
        // item that reset them would refill the buff at each launch.
        var after = new BuffItem(0, "speed", 0, StatType.Attack, 10, 3600, Color.White, null);
        Assert.Equal(started, after.activationTime.Value);
        Assert.Equal(2, after.activations.Value);

        EcsModule.For(_w.T.Engine).CreateSystems().Add(new DiffProcessSystem()).Start();
        var panel = new GameObject("Buffs").AddComponent<BuffsPanel>();
        panel.buffView = Template();
        var view = panel.CreateBuff("speed", after, true);
        _w.T.Frame();
        // Two activations of 3600 s make 7200 s; after 5400 s there are 1800 left, a quarter.
        Assert.Equal(0.25f, view.fill!.fillAmount, 4);
    }

    [Fact]
    public void Showing_a_buff_id_twice_replaces_its_view_instead_of_failing()
    {
        var panel = new GameObject("Buffs").AddComponent<BuffsPanel>();
        panel.buffView = Template();
        var first = panel.CreateBuff("x", Buff("x", 1, StatType.Attack), true);
        var second = panel.CreateBuff("x", Buff("x", 1, StatType.Attack), true);
        // The frame lets the removal of the first view finish before its object and entity are
        // checked.
        _w.T.Frame();
        Assert.Same(second, panel.GetView("x"));
        Assert.False(first.IsAlive);
        Assert.False(first.entity.IsAlive);
    }

    [Fact]
    public void The_level_view_follows_experience_across_levels()
    {
        var hero = _w.AddHero();
        var go = new GameObject("Level");
        var view = go.AddComponent<LevelView>();
        view.levelText = new GameObject("L").AddComponent<Text>();
        view.expText = new GameObject("E").AddComponent<Text>();
        view.expImage = new GameObject("F").AddComponent<Image>();
        _w.T.Frame();
        Assert.Equal("1", view.levelText.text);
        Assert.Equal("0/" + hero.needExp.Format(), view.expText.text);

        // Read before the experience is given, because needExp changes with the level.
        var first = hero.needExp;
        var second = Features.Utils.Balance.Balance.Player.GetExp(2);
        // Pays for level 1 to 2 and for 2 to 3 in one call and leaves 10 over, so the view must
        // follow two level-ups at once. The texts are checked without another frame, which means
        // they change with the values themselves.
        hero.GiveExp(first + second + 10);
        Assert.Equal(3, hero.level.Value);
        Assert.Equal("3", view.levelText.text);
        Assert.Equal(10f.Format() + "/" + hero.needExp.Format(), view.expText.text);
        Assert.Equal(10f / hero.needExp, view.expImage.fillAmount, 4);
    }

    [Fact]
    public void A_floating_text_without_a_life_lives_1_4_s_and_leaves_no_entity_behind()
    {
        var template = new GameObject("FloatingNumber");
        template.SetActive(false);
        template.AddComponent<Text>();
        template.AddComponent<FloatingNumber>();
        template.AddComponent<FloatingTextProvider>();
        var system = new FloatingNumbersSystem { floatingTextTemplate = template.GetComponent<FloatingNumber>() };
        EcsModule.For(_w.T.Engine).CreateSystems().Add(system).Start();
        // Counted after the system has started, so that only the entities of the request and the
        // text can change the number.
        var before = World.EntityCount;

        World.Post(new SpawnFloatingNumberComponent { text = "12", position = new System.Numerics.Vector3(3, 0, 3), color = Color.Red });
        _w.T.Frame();
        var number = Assert.Single(system.floatingTextPool!.activeObjects);
        Assert.Equal("12", number.textLabel!.text);
        // The text may land up to 1 away from the requested x of 3, so the check takes a range and
        // not an exact place.
        Assert.InRange(number.Transform.Position.X, 2f, 4f);

        var frames = 1;
        // The limit of 200 frames ends the loop if the text never expires; the range check below
        // then fails instead of the test hanging.
        while (system.floatingTextPool.activeObjects.Count > 0 && frames < 200) { _w.T.Frame(); frames++; }
        // 1.4 s at 60 frames a second, counted from its first frame.
        Assert.InRange(frames, 84, 86);
        Assert.False(number.GameObject.ActiveSelf);
        Assert.Equal(before + 1, World.EntityCount); // the pooled text's own entity; the request is gone
    }
}
