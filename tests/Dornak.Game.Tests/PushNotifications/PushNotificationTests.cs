/*
 * Checks when local notifications are asked for, scheduled, moved, replaced and reported as
 * clicked. StartRun plays the part of launching the game: it clears the previous run's systems and
 * entities, saves a play time and starts the three systems again, while the store, log and clock
 * carry over. Tests advance frames or the clock between runs, then compare the service log with
 * the platform ids saved under each definition's guid. Calling StartRun twice in one test
 * therefore means leaving the game and coming back.
 */
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.PushNotifications;
using Dornak.Features.Services;
using Dornak.Game.Tests.Cloud;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Services;
using Korvel.CloudSaves;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.PushNotifications;

/// <summary>The notification systems over the shipped definitions and the notifications stand-in.</summary>
public class PushNotificationTests : IDisposable
{
    /// <summary>
    /// Lives for the whole test across several runs, whereas _group and _manager are replaced by
    /// each StartRun.
    /// </summary>
    private readonly CloudWorld _w = new("android");
    private EcsSystems? _group;
    private PushNotificationManagerSystem _manager = null!;

    public PushNotificationTests()
    {
        EcsModule.For(_w.T.Engine);
    }

    public void Dispose()
    {
        // The systems are disposed before the world they run in. The group is still null if a test
        // fails before its first StartRun.
        _group?.Dispose();
        _w.Dispose();
    }

    private LocalNotifications Notifications => _w.S.Notifications;

