/*
 * Pins down the promotion rules: the packed clock number that offers are timed with, the choice of
 * app and offer, the show timer and the crediting of rewards. Most rules are called as plain
 * static functions with a given time, list and random source, so those tests need no world. Time
 * tests turn dates into clock numbers, pass them to OfferEnd and ask HasEnded or HoursLeft about
 * the result. PromoCreditTests alone builds a wallet world, because it reads balances and reported
 * events.
 */
using Dornak.Features.Promo;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Promo;

public class PromoRulesTests
{
    /// <summary>
    /// The number is month * 100 + day + hour / 100 + minute / 10000. For 5 January at 22:00 that
    /// is 100 + 5 + 0.22 = 105.22.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 22, 0, 105.22f)]
    [InlineData(6, 30, 0, 0, 630f)]
    [InlineData(3, 1, 9, 45, 301.0945f)]
    [InlineData(12, 31, 23, 59, 1231.2359f)]
    [InlineData(1, 1, 0, 0, 101f)]
    public void The_clock_number_is_month_day_hour_and_minute_of_the_local_time(int month, int day, int hour, int minute, float expected)
    {
        var n = PromoRules.ClockNumber(new DateTime(2026, month, day, hour, minute, 30, DateTimeKind.Local));
        // 32-bit floats near 1231 step by about 0.0001.
        Assert.Equal(expected, n, 0.00015f);
    }

