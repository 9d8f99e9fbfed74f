/*
 * Checks the locations window through its savables: the latest zone reached decides which widgets
 * exist, and the stored chest and clearing figures decide what each one shows. Tests store those
 * figures first and then call Window, which fills a sleeping window, wakes it and runs a frame to
 * make the widgets. After that they drive the widgets by hand with recounts, claims or a teleport
 * press, and watch the window's events or the saved values. Window is public because the HUD
 * button tests build their locations window with it.
 */
using Dornak.Features.Locations;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using static Dornak.Game.Tests.ZoneHud.HudUi;

namespace Dornak.Game.Tests.ZoneHud;

/// <summary>The locations window: which zones it lists, what a zone's widget shows, and its clear reward announced once.</summary>
public sealed class LocationsWindowTests : IDisposable
{
    private readonly ZoneHudRig _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// A locations window whose configuration holds <paramref name="configured"/> (a gold reward of 100 × id each),
    /// with "Expeditions_latest_location" at <paramref name="latest"/>; its widgets are made on its first frame.
    /// </summary>
    public static (LocationsWindow Window, Func<List<LocationWidget>> Widgets) Window(int[] configured, int latest)
    {
        // Stored before the window wakes, so the first listing already uses this limit.
        new SavableInt(ZoneKeys.LatestLocation, 11).Value = latest;
        var root = WindowRoot("Locations");
        var w = root.AddComponent<LocationsWindow>();
        var config = new ExpeditionsLocationsConfig();
        // Keys and values are parallel lists: the same index holds a zone and its data. They are
        // filled before OnAfterContentLoad is called.
        foreach (var id in configured)
        {
            config.locationsData.keyData.Add((Location)id);
            config.locationsData.valueData.Add(new ExpeditionsLocationsConfig.LocationData { name = "Zone " + id, icon = "zone" + id, clearReward = Gold(100 * id) });
        }
        config.locationsData.OnAfterContentLoad();
        w.config = config;
        w.containerRect = Ui("List", root.Transform).GetComponent<RectTransform>();
        // The template stays asleep, as it is there to be copied for the listed zones and is not a
        // widget of the list itself.
        var template = Ui("Widget", root.Transform);
        template.SetActive(false);
        var widget = template.AddComponent<LocationWidget>();
        widget.locationIcon = Ui("Icon", template.Transform).AddComponent<Image>();
        widget.locationNameText = Ui("Name", template.Transform).AddComponent<Text>();
        widget.chestsLeftText = Ui("Chests", template.Transform).AddComponent<Text>();
        widget.obstaclesClearedPercentText = Ui("Percent", template.Transform).AddComponent<Text>();
        widget.obstaclesClearedBar = Ui("Bar", template.Transform).AddComponent<Scrollbar>();
        widget.teleportButton = Ui("Teleport", template.Transform).AddComponent<Button>();
        widget.rewardButton = RewardButton(template.Transform);
        w.locationWidgetPrefab = widget;
        // The root wakes only after its config, container and template are set, since its creation
        // step reads them.
        root.SetActive(true);
        Engine.Current.Frame(1f / 60f);
        // The function copies the list at each call, so a test has to call it again after a
        // refresh to see added widgets.
        return (w, () => w.widgetsInOrder.ToList());
    }

    /// <summary>
    /// Saves one zone's figures under its own keys. Call it before Window, so they are there when
    /// the widgets are made. The chests are stored as those left, not those opened.
    /// </summary>
    private static void Stored(int id, int left, int overall, int percent)
    {
        var location = (Location)id;
        new SavableInt(ZoneKeys.ForZone(ZoneKeys.ChestsLeftPrefix, location)).Value = left;
        new SavableInt(ZoneKeys.ForZone(ZoneKeys.ChestsOverallPrefix, location)).Value = overall;
        new SavableInt(ZoneKeys.ForZone(ZoneKeys.ObstaclesClearedPrefix, location)).Value = percent;
    }

    /// <summary>
    /// Zones are chosen by id and not by position: a latest of 12 cuts 13 and 14, a gap such as 12
    /// to 25 is allowed, and a lone 13 with a latest of 11 gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11, 13 }, 13, new[] { 11, 13 })]
    [InlineData(new[] { 11, 12, 13, 14 }, 12, new[] { 11, 12 })]
    [InlineData(new[] { 12, 25 }, 25, new[] { 12, 25 })]
    [InlineData(new[] { 13 }, 11, new int[0])]
    public void The_window_lists_the_configured_zones_from_the_first_to_the_latest_reached_in_order(int[] configured, int latest, int[] listed)
    {
        var (_, widgets) = Window(configured, latest);
        Assert.Equal(listed, widgets().Select(w => w.locationId).ToArray());
        Assert.Equal(listed.Select(id => "Zone " + id).ToArray(), widgets().Select(w => w.locationNameText!.text).ToArray());
    }

    [Fact]
    public void Reaching_a_further_zone_adds_its_widget_and_keeps_the_others()
    {
        var (window, widgets) = Window(new[] { 11, 12, 13 }, 11);
        var first = widgets().Single();
        // The new limit is saved under the same key, and RefreshView then picks it up without
        // building a new window.
        new SavableInt(ZoneKeys.LatestLocation, 11).Value = 13;
        window.RefreshView();
        Assert.Equal(new[] { 11, 12, 13 }, widgets().Select(w => w.locationId).ToArray());
        // The same object has to remain, not an equal copy, so a refresh may not rebuild the
        // widgets already listed.
        Assert.Same(first, widgets()[0]);
    }

