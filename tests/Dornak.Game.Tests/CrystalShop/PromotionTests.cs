/*
 * Checks the welcome and weekend promotions: when they run, which multiplier wins, and what a
 * purchase uses up. Start sets the clock and its local offset, creates a PromotionBehaviour and
 * runs one frame; Check then brings activePromotions up to date with the clock. HasActivePromotion
 * with execute true acts as a purchase and ends the welcome promotion, while execute false only
 * asks. The ended state is kept in the store, so it outlives the component.
 */
using Dornak.Features.CrystalShop;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.CrystalShop;

/// <summary>The crystal-pack promotions on a manual clock with a local-time offset.</summary>
public sealed class PromotionTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ManualClock Clock => _w.T.Clock;

    private PromotionBehaviour Start(DateTime localNow, double offsetHours = 0)
    {
        // Offset and time are set before the component exists, so its first frame already sees
        // them. The clock holds UTC: local 09:00 at offset 2 is stored as 07:00.
        Clock.LocalOffset = TimeSpan.FromHours(offsetHours);
        Clock.UtcNow = DateTime.SpecifyKind(localNow - Clock.LocalOffset, DateTimeKind.Utc);
        var p = new GameObject("Promotions").AddComponent<PromotionBehaviour>();
        _w.T.Frame();
        return p;
    }

    private static readonly DateTime SundayNoon = new(2026, 1, 4, 12, 0, 0);
    private static readonly DateTime MondayNoon = new(2026, 1, 5, 12, 0, 0);

    [Fact]
    public void With_both_running_the_first_pack_doubles_and_ends_the_welcome_and_the_second_gets_the_weekend()
    {
        var p = Start(SundayNoon);
        p.Check();
        Assert.Equal(2, p.activePromotions.Count);
        var ended = 0;
        PromotionBehaviour.OnPromotionEnd += () => ended++;
        Assert.Same(p, Service<IPromotions>.Get());
        // The welcome promotion doubles 550 to 1100 and is spent by that. The weekend's 1.5 then
        // gives 825 and can be used again.
        Assert.Equal(1100f, 550f * p.HasActivePromotion(execute: true), 3);
        Assert.Equal(1, ended);
        Assert.Equal(825f, 550f * p.HasActivePromotion(execute: true), 3);
        Assert.Equal(825f, 550f * p.HasActivePromotion(execute: true), 3);
        Assert.Equal("0", _w.T.Store.GetString(p.welcomingPromotion.name, ""));
        // Asking without buying spends nothing.
        Assert.Equal(1.5f, p.HasActivePromotion(execute: false));
    }

    [Fact]
    public void A_used_up_welcome_stays_ended_after_a_restart()
    {
        // A Monday, so the welcome promotion runs alone and nothing else can hide that it ended.
        var p = Start(MondayNoon);
        Assert.Equal(2f, p.HasActivePromotion(execute: true));
        // The old component is gone before the new one starts; only the store carries over.
        EngineObject.Destroy(p.GameObject);
        _w.T.Frame();
        var again = new GameObject("Promotions").AddComponent<PromotionBehaviour>();
        _w.T.Frame();
        Assert.False(again.HasActivePromotion());
        // With nothing running the multiplier is 1, so a price or amount can be multiplied without
        // a check.
        Assert.Equal(1f, again.HasActivePromotion(execute: true));
    }

    [Fact]
    public void Of_two_promotions_of_equal_priority_the_one_started_first_gives_the_multiplier()
    {
        var p = Start(SundayNoon);
        // With priorities level, the order of starting decides. The welcome wins although the
        // weekend's start is dated back to midnight.
        p.weekendPromotion.priority = p.welcomingPromotion.priority;
        p.Check();
        Assert.True(p.HasActivePromotion(out var best));
        Assert.Same(p.welcomingPromotion, best);
    }

    /// <summary>
    /// The weekend follows the local day: 00:30 on Sunday at offset 3 is 21:30 UTC on Saturday and
    /// counts, while 23:30 on Saturday at offset -5 is 04:30 UTC on Sunday and does not.
    /// </summary>
    [Theory]
    // local start time, local offset from UTC, hours waited: is the weekend promotion running, and the welcome?
    [InlineData("2026-01-05T12:00", 0, 0, false, true)]     // a first start on a Monday: no weekend
    [InlineData("2026-01-05T12:00", 0, 154, true, false)]   // Sunday 22:00: the weekend runs; the 48 h welcome is over
    [InlineData("2026-01-04T00:30", 3, 0, true, true)]      // just after local midnight of a Sunday, UTC still Saturday
    [InlineData("2026-01-03T23:30", -5, 0, false, true)]    // a local Saturday night, UTC already Sunday
    [InlineData("2026-01-04T12:00", 0, 13, false, true)]    // Monday 01:00: the 24 h weekend has ended
    public void The_weekend_promotion_runs_from_a_local_sunday_midnight_for_its_duration(
        string localStart, double offset, double hoursLater, bool weekend, bool welcome)
    {
        var p = Start(DateTime.Parse(localStart, System.Globalization.CultureInfo.InvariantCulture), offset);
        p.Check();
        if (hoursLater > 0)
        {
            // The hourly checks a running game makes.
            for (var h = 0; h < hoursLater; h++)
            {
                // Stepped by the hour and not in one jump, so Check meets each boundary in turn:
                // in the 154-hour row the welcome ends at 48 and the weekend begins at 132.
                Clock.AdvanceSeconds(3600);
                p.Check();
            }
        }
        Assert.Equal(weekend, p.activePromotions.Contains(p.weekendPromotion));
        Assert.Equal(welcome, p.activePromotions.Contains(p.welcomingPromotion));
    }

    [Fact]
    public void The_weekend_start_is_the_local_midnight()
    {
        var p = Start(new DateTime(2026, 1, 4, 9, 0, 0), 2);
        p.Check();
        // Local midnight at offset 2 is 22:00 UTC the day before. At 09:00 local, nine of the 24
        // hours are gone and 15 remain.
        Assert.Equal(new DateTime(2026, 1, 3, 22, 0, 0, DateTimeKind.Utc), p.weekendPromotion.startDateTime);
        Assert.Equal(TimeSpan.FromHours(15), p.weekendPromotion.TimeLeft(Clock.UtcNow));
    }

    /// <summary>
    /// Only the row with exactly one day carries the day prefix; two days and two hours show the
    /// hour part, 02:00:00.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 3, 2, "05:03:02")]
    [InlineData(1, 5, 0, 0, "1 day 05:00:00")]
    [InlineData(2, 2, 0, 0, "02:00:00")]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    public void The_countdown_shows_one_whole_day_and_no_more(int d, int h, int m, int s, string text) =>
        Assert.Equal(text, PromotionBehaviour.CountdownText(new TimeSpan(d, h, m, s)));
}
