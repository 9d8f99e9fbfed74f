/*
 * Tests the window framework: requests posted to the ECS world, the window system that carries
 * them out, the open and close animations, and the ways a request can start, such as a button, a
 * trigger zone or the Escape key. ProbeWindow records its callbacks in Calls and its sounds in
 * Sounds, so a test can check their order. A test usually adds windows, runs a frame to get them
 * registered, posts a request and runs further frames. A window can also be opened directly; it is
 * then visible without being marked as opened by the system, so many tests check both states.
 */
using System.Numerics;
using System.Reflection;
using Dornak.Features.Sound;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Windows;

public class WindowFrameworkTests : IDisposable
{
    private readonly WindowWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads X alone to follow the size animation, which runs between 1.8 when closed and 2 when
    /// open.
    /// </summary>
    private static float Scale(AWindow w) => w.Transform.LocalScale.X;
    private static float Alpha(AWindow w) => w.canvasGroup!.alpha;

    [Fact]
    public void Escape_closes_the_window_opened_last_then_the_one_before()
    {
        var input = InputState.Of(_w.W.T.Engine);
        // The component that listens for the key; the window system alone does not react to
        // Escape.
        new GameObject("escape").AddComponent<WindowEscape>();
        var first = _w.AddWindow<ProbeWindow>(WindowType.Inventory, "First");
        var second = _w.AddWindow<ProbeWindow>(WindowType.Smith, "Second");
        var direct = _w.AddWindow<ProbeWindow>(null, "Direct");
        _w.Frame();
        // Additive keeps earlier windows open. A single open of Smith would close Inventory and
        // leave nothing to close in order.
        _w.Post(WindowType.Inventory, WindowButtonType.Open, WindowMode.Additive);
        _w.Frame();
        _w.Post(WindowType.Smith, WindowButtonType.Open, WindowMode.Additive);
        _w.Frame();
        direct.Open(); // opened through its service, not counted by the window system
        _w.Seconds(0.5f);
        // Presses for one frame only, so one call closes one window, then waits for the closing
        // animation to end.
        void Escape()
        {
            input.SetKeyRaw(Key.Escape, true);
            _w.Frame();
            input.SetKeyRaw(Key.Escape, false);
            _w.Seconds(0.5f);
        }
        Escape();
        Assert.False(direct.IsVisible);
        Assert.True(second.IsVisible && first.IsVisible);
        Escape();
        Assert.False(second.IsVisible);
        // The system's own mark has to go too, otherwise it would still take the window for
        // opened.
        Assert.False(_w.IsOpened(second));
        Assert.True(first.IsVisible);
        Escape();
        Assert.False(first.IsVisible);
        Escape(); // nothing left: nothing happens
        Assert.False(first.IsVisible);
    }

    [Theory]
    // request on the target, target opened before?, other opened before? -> target opened after, other opened after
    [InlineData(WindowButtonType.Both, WindowMode.Single, false, true, true, false)]
    [InlineData(WindowButtonType.Both, WindowMode.Additive, false, true, true, true)]
    [InlineData(WindowButtonType.Both, WindowMode.Single, true, true, false, true)]
    [InlineData(WindowButtonType.Both, WindowMode.Additive, true, true, false, true)]
    [InlineData(WindowButtonType.Open, WindowMode.Additive, false, true, true, true)]
    [InlineData(WindowButtonType.Open, WindowMode.Single, false, true, true, false)]
    [InlineData(WindowButtonType.Open, WindowMode.Single, true, true, true, false)]
    [InlineData(WindowButtonType.Close, WindowMode.Single, true, true, false, true)]
    [InlineData(WindowButtonType.Close, WindowMode.Additive, false, true, false, true)]
    public void Requests_open_close_and_toggle_by_their_rules(WindowButtonType button, WindowMode mode,
        bool targetOpen, bool otherOpen, bool targetAfter, bool otherAfter)
    {
        var target = _w.AddWindow<ProbeWindow>(WindowType.Inventory, "Inventory");
        var other = _w.AddWindow<ProbeWindow>(WindowType.Smith, "Smith");
        _w.Frame();
        // The preparation uses additive requests so that both windows can be open together. With
        // single ones the second request would close the first window.
        if (targetOpen) _w.Post(WindowType.Inventory, WindowButtonType.Open, WindowMode.Additive);
        if (otherOpen) _w.Post(WindowType.Smith, WindowButtonType.Open, WindowMode.Additive);
        _w.Frame();
        // Lets the opening animations finish, so the request under test meets settled windows.
        _w.Seconds(0.3f);

        _w.Post(WindowType.Inventory, button, mode);
        _w.Frame();

        // The system's mark and the window's visibility are checked apart, because they are
        // separate states that have to agree.
        Assert.Equal(targetAfter, _w.IsOpened(target));
        Assert.Equal(targetAfter, target.IsVisible);
        Assert.Equal(otherAfter, _w.IsOpened(other));
        Assert.Equal(otherAfter, other.IsVisible);
        // A request is used up when carried out; one left in the pool would be carried out again
        // on the next frame.
        Assert.Equal(0, _w.World.GetPool<OpenWindowComponent>().Count);
    }