    /// <summary>
    /// With 2 chests left of 7 the text is 7 - 2 = 5, so "5/7", and 38 percent gives a bar size of
    /// 0.38. A zone with no chests shows "0/0", and its reward stays locked at 0 percent.
    /// </summary>
    [Theory]
    [InlineData(2, 7, 38, "5/7", "38%", false)]
    [InlineData(0, 0, 0, "0/0", "0%", false)]
    [InlineData(0, 3, 100, "3/3", "100%", true)]
    public void A_widget_shows_chests_opened_of_all_the_share_cleared_and_unlocks_its_reward_at_100(int left, int overall, int percent, string chests, string shown, bool unlocked)
    {
        Stored(11, left, overall, percent);
        var (_, widgets) = Window(new[] { 11 }, 11);
        var w = widgets().Single();
        Assert.Equal(chests, w.chestsLeftText!.text);
        Assert.Equal(shown, w.obstaclesClearedPercentText!.text);
        Assert.Equal(percent / 100f, w.obstaclesClearedBar!.size, 3);
        Assert.Equal("zone11", w.locationIcon!.sprite);
        Assert.Equal(unlocked, w.rewardButton!.IsUnlocked);
        // The configured reward is 100 times the id, so zone 11 gives 1100.
        Assert.Equal(1100f, w.rewardButton.Reward!.GetData().amount);
        Assert.Equal("Expeditions_PRB_location_11", w.rewardButton.ClaimStoreKey);
        // The compact form shows the reward's icon too.
        Assert.Equal(w.rewardButton.Reward.GetData().icon, w.rewardButton.iconImage!.sprite);
        Assert.False(string.IsNullOrEmpty(w.rewardButton.iconImage.sprite));
    }

    /// <summary>
    /// What counts is the step from below 100 to 100. From 60, the recounts 100, 100, 100 announce
    /// once; a zone stored at 100 before the window is made announces nothing, claimed or not.
    /// </summary>
    public static TheoryData<string, int, bool, int[], int> Announcements => new()
    {
        // name, percent stored before, claimed before, recounts reported, unlocks announced
        { "cleared during the visit", 60, false, [80, 100], 1 },
        { "recounted again at 100 afterwards", 60, false, [100, 100, 100], 1 },
        { "already at 100 when the zone starts", 100, false, [100], 0 },
        { "claimed earlier, recounted at 100", 100, true, [100, 100], 0 },
        { "below 100", 0, false, [12, 50, 99], 0 },
    };

    [Theory]
    [MemberData(nameof(Announcements))]
    public void A_clear_reward_is_announced_once_when_the_zone_reaches_100_while_unclaimed(string name, int before, bool claimed, int[] recounts, int announced)
    {
        Stored(11, 0, 1, before);
        new SavableBool("Expeditions_PRB_location_11").Value = claimed;
        var (window, widgets) = Window(new[] { 11, 12 }, 12);
        var count = 0;
        // Subscribed after the window's first frame, so the count covers what the recounts cause.
        window.RewardUnlockedEvent += () => count++;
        foreach (var p in recounts)
        {
            // Widget 0 is zone 11 and widget 1 is zone 12, and both are told about zone 11. If
            // widget 1 did not compare the id, a single clear would be counted twice.
            widgets()[0].OnPercentUpdated(11, p);
            // Another zone's recount is not this widget's.
            widgets()[1].OnPercentUpdated(11, p);
        }
        // The row's name goes into the message, so a failure tells which case broke.
        Assert.True(announced == count, $"{name}: {count} announced");
    }

    [Fact]
    public void Claiming_a_clear_reward_reports_the_zone_by_name_and_pays_it_once()
    {
        _r.Q.Z.W.AddFacade();
        // Stored at 100 percent, so the reward is already unlocked when its widget is made.
        Stored(11, 0, 1, 100);
        var (window, widgets) = Window(new[] { 11 }, 11);
        var claims = 0;
        window.RewardClaimedEvent += () => claims++;
        widgets()[0].rewardButton!.OnClaimed();
        Assert.Equal(1, claims);
        // The report carries the zone's name, "ExpeditionsZone1", rather than its number 11.
        Assert.Contains(_r.Q.Z.W.EventsNamed("Expeditions"), e => (string?)e.Data?["LocationRewardClaimed"] == "ExpeditionsZone1");
        Assert.True(widgets()[0].rewardButton!.IsClaimed);
    }

    [Fact]
    public void Without_a_boot_loader_the_teleport_does_nothing()
    {
        var position = new SavableVector3(ZoneKeys.PlayerPosition);
        position.Value = new System.Numerics.Vector3(3, 0, 4);
        var (_, widgets) = Window(new[] { 11 }, 11);
        widgets()[0].teleportButton!.onClick.Invoke();
        // Read through a new savable with the same key, so the check is on the stored position and
        // not on the object written above.
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), new SavableVector3(ZoneKeys.PlayerPosition).Value);
    }
}
