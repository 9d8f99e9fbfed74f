/*
 * Runs short flows against the services held by an OutsideServices object: ads, store, sign-in,
 * review and notifications. The flows are static and keep no fields, so whatever has to outlast a
 * callback lives in local functions and captured variables. They return nothing to the caller;
 * results show up in the log or in what the services themselves display. ServiceDialogsDemo
 * fetches the services module when it starts and wires its buttons to the same methods the console
 * actions call, so changing a flow changes both.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Services;

/// <summary>
/// Plays each stand-in the way the game will, so a person can see them work: from the debug
/// console ("Services" group) and from the buttons of <see cref="ServiceDialogsDemo"/>.
/// </summary>
public static class ServiceDemo
{
    public static void Register(OutsideServices s, DebugConsole console)
    {
        console.AddAction("Show a rewarded ad", () => ShowRewardedAd(s), "Services");
        console.AddAction("Buy 200 crystals", () => Buy(s, "zql.crystallpack.1"), "Services");
        console.AddAction("Sign in with the social network", () => SignInSocial(s), "Services");
        console.AddAction("Sign in with Apple", () => SignInApple(s), "Services");
        console.AddAction("Ask for a review", () => Review(s), "Services");
        console.AddAction("Open the rewards overlay", () => s.Overlay.Show("debug"), "Services");
        console.AddAction("Play a video", () => s.Video.Play("intro", 4f, () => Log.Info("Video finished")), "Services");
        console.AddAction("Notify in 5 seconds", () => NotifySoon(s), "Services");
    }

    /// <summary>
    /// Starts from whichever of three states the ads are in: ready, shown at once; initialized but
    /// not loaded, loaded and then shown; not initialized, initialized first and then taken through
    /// the same check.
    /// </summary>
    public static void ShowRewardedAd(OutsideServices s)
    {
        // Read once per call and captured, so the ready check, the load and the filter in OnLoaded
        // agree on one unit even if the setting changes meanwhile. A missing or non-text setting
        // gives "rewarded".
        var unit = s.Settings.GetString("rewardedAdUnit", "rewarded");
        void Show()
        {
            if (s.Ads.IsAdReady(AdFormat.Rewarded, unit)) s.Ads.ShowAd(AdFormat.Rewarded, unit, "debug");
            else
            {
                void OnLoaded(AdInfo info)
                {
                    // The event also reports loads of other units; those are passed over and the
                    // handler stays subscribed for its own.
                    if (info.AdUnitId != unit) return;
                    // Removed before showing, so a later load of this unit does not bring up
                    // another ad from this call.
                    s.Ads.AdLoaded -= OnLoaded;
                    s.Ads.ShowAd(AdFormat.Rewarded, unit, "debug");
                }
                // Subscribed before the load is requested, so even a load that completes inside
                // LoadAd is caught.
                s.Ads.AdLoaded += OnLoaded;
                s.Ads.LoadAd(AdFormat.Rewarded, unit);
            }
        }
        if (s.Ads.IsInitialized) { Show(); return; }
        void OnInit()
        {
            s.Ads.Initialized -= OnInit;
            Show();
        }
        // Same order as for loading: the handler is in place before initialization can report
        // back.
        s.Ads.Initialized += OnInit;
        s.Ads.InitializeSdk();
    }

    /// <summary>Buys through the store. Only the game's purchase side credits what a purchase sells: bought
    /// before it has attached (before the island loaded, or in a scene without it), the purchase stays
    /// pending and is credited once it attaches.</summary>
    public static void Buy(OutsideServices s, string productId) => s.Store.PurchaseWhenReady(productId);

    public static void SignInSocial(OutsideServices s)
    {
        // The cloud credential is built from the social access token, so the cloud sign-in can
        // only run inside this callback.
        void Login() => s.Social.LogInWithReadPermissions(["public_profile"], async r =>
        {
            // A null token covers both a cancelled and a failed login; Cancelled only picks the
            // message.
            if (r.AccessToken is null) { Log.Info(r.Cancelled ? "Social sign-in cancelled" : "Social sign-in failed: " + r.Error); return; }
            try
            {
                var user = await s.Cloud.SignInWithCredentialAsync(CloudCredential.Social(r.AccessToken));
                Log.Info("Signed in to the cloud as " + user.DisplayName);
            }
            catch (ServiceException e) { Log.Warning("Cloud sign-in failed: " + e.Message); }
        });
        // Login doubles as the callback of Init, so the first use continues into the login without
        // a second press.
        if (s.Social.IsInitialized) Login();
        else s.Social.Init(Login);
    }

    public static void SignInApple(OutsideServices s) =>
        s.Apple.LoginWithAppleId(3, "nonce", c => Log.Info("Apple sign-in as " + c.UserId), e => Log.Info("Apple sign-in ended: " + e.LocalizedDescription));

    /// <summary>
    /// Two steps: the info handed over by the request is what the launch needs, so a null info ends
    /// the flow with a warning.
    /// </summary>
    public static void Review(OutsideServices s) =>
        s.Review.RequestReviewFlow((info, error) =>
        {
            if (info is null) { Log.Warning("Review flow unavailable: " + error); return; }
            s.Review.LaunchReviewFlow(info, _ => Log.Info("Review flow finished"));
        });

    public static void NotifySoon(OutsideServices s)
    {
        if (!s.Notifications.HasChannel("DEFAULT")) s.Notifications.RegisterChannel("DEFAULT", "Default", NotificationImportance.Default);
        if (!s.Notifications.HasPermission) s.Notifications.RequestPermission(_ => { });
        // The fire time counts from the engine's clock in UTC: sent at 12:00:00, it is due at
        // 12:00:05.
        s.Notifications.Send(new LocalNotification
        {
            Title = "Your mine is full",
            Text = "Come back and collect it.",
            FireTimeUtc = Engine.Current.Clock.UtcNow.AddSeconds(5),
        });
    }
}

/// <summary>Buttons that show an ad, a purchase and a sign-in, for the gallery scene.</summary>
public sealed class ServiceDialogsDemo : Behaviour
{
    [Authored] public Vector2 anchor = new(1, 0);
    [Authored] public Vector2 offset = new(-20, 8);

    protected internal override void Start()
    {
        // Without the services module nothing is built, not even the canvas.
        if (Engine.Current.GetModule<OutsideServices>() is not { } s) return;
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        GameObject.AddComponent<GraphicRaycaster>();
        var root = RectTransform.Of(GameObject);
        var panel = UiFactory.Element(root.Transform, "Services", anchor, anchor, anchor, offset, new Vector2(660, 64));
        panel.GameObject.AddComponent<Image>().color = new Color(0.08f, 0.11f, 0.17f, 0.9f);
        var row = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        row.padding = new Padding(8, 8, 8, 8);
        row.childAlignment = TextAnchor.MiddleCenter;
        // Three buttons fill the 660 by 64 panel: 3 × 204 + 2 × 10 spacing + 2 × 8 padding = 648
        // wide, and 48 + 2 × 8 = 64 high. A fourth needs a wider panel.
        var size = new Vector2(204, 48);
        UiFactory.Button(panel.Transform, "Ad", "Watch an ad", size, new Color(0.85f, 0.45f, 0.15f), 22).onClick.AddListener(() => ServiceDemo.ShowRewardedAd(s));
        UiFactory.Button(panel.Transform, "Buy", "Buy 200 crystals", size, new Color(0.2f, 0.62f, 0.32f), 22).onClick.AddListener(() => ServiceDemo.Buy(s, "zql.crystallpack.1"));
        UiFactory.Button(panel.Transform, "SignIn", "Sign in", size, new Color(0.25f, 0.45f, 0.85f), 22).onClick.AddListener(() => ServiceDemo.SignInSocial(s));
    }
}
