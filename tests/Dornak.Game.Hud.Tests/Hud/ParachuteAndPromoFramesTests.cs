using Dornak.Features.Hero;
using Dornak.Features.Parachute;
using Dornak.Features.Promo;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>A parachute with its lifetime bar running and the install offer counting down allocate nothing a frame.</summary>
public sealed class ParachuteAndPromoFramesTests : IDisposable
{
    private readonly BootedGame _game = new("parachute-frames", new BootOptions
    {
        Seed = 13,
        Cohorts = new Dictionary<string, int> { ["AdsItemParachute"] = 1 },
        Clock = new ManualClock(new DateTime(2026, 5, 5, 10, 0, 0, DateTimeKind.Utc)),
        Preferences = store =>
        {
            store.SetInt(DebugConsole.PreferenceKey, 1);
            store.SetInt(PromoAdButton.FirstSessionKey, 0);
        },
    });

    public ParachuteAndPromoFramesTests() => _game.BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_live_parachute_the_promotion_button_and_the_counting_install_offer_allocate_nothing_a_frame()
    {
        var engine = _game.Engine;
        // Past the first five minutes, whose every second is reported to analytics, in quarter-second frames.
        engine.RunFrames(4 * 310, 0.25f);
        var dropper = GameObject.FindObjectOfType<DropboxDropper>()!;
        // One that came down meanwhile runs out first, so the one measured has its whole lifetime ahead.
        if (dropper.spawnedDropbox is { IsAlive: true } earlier) Assert.True(_game.RunUntil(() => !earlier.IsAlive, 60 * 100));
        _game.Console("Drop a parachute now", 5);
        var box = dropper.spawnedDropbox!;
        var hero = Service<Player>.Get()!;
        hero.GiveExp(hero.needExp);
        _game.Console("Show the promotion button", 5);
        engine.RunFrames(120);
        var offer = GameObject.FindObjectOfType<PromoWindowButton>()!;
        Assert.True(offer.isBtnActive);
        Assert.True(box.IsAlive && box.LifetimeLeft > 10f);
        Assert.True(GameObject.FindObjectOfType<PromoAdButton>()!.root!.ActiveSelf);
        _game.Clock.AdvanceSeconds(1);
        engine.RunFrames(60);

        var left = box.LifetimeLeft;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var second = 0; second < 10; second++)
        {
            _game.Clock.AdvanceSeconds(1);
            engine.RunFrames(60);
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        Assert.True(box.LifetimeLeft < left, "the lifetime did not run meanwhile");
        // The island's own steady frame keeps below this too (the play time's once-a-second save).
        Assert.True(perFrame < 64, $"{perFrame:0.#} bytes allocated per frame");
    }
}
