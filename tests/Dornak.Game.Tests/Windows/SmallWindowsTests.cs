/*
 * Tests the resources, notice and rating windows, the store review milestones, a few small UI
 * components and the lock of the fast items panel. Most fixtures are built by hand: an object is
 * kept inactive while its components and fields are filled in, then activated, so start-up code
 * meets a complete object. The tests then act through public calls such as Open, Click or
 * CheckMilestone, run frames where the result needs them, and read back fields, stored values and
 * recorded events. Each test class owns a test world and disposes it after the test.
 */
using System.Numerics;
using Dornak.Features.Game;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Windows;

/// <summary>
/// xUnit makes a new instance for each test case, so the world, its wallet, its store and its
/// recorded events start afresh with each case.
/// </summary>
public class SmallWindowsTests : IDisposable
{
    private readonly WindowWorld _w = new();

    public SmallWindowsTests()
    {
        _w.W.AddFacade();
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// Builds the window with a row template, a parent for the rows and an empty hint. The template
    /// stays inactive because it is only a pattern for rows and must not count as a shown one.
    /// </summary>
    private ResourcesWindow ResourcesWindow()
    {
        var row = new GameObject("Row");
        row.SetActive(false);
        row.AddComponent<RectTransform>();
        row.AddComponent<Text>();
        var view = row.AddComponent<ResourceView>();
        view.text = row.GetComponent<Text>();
        var rows = new GameObject("Rows").AddComponent<RectTransform>();
        var go = new GameObject("Resources");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var w = go.AddComponent<ResourcesWindow>();
        w.viewTemplate = view;
        w.parentPanels = rows;
        w.emptyHint = new GameObject("Empty");
        // Activated last, when the template, the parent and the hint are all assigned.
        go.SetActive(true);
        return w;
    }

    [Fact]
    public void The_resources_window_lists_held_resources_in_type_order_and_returns_rows_on_close()
    {
        _w.W.AddHero();
        var w = ResourcesWindow();
        _w.Frame();

        // With nothing held the list is empty and the hint takes its place.
        w.Open();
        Assert.Empty(w.viewList);
        Assert.True(w.emptyHint!.ActiveSelf);
        w.Close();

        var wallet = _w.W.Wallet;
        wallet.GetResource(ResourceType.Stone).SetAmount(5, "test");
        wallet.GetResource(ResourceType.Gold).SetAmount(1234, "test");
        // A wallet entry with amount 0 does not count as held: Wood is missing from the expected
        // rows below.
        wallet.GetResource(ResourceType.Wood).SetAmount(0, "test");
        w.Open();
        _w.Frame();
        // Stone was filled before Gold, so sorting by the enum's number shows that the rows do not
        // simply follow the order in which amounts were set.
        var expected = new[] { ResourceType.Gold, ResourceType.Stone }.OrderBy(t => (int)t).ToArray();
        Assert.Equal(expected, w.viewList.Select(v => v.type));
        Assert.False(w.emptyHint.ActiveSelf);
        // Amounts are shown shortened: 1234 becomes 1.23K.
        Assert.Equal("1.23K", w.viewList.Single(v => v.type == ResourceType.Gold).text!.text);

        // Copied because closing empties viewList itself, and the rows are still needed to check
        // that they were hidden.
        var rows = w.viewList.ToList();
        w.Close();
        Assert.Empty(w.viewList);
        Assert.All(rows, r => Assert.False(r.GameObject.ActiveSelf));
        // Both rows went back to the pool instead of being dropped.
        Assert.Equal(2, w.poolViews!.cachedObjects.Count);

        // Three resources are now held and two rows are pooled, so this open mixes reused rows
        // with a new one.
        wallet.GetResource(ResourceType.Wood).SetAmount(3, "test");
        w.Open();
        _w.Frame();
        Assert.Equal(new[] { ResourceType.Gold, ResourceType.Stone, ResourceType.Wood }.OrderBy(t => (int)t), w.viewList.Select(v => v.type));
        // Reused rows show (and follow) their new type, not the one they showed before.
        Assert.All(w.viewList, v => Assert.Equal(wallet[v.type].Format(), v.text!.text));
        // Changed while the window is open and read without running a frame: the row must follow
        // its resource at once, and the Gold row must not react.
        wallet.GetResource(ResourceType.Stone).SetAmount(7, "test");
        Assert.Equal("7", w.viewList.Single(v => v.type == ResourceType.Stone).text!.text);
        Assert.Equal("1.23K", w.viewList.Single(v => v.type == ResourceType.Gold).text!.text);
    }

    [Fact]
    public void The_notice_shows_its_text_through_the_style_variable()
    {
        var go = new GameObject("Notice");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var ctx = go.AddComponent<StyleContext>();
        // The variable has to exist under the name used between the brackets of the label's text,
        // since that is how "<text>" is matched to the message.
        ctx.variables.Add(new StyleVariable { name = "text" });
        var label = new GameObject("Label");
        // The label sits below the object with the StyleContext, so its Styled component can find
        // the context among its parents.
        label.Transform.SetParent(go.Transform);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        text.text = "<text>";
        label.AddComponent<Styled>();
        var w = go.AddComponent<NoticeWindow>();
        w.style = ctx;
        go.SetActive(true);

        // Activation alone registers the window as the service; no frame has run yet.
        Assert.Same(w, Dornak.Features.Services.Service<NoticeWindow>.Get());
        w.Open("Already learning");
        Assert.Equal("Already learning", text.text);
        Assert.True(w.IsVisible);
    }

    /// <summary>
    /// Builds the rating window with its buttons, opinion field and hidden panel, and returns the
    /// parts a test presses or reads. The stars array is zero-based, so stars[2] is the three-star
    /// button and stars[4] the five-star one.
    /// </summary>
    private (RateUsWindow rate, Button send, InputField input, Button[] stars) RateUs()
    {
        var go = new GameObject("RateUs");
        go.SetActive(false);
        Button B(string n) { var b = new GameObject(n); b.AddComponent<RectTransform>(); return b.AddComponent<Button>(); }
        var stars = Enumerable.Range(1, 5).Select(i => B("Star" + i)).ToArray();
        var send = B("Send");
        var inputGo = new GameObject("Opinion");
        inputGo.AddComponent<RectTransform>();
        var input = inputGo.AddComponent<InputField>();
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var rate = go.AddComponent<RateUsWindow>();
        (rate.oneStar, rate.twoStar, rate.threeStar, rate.fourStar, rate.fiveStar) = (stars[0], stars[1], stars[2], stars[3], stars[4]);
        rate.send = send;
        rate.close = B("Close");
        rate.opinionFieldInput = input;
        rate.opinionPanel = panel;
        rate.googlePlayUrl = "https://play.google.com/store/apps/details?id=com.dornak.island";
        // The button fields must be filled before this point so that the window can attach to
        // their clicks when it starts.
        go.SetActive(true);
        return (rate, send, input, stars);
    }

    [Fact]
    public void Three_stars_and_an_opinion_enable_send_and_sending_reports_without_rating()
    {
        var (rate, send, input, stars) = RateUs();
        // Send is locked until there is both a rating and an opinion.
        Assert.False(send.interactable);
        stars[2].Click();
        Assert.Equal(3, rate.stars);
        Assert.True(rate.opinionPanel!.ActiveSelf);
        input.text = "More boats";
        Assert.True(send.interactable);
        // Clearing the text locks send again, so the button follows the field in both directions
        // and does not stay enabled after the first input.
        input.text = "";
        Assert.False(send.interactable);
        input.text = "More boats";

        send.Click();
        _w.Frame();
        // One event is reported, with the star count as the key and the opinion as the value: "3
        // Stars" holds "More boats".
        var e = Assert.Single(_w.W.EventsNamed("RateUs"));
        Assert.Equal("More boats", (string?)((JObject)e.Data!)["3 Stars"]);
        // A low rating does not mark the player as rated, and it opens no link, but the window is
        // still destroyed.
        Assert.False(GameHelper.IsRated.Value);
        Assert.False(rate.IsAlive);
        Assert.Empty(_w.W.Services.Links.Opened);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Five_stars_report_thank_in_the_game_or_open_the_store_page_where_set_and_end_the_prompts(bool openStorePage)
    {
        // Left unset in the other case, which therefore also covers the default: thanks are shown
        // in the game.
        if (openStorePage) _w.W.Services.Settings.Set(RateUsWindow.OpenStorePageSetting, true);
        var notice = _w.AddWindow<NoticeWindow>(null, "Notice");
        var (rate, _, _, stars) = RateUs();
        // Five stars need neither an opinion nor send: this one click reports, marks the player as
        // rated and removes the window. The event carries an empty opinion.
        stars[4].Click();
        _w.Frame();
        var e = Assert.Single(_w.W.EventsNamed("RateUs"));
        Assert.Equal("", (string?)((JObject)e.Data!)["5 Stars"]);
        // The two outcomes exclude each other: either the store address is opened and the notice
        // stays hidden, or no link is opened and the notice shows the thanks.
        Assert.Equal(openStorePage ? [rate.googlePlayUrl] : [], _w.W.Services.Links.Opened);
        Assert.Equal(!openStorePage, notice.IsVisible);
        if (!openStorePage) Assert.Equal(RateUsWindow.ThanksKey, notice.text);
        Assert.True(GameHelper.IsRated.Value);
        // The flag is also written to the store, as the text "True", so it can outlast this run.
        Assert.Equal("True", _w.W.T.Store.GetString("isRated"));
        Assert.False(rate.IsAlive);
    }

    /// <summary>
    /// Stands in for the store's review flow. Both steps call back at once, so a test sees the
    /// result as soon as CheckMilestone returns. Requests counts the first step only; LaunchError
    /// makes the second step fail when it is not null.
    /// </summary>
    private sealed class RecordingReview : IReviewFlow
    {
        public int Requests;
        public string? LaunchError;
        public void RequestReviewFlow(Action<object?, string?> done) { Requests++; done(new object(), null); }
        public void LaunchReviewFlow(object info, Action<string?> done) => done(LaunchError);
    }

    /// <summary>
    /// Creates a GameHelper that starts from a saved play time in seconds. The store must be filled
    /// before the clock is added and the helper activated, because they start from what is saved
    /// there.
    /// </summary>
    private GameHelper Helper(RecordingReview review, float savedPlayTime = 0)
    {
        // The invariant culture keeps the decimal separator a point on machines whose own culture
        // writes a comma.
        _w.W.T.Store.SetString("playTime", savedPlayTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var clock = _w.W.AddClock();
        var go = new GameObject("Helper");
        go.SetActive(false);
        var h = go.AddComponent<GameHelper>();
        h.incomeHelper = clock;
        h.rateUsCanvas = null;
        go.SetActive(true);
        // Set after activation, so the recording flow is the one in place whatever start-up
        // assigned.
        h.reviewManager = review;
        return h;
    }

    /// <summary>
    /// Seconds are turned into whole minutes: 1200 / 60 = 20 and 3000 / 60 = 50 ask, while 1230 /
    /// 60 = 20.5 lies inside a minute and does not.
    /// </summary>
    [Theory]
    [InlineData(1200f, 1)]   // 20 minutes
    [InlineData(3000f, 1)]   // 50 minutes
    [InlineData(1800f, 0)]   // 30 minutes: not a milestone
    [InlineData(60000f, 0)]  // 1000 minutes: not a milestone
    [InlineData(1230f, 0)]   // inside a minute
    public void Milestones_ask_for_a_store_review_once_per_run(float seconds, int requests)
    {
        var review = new RecordingReview();
        var h = Helper(review);
        _w.Frame();
        // Five calls from 1200.00 to 1200.04 imitate frames passing within the same moment. They
        // may lead to one request, not five.
        for (var i = 0; i < 5; i++) h.CheckMilestone(seconds + i * 0.01f);
        Assert.Equal(requests, review.Requests);
        // The key is stored only after a request went through, so its presence has to match the
        // count.
        Assert.Equal(requests > 0, _w.W.T.Store.HasKey(GameHelper.NativeReviewKey));
        Assert.Equal(60, _w.W.T.Engine.TargetFrameRate);
    }

    [Fact]
    public void Playing_across_twenty_minutes_requests_the_store_flow_and_no_window()
    {
        var review = new RecordingReview();
        // 1198 saved seconds plus 3 played ones reach 1201. The clock passes 1200 in steps of
        // 0.25, and the helper notices the milestone by itself.
        Helper(review, savedPlayTime: 1198f);
        _w.Seconds(3f, 0.25f);
        Assert.Equal(1, review.Requests);
        Assert.Equal(1, _w.W.T.Store.GetInt(GameHelper.NativeReviewKey));
        // Holds the minute of the last prompt, 1200 / 60 = 20, not the seconds.
        Assert.Equal(20, GameHelper.lastShowedRateUs);
    }

    [Fact]
    public void A_failed_launch_leaves_the_store_flow_for_the_next_milestone_and_rated_players_are_never_asked()
    {
        var review = new RecordingReview { LaunchError = "cancelled" };
        var h = Helper(review);
        _w.Frame();
        h.CheckMilestone(1200f);
        // The launch failed, so the key that ends the store flow is not written and the next
        // milestone may try again.
        Assert.False(_w.W.T.Store.HasKey(GameHelper.NativeReviewKey));
        h.CheckMilestone(3000f);
        Assert.Equal(2, review.Requests);

        // A later run with the same milestone (a restored play time) asks again.
        GameHelper.lastShowedRateUs = 0;
        // Minute 50 was the last one asked about, so the same minute is accepted again only
        // because the remembered value was reset to 0.
        h.CheckMilestone(3000f);
        Assert.Equal(3, review.Requests);

        GameHelper.IsRated.Value = true;
        // Minute 100 differs from the remembered 50, so the check against repeats is not what
        // keeps the count at 3.
        h.CheckMilestone(6000f);
        Assert.Equal(3, review.Requests);
    }
}

/// <summary>
/// Small components that need only a world with frames, built directly on fresh objects.
/// </summary>
public class UiComponentsTests : IDisposable
{
    private readonly WindowWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_view_container_shows_only_while_it_holds_views_and_never_counts_below_zero()
    {
        var go = new GameObject("Section");
        go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        var element = go.AddComponent<LayoutElement>();
        go.SetActive(false);
        var c = go.AddComponent<ViewContainer>();
        c.canvasGroup = group;
        c.element = element;
        go.SetActive(true);
        Assert.False(c.isActive);
        Assert.Equal(0f, group.alpha);

        // Asking for visibility is not enough: without views the container stays hidden.
        c.SetActive(true);
        Assert.False(c.isActive);
        // Three added and two removed leave one view, so the section is still shown and still
        // takes part in the layout.
        c.AddView(); c.AddView(); c.AddView();
        c.RemoveView(); c.RemoveView();
        Assert.True(c.isActive);
        Assert.False(element.ignoreLayout);
        c.RemoveView();
        Assert.False(c.isActive);
        Assert.True(element.ignoreLayout);

        // Two removals too many. If the count sank to -2, the AddView below would only bring it to
        // -1 and the section would stay hidden.
        c.RemoveView();
        c.RemoveView();
        Assert.Equal(0, c.viewNums);
        c.AddView();
        Assert.True(c.isActive);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void Enemies_and_pets_get_their_entities_and_pets_are_never_targets()
    {
        var enemyGo = new GameObject("Wolf");
        var enemy = enemyGo.AddComponent<Dornak.Features.Enemies.Enemy>();
        enemyGo.AddComponent<EnemyProvider>();
        var petGo = new GameObject("Pet");
        petGo.SetActive(false);
        var pet = petGo.AddComponent<Dornak.Features.Pets.Pet>();
        petGo.AddComponent<PetProvider>();
        petGo.AddComponent<RespawnProvider>();
        petGo.SetActive(true);

        // The provider fills the entity field of the component beside it, and the object itself
        // reports that same entity.
        Assert.True(enemy.entity.IsAlive);
        Assert.Equal(enemyGo.GetEntity(), enemy.entity);
        Assert.False(enemy.entity.Has<Dornak.Features.Attack.Scripts.DisabledTargetMarker>());
        Assert.Equal(petGo.GetEntity(), pet.entity);
        Assert.True(pet.entity.Has<Dornak.Features.Attack.Scripts.DisabledTargetMarker>());
        // A second provider on the object adds to the same entity instead of making its own.
        Assert.Same(petGo.Transform, pet.entity.Get<Dornak.Features.Hero.RespawnComponent>().transform);
    }

    [Fact]
    public void A_uniform_scaler_cancels_its_parents_scale()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 4, 1);
        var child = new GameObject("Child");
        child.SetActive(false);
        // Parented before activation, because the scaler works from the parent's scale: 1/2, 1/4
        // and 1/1 give (0.5, 0.25, 1).
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<UniformScaler>();
        child.SetActive(true);
        Assert.Equal(new Vector3(0.5f, 0.25f, 1f), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a button on the object takes the pointer events; the animator follows it
    public void A_release_during_the_press_snaps_to_pressed_then_springs_back(bool onButton)
    {
        var go = new GameObject("Button");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var button = onButton ? go.AddComponent<Button>() : null;
        var a = go.AddComponent<ButtonScaleAnimator>();
        go.SetActive(true);
        // Events go to the button where there is one and otherwise straight to the animator, the
        // way the UI would deliver them.
        void Down() { if (button is not null) button.OnPointerDown(new PointerEventData()); else a.OnPointerDown(new PointerEventData()); }
        void Up() { if (button is not null) button.OnPointerUp(new PointerEventData()); else a.OnPointerUp(new PointerEventData()); }

        Down();
        _w.Frame(0.02f);
        _w.Frame(0.02f);
        // After 40 ms the press is still on its way from 1 to 0.9, so the release comes in the
        // middle of it.
        Assert.InRange(go.Transform.LocalScale.X, 0.9001f, 0.9999f);
        Up();
        // No frame has run since the release: the jump to 0.9 happens inside the event, and the
        // way back to 1 starts from there.
        Assert.Equal(0.9f, go.Transform.LocalScale.X, 4);
        _w.Seconds(0.2f);
        Assert.Equal(1f, go.Transform.LocalScale.X, 4);
    }
}

/// <summary>
/// Checks the lock on a bare inventory and one panel, without the window world of the other tests.
/// </summary>
public class LockFastItemsTests : IDisposable
{
    private readonly Dornak.Game.Tests.CoreSupport.CoreTestEngine _t = new();
    private readonly Dornak.Features.Equipment.Scripts.Inventory _inventory = new();

    /// <summary>
    /// The inventory is made with new and not as part of a scene, so its start-up method is called
    /// by hand.
    /// </summary>
    public LockFastItemsTests() => _inventory.OnAwake();

    public void Dispose()
    {
        _t.Dispose();
    }

    /// <summary>
    /// Rows give the tools, the other items and the expected result. A shovel or a crowbar alone is
    /// not enough and armor does not make up for the missing tool, but a weapon unlocks with no
    /// tools at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { Dornak.Features.Equipment.Scripts.ItemConfigType.Shovel }, new Dornak.Features.Equipment.Scripts.ItemConfigType[0], false)]
    [InlineData(new[] { Dornak.Features.Equipment.Scripts.ItemConfigType.Shovel, Dornak.Features.Equipment.Scripts.ItemConfigType.Crowbar }, new Dornak.Features.Equipment.Scripts.ItemConfigType[0], true)]
    [InlineData(new[] { Dornak.Features.Equipment.Scripts.ItemConfigType.Crowbar }, new[] { Dornak.Features.Equipment.Scripts.ItemConfigType.Armor }, false)]
    [InlineData(new Dornak.Features.Equipment.Scripts.ItemConfigType[0], new[] { Dornak.Features.Equipment.Scripts.ItemConfigType.Weapon }, true)]
    public void The_fast_items_panel_unlocks_with_a_shovel_and_a_crowbar_or_a_weapon(
        Dornak.Features.Equipment.Scripts.ItemConfigType[] tools, Dornak.Features.Equipment.Scripts.ItemConfigType[] items, bool unlocked)
    {
        var go = new GameObject("Fast Items");
        go.AddComponent<RectTransform>();
        var cg = go.AddComponent<CanvasGroup>();
        cg.SetActive(false);
        var l = go.AddComponent<lockfastitems>();
        l.cg = cg;
        // The panel is seen locked first, so an unlocked result can only come from the items added
        // afterwards.
        _t.Frames(2);
        Assert.True(l.locked);
        foreach (var t in tools) _inventory.tools.Add(new Dornak.Features.Equipment.Scripts.Tool { configType = t });
        foreach (var i in items) _inventory.eItems.Add(new Dornak.Features.Equipment.Scripts.EquipableItem { configType = i });
        // The items are added straight to the lists; the panel picks the change up while these
        // frames run.
        _t.Frames(2);
        Assert.Equal(!unlocked, l.locked);
        Assert.Equal(unlocked ? 1f : 0f, cg.alpha);
        Assert.Equal(unlocked, cg.interactable && cg.blocksRaycasts);
    }
}