    /// <summary>
    /// The offset is applied before packing: 21:00 UTC at +1 and 23:00 UTC at -1 both read as
    /// 22:00, giving 505.22, while 02:00 at +9 reads as 11:00, giving 505.11.
    /// </summary>
    [Theory]
    [InlineData(21, 1, 505.22f)]
    [InlineData(23, -1, 505.22f)]
    [InlineData(2, 9, 505.11f)]
    public void The_clock_number_reads_the_local_time_of_the_clock_not_its_utc(int utcHour, int offsetHours, float expected)
    {
        var clock = new ManualClock(new DateTime(2026, 5, 5, utcHour, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(offsetHours));
        Assert.Equal(expected, PromoRules.ClockNumber(clock.Now), 0.0002f);
    }

    public static TheoryData<int> Months => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    [Theory]
    [MemberData(nameof(Months))]
    public void A_day_long_offer_started_at_22_shows_24_hours_and_ends_at_the_next_midnight_in_every_month(int month)
    {
        // Hours are added as hundredths with no carry into the day: 5.22 + 0.24 = 5.46. That lies
        // above 23:59 of the same day (5.2359) and below the next midnight (6.00), so the offer
        // ends at midnight although the text shows 24h.
        const float hours = 24f;
        var start = PromoRules.ClockNumber(new DateTime(2026, month, 5, 22, 0, 0));
        var end = PromoRules.OfferEnd(start, hours);
        Assert.Equal(month * 100 + 5.46f, end, 0.0002f);
        Assert.False(PromoRules.HasEnded(end, start, hours));
        Assert.Equal("time left:\n24h", PromoRules.TimeLeftText(PromoRules.HoursLeft(end, start)));
        var late = PromoRules.ClockNumber(new DateTime(2026, month, 5, 23, 59, 0));
        Assert.False(PromoRules.HasEnded(end, late, hours));
        var midnight = PromoRules.ClockNumber(new DateTime(2026, month, 6, 0, 0, 0));
        Assert.True(PromoRules.HasEnded(end, midnight, hours));
    }

    /// <summary>
    /// The number drops at New Year: an end of 1231.46 is larger than 101.00 on 1 January and
    /// 615.12 in June. A plain comparison would keep the offer running for months, so HasEnded is
    /// also given the offer's length.
    /// </summary>
    [Theory]
    [InlineData(22, 24f)]
    [InlineData(10, 24f)]
    [InlineData(0, 24f)]
    [InlineData(20, 2f)]
    public void A_december_end_read_in_january_has_passed(int startHour, float hours)
    {
        var end = PromoRules.OfferEnd(PromoRules.ClockNumber(new DateTime(2026, 12, 31, startHour, 0, 0)), hours);
        foreach (var now in new[] { new DateTime(2027, 1, 1, 0, 0, 0), new DateTime(2027, 1, 1, 8, 30, 0), new DateTime(2027, 6, 15, 12, 0, 0) })
            Assert.True(PromoRules.HasEnded(end, PromoRules.ClockNumber(now), hours), $"{now} still before {end}");
    }

    [Fact]
    public void An_end_kept_from_a_clock_set_back_a_day_has_passed_while_an_offer_just_started_has_not()
    {
        // Now is 410.12. An end kept from a day later is 411.36, further ahead than a 24 hour
        // offer can reach, so it counts as passed. One started now ends at 410.36 and is still
        // running.
        var now = PromoRules.ClockNumber(new DateTime(2026, 4, 10, 12, 0, 0));
        Assert.True(PromoRules.HasEnded(PromoRules.OfferEnd(now + 1f, 24f), now, 24f));
        Assert.False(PromoRules.HasEnded(PromoRules.OfferEnd(now, 24f), now, 24f));
    }

    /// <summary>
    /// The difference times 100 is rounded: 12.5 goes to 12 and 37.5 to 38. The inputs are exact in
    /// binary, so these are true halves and not rounding noise.
    /// </summary>
    [Theory]
    [InlineData(5.125f, 5f, 12)]
    [InlineData(5.375f, 5f, 38)]
    [InlineData(5.5f, 5.25f, 25)]
    [InlineData(5.24f, 5.24f, 0)]
    public void Hours_left_are_the_nearest_whole_hour_with_halves_to_even(float end, float now, int expected) =>
        Assert.Equal(expected, PromoRules.HoursLeft(end, now));

    /// <summary>
    /// Both rows fill in both fields, so only useURL can decide which link comes out.
    /// </summary>
    [Theory]
    [InlineData(false, "https://example.org/a", "org.lumo.tiles", "market://details?id=org.lumo.tiles")]
    [InlineData(true, "https://example.org/a", "org.lumo.tiles", "https://example.org/a")]
    public void The_store_link_is_the_package_page_or_the_configured_address(bool useUrl, string url, string package, string expected) =>
        Assert.Equal(expected, PromoRules.StoreLink(new PromoConfig.ButtonData { useURL = useUrl, androidURL = url, packageName = package }));

    /// <summary>
    /// Name and package differ on purpose: the opened check receives the game name and the
    /// installed check the package name, so mixing them up would fail the cases below.
    /// </summary>
    private static PromoConfig.ButtonData App(string name, bool current = false) => new() { gameName = name, packageName = "pkg." + name, isCurrent = current };

    /// <summary>
    /// The default counts only when the list itself is empty. With A and B both opened, or A
    /// installed, the result is null even though D is available, and an installed default is
    /// refused too.
    /// </summary>
    public static TheoryData<string[], string, string, string[], string?> Choices => new()
    {
        // list (name, * = current), opened, installed, default present?, expected
        { ["A", "B", "C"], "A", "pkg.B", [], "C" },
        { ["A", "B*", "C"], "", "", [], "B" },
        { ["A*", "B"], "A", "", [], "B" },
        { ["A", "B"], "A,B", "", ["D"], null },
        { ["A"], "", "pkg.A", ["D"], null },
        { [], "", "", ["D"], "D" },
        { [], "", "pkg.D", ["D"], null },
        { [], "", "", [], null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_promoted_app_is_one_not_opened_nor_installed_preferring_the_current_and_the_default_only_without_a_list(
        string[] list, string opened, string installed, string[] fallback, string? expected)
    {
        var apps = list.Select(n => App(n.TrimEnd('*'), n.EndsWith('*'))).ToList();
        var openedSet = opened.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var installedSet = installed.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // Each case has a single acceptable answer, so the seed does not affect the result.
        var chosen = PromoRules.ChooseApp(apps, fallback.Length > 0 ? App(fallback[0]) : null,
            a => openedSet.Contains(a.gameName), installedSet.Contains, new RandomSource(1));
        Assert.Equal(expected, chosen?.gameName);
    }

    [Fact]
    public void Without_a_current_entry_every_candidate_can_be_promoted()
    {
        var apps = new List<PromoConfig.ButtonData> { App("A"), App("B"), App("C") };
        // The source is created once, outside the loop, so the 100 draws continue one seeded
        // sequence. That run has to reach all three names.
        var random = new RandomSource(5);
        var seen = new HashSet<string>();
        for (var i = 0; i < 100; i++) seen.Add(PromoRules.ChooseApp(apps, null, _ => false, _ => false, random)!.gameName);
        Assert.Equal(["A", "B", "C"], seen.Order());
    }

    private static PromoConfig.OfferData Offer(string name, bool current = false) => new() { gameName = name, isCurrent = current };

    /// <summary>
    /// Being shown last outweighs being claimed: in the third row A is both and is still the
    /// answer. Null and empty mean that nothing was shown, and the search then falls to an
    /// unclaimed offer, or to null when all are claimed.
    /// </summary>
    public static TheoryData<string, string, string?, string[]> Searches => new()
    {
        // offers (* = current), claimed, shown last, possible results
        { "A,B*,C", "", null, ["B"] },
        { "A,B*,C", "B", "A", ["A"] },
        { "A,B,C", "A", "A", ["A"] },
        { "A,B,C", "A,C", null, ["B"] },
        { "A,B,C", "A,C", "", ["B"] },
        { "A,B", "A,B", null, [] },
        { "A,B", "A,B", "", [] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_offer_is_the_current_unclaimed_one_else_the_one_shown_last_else_an_unclaimed_one(
        string offers, string claimed, string? shownLast, string[] possible)
    {
        var list = offers.Split(',').Select(n => Offer(n.TrimEnd('*'), n.EndsWith('*'))).ToList();
        var claimedSet = claimed.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var found = PromoRules.FindOffer(list, shownLast, o => o.isCurrent, o => claimedSet.Contains(o.gameName), new RandomSource(2));
        if (possible.Length == 0) Assert.Null(found);
        else Assert.Contains(found!.gameName, possible);
    }

    [Fact]
    public void The_promotion_button_is_due_after_its_start_for_its_active_time_then_waits_its_repeat()
    {
        var timer = new PromoShowTimer();
        // Holds the second of each change, on and off in turn. The strict comparisons cost an
        // extra second per phase: on at 61, off 31 later at 92, on again 301 later at 393.
        var dueAt = new List<int>();
        var was = false;
        // One step a second for 1000 seconds: 60, 30, 300 with strict "more than" comparisons.
        for (var s = 1; s <= 1000; s++)
        {
            timer.Step(1f, 60f, 30f, 300f);
            if (timer.isPromoAvailable != was) dueAt.Add(s);
            was = timer.isPromoAvailable;
        }
        Assert.Equal([61, 92, 393, 424, 725, 756], dueAt);
    }
}

public sealed class PromoCreditTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Every_reward_line_is_credited_with_the_promotion_reason()
    {
        _w.AddHero();
        _w.AddClock();
        _w.T.Frame();
        // The balances must equal the credited amounts exactly, so two different resources show
        // that each line goes to its own.
        PromoRules.Credit(_w.Wallet, [new PromoConfig.OfferReward { resourceType = ResourceType.Crystal, resourceAmount = 50 },
            new PromoConfig.OfferReward { resourceType = ResourceType.Gold, resourceAmount = 1500 }]);
        Assert.Equal((50f, 1500f), (_w.Wallet[ResourceType.Crystal], _w.Wallet[ResourceType.Gold]));
        // Each change is reported with its reason.
        var replays = _w.EventsNamed("Replay").Select(e => e.Data!.ToString(Newtonsoft.Json.Formatting.None)).ToList();
        // The bar after the reason marks where it ends, so a longer reason with the same beginning
        // would not be counted.
        Assert.Equal(2, replays.Count(r => r.Contains(PromoRules.RewardReason + "|")));
    }
}