    [Fact]
    public void A_single_open_of_an_opened_window_closes_and_reopens_it_in_the_same_frame()
    {
        var w = _w.AddWindow<ProbeWindow>(WindowType.Build);
        _w.Frame();
        _w.Post(WindowType.Build, WindowButtonType.Open);
        _w.Seconds(0.3f);
        // Drops the records of the first open, so what follows belongs to the second request
        // alone.
        w.Calls.Clear();
        w.Sounds.Clear();

        _w.Post(WindowType.Build, WindowButtonType.Open);
        _w.Frame();
        _w.Seconds(0.3f);

        Assert.True(_w.IsOpened(w));
        Assert.True(w.IsVisible);
        // The close animation was replaced by the opening one: its OnClosed never comes.
        Assert.Equal(["closing", "opening", "opened"], w.Calls);
        Assert.Equal([SoundsConstants.UI_Click, SoundsConstants.UI_Popup], w.Sounds);
        Assert.Equal(2f, Scale(w), 3);
        Assert.Equal(1f, Alpha(w));
    }

    [Fact]
    public void Closing_a_window_that_was_never_opened_runs_the_whole_close()
    {
        var w = _w.AddWindow<ProbeWindow>(WindowType.Mine);
        _w.Frame();
        _w.Post(WindowType.Mine, WindowButtonType.Close);
        _w.Frame();
        _w.Seconds(0.3f);
        // A close request does not check for an opened window first: both callbacks and the click
        // sound come anyway.
        Assert.Equal(["closing", "closed"], w.Calls);
        Assert.Equal([SoundsConstants.UI_Click], w.Sounds);
        Assert.False(_w.IsOpened(w));
        // The closing animation also runs to its end, from 2 down to 1.8.
        Assert.Equal(1.8f, Scale(w), 3);
    }