    /// <summary>A run of the game: the clock with this much play time saved, the facade and the three systems.</summary>
    private void StartRun(float playedSeconds)
    {
        _group?.Dispose();
        // A new run starts from a new world, as a location switch leaves it.
        Dornak.Features.Locations.EcsUtil.RemoveAllEntities();
        Qor.Foundation.Scripts.Styles.LocalizeTextStyle.DataTable = ContentDatabase.For(_w.T.Engine).GetAsset<Dornak.Features.Localization.LocalizationDataTable>("LocalizationDataTable");
        // Saved before the play time object is first added, so the first run counts from this
        // value. The invariant culture keeps the decimal separator the same on machines with other
        // locales.
        _w.T.Store.SetString("playTime", playedSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The play time and analytics objects are added only when none exists, so a second run in
        // the same test does not create duplicates.
        if (Service<IncomeHelper>.Get() is not { IsAlive: true }) new GameObject("PlayTime").AddComponent<IncomeHelper>();
        if (GameObject.FindObjectOfType<VardelosAnalytics>() is null) new GameObject("Analytics").AddComponent<VardelosAnalytics>();
        _manager = new PushNotificationManagerSystem();
        _group = EcsModule.For(_w.T.Engine).CreateSystems()
            .Add(new PushNotificationsInitializer { data = ContentDatabase.For(_w.T.Engine).GetAsset<PushNotificationsData>("PushNotifications") })
            .Add(_manager)
            .Add(new PushNotificationSystem())
            .Start();
        _w.T.Frame();
    }

    /// <summary>
    /// The query is lazy and reads the log anew on each use, so lines from earlier runs in the same
    /// test are included as well.
    /// </summary>
    private IEnumerable<JObject> Lines(string what) => _w.S.Log.Lines.Where(l => (string?)l["service"] == "notifications" && (string?)l["event"] == what);

    /// <summary>
    /// The store keeps the platform's id for a notification under the guid of its definition, which
    /// is how a later cycle or run finds it again.
    /// </summary>
    private int SavedId(string guid) => _w.T.Store.GetInt(guid);

    [Fact]
    public void Nothing_is_asked_or_scheduled_before_ten_minutes_of_play()
    {
        // 500 saved seconds plus 120 frames stay well below the 600 second threshold.
        StartRun(500f);
        _w.T.Frames(120);
        Assert.False(_manager.IsInitialized);
        Assert.Empty(Lines("permission"));
        Assert.Empty(Lines("send"));
        Assert.False(Notifications.HasChannel("DEFAULT"));
    }

    [Fact]
    public void After_ten_minutes_the_permission_is_asked_once_and_every_offline_definition_is_scheduled()
    {
        StartRun(600f);
        _w.T.Frames(3);
        Assert.True(_manager.IsInitialized);
        Assert.Single(Lines("permission"));
        Assert.Equal(["DEFAULT", "HIGH", "LOW"], Lines("channel").Select(l => (string)l["data"]!["id"]!));
        var sends = Lines("send").ToList();
        Assert.Equal(2, sends.Count);
        var now = _w.T.Clock.UtcNow;
        var comeback = Notifications.GetStatus(SavedId("push_7f3c2a1e-comeback"));
        Assert.Equal(NotificationStatus.Scheduled, comeback);
        var fires = sends.ToDictionary(l => (string)l["data"]!["title"]!, l => DateTime.Parse((string)l["data"]!["fire"]!, null, System.Globalization.DateTimeStyles.RoundtripKind));
        // Each fire time is 900 seconds plus the definition's own extra: none for this one, 3600
        // for the mine, which makes 4500.
        Assert.Equal(now.AddSeconds(900), fires["Your island misses you"]);
        Assert.Equal(now.AddSeconds(900 + 3600), fires["Your mine is full"]);
        Assert.Equal("HIGH", (string)sends.Single(l => (string)l["data"]!["title"]! == "Your mine is full")["data"]!["channel"]!);
        // Another show type is never scheduled, even when its extra time is set by name.
        PushNotificationSystem.ScheduledPushComponent("Store", 30);
        // Slightly over a minute of frames, so another scheduling cycle passes. It must neither
        // send the free offer nor ask for permission again.
        _w.T.Frames(60 * 61);
        Assert.DoesNotContain(Lines("send"), l => (string)l["data"]!["title"]! == "A free offer is back");
        Assert.Single(Lines("permission"));
    }

    [Fact]
    public void Each_minute_the_offline_notifications_are_moved_to_fire_fifteen_minutes_after_the_last_cycle()
    {
        StartRun(700f);
        _w.T.Frames(3);
        var first = SavedId("push_7f3c2a1e-comeback");
        // Passes the one minute mark by five frames. Within a run a cycle replaces the
        // notification: the id changes and the old one becomes unknown to the service.
        _w.T.Frames(60 * 60 + 5);
        var second = SavedId("push_7f3c2a1e-comeback");
        Assert.NotEqual(first, second);
        Assert.Equal(NotificationStatus.Unknown, Notifications.GetStatus(first));
        Assert.Equal(NotificationStatus.Scheduled, Notifications.GetStatus(second));
        // The log still holds the first send under the same title, so the last one is taken. The
        // range leaves up to ten seconds for time passed since the cycle.
        var last = Lines("send").Last(l => (string)l["data"]!["title"]! == "Your island misses you");
        var fire = DateTime.Parse((string)last["data"]!["fire"]!, null, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.InRange((fire - _w.T.Clock.UtcNow).TotalSeconds, 890, 900);
    }

    [Fact]
    public void A_new_run_re_times_a_pending_notification_in_place_and_replaces_a_shown_one()
    {
        StartRun(700f);
        _w.T.Frames(3);
        var comeback = SavedId("push_7f3c2a1e-comeback");
        var mine = SavedId("push_2b9d4e60-mine");
        // The player leaves; the first one is shown, the other is still pending.
        _w.T.Clock.UtcNow = _w.T.Clock.UtcNow.AddSeconds(1000);
        Notifications.Tick();
        Assert.Equal(NotificationStatus.Delivered, Notifications.GetStatus(comeback));
        Assert.Equal(NotificationStatus.Scheduled, Notifications.GetStatus(mine));

        StartRun(1000f);
        _w.T.Frames(3);
        // A pending notification keeps its id and is updated in place. The delivered one is
        // cancelled and gets a new id.
        Assert.Equal(mine, SavedId("push_2b9d4e60-mine"));
        Assert.Contains(Lines("update"), l => (int)l["data"]!["id"]! == mine);
        Assert.NotEqual(comeback, SavedId("push_7f3c2a1e-comeback"));
        Assert.Contains(Lines("cancel"), l => (int)l["data"]!["id"]! == comeback);
    }

    [Fact]
    public void Opening_the_game_from_a_notification_reports_its_name_once_and_an_unknown_one_is_dropped()
    {
        StartRun(700f);
        _w.T.Frames(3);
        // Set before the run starts, as a launch from a notification would leave it. The intent
        // carries the guid, while the expected report has the definition's name, so a lookup must
        // happen in between.
        Notifications.LastLaunchIntent = new LocalNotification { IntentData = "push_7f3c2a1e-comeback" };
        StartRun(700f);
        _w.T.Frames(5);
        var clicks = _w.S.Analytics.Events.Where(e => e.Name == "PushNotifications").ToList();
        Assert.Equal("{\"Click\":\"Comeback\"}", Assert.Single(clicks).Data!.ToString(Newtonsoft.Json.Formatting.None));

        Notifications.LastLaunchIntent = new LocalNotification { IntentData = "push_no-such-definition" };
        StartRun(700f);
        _w.T.Frames(5);
        // The click from the earlier run is still in the list, so exactly one event means the
        // unknown guid added none.
        Assert.Single(_w.S.Analytics.Events, e => e.Name == "PushNotifications");
        // StartRun cleared the older entities, so a count of zero shows that this run's intent was
        // consumed and not left waiting.
        Assert.Equal(0, EcsWorld.Default.Filter<NotificationIntendDataComponent>().End().Count);
    }

    [Fact]
    public void The_platform_ids_stay_on_this_device()
    {
        StartRun(700f);
        _w.T.Frames(3);
        // Shows that the id really was written to the store. Without this the two checks below
        // would also pass if nothing had been saved.
        Assert.NotEqual(0, SavedId("push_7f3c2a1e-comeback"));
        _w.T.Frames(2);
        Assert.DoesNotContain("push_7f3c2a1e-comeback", CloudVariables.DeclaredInts);
        Assert.DoesNotContain("push_7f3c2a1e-comeback", CloudVariables.DeclaredStrings);
    }
}
