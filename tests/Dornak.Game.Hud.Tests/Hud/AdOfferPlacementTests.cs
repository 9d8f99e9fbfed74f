/*
 * Boots one game per test case, resizes the static screen, brings the ad offer up through the
 * debug console and checks where its card lies. The constructor runs the game until home has
 * loaded, so the test body can ask for the offer at once. The card must be within the screen, then
 * is compared with the rects that the HUD reports as taken and with two named members that may be
 * hidden. Dispose puts the screen size back before the game goes.
 */
using Dornak.Features.Ads;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>The HUD ad offer on screen, at each window size: inside the screen, over none of the HUD's other parts.</summary>
public sealed class AdOfferPlacementTests : IDisposable
{
    private readonly BootedGame _game = new("ad-offer-placement", new BootOptions
    {
        Seed = 3,
        Preferences = store =>
        {
            store.SetInt(DebugConsole.PreferenceKey, 1);
            store.SetInt(RewardedAdButton.FirstSessionKey, 0);
        },
    });

    public AdOfferPlacementTests() => _game.BootUntil(_game.HomeLoaded, 600);

    public void Dispose()
    {
        // Screen's size is static and outlives this game, so a case run at 800x600 would otherwise
        // pass that size on to later tests.
        Screen.Width = 1280;
        Screen.Height = 720;
        _game.Dispose();
    }

    private static Rect ScreenRect(Component c) => c.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Half a pixel of slack on each side keeps layout rounding from turning a touching edge into
    /// an outside one: an inner xMin of 99.6 still counts within an outer xMin of 100.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    public void The_shown_offer_lies_over_no_other_part_of_the_hud(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        _game.Console(RewardedAdButton.OfferAction, 40);
        var ads = Service<RewardedAdButton>.Get()!;
        Assert.True(ads.isBtnActive);
        var ui = UiSystem.Of(_game.Engine);
        // The card's rect is read straight after this, so layout must first be settled for the
        // current screen size.
        ui.ForceLayout();
        var card = ScreenRect(ads.offerCard!);
        Assert.True(card.xMin >= 0 && card.yMin >= 0 && card.xMax <= width && card.yMax <= height, $"{card} leaves the {width}x{height} screen");

        // Overlaps are gathered rather than asserted one by one, so a single failure names them
        // all.
        var faults = new List<string>();
        var taken = new List<Rect>();
        ScreenSpot.Taken(ui, taken, AWindow.InWindow);
        Assert.NotEmpty(taken);
        // A rect that overlaps but lies wholly within the card is passed over; otherwise the
        // card's own contents, if listed, would be reported as faults.
        foreach (var r in taken)
            if (ScreenSpot.Overlap(card, r) && !Inside(r, card)) faults.Add("a HUD part at " + r);
        // The left edge's other members, shown or not: they must never meet the card when they show.
        foreach (var name in new[] { "Packs", "Paid Merge Achievements Button" })
        {
            // Inactive objects are searched too, and Single throws when the name is missing or
            // held by two objects, so a renamed member fails the test instead of being skipped.
            var other = GameObject.FindObjectsOfType<RectTransform>(includeInactive: true).Single(t => t.GameObject.Name == name);
            if (ScreenSpot.Overlap(card, other.ScreenRect)) faults.Add(name + " at " + other.ScreenRect);
        }
        Assert.True(faults.Count == 0, $"the offer {card} at {width}x{height} lies over " + string.Join(", ", faults));
    }
}
