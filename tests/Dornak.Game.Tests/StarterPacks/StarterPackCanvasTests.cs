/*
 * Drives the starter-pack window through live components, frame by frame. The constructor
 * publishes the hero and item config as services and creates the daily estimate. A test then
 * builds a window with Canvas, adds the store, the building or a HUD button as its case needs, and
 * lets time pass with Seconds. The order of these calls matters: saved values go in before the
 * objects that read them, and the window's set-up delay runs only once both store and estimate are
 * ready. Dispose clears the services before it disposes the world.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.StarterPacks;
using Dornak.Features.Store;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Resources;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.StarterPacks;

/// <summary>The starter-pack window on a small world: its start-up of the packs, its lookups, its styles and the HUD buttons.</summary>
public sealed class StarterPackCanvasTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// world, wallet and clock.
    /// </summary>
    private readonly WalletWorld _w = new();

    public StarterPackCanvasTests()
    {
        var hero = _w.AddHero();
        Service<Player>.Set(hero);
        Service<ItemConfig>.Set(ContentDatabase.For(_w.T.Engine).GetAsset<ItemConfig>("ItemConfig"));
        EcsModule.For(_w.T.Engine).CreateSystems().Add(new DiffProcessSystem()).Start();
        new GameObject("Estimate").AddComponent<BotGPM>().Initialize();
    }

    public void Dispose()
    {
        // The services are reached statically and would outlive this instance, so they are emptied
        // before the world their values belong to goes away.
        Service<Player>.Set(null);
        Service<ItemConfig>.Set(null);
        _w.Dispose();
    }

    private void StartStore()
    {
        new GameObject("Store").AddComponent<SampleIAPManager>();
        // The store is not ready as soon as its component exists. Asserting the result makes a
        // store that never comes up fail here, not later as a puzzling pack state.
        Assert.True(_w.T.Engine.RunUntil(() => SampleIAPManager.IsInitialized, 300));
    }

    /// <summary>
    /// The object stays inactive until its fields are filled, so activation meets a complete
    /// button. A button marked manual is left out of the window's common set-up and waits for its
    /// own trigger.
    /// </summary>
    private static StarterPackIAPBtn Button(Transform parent, string productId, string building = "Smith", bool manual = false)
    {
        var go = new GameObject(productId);
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        var b = go.AddComponent<StarterPackIAPBtn>();
        b.productId = productId;
        b.buildName = building;
        // One hour in seconds, which the countdown test reads back as 01:00:00.
        b.durationActiveTime = 3600;
        b.initManually = manual;
        b.btnBuy = new GameObject("Buy").AddComponent<Button>();
        b.txtTimeWait = new GameObject("Time").AddComponent<Text>();
        b.txtCost = new GameObject("Cost").AddComponent<Text>();
        go.SetActive(true);
        return b;
    }

    /// <summary>
    /// The order of the arguments becomes the order of btnsPack, which the tests index directly.
    /// The window is activated last, after its style, group and buttons are in place.
    /// </summary>
    private StarterPackCanvas Canvas(params (string Id, bool Manual)[] packs)
    {
        var go = new GameObject("StarterPackWindow");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        var style = go.AddComponent<StyleContext>();
        var canvas = go.AddComponent<StarterPackCanvas>();
        canvas.canvasGroup = group;
        canvas.style = style;
        canvas.rectTransform = go.GetComponent<RectTransform>();
        foreach (var (id, manual) in packs) canvas.btnsPack.Add(Button(go.Transform, id, manual: manual));
        go.SetActive(true);
        return canvas;
    }

    /// <summary>
    /// The HUD button is tied to its pack by product id alone. Nothing here hands it the window, so
    /// it can be made before the window exists.
    /// </summary>
    private static ShowStarterPackBtn Hud(string productId)
    {
        var go = new GameObject("Hud " + productId);
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Button>();
        var hud = go.AddComponent<ShowStarterPackBtn>();
        hud.productId = productId;
        hud.txtTime = new GameObject("Time").AddComponent<Text>();
        go.SetActive(true);
        return hud;
    }

    private void Smith()
    {
        // The flag's key is the building's name followed by isBuilded. It is saved before the
        // building is created so that the building starts out as built; without it the packs that
        // name Smith stay Waiting.
        new SavableBool("SmithisBuilded").Value = true;
        var go = new GameObject("Smith");
        go.SetActive(false);
        go.AddComponent<OpenWindowHouse>().buildingData = new BuildingData { name = "Smith" };
        go.SetActive(true);
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, so 2.8 becomes 168 frames. Rounding before the
    /// cast keeps a float product just under a whole number from losing a frame.
    /// </summary>
    private void Seconds(float s) => _w.T.Frames((int)MathF.Round(s * 60f));

    [Fact]
    public void The_packs_are_set_up_three_seconds_after_the_store_and_the_estimate_are_ready_and_the_seventh_eight_seconds_later_once_the_sixth_was_bought()
    {
        // Saved before the window is built, so the sixth pack begins as already bought, which the
        // seventh pack's delayed set-up depends on.
        new SavableInt("zql.starterpack.6").Value = (int)StarterPackState.Bought;
        var canvas = Canvas(("zql.starterpack.1", false), ("zql.starterpack.6", false), ("zql.starterpack.7", true));
        _w.T.Frames(2);
        Assert.False(canvas.btnsPack[0].starterPack!.IsInited);
        // The store comes up after the window's first frame: the window waits for it.
        StartStore();
        // Together the two waits bracket the three seconds: 2.8 is too early, and 2.8 + 0.4 = 3.2
        // is past it.
        Seconds(2.8f);
        Assert.False(canvas.btnsPack[0].starterPack!.IsInited);
        Seconds(0.4f);
        Assert.True(canvas.btnsPack[0].starterPack!.IsInited);
        Assert.True(canvas.btnsPack[1].starterPack!.IsInited);
        Assert.Equal("0.99USD", canvas.btnsPack[0].txtCost!.text);
        // Counted from the ready store this is 3.2 + 7.6 = 10.8 seconds, just short of 3 + 8 = 11;
        // the next 0.6 brings it to 11.4.
        Seconds(7.6f);
        Assert.False(canvas.btnsPack[2].starterPack!.IsInited);
        Seconds(0.6f);
        Assert.True(canvas.btnsPack[2].starterPack!.IsInited);
        // Set up but not running, because this test never builds the Smith.
        Assert.Equal(StarterPackState.Waiting, canvas.btnsPack[2].starterPack!.state);
    }

    [Fact]
    public void Lookups_match_a_part_of_the_product_id_while_showing_a_pack_wants_the_whole_id()
    {
        StartStore();
        Smith();
        var canvas = Canvas(("zql.starterpack.1", false), ("zql.starterpack.2", false));
        Seconds(3.5f);
        Assert.Same(canvas.btnsPack[0].starterPack, canvas.GetStarterPack("starterpack.1"));
        Assert.Same(canvas.btnsPack[1], canvas.GetIAPButton("starterpack.2"));
        Assert.Null(canvas.GetStarterPack("starterpack.5"));

        Assert.Equal(StarterPackState.Active, canvas.btnsPack[0].starterPack!.state);
        canvas.ShowPack("starterpack.1");
        // The shortened id would satisfy the lookups above, yet it leaves the button hidden. The
        // full id then shows it and switches the window to that pack's style.
        Assert.False(canvas.btnsPack[0].GameObject.ActiveSelf);
        canvas.ShowPack("zql.starterpack.1");
        Assert.True(canvas.btnsPack[0].GameObject.ActiveSelf);
        Assert.Equal("1", canvas.style!.CurrentStyle);
    }

    /// <summary>
    /// The key alone is ambiguous: adsoffer is contained in both ad offers' ids, and a plain text
    /// search over the first row would stop at zql.adsoffer. The exact product is therefore tried
    /// first and the key only when no button has that id; when neither matches, the result is null.
    /// </summary>
    [Theory]
    // the packs of the window (in order), the product bought, then the pack it confirms ("" for none)
    [InlineData(new[] { "zql.adsoffer", "zqln.adsoffer" }, "zqln.adsoffer", "adsoffer", "zqln.adsoffer")]
    // the catalogue's second ad offer sells nothing: its purchase falls back to the ad-coin shop's pack
    [InlineData(new[] { "zqln.adsoffer", "zql.starterpack.1" }, "zql.adsoffer", "adsoffer", "zqln.adsoffer")]
    [InlineData(new[] { "zql.starterpack.1", "zqln.adsoffer" }, "zqln.adsoffer", "adsoffer", "zqln.adsoffer")]
    [InlineData(new[] { "zql.starterpack.1", "zql.starterpack.7" }, "zql.starterpack.7", "starterpack.7", "zql.starterpack.7")]
    [InlineData(new[] { "zql.starterpack.1" }, "zql.starterpack.3", "starterpack.3", "")]
    public void A_purchase_confirms_the_pack_of_exactly_its_product_before_any_that_merely_holds_its_text(string[] packs, string bought, string key, string confirms)
    {
        var canvas = Canvas(packs.Select(p => (p, false)).ToArray());
        Assert.Equal(confirms, canvas.ButtonForPurchase(bought, key)?.productId ?? "");
    }

    [Fact]
    public void The_store_s_grant_confirms_the_pack_once_and_a_purchase_before_the_set_up_waits_for_the_estimate()
    {
        // The ad offer is manual, so the timed set-up leaves it alone and only the store's grant
        // can bring it to Bought.
        var canvas = Canvas(("zqln.adsoffer", true), ("zql.starterpack.1", false));
        BotGPM.instance!.GameObject.SetActive(false);
        // The estimate is removed at once and before the store starts, so there is no frame in
        // which both are ready and the set-up delay could begin.
        GameObject.DestroyImmediate(BotGPM.instance.GameObject);
        StartStore();
        // Neither the store's grant nor the packs can go on without the estimate: the grant fails and stays with the store.
        Assert.ThrowsAny<InvalidOperationException>(() => SampleIAPManager.Grant(_w.Wallet, "zqln.adsoffer"));
        Assert.Equal(0, _w.Wallet[ResourceType.Crystal]);

        // With an estimate back, the same grant goes through within the call, with no frame run in
        // between.
        new GameObject("Estimate").AddComponent<BotGPM>().Initialize();
        SampleIAPManager.Grant(_w.Wallet, "zqln.adsoffer");
        Assert.Equal(500, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal(StarterPackState.Bought, canvas.btnsPack[0].starterPack!.state);
        // The pack is already Bought, so a repeated grant leaves the crystals at 500 instead of
        // raising them to 1000.
        SampleIAPManager.Grant(_w.Wallet, "zqln.adsoffer");
        Assert.Equal(500, _w.Wallet[ResourceType.Crystal]);
    }

    /// <summary>
    /// Both ad offers share style 8. The last row shows that the style needs the full product id:
    /// without its prefix, starterpack.1 yields null, although the window's lookups would accept
    /// it.
    /// </summary>
    [Theory]
    [InlineData("zql.starterpack.1", "1", null)]
    [InlineData("zql.starterpack.5", "5", null)]
    [InlineData("zql.starterpack.6", "6", PetClassType.Soldier)]
    [InlineData("zql.starterpack.7", "7", PetClassType.Trener)]
    [InlineData("zqln.adsoffer", "8", null)]
    [InlineData("zql.adsoffer", "8", null)]
    [InlineData("starterpack.1", null, null)]
    public void Each_pack_has_its_style_and_the_last_two_their_pet(string productId, string? style, PetClassType? pet)
    {
        Assert.Equal(style, StarterPackRewards.StyleOf(productId));
        Assert.Equal(pet, StarterPackRewards.PreviewOf(productId));
    }

    [Fact]
    public void An_active_pack_s_hud_button_counts_down_pulses_three_times_and_again_every_twenty_seconds_and_hides_once_it_expires()
    {
        StartStore();
        Smith();
        var hud = Hud("zql.starterpack.1");
        var canvas = Canvas(("zql.starterpack.1", false));
        _w.T.Frame();
        // The button hides itself while its pack is not running, and the packs are still inside
        // their three-second delay here.
        Assert.False(hud.GameObject.ActiveSelf);
        Seconds(3.2f);
        Assert.True(hud.GameObject.ActiveSelf);
        Assert.True(canvas.IsVisible);
        // Pulses counts whole series, not single beats: it is still 1 after 19 more seconds, when
        // the scale has also returned to one.
        Assert.Equal(1, hud.Pulses);
        var start = hud.txtTime!.text;
        Seconds(19f);
        Assert.Equal(1, hud.Pulses);
        Assert.Equal(System.Numerics.Vector3.One, hud.Transform.LocalScale);
        // The button appeared at about 3 seconds and the total is now 3.2 + 19 + 1.2 = 23.4, so
        // the twenty seconds between two series have passed.
        Seconds(1.2f);
        Assert.Equal(2, hud.Pulses);
        Assert.Equal("01:00:00", start);

        // Frames do not move this clock. More than 20 seconds of frames have run since the pack
        // started, yet 600 seconds on the clock leave exactly 3600 - 600 = 3000, or 00:50:00.
        _w.T.Clock.AdvanceSeconds(600);
        _w.T.Frame();
        Assert.Equal("00:50:00", hud.txtTime.text);
        Assert.Equal("00:50:00", canvas.btnsPack[0].txtTimeWait!.text);

        _w.T.Clock.AdvanceSeconds(3600);
        // The clock is now 4200 seconds past the start of a 3600-second pack. Expiry is looked for
        // only on certain frames, so 126 frames are run to reach one.
        Seconds(2.1f);
        Assert.False(hud.GameObject.ActiveSelf);
        Assert.Equal(StarterPackState.Expired, canvas.btnsPack[0].starterPack!.state);
    }

    [Fact]
    public void A_countdown_of_hours_writes_each_second_on_both_buttons_without_allocating()
    {
        StartStore();
        Smith();
        var hud = Hud("zql.starterpack.1");
        var canvas = Canvas(("zql.starterpack.1", false));
        Seconds(3.2f);
        var pack = canvas.btnsPack[0].starterPack!;
        Assert.Same(pack, hud.starterPack);
        // Seconds an hour and more before the end: texts that are not kept made.
        var end = pack.startedActiveTime.Value + pack.durationActiveTime;
        // The index runs from 0 to 99, so a call covers 100 successive seconds and every update
        // has a new text to write.
        long Count(long from) => CountedBytes.Of(100, _ => { }, i =>
        {
            hud.UpdateTime(from + i);
            canvas.btnsPack[0].UpdateTime(from + i);
        });
        // A warm-up whose count is dropped, so first-use allocations are not measured. It covers
        // other seconds than the measured run, which therefore cannot reuse its texts.
        Count(end - 9000);
        Assert.Equal(0, Count(end - 5000));
        // The last update was at end - 5000 + 99, leaving 4901 seconds: 1 hour, 21 minutes and 41
        // seconds.
        Assert.Equal("01:21:41", hud.txtTime!.text);
        Assert.Equal("01:21:41", canvas.btnsPack[0].txtTimeWait!.text);
    }

    [Fact]
    public void Buying_the_sixth_pack_offers_the_seventh_twenty_seconds_later_on_its_own_button()
    {
        StartStore();
        Smith();
        var canvas = Canvas(("zql.starterpack.6", false), ("zql.starterpack.7", true));
        Seconds(3.5f);
        var six = canvas.btnsPack[0].starterPack!;
        var seven = canvas.btnsPack[1].starterPack!;
        Assert.Equal(StarterPackState.Active, six.state);
        Assert.False(seven.IsInited);

        SampleIAPManager.Grant(_w.Wallet, "zql.starterpack.6", GameObject.FindObjectOfType<SampleIAPManager>());
        Assert.Equal(StarterPackState.Bought, six.state);
        Assert.Equal(100f, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal(12, Service<Player>.Get()!.level.Value);
        // The wait is bracketed again: 19.5 seconds after the purchase is too early, 20.5 is past
        // the twenty.
        Seconds(19.5f);
        Assert.False(seven.IsInited);
        Seconds(1f);
        Assert.True(seven.IsInited);
        Assert.Equal(StarterPackState.Active, seven.state);
        Assert.Equal("zql.starterpack.7", canvas.ShownProduct);
        Assert.Equal("7", canvas.style!.CurrentStyle);
    }
}
