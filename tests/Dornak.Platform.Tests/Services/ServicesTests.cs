using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Tests.Services;

public class ServicesTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly OutsideServices _s;
    private readonly AutoDialogs _dialogs;
    /// <summary>
    /// Taken while the test class is built, on the thread that later runs the frames.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Filled from the background threads, so additions take a lock on the list itself.
    /// </summary>
    private readonly List<int> _callbackThreads = new();

    public ServicesTests()
    {
        // "secrets" names the settings whose values must be masked in logs. The files here are
        // written first because OutsideServices is constructed over them.
        File.WriteAllText(Path.Combine(_t.ContentRoot, "settings.json"), """
            { "secrets": ["adSdkKey", "leaderboardWriteCode"], "adSdkKey": "SECRET-KEY-123456", "leaderboardWriteCode": "w-code-9876", "adSeconds": 1 }
            """);
        File.WriteAllText(Path.Combine(_t.ContentRoot, "store-catalogue.json"), """
            { "products": [
              { "id": "zql.crystallpack.1", "type": "Consumable", "title": "200 Crystals", "description": "d", "price": 0.99, "currency": "USD" },
              { "id": "zql.subscription.week", "type": "Subscription", "title": "VIP", "description": "d", "price": 2.99, "currency": "USD" } ] }
            """);
        // Ship is negative so that a lost sign would show, and the exact text is compared again in
        // a later test.
        File.WriteAllText(Path.Combine(_t.ContentRoot, "remote-config.json"), """{ "Arena": 1, "Ship": -2 }""");
        _s = new OutsideServices(_t.Engine, _t.ContentRoot, Path.Combine(_t.TempDir, "data"), Path.Combine(_t.TempDir, "logs"));
        _dialogs = (AutoDialogs)_s.Dialogs;
        // Background callbacks run on a thread of their own that is joined, so tests stay deterministic.
        _s.Dispatcher.BackgroundRunner = work =>
        {
            // The thread notes its id before it does the work, so a test can prove that a callback
            // ran away from the main thread.
            var th = new Thread(() => { lock (_callbackThreads) _callbackThreads.Add(Environment.CurrentManagedThreadId); work(); });
            th.Start();
            th.Join();
        };
        // An await in a test captures this context, so the code after it is queued to the engine
        // and resumes while frames run.
        SynchronizationContext.SetSynchronizationContext(_t.Engine.MainThread);
    }

    public void Dispose()
    {
        // The services go first, as they were built on the engine.
        _s.Dispose();
        _t.Dispose();
    }

    /// <summary>The value of a task already completed by running frames.</summary>
    private static T Value<T>(Task<T> task) => task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : throw new InvalidOperationException("task not completed");

    /// <summary>
    /// The default of 600 frames at 0.05 seconds gives a condition 30 seconds of engine time. False
    /// means it was not met in that time.
    /// </summary>
    private bool Run(Func<bool> until, int frames = 600) => _t.Engine.RunUntil(until, frames, 0.05f);

    [Fact]
    public void Background_callbacks_continue_awaiting_code_on_the_main_thread()
    {
        int? continuedOn = null;
        JToken? read = null;
        // Flow is started and then pumped by Run. Awaiting it directly would hang, because nobody
        // would run the frames that resume it.
        async Task Flow()
        {
            await _s.Cloud.SignInAnonymouslyAsync();
            await _s.Cloud.UpdateChildrenAsync(new Dictionary<string, JToken?> { ["users/u1/ints/level"] = 7 });
            read = await _s.Cloud.GetValueAsync("users/u1");
            continuedOn = Environment.CurrentManagedThreadId;
        }
        var task = Flow();
        Assert.True(Run(() => task.IsCompleted));
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        // The value was written at one slash-separated path and is read as nested objects from a
        // point higher up.
        Assert.Equal(7, (int)read!["ints"]!["level"]!);
        Assert.Equal(_mainThread, continuedOn);
        Assert.NotEmpty(_callbackThreads);
        Assert.DoesNotContain(_mainThread, _callbackThreads);
    }

    [Fact]
    public void A_service_called_from_another_thread_answers_through_the_main_thread()
    {
        var answeredOn = 0;
        // Zero marks "no answer yet", which works because managed thread ids are positive. The
        // calling thread has ended before any frame runs, so the answer cannot come from it.
        var caller = new Thread(() => _s.Dispatcher.Later(_s.Cloud.Behaviour, background: false, () => answeredOn = Environment.CurrentManagedThreadId));
        caller.Start();
        caller.Join();
        Assert.True(Run(() => answeredOn != 0));
        Assert.Equal(_mainThread, answeredOn);
    }

    [Fact]
    public void Fail_and_never_answer_modes()
    {
        _s.Cloud.Behaviour.Mode = StandInMode.Fail;
        var failing = _s.Cloud.CheckAndFixDependenciesAsync();
        Assert.True(Run(() => failing.IsCompleted));
        // A faulted task wraps its error in an AggregateException, so the service's own exception
        // is the inner one.
        Assert.IsType<ServiceException>(failing.Exception!.InnerException);

        _s.Cloud.Behaviour.Mode = StandInMode.NeverAnswer;
        var silent = _s.Cloud.CheckAndFixDependenciesAsync();
        // 300 frames are 15 seconds of engine time. The result is not asserted, as the wait is
        // expected to run out.
        Run(() => silent.IsCompleted, 300);
        Assert.False(silent.IsCompleted);

        _s.Ads.Behaviour.Mode = StandInMode.Slow;
        _s.Ads.Behaviour.SlowDelay = 2f;
        var initialised = false;
        _s.Ads.Initialized += () => initialised = true;
        _s.Ads.InitializeSdk();
        // 20 frames of 0.05 seconds make 1 second, half of the slow delay, so nothing may have
        // answered yet. The 100 frames after it allow 5 more seconds.
        _t.Engine.RunFrames(20, 0.05f);
        Assert.False(initialised);
        Assert.True(Run(() => initialised, 100));
    }

    [Fact]
    public void A_multi_path_update_is_all_or_nothing()
    {
        var signIn = _s.Cloud.SignInAnonymouslyAsync();
        Assert.True(Run(() => signIn.IsCompleted));
        var ok = _s.Cloud.UpdateChildrenAsync(new Dictionary<string, JToken?> { ["users/u/strings/a"] = "1", ["users_short/u"] = "{}" });
        Assert.True(Run(() => ok.IsCompleted));
        // The dot in bad.key makes the path invalid. The exception comes from the call itself and
        // not through the task, and the valid path beside it must not be written either.
        Assert.Throws<ArgumentException>(() => { _ = _s.Cloud.UpdateChildrenAsync(new Dictionary<string, JToken?> { ["users/u/strings/a"] = "2", ["users/u/bad.key"] = "x" }); });
        // The second way to fail: the paths are valid but the service refuses, so the error
        // arrives through the task.
        _s.Cloud.Behaviour.Mode = StandInMode.Fail;
        var failed = _s.Cloud.UpdateChildrenAsync(new Dictionary<string, JToken?> { ["users/u/strings/a"] = "3", ["users/u/strings/b"] = "3" });
        Assert.True(Run(() => failed.IsCompleted));
        Assert.True(failed.IsFaulted);
        _s.Cloud.Behaviour.Mode = StandInMode.Normal;
        var read = _s.Cloud.GetValueAsync("users/u/strings");
        Assert.True(Run(() => read.IsCompleted));
        // "1" from the first update survives the attempts to write "2" and "3", and b was not
        // created.
        Assert.Equal("1", (string?)Value(read)!["a"]);
        Assert.Null(Value(read)!["b"]);
    }

    private sealed class Listener : IStoreListener
    {
        public IStoreController? Controller;
        public readonly List<string> Granted = new();
        public readonly List<PurchaseFailureReason> Failed = new();
        /// <summary>
        /// Settable, so that a test can leave a purchase pending instead of completing it.
        /// </summary>
        public PurchaseProcessingResult Answer = PurchaseProcessingResult.Complete;
        public void OnInitialized(IStoreController controller) => Controller = controller;
        public void OnInitializeFailed(string reason) { }
        public PurchaseProcessingResult ProcessPurchase(Product product) { Granted.Add(product.Id); return Answer; }
        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Failed.Add(reason);
    }

    [Fact]
    public void A_purchase_cancelled_in_the_dialog_grants_nothing_and_a_confirmed_one_grants_once()
    {
        var l = new Listener();
        _s.Store.Initialize(l);
        Assert.True(Run(() => l.Controller is not null));
        _dialogs.ConfirmPurchases = false;
        l.Controller!.InitiatePurchase("zql.crystallpack.1");
        Assert.True(Run(() => l.Failed.Count > 0));
        Assert.Empty(l.Granted);
        Assert.Equal(PurchaseFailureReason.UserCancelled, l.Failed[0]);
        _dialogs.ConfirmPurchases = true;
        l.Controller.InitiatePurchase("zql.crystallpack.1");
        Assert.True(Run(() => l.Granted.Count > 0));
        // More frames after the grant give a second delivery the chance to appear before the count
        // is checked.
        _t.Engine.RunFrames(20);
        Assert.Equal(["zql.crystallpack.1"], l.Granted);
        l.Controller.InitiatePurchase("zql.nothing");
        // The earlier cancellation is still in the list, so the wait is for a second failure.
        Assert.True(Run(() => l.Failed.Count > 1));
        Assert.Equal(PurchaseFailureReason.ProductUnavailable, l.Failed[1]);
    }

    [Theory]
    [InlineData("pending")]
    [InlineData("throws")]
    public void A_purchase_the_game_did_not_complete_is_delivered_again_after_a_restart(string answer)
    {
        var l = new Listener { Answer = PurchaseProcessingResult.Pending };
        var throwing = answer == "throws";
        // Both cases must end alike: a listener that answers Pending and one that throws each
        // leave the purchase undelivered.
        var first = throwing ? new ThrowingListener() : (IStoreListener)l;
        _s.Store.Initialize(first);
        // Waits on the store and not on the listener, since ThrowingListener does not keep the
        // controller.
        Assert.True(Run(() => _s.Store.IsInitialized));
        _s.Store.Controller!.InitiatePurchase("zql.crystallpack.1");
        Assert.True(Run(() => _s.Store.IsPending("zql.crystallpack.1")));
        // The game quits before confirming; the next launch's store delivers it again until it is completed.
        var again = new LocalStore(_s.Log, _s.Dispatcher, () => _s.Dialogs, _t.Clock,
            Path.Combine(_t.ContentRoot, "store-catalogue.json"), Path.Combine(_t.TempDir, "data", "purchases.json"));
        var next = new Listener();
        again.Initialize(next);
        // Nothing is bought on this store. Initialising it is enough to deliver the purchase left
        // in purchases.json, and the default answer Complete then settles it.
        Assert.True(Run(() => next.Granted.Count > 0));
        Assert.Equal(["zql.crystallpack.1"], next.Granted);
        Assert.False(again.IsPending("zql.crystallpack.1"));
        var third = new LocalStore(_s.Log, _s.Dispatcher, () => _s.Dialogs, _t.Clock,
            Path.Combine(_t.ContentRoot, "store-catalogue.json"), Path.Combine(_t.TempDir, "data", "purchases.json"));
        var after = new Listener();
        third.Initialize(after);
        Assert.True(Run(() => after.Controller is not null));
        // An empty list proves something only after a delivery has had time to arrive, hence the
        // extra frames.
        _t.Engine.RunFrames(10);
        Assert.Empty(after.Granted); // completed once: never again
    }

    /// <summary>
    /// Stands for a game whose granting code breaks: the exception leaves ProcessPurchase before
    /// any result is returned.
    /// </summary>
    private sealed class ThrowingListener : IStoreListener
    {
        public void OnInitialized(IStoreController controller) { }
        public void OnInitializeFailed(string reason) { }
        public PurchaseProcessingResult ProcessPurchase(Product product) => throw new InvalidOperationException("grant table broken");
        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) { }
    }

    [Fact]
    public void Subscriptions_expire_when_the_clock_passes_their_period()
    {
        var l = new Listener();
        _s.Store.Initialize(l);
        Assert.True(Run(() => l.Controller is not null));
        l.Controller!.InitiatePurchase("zql.subscription.week");
        Assert.True(Run(() => l.Granted.Count > 0));
        Assert.True(l.Controller.GetSubscriptionInfo("zql.subscription.week")!.IsSubscribed);
        // The period is seven days. Six days in it is still active, and two more make eight, which
        // is past its end.
        _t.Clock.Advance(TimeSpan.FromDays(6));
        Assert.True(l.Controller.GetSubscriptionInfo("zql.subscription.week")!.IsSubscribed);
        _t.Clock.Advance(TimeSpan.FromDays(2));
        Assert.False(l.Controller.GetSubscriptionInfo("zql.subscription.week")!.IsSubscribed);
        IReadOnlyList<Entitlement>? all = null;
        _s.Entitlements.GetCustomerInfo((a, _) => all = a);
        Assert.True(Run(() => all is not null));
        // The expired subscription is still listed, only no longer active, so callers have to
        // check IsActive and not just whether an entry exists.
        Assert.False(Assert.Single(all!).IsActive);
    }

    [Fact]
    public void A_subscription_renews_from_its_end_turns_a_trial_into_a_paid_period_and_ends_at_once_when_ended()
    {
        var l = new Listener();
        _s.Store.Initialize(l);
        Assert.True(Run(() => l.Controller is not null));
        // Set before buying, because the trial belongs to the period that the purchase opens.
        _s.Store.OfferFreeTrial = true;
        // The exact comparison of ticks below holds because running frames does not move the
        // manual clock.
        var bought = _t.Clock.UtcNow;
        l.Controller!.InitiatePurchase("zql.subscription.week");
        Assert.True(Run(() => l.Granted.Count == 1));
        // Asks afresh on each call and runs frames until the answer arrives, so every use sees the
        // current state.
        Entitlement Info()
        {
            IReadOnlyList<Entitlement>? all = null;
            _s.Entitlements.GetCustomerInfo((a, _) => all = a);
            Assert.True(Run(() => all is not null));
            return Assert.Single(all!);
        }
        Assert.Equal(("trial", true, bought.Ticks), (Info().PeriodType, Info().IsActive, Info().LatestPurchaseDateTicks));

        // Renewed on day 3 of 7: the paid period counts from day 7 and ends on day 14, so the four
        // remaining days are not lost.
        _t.Clock.Advance(TimeSpan.FromDays(3));
        Assert.True(_s.Store.RenewSubscription("zql.subscription.week"));
        Assert.True(Run(() => l.Granted.Count == 2));
        // The renewal starts where the first period ends, not at the moment it was charged.
        Assert.Equal(("normal", true, (bought + TimeSpan.FromDays(7)).Ticks), (Info().PeriodType, Info().IsActive, Info().LatestPurchaseDateTicks));
        Assert.Equal(bought + TimeSpan.FromDays(14), l.Controller.GetSubscriptionInfo("zql.subscription.week")!.ExpireDate);

        Assert.True(_s.Store.EndSubscription("zql.subscription.week"));
        Assert.False(l.Controller.GetSubscriptionInfo("zql.subscription.week")!.IsSubscribed);
        Assert.False(Info().IsActive);
        // An ended subscription cannot be renewed, and a consumable is no subscription to end.
        // Both report this by returning false, without throwing.
        Assert.False(_s.Store.RenewSubscription("zql.subscription.week"));
        Assert.False(_s.Store.EndSubscription("zql.crystallpack.1"));
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end()
    {
        var rewards = 0;
        var hidden = 0;
        var revenueThreads = new List<int>();
        _s.Ads.AdReceivedReward += _ => rewards++;
        _s.Ads.AdHidden += _ => hidden++;
        // Called on a background thread, yet the list needs no lock because the runner joins that
        // thread before going on.
        _s.Ads.AdRevenuePaid += _ => revenueThreads.Add(Environment.CurrentManagedThreadId);
        _s.Ads.InitializeSdk();
        Assert.True(Run(() => _s.Ads.IsInitialized));
        foreach (var watch in new[] { true, false })
        {
            _dialogs.WatchAds = watch;
            _s.Ads.LoadAd(AdFormat.Rewarded, "unit");
            Assert.True(Run(() => _s.Ads.IsAdReady(AdFormat.Rewarded, "unit")));
            // The counter runs on across both rounds, so each round waits for it to rise above its
            // value at the start.
            var before = hidden;
            _s.Ads.ShowAd(AdFormat.Rewarded, "unit", "test");
            // Showing uses the ad up at once, which is why each round loads a new one.
            Assert.False(_s.Ads.IsAdReady(AdFormat.Rewarded, "unit"));
            Assert.True(Run(() => hidden > before));
        }
        // Two ads were shown but only the watched one pays a reward. Revenue is reported for both,
        // as the wait below requires.
        Assert.Equal(1, rewards);
        Assert.True(Run(() => revenueThreads.Count == 2));
        Assert.DoesNotContain(_mainThread, revenueThreads);
    }

    [Fact]
    public void Remote_configuration_answers_remote_then_from_cache_without_network()
    {
        var origins = new List<ConfigOrigin>();
        _s.RemoteConfig.FetchCompleted += (o, _) => origins.Add(o);
        // The online services are initialised before the first fetch.
        var init = _s.Online.InitializeAsync("production");
        Assert.True(Run(() => init.IsCompleted));
        _s.RemoteConfig.FetchConfigs();
        Assert.True(Run(() => origins.Count == 1));
        Assert.Equal((ConfigOrigin.Remote, 1, -2), (origins[0], _s.RemoteConfig.GetInt("Arena"), _s.RemoteConfig.GetInt("Ship")));
        // Without network the fetch still completes, but it reports Cached and Arena keeps the
        // value fetched before.
        _s.Network.Reachability = NetworkReachability.NotReachable;
        _s.RemoteConfig.FetchConfigs();
        Assert.True(Run(() => origins.Count == 2));
        Assert.Equal(ConfigOrigin.Cached, origins[1]);
        Assert.Equal(1, _s.RemoteConfig.GetInt("Arena"));
    }

    [Fact]
    public void Values_changed_in_the_data_folder_are_served_over_the_shipped_file_from_the_next_fetch()
    {
        var origins = new List<ConfigOrigin>();
        _s.RemoteConfig.FetchCompleted += (o, _) => origins.Add(o);
        var init = _s.Online.InitializeAsync("production");
        Assert.True(Run(() => init.IsCompleted));
        _s.Online.SetServedValue("Ship", 1);
        _s.Online.SetServedValue("NoAds", -1);
        // SetServedValue changes what the service would send, not what the game holds, so the
        // value here stays at the default of 0 until a fetch.
        Assert.Equal(0, _s.RemoteConfig.GetInt("Ship")); // nothing fetched yet
        Assert.Equal((1, 1, -1), (_s.Online.ServedValues()["Arena"], _s.Online.ServedValues()["Ship"], _s.Online.ServedValues()["NoAds"]));
        _s.RemoteConfig.FetchConfigs();
        Assert.True(Run(() => origins.Count == 1));
        // Arena comes from the shipped file, Ship is replaced from -2 to 1, and NoAds exists only
        // among the changed values.
        Assert.Equal((1, 1, -1), (_s.RemoteConfig.GetInt("Arena"), _s.RemoteConfig.GetInt("Ship"), _s.RemoteConfig.GetInt("NoAds")));
        // The shipped file keeps its exact text, so changes are laid over it and not written into
        // it.
        Assert.Equal("""{ "Arena": 1, "Ship": -2 }""", File.ReadAllText(Path.Combine(_t.ContentRoot, "remote-config.json")));
    }

    [Fact]
    public void Notifications_are_shown_when_due_and_their_status_follows()
    {
        _s.Notifications.RequestPermission(_ => { });
        _s.Notifications.RegisterChannel("DEFAULT", "Default", NotificationImportance.Default);
        // A channel has to be registered before a notification can name it, otherwise Send throws
        // at once.
        Assert.Throws<ArgumentException>(() => _s.Notifications.Send(new LocalNotification { Channel = "NOPE" }));
        var id = _s.Notifications.Send(new LocalNotification { Title = "Mine", Text = "full", FireTimeUtc = _t.Clock.UtcNow.AddHours(1) });
        _t.Engine.RunFrames(40, 0.05f);
        Assert.Equal(NotificationStatus.Scheduled, _s.Notifications.GetStatus(id));
        // The notification is due after one hour and the clock jumps two. Delivery still waits for
        // the frames that follow.
        _t.Clock.Advance(TimeSpan.FromHours(2));
        _t.Engine.RunFrames(40, 0.05f);
        Assert.Equal(NotificationStatus.Delivered, _s.Notifications.GetStatus(id));
        Assert.Equal([("Mine", "full")], _dialogs.Notifications);
    }

    [Fact]
    public void Sign_in_through_a_provider_keeps_the_user_and_cancel_signs_in_nobody()
    {
        SocialLoginResult? result = null;
        _s.Social.Init(() => { });
        Assert.True(Run(() => _s.Social.IsInitialized));
        // With no account the dialog counts as cancelled. Naming one makes the same call succeed.
        _dialogs.Account = null;
        _s.Social.LogInWithReadPermissions(["public_profile"], r => result = r);
        Assert.True(Run(() => result is not null));
        Assert.True(result!.Cancelled);
        _dialogs.Account = "alice";
        // Cleared so that the next wait cannot be satisfied by the first answer.
        result = null;
        _s.Social.LogInWithReadPermissions(["public_profile"], r => result = r);
        Assert.True(Run(() => result is not null));
        var signIn = _s.Cloud.SignInWithCredentialAsync(CloudCredential.Social(result!.AccessToken!));
        Assert.True(Run(() => signIn.IsCompleted));
        var user = Value(signIn);
        Assert.Contains(ProviderIds.Social, user.ProviderIds);
        // A new backend on the same database plays the restart and finds the signed-in user
        // without another sign-in.
        var again = new LocalCloudBackend(Path.Combine(_t.TempDir, "data", "cloud.db"), _s.Log, _s.Dispatcher);
        Assert.Equal(user.UserId, again.CurrentUser!.UserId); // the sign-in survives a restart
        // A made-up token must fault the task, so only tokens handed out by the social sign-in are
        // accepted.
        var bad = _s.Cloud.SignInWithCredentialAsync(new CloudCredential(ProviderIds.Social, "forged"));
        Assert.True(Run(() => bad.IsCompleted));
        Assert.True(bad.IsFaulted);
    }

    [Fact]
    public void Nothing_secret_reaches_a_log_line()
    {
        _s.Ads.SetSdkKey(_s.Settings.GetString("adSdkKey"));
        // One secret sits under an unrelated name, which shows that masking goes by the value and
        // not by the key.
        _s.Analytics.ReportEvent("debug", new Dictionary<string, object?> { ["leak"] = "w-code-9876", ["key"] = "SECRET-KEY-123456" });
        _s.Attribution.Start("SECRET-KEY-123456", AttributionEnvironment.Production);
        _t.Engine.RunFrames(10);
        // Disposing the log finishes its files before they are read.
        _s.Log.Dispose();
        var all = string.Join("\n", Directory.GetFiles(Path.Combine(_t.TempDir, "logs")).Select(File.ReadAllText));
        // Proves the event was logged at all. Without it, an empty log would pass the checks
        // below.
        Assert.Contains("\"debug\"", all);
        Assert.DoesNotContain("SECRET-KEY-123456", all);
        Assert.DoesNotContain("w-code-9876", all);
        // Masking must also leave every line valid JSON.
        Assert.All(all.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => JObject.Parse(line));
    }

    [Fact]
    public void Links_open_only_web_and_store_addresses()
    {
        // With allowOpen false the links are only judged, and true means an address was accepted.
        var links = new LocalAppLinks(_s.Log, ["com.other.app"], allowOpen: false);
        Assert.True(links.OpenUrl("https://example.org/page"));
        Assert.True(links.OpenUrl("market://details?id=com.other.app"));
        // A local file and a shell command are refused, since neither is a web or a store address.
        Assert.False(links.OpenUrl("file:///etc/passwd"));
        Assert.False(links.OpenUrl("; rm -rf /"));
        Assert.True(links.IsAppInstalled("com.other.app"));
        Assert.False(links.IsAppInstalled("com.missing"));
    }
}
