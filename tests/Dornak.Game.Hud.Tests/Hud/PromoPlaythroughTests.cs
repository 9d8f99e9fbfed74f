using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Promo;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>
/// The shipped island's cross-promotion played through in a second run: the promotion button shows after its minute
/// of play, plays its clip and opens its app's store page; a level-up starts the install offer, whose button counts
/// the hours down; once its app is marked installed the rewards are claimed once, and stay claimed after a restart.
/// </summary>
public sealed class PromoPlaythroughTests : IDisposable
{
    private readonly List<BootedGame> _games = new();

    public void Dispose()
    {
        foreach (var g in _games) g.Dispose();
    }

    private BootedGame Boot(DateTime localStart, string? dataDir = null)
    {
        var game = new BootedGame("promo", new BootOptions
        {
            Seed = 21,
            DataDir = dataDir,
            Clock = new ManualClock(localStart, TimeSpan.Zero),
            Preferences = store =>
            {
                store.SetInt(DebugConsole.PreferenceKey, 1);
                // A second run: the promotion button does not show in the first.
                store.SetInt(PromoAdButton.FirstSessionKey, 0);
            },
        });
        _games.Add(game);
        game.BootUntil(game.HomeLoaded, 600);
        game.RunFrames(30);
        return game;
    }

    private static LocalAppLinks Links(BootedGame g) => g.Services.Links;
    /// <summary>An address as the links stand-in records it (normalised).</summary>
    private static string Address(string url) => new Uri(url).AbsoluteUri;

    private static float Crystals => ResourcesData.Current![ResourceType.Crystal];

    private static void LevelUp(BootedGame game)
    {
        var hero = Service<Player>.Get()!;
        hero.GiveExp(hero.needExp);
        game.RunFrames(60);
    }

    [Fact]
    public void The_promotion_button_plays_its_clip_then_opens_its_store_page_and_is_not_shown_again()
    {
        var game = Boot(new DateTime(2026, 5, 5, 10, 0, 0, DateTimeKind.Utc));
        var promo = GameObject.FindObjectOfType<PromoAdButton>()!;
        var plate = promo.root!;
        Assert.False(plate.ActiveSelf);
        // A minute of game time, in quarter-second frames.
        for (var i = 0; i < 250 && !plate.ActiveSelf; i++) game.Engine.Frame(0.25f);
        Assert.True(plate.ActiveSelf);
        var app = promo.currentPromo!;
        Assert.Equal(Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(app.gameName), promo.promoText!.text);
        Assert.Equal(1, game.Store.GetInt(PromoAdButton.ShowKey));

        game.Click(promo.button!, 5);
        // The clip plays first (the stand-in's video card); the store page opens when it ends.
        Assert.Empty(Links(game).Opened);
        Assert.True(game.RunUntil(() => Links(game).Opened.Count > 0, 60 * 10));
        Assert.Equal([Address(PromoRules.StoreLink(app))], Links(game).Opened);
        Assert.Equal(1, game.Store.GetInt(PromoAdButton.OpenedPrefix + app.gameName));
        Assert.Equal(1, game.Store.GetInt(PromoAdButton.ClickKey));
        var reports = game.Services.Analytics.Events.Where(e => e.Name == "Promo").Select(e => e.Data!.ToString(Newtonsoft.Json.Formatting.None)).ToList();
        Assert.Equal(["{\"PromoButton\":{\"ShowEvents\":{\"1\":\"\"}}}", "{\"PromoButton\":{\"ClickEvents\":{\"1\":\"\"}}}"], reports);
        game.RunFrames(5);
        Assert.False(plate.ActiveSelf);
        // Its showings come round again, but an app whose page was opened stays hidden.
        for (var i = 0; i < 1500; i++) game.Engine.Frame(0.25f);
        Assert.False(plate.ActiveSelf);
    }