    [Fact]
    public void The_opening_animation_fades_in_fast_and_overshoots_to_twice_the_size_at_time_scale_0()
    {
        var w = _w.AddWindow<ProbeWindow>(WindowType.Stats);
        _w.Frame();
        // With the scale at 0 scaled time stands still, so the animation can advance only on
        // unscaled time. The value is shared, which is why the finally block puts it back even
        // after a failed check.
        Time.TimeScale = 0f;
        try
        {
            _w.Post(WindowType.Stats, WindowButtonType.Open);
            _w.Frame(0.01f);
            // Input is accepted from the first frame, before the fade is over.
            Assert.True(w.canvasGroup!.interactable && w.canvasGroup.blocksRaycasts);
            var peak = 0f;
            // Entry 0 is taken on the frame that opens the window, so entry n is the alpha n
            // frames of 10 ms later.
            var alphas = new List<float> { Alpha(w) };
            // 25 frames of 10 ms make 250 ms, enough for the size to pass its target and come back
            // to it.
            for (var i = 0; i < 25; i++)
            {
                _w.Frame(0.01f);
                // The size goes from 1.8 to 2, a way of 0.2. A tenth of that beyond the end gives
                // a peak near 2.02.
                peak = MathF.Max(peak, Scale(w));
                alphas.Add(Alpha(w));
            }
            // 10 ms frames: a fifth of the fade each, done after 50 ms.
            Assert.InRange(alphas[1], 0.1f, 0.5f);
            Assert.Equal(1f, alphas[6]);
            // Out-back passes the end by about a tenth of the way (0.2) before it settles.
            Assert.InRange(peak, 2.01f, 2.03f);
            Assert.Equal(2f, Scale(w), 3);
            Assert.Equal(["opening", "opened"], w.Calls);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void Closing_within_the_opening_animation_drops_OnOpened_and_starts_from_where_the_fade_was()
    {
        var w = _w.AddWindow<ProbeWindow>(WindowType.Outfit);
        _w.Frame();
        _w.Post(WindowType.Outfit, WindowButtonType.Open);
        _w.Frame(0.01f);
        // About 30 ms have passed and the fade takes 50, so the alpha is caught between its ends.
        _w.Frame(0.02f);
        var alphaBefore = Alpha(w);
        Assert.InRange(alphaBefore, 0.01f, 0.99f);

        // Closed by a direct call, so the state right after it can be checked before a frame runs.
        w.Close();
        // Size and fade are treated differently: the size jumps to its full 2 to start shrinking
        // from there, while the alpha goes on from its current value, so the window does not
        // flash.
        Assert.Equal(2f, Scale(w));
        Assert.False(w.canvasGroup!.interactable);
        Assert.Equal(alphaBefore, Alpha(w));
        _w.Frame(0.01f);
        Assert.InRange(Alpha(w), 0f, alphaBefore);
        _w.Seconds(0.3f);
        Assert.Equal(0f, Alpha(w));
        Assert.Equal(1.8f, Scale(w), 3);
        // "opened" is missing because the closing animation replaced the one that would have
        // reported it.
        Assert.Equal(["opening", "closing", "closed"], w.Calls);
    }

    [Fact]
    public void A_request_for_a_window_not_yet_loaded_waits_and_opens_on_the_frame_after_registration()
    {
        _w.Post(WindowType.Lootbox, WindowButtonType.Open);
        _w.Seconds(0.5f);
        // After half a second without a window of this type the request is still in the pool,
        // neither dropped nor reported as done.
        Assert.Equal(1, _w.World.GetPool<OpenWindowComponent>().Count);

        var w = _w.AddWindow<ProbeWindow>(WindowType.Lootbox);
        // One frame is enough both to register the window and to carry out the waiting request.
        _w.Frame();
        Assert.True(w.IsVisible);
        Assert.True(_w.IsOpened(w));
        Assert.Equal(0, _w.World.GetPool<OpenWindowComponent>().Count);
    }

    [Fact]
    public void Close_all_closes_the_counted_windows_and_the_directly_opened_ones()
    {
        var a = _w.AddWindow<ProbeWindow>(WindowType.Chests, "A");
        var b = _w.AddWindow<ProbeWindow>(WindowType.Deck, "B");
        var direct = _w.AddWindow<ProbeWindow>(WindowType.Medals, "Direct");
        _w.Frame();
        _w.Post(WindowType.Chests, WindowButtonType.Open, WindowMode.Additive);
        _w.Post(WindowType.Deck, WindowButtonType.Open, WindowMode.Additive);
        // This window has a type and is registered, but a direct Open does not mark it as opened.
        // It is here to show that closing does not rely on the mark alone.
        direct.Open();
        _w.Frame();

        _w.World.Post(new CloseAllWindowsComponent());
        _w.Frame();
        Assert.False(a.IsVisible || b.IsVisible || direct.IsVisible);
        // The request to close is used up as well, so windows opened later are not closed by it.
        Assert.Equal(0, _w.World.GetPool<CloseAllWindowsComponent>().Count);

        // A toggle treats a directly opened window as closed: it opens it.
        direct.Open();
        // Cleared after the direct open, so the one "opening" below comes from the toggle.
        direct.Calls.Clear();
        _w.Post(WindowType.Medals, WindowButtonType.Both);
        _w.Frame();
        Assert.Equal(["opening"], direct.Calls);
        Assert.True(_w.IsOpened(direct));
    }

    [Fact]
    public void A_second_window_of_a_type_is_reported_and_the_first_keeps_the_type()
    {
        using var log = new CaptureLogSink();
        {
            var first = _w.AddWindow<ProbeWindow>(WindowType.Garage, "First");
            var second = _w.AddWindow<ProbeWindow>(WindowType.Garage, "Second");
            _w.Frame();
            // A second frame with both windows present: the message must come once, not once per
            // frame.
            _w.Frame();
            _w.Post(WindowType.Garage, WindowButtonType.Open);
            _w.Frame();
            Assert.True(first.IsVisible);
            Assert.False(second.IsVisible);
            Assert.Single(log.Entries, l => l.Message.Contains("Two windows of type Garage"));
        }
    }

    [Fact]
    public void A_destroyed_window_is_never_called_and_a_new_window_of_its_type_takes_over()
    {
        var old = _w.AddWindow<ProbeWindow>(WindowType.Laboratory, "Old");
        _w.Frame();
        EngineObject.Destroy(old.GameObject);
        // Gives the destruction a frame to take effect before the type is asked for.
        _w.Frame();
        _w.Post(WindowType.Laboratory, WindowButtonType.Open);
        _w.Frame();
        Assert.Empty(old.Calls);
        // With its window gone the type counts as not loaded, so the request waits instead of
        // reaching the destroyed object.
        Assert.Equal(1, _w.World.GetPool<OpenWindowComponent>().Count);

        var fresh = _w.AddWindow<ProbeWindow>(WindowType.Laboratory, "New");
        // The new window takes the free type and answers the request that was left waiting.
        _w.Frame();
        Assert.True(fresh.IsVisible);
    }

    [Fact]
    public void A_new_window_system_takes_over_the_windows_registered_by_an_earlier_one()
    {
        var w = _w.AddWindow<ProbeWindow>(WindowType.Ship);
        _w.Frame();
        // A second system in the same world. The window already carries the mark of an initialized
        // one, so the newcomer must not look only for windows without it.
        var later = new WindowSystem();
        var group = EcsModule.For(_w.W.T.Engine).CreateSystems("", "later").Add(later).Start();
        // Checked right after Start and before a frame, so the windows are taken over during
        // start-up.
        Assert.True(later.windowsData.ContainsKey(WindowType.Ship));
        group.Dispose();
        // Disposing the later group leaves the window's mark in place.
        Assert.True(w.GameObject.GetEntity().Has<InitializedMarker>());
    }

    [Fact]
    public void A_window_button_posts_its_request_at_every_click()
    {
        var w = _w.AddWindow<ProbeWindow>(WindowType.Settings);
        var go = new GameObject("Settings Button");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var button = go.AddComponent<Button>();
        // The request is described while the object is inactive, so it is complete when the button
        // becomes active.
        go.AddComponent<WindowButtonProvider>().value = new WindowButtonComponent
        {
            buttonType = WindowButtonType.Both, windowMode = WindowMode.Single, windowType = WindowType.Settings,
        };
        go.SetActive(true);
        _w.Frame();

        button.Click();
        _w.Frame();
        Assert.True(w.IsVisible);
        // The second click toggles the window shut, so the button has posted a fresh request and
        // did not use up its only one.
        button.Click();
        _w.Frame();
        Assert.False(w.IsVisible);
    }

    [Fact]
    public void The_trigger_posts_one_request_per_entry_of_the_hero_and_none_for_others()
    {
        var trigger = new GameObject("Zone").AddComponent<OpenWindowTrigger>();
        trigger.window = WindowType.Dungeon;
        var hero = new GameObject("Hero") { Tag = "Player" }.AddComponent<SphereCollider>();
        var walker = new GameObject("Walker") { Tag = "Walker" }.AddComponent<SphereCollider>();
        // The callback is not public, so it is found by reflection on the base class. Invoking a
        // virtual method this way runs the override of the actual object, here the trigger's.
        var enter = typeof(Behaviour).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var requests = _w.World.GetPool<OpenWindowComponent>();

        enter.Invoke(trigger, [walker]);
        Assert.Equal(0, requests.Count);
        enter.Invoke(trigger, [hero]);
        // No frame runs between the calls, so nothing consumes the requests and the pool shows how
        // many were posted.
        enter.Invoke(trigger, [hero]);
        Assert.Equal(2, requests.Count);
        var filter = _w.World.Filter<OpenWindowComponent>().End();
        foreach (var e in filter)
        {
            var r = e.Get<OpenWindowComponent>();
            Assert.Equal((WindowType.Dungeon, WindowButtonType.Open, WindowMode.Single), (r.type, r.buttonType, r.mode));
        }
    }

    [Fact]
    public void Walking_the_hero_into_a_trigger_zone_twice_opens_its_window_each_time()
    {
        // Physics has to exist in the engine, since this test relies on real contacts and does not
        // call the callback itself.
        PhysicsWorld.Of(_w.W.T.Engine);
        var w = _w.AddWindow<ProbeWindow>(WindowType.Dungeon);
        var zone = new GameObject("Dungeon Zone");
        zone.SetActive(false);
        zone.AddComponent<SphereCollider>().isTrigger = true;
        zone.AddComponent<OpenWindowTrigger>().window = WindowType.Dungeon;
        zone.SetActive(true);
        // Makes a body that starts 5 units away from the zone. It is kinematic and without
        // gravity, so it moves only when its position is set.
        GameObject Walker(string tag)
        {
            var go = new GameObject(tag) { Tag = tag };
            go.Transform.Position = new Vector3(5, 0, 0);
            go.AddComponent<SphereCollider>();
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            return go;
        }
        var walker = Walker("Walker");
        var hero = Walker("Player");
        _w.Seconds(0.1f);

        // A body with another tag enters first and must open nothing, which shows that the tag
        // matters and not the contact.
        walker.Transform.Position = Vector3.Zero;
        _w.Seconds(0.1f);
        Assert.False(w.IsVisible);

        for (var i = 0; i < 2; i++)
        {
            hero.Transform.Position = Vector3.Zero;
            _w.Seconds(0.1f);
            Assert.True(w.IsVisible);
            w.Close();
            // Stepping out ends the contact; without it the second round would be no new entry and
            // would post nothing.
            hero.Transform.Position = new Vector3(5, 0, 0);
            _w.Seconds(0.1f);
        }
        // Counts the openings over both rounds, so a window that opened more than once per entry
        // would fail too.
        Assert.Equal(2, w.Calls.Count(c => c == "opening"));
    }

    /// <summary>
    /// Pins enum numbers at the edges of ranges and at some points inside. A member inserted
    /// without its own number would shift those after it and break numbers already stored.
    /// </summary>
    [Theory]
    [InlineData(WindowType.Respawn, 0)]
    [InlineData(WindowType.SignIn, 53)]
    [InlineData(WindowType.Garage, 10000)]
    [InlineData(WindowType.QuestsItemPage, 10012)]
    [InlineData(WindowType.ExpeditionsQuests, 20000)]
    [InlineData(WindowType.ExpeditionsRewardPresentation, 20005)]
    [InlineData(WindowType.ExpeditionsLocations, 20500)]
    [InlineData(WindowType.EnterExpeditions, 21005)]
    [InlineData(WindowType.PetsPage, 30006)]
    [InlineData(WindowType.CinemaWindow, 300000)]
    [InlineData(WindowType.StatsMineWindow, 300010)]
    [InlineData(WindowType.IAPShop, 300040)]
    public void Window_numbers_are_the_stored_ones(WindowType type, int number) => Assert.Equal(number, (int)type);

    [Fact]
    public void There_are_100_window_types_in_eight_ranges()
    {
        var values = Enum.GetValues<WindowType>().Select(v => (int)v).ToArray();
        Assert.Equal(100, values.Distinct().Count());
        // "and" binds tighter than "or", so the pattern reads as a list of ranges. From 0 up they
        // hold 54 + 14 + 6 + 1 + 6 + 7 + 11 + 1 = 100 numbers, so with 100 distinct values and
        // none negative there is no gap: a new type needs both the count and a range changed.
        Assert.All(values, v => Assert.True(v <= 53 || v is >= 10000 and <= 10013 or >= 20000 and <= 20005 or 20500
            or >= 21000 and <= 21005 or >= 30000 and <= 30006 or >= 300000 and <= 300010 or 300040));
    }
}
