/*
 * Plays the fishing game through its controller on a seeded world, so the fish drawn and the
 * length of a game repeat from run to run. The constructor gives the hero skill 100, a rod and a
 * bait, and adds a lake. StartOn then opens a game on that lake, and a game ends through
 * PlayUntilEnd, FinishGame or closing the screen. The tests read the outcome from lastEnd, the
 * last report, the wallet and the lake's remaining tries.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Fishing;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Fishing;

/// <summary>The hold-to-reel game played frame by frame on a seeded small world and the manual clock.</summary>
public sealed class FishingGameTests : IDisposable
{
    private readonly FishingWorld _w = new();
    private readonly FishingLake _lake;

    public FishingGameTests()
    {
        _w.SetSkill(100f);
        _w.Equip(ItemType.FishingRod, 1);
        _w.Equip(ItemType.FishingBait, 1);
        _lake = _w.AddLake(0);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Valid only once a game has put a fish on the controller; before that it throws.
    /// </summary>
    private float FishX => _w.Controller.fish!.X;

    /// <summary>
    /// Takes the latest report, since a test may finish several games, and gives null when none was
    /// sent.
    /// </summary>
    private string? Report() => _w.W.EventsNamed(FishingController.ReportEvent).Select(e => e.Data?["Fishes"]?.ToString(Newtonsoft.Json.Formatting.None)).LastOrDefault();

    /// <summary>
    /// Each play is a rule asked every frame whether to hold the button, together with the end and
    /// the report that rule must lead to.
    /// </summary>
    public static TheoryData<string, Func<FishingController, int, bool>, FishingEnd, string> Plays => new()
    {
        // Reeling only while the fish rests brings it in.
        { "held while it rests", (c, _) => !c.fish!.isMoveState, FishingEnd.Caught, "{\"FishCommon/0\":\"True/100\"}" },
        // Never reeled, each pull takes it further off until it is gone.
        { "never held", (_, _) => false, FishingEnd.Escaped, "{\"FishCommon/0\":\"False/100\"}" },
        // Reeling against its pulls too strains the line until it snaps.
        { "always held", (_, _) => true, FishingEnd.Snapped, "{\"FishCommon/0\":\"False/100\"}" },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_game_is_won_at_the_catch_end_lost_at_the_far_end_or_when_the_line_snaps(string _, Func<FishingController, int, bool> hold, FishingEnd end, string report)
    {
        _w.StartOn(_lake);
        Assert.True(_w.Controller.gameActive);
        Assert.Equal(ResourceType.FishCommon, _w.Controller.fish!.fishType);
        // 100 difficulty × 0.13 × 500 ÷ skill 100.
        Assert.Equal(65f, _w.Controller.fishMovementSpeed, 3);
        var frames = _w.PlayUntilEnd(i => hold(_w.Controller, i));
        Assert.False(_w.Controller.gameActive);
        // At 60 frames a second this is between one second and one minute, so a game that ends at
        // once or drags on fails.
        Assert.InRange(frames, 60, 60 * 60);
        Assert.Equal(end, _w.Controller.lastEnd);
        Assert.Equal(report, Report());
        Assert.Equal(end == FishingEnd.Caught ? 1f : 0f, _w.Wallet[ResourceType.FishCommon]);
        // The tension is back at zero after each kind of end, a snapped line included.
        Assert.Equal(0f, _w.Line.value);
        // The lake starts with two tries, and a game spends one whether it is won or lost.
        Assert.Equal(1, _lake.tries);
        Assert.Equal(_w.Now, _lake.lastRefresh.Value);
    }

    [Fact]
    public void The_first_fish_ever_is_the_common_one_then_the_baits_weights_choose()
    {
        _w.StartOn(_lake);
        Assert.Equal(ResourceType.FishCommon, _w.Controller.fish!.fishType);
        // Losing is enough to use up the first-fish rule; the common fish does not have to be
        // caught.
        _w.Controller.FinishGame(false);
        _w.Controller.StartGame();
        Assert.Equal(ResourceType.FishLegendary, _w.Controller.fish!.fishType);
        Assert.False(_w.Controller.isFirstOpen.Value);
    }

    [Fact]
    public void A_fish_pulling_faster_than_the_reel_drifts_off_even_held_while_the_reel_speeds_up_every_sixty_frames()
    {
        // Turns the first-fish rule off, so the seeded draw by weight gives the legendary fish
        // straight away.
        _w.Controller.isFirstOpen.Value = false;
        _w.StartOn(_lake);
        var c = _w.Controller;
        Assert.Equal(ResourceType.FishLegendary, c.fish!.fishType);
        Assert.Equal(80f, c.baseFishingSpeedReal, 3);
        var x = FishX;
        c.buttonDown = true;
        // The second argument is the frame count: at 59 the reel speed is still 80, and the step
        // at 60 raises it.
        c.Step(1f / 60f, 59);
        // A growing X means the fish is moving away, even though the button is held.
        Assert.True(FishX > x);
        Assert.Equal(80f, c.baseFishingSpeedReal, 3);
        c.Step(1f / 60f, 60);
        // 0.0008 × 500 more a second of frames.
        Assert.Equal(80.4f, c.baseFishingSpeedReal, 3);
        _w.PlayUntilEnd(_ => true);
        Assert.Equal(FishingEnd.Escaped, c.lastEnd);
    }

    [Fact]
    public void With_no_fishing_skill_the_fish_is_fast_but_finite()
    {
        // Needs a world of its own, because the shared one was already given skill 100 in the
        // constructor.
        var w = new FishingWorld();
        try
        {
            var lake = w.AddLake(0);
            w.StartOn(lake);
            // 100 × 0.13 × 500 = 6500, so a skill of zero divides as 1 and the speed stays finite.
            Assert.Equal(6500f, w.Controller.fishMovementSpeed, 2);
            w.PlayUntilEnd(_ => false);
            Assert.Equal(FishingEnd.Escaped, w.Controller.lastEnd);
        }
        finally { w.Dispose(); }
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    public void Each_game_spends_a_ticket_while_one_is_held_and_starts_without_one(float tickets, float left)
    {
        // Two games follow: 3 tickets leave 1, a single ticket pays for the first game only, and
        // with 0 both games start and the count stays at 0.
        _w.Wallet.Add(ResourceType.FishingTicket, tickets, "Test");
        for (var game = 0; game < 2; game++)
        {
            _w.StartOn(_lake);
            Assert.True(_w.Controller.gameActive);
            _w.Controller.FinishGame(false);
        }
        Assert.Equal(left, _w.Wallet[ResourceType.FishingTicket]);
        Assert.Equal(0, _lake.tries);
        // No tries left: nothing starts.
        _w.Controller.StartGame();
        Assert.False(_w.Controller.gameActive);
        Assert.Equal(0, _lake.tries);
    }

    [Fact]
    public void Closing_the_screen_during_a_game_loses_it_and_the_try_stays_spent()
    {
        _w.StartOn(_lake);
        _w.Fishing.Close();
        Assert.False(_w.Controller.gameActive);
        // Leaving has an end value of its own, distinct from an escape or a snap, though the
        // report still counts the fish as not caught.
        Assert.Equal(FishingEnd.Given, _w.Controller.lastEnd);
        Assert.Equal("{\"FishCommon/0\":\"False/100\"}", Report());
        Assert.Equal(1, _lake.tries);
    }

    [Fact]
    public void The_tension_fills_by_the_held_rates_eases_off_when_let_go_and_stays_within_its_range()
    {
        var line = _w.Line;
        line.SetValue(0f);
        // The rates are per second, so one step of 1 s adds exactly the rate for an active fish,
        // and the next adds the rate for a resting one.
        line.Step(1f, held: true, fishActive: true);
        Assert.Equal(line.fishingLineFishActive, line.value, 4);
        line.Step(1f, held: true, fishActive: false);
        Assert.Equal(line.fishingLineFishActive + line.fishingLineFishNotActive, line.value, 4);
        // Ten seconds is long enough to pass either limit, so the value must stop at exactly 0
        // here and at exactly 1 below.
        line.Step(10f, held: false, fishActive: true);
        Assert.Equal(0f, line.value);
        line.Step(10f, held: true, fishActive: true);
        Assert.Equal(1f, line.value);
    }

    [Fact]
    public void After_the_last_try_the_screen_closes_itself_two_seconds_later()
    {
        // With one try left, this game is the last, and the start button must be disabled as soon
        // as it finishes.
        _lake.tries = 1;
        _w.StartOn(_lake);
        _w.Controller.FinishGame(false);
        Assert.False(_w.Controller.startButton!.interactable);
        // After 60 frames, about one second, the screen is still open; 70 more make 130, just past
        // the 120 frames of two seconds.
        _w.W.T.Frames(60);
        Assert.True(_w.Fishing.IsVisible);
        _w.W.T.Frames(70);
        Assert.False(_w.Fishing.IsVisible);
    }
}