    [Fact]
    public void The_install_offer_counts_down_and_once_installed_pays_its_rewards_once_also_after_a_restart()
    {
        var game = Boot(new DateTime(2026, 5, 5, 22, 0, 0, DateTimeKind.Utc));
        var button = GameObject.FindObjectOfType<PromoWindowButton>()!;
        var window = Service<PromoAdWindow>.Get()!;
        var rect = button.GetComponent<RectTransform>()!;
        var hidden = rect.anchoredPosition.X;
        Assert.False(button.isBtnActive);

        LevelUp(game);
        Assert.True(button.isBtnActive);
        Assert.Equal(hidden - PromoWindowButton.SlideDistance, rect.anchoredPosition.X, 1);
        Assert.Equal("time left:\n24h", button.timerText!.text);
        game.Wait(3600, 5);
        Assert.Equal("time left:\n23h", button.timerText.text);

        game.Click(button, 40);
        Assert.True(window.IsVisible);
        var offer = window.currentPromo!;
        Assert.True(window.installButton!.GameObject.ActiveSelf);
        Assert.False(window.claimButton!.GameObject.ActiveSelf);
        var lines = window.rewardsGroup!.Transform.Children.Select(c => c.GameObject.GetComponentsInChildren<Text>().Single().text).ToList();
        Assert.Equal(offer.offerRewards.Select(r => "X" + r.resourceAmount.Format()), lines);

        game.Click(window.installButton, 10);
        Assert.Contains(Address(offer.androidURL), Links(game).Opened);
        // Claimed before the app is there: the window only closes.
        var before = Crystals;
        window.PromoReward();
        game.RunFrames(30);
        Assert.False(window.IsVisible);
        Assert.Equal(before, Crystals);

        game.Console("Mark " + offer.gameName + " installed");
        game.Click(button, 40);
        Assert.Same(offer, window.currentPromo);
        Assert.True(window.claimButton.GameObject.ActiveSelf);
        Assert.False(window.installButton.GameObject.ActiveSelf);
        game.Click(window.claimButton, 30);
        var reward = offer.offerRewards.Single(r => r.resourceType == ResourceType.Crystal).resourceAmount;
        Assert.Equal(before + reward, Crystals);
        Assert.False(window.IsVisible);
        Assert.Equal(1, game.Store.GetInt(PromoAdWindow.RewardKey));
        // The offer period ended with the claim: the button slides out.
        game.RunFrames(60);
        Assert.False(button.isBtnActive);
        // The window now finds the other offer (not installed), and a claim there pays nothing.
        window.Open();
        game.RunFrames(30);
        Assert.NotSame(offer, window.currentPromo);
        window.PromoReward();
        game.RunFrames(30);
        Assert.Equal(before + reward, Crystals);

        // After a restart the claimed offer stays claimed, even with its app installed.
        var copy = game.CopyCommittedData();
        var again = Boot(new DateTime(2026, 5, 6, 9, 0, 0, DateTimeKind.Utc), copy);
        var crystals = Crystals;
        again.Console("Mark " + offer.gameName + " installed");
        var w2 = Service<PromoAdWindow>.Get()!;
        Assert.True(w2.Rewarded(w2.promoData!.offerList.Single(o => o.gameName == offer.gameName)).Value);
        for (var i = 0; i < 5; i++)
        {
            w2.Open();
            again.RunFrames(20);
            Assert.NotEqual(offer.gameName, w2.currentPromo?.gameName);
            w2.PromoReward();
            again.RunFrames(20);
        }
        Assert.Equal(crystals, Crystals);
    }

    [Fact]
    public void An_offer_started_on_new_years_eve_ends_at_midnight_instead_of_standing_for_a_year()
    {
        var game = Boot(new DateTime(2026, 12, 31, 22, 0, 0, DateTimeKind.Utc));
        var button = GameObject.FindObjectOfType<PromoWindowButton>()!;
        LevelUp(game);
        Assert.True(button.isBtnActive);
        Assert.Equal("time left:\n24h", button.timerText!.text);
        game.Wait(3600 * 2, 60);
        Assert.False(button.isBtnActive);
        // A level-up in January starts a fresh period of its own hours, not thousands.
        LevelUp(game);
        Assert.True(button.isBtnActive);
        Assert.Equal("time left:\n24h", button.timerText.text);
    }

    [Fact]
    public void Both_promotion_buttons_stand_on_screen_clear_of_every_other_hud_button()
    {
        var game = Boot(new DateTime(2026, 5, 5, 10, 0, 0, DateTimeKind.Utc));
        game.Console("Show the promotion button", 5);
        LevelUp(game);
        game.RunFrames(30);
        var mine = new[] { GameObject.FindObjectOfType<PromoAdButton>()!.root!.GetComponent<RectTransform>()!,
                           GameObject.FindObjectOfType<PromoWindowButton>()!.GetComponent<RectTransform>()! };
        Assert.All(mine, r => Assert.True(r.GameObject.ActiveInHierarchy, r.GameObject.Name));
        var others = GameObject.FindObjectsOfType<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy && !Dornak.Features.Windows.AWindow.InWindow(b)
                        && !mine.Any(m => b.Transform == m.Transform || b.Transform.IsChildOf(m.Transform)))
            .Select(b => (b.GameObject.Name, Rect: b.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        Assert.NotEmpty(others);
        foreach (var m in mine)
        {
            var r = m.ScreenRect;
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= Screen.Width && r.yMax <= Screen.Height, $"{m.GameObject.Name} {r} is off screen");
            foreach (var (name, o) in others)
            {
                var cut = r.Intersect(o);
                Assert.False(cut.width > 1f && cut.height > 1f, $"{m.GameObject.Name} {r} overlaps {name} {o}");
            }
        }
    }
}
