using System.Globalization;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Promo;

/// <summary>
/// The numbers of the cross-promotion: the install offer's clock numbers and hours left, the choice of the app
/// the promotion button shows, the search of the install offer and the credit of its rewards.
/// </summary>
public static class PromoRules
{
    public const string StorePagePrefix = "market://details?id=";
    public const string RewardReason = "PromoRewardCollect";
    public const string TimeLeftPrefix = "time left:\n";
    /// <summary>One hour in clock numbers.</summary>
    public const float ClockHour = 0.01f;

    /// <summary>
    /// The local time as month × 100 + day + hour × 0.01 + minute × 0.0001, in 32-bit floats and that order.
    /// Hours are not carried into days: an end at 22:00 plus 24 hours reads 5.46 and is passed at the next midnight.
    /// </summary>
    public static float ClockNumber(DateTime local)
    {
        float n = local.Month * 100f;
        n += local.Day;
        n += local.Hour * 0.01f;
        n += local.Minute * 0.0001f;
        return n;
    }

    /// <summary>The end of an offer of <paramref name="hours"/> started at clock number <paramref name="now"/>.</summary>
    public static float OfferEnd(float now, float hours) => now + hours * ClockHour;

    /// <summary>
    /// Whether an offer ending at <paramref name="end"/> is over. An end farther ahead than the offer's own length
    /// and one clock hour can only be left from another year (a December end read in January) or a clock set
    /// back: it counts as passed, so the offer cannot stand for a year.
    /// </summary>
    public static bool HasEnded(float end, float now, float hours) => now > end || end - now > hours * ClockHour + ClockHour;

    /// <summary>Whole hours left, halves to even.</summary>
    public static int HoursLeft(float end, float now) => (int)MathF.Round((end - now) * 100f, MidpointRounding.ToEven);

    /// <summary>"time left:\n" + hours + "h".</summary>
    public static string TimeLeftText(int hours) => TimeLeftPrefix + hours.ToString(CultureInfo.InvariantCulture) + "h";

    /// <summary>The store page of an app: its configured address, or the store's page of its package.</summary>
    public static string StoreLink(PromoConfig.ButtonData app) => app.useURL ? app.androidURL : StorePagePrefix + app.packageName;

    /// <summary>
    /// The app the promotion button shows. From a non-empty list: entries whose store page was not opened and whose
    /// app is not installed, the first marked current, else a uniform pick; none when no entry qualifies. Without a
    /// list: the default app unless it is installed (or absent).
    /// </summary>
    public static PromoConfig.ButtonData? ChooseApp(IReadOnlyList<PromoConfig.ButtonData>? list, PromoConfig.ButtonData? fallback,
        Func<PromoConfig.ButtonData, bool> opened, Func<string, bool> installed, IRandomSource random)
    {
        if (list is { Count: > 0 })
        {
            var candidates = new List<PromoConfig.ButtonData>(list.Count);
            foreach (var app in list)
                if (!opened(app) && !installed(app.packageName)) candidates.Add(app);
            if (candidates.Count == 0) return null;
            foreach (var app in candidates)
                if (app.isCurrent) return app;
            return candidates[random.Range(0, candidates.Count)];
        }
        if (fallback is null || installed(fallback.packageName)) return null;
        return fallback;
    }

    /// <summary>
    /// The install offer to show: the first current one not claimed; else the one shown last (by name, claimed or
    /// not); else a uniform pick among those not claimed; else none.
    /// </summary>
    public static PromoConfig.OfferData? FindOffer(IReadOnlyList<PromoConfig.OfferData> offers, string? shownLast,
        Func<PromoConfig.OfferData, bool> isCurrent, Func<PromoConfig.OfferData, bool> rewarded, IRandomSource random)
    {
        foreach (var offer in offers)
            if (isCurrent(offer) && !rewarded(offer)) return offer;
        if (shownLast is not null)
            foreach (var offer in offers)
                if (offer.gameName == shownLast) return offer;
        var open = 0;
        foreach (var offer in offers)
            if (!rewarded(offer)) open++;
        if (open == 0) return null;
        var pick = random.Range(0, open);
        foreach (var offer in offers)
        {
            if (rewarded(offer)) continue;
            if (pick-- == 0) return offer;
        }
        return null;
    }

    /// <summary>Credits every reward line to the wallet.</summary>
    public static void Credit(ResourcesData wallet, IReadOnlyList<PromoConfig.OfferReward> rewards)
    {
        foreach (var r in rewards) wallet.Add(r.resourceType, r.resourceAmount, RewardReason);
    }
}

/// <summary>
/// When the promotion button shows, in game time: first after <c>timeStart</c>, then for <c>timeActive</c>
/// every <c>timeRepeat</c>.
/// </summary>
public struct PromoShowTimer
{
    public float currentTime;
    public bool firstShowing;
    /// <summary>A showing is due.</summary>
    public bool isPromoAvailable;

    /// <summary>Advances by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt, float timeStart, float timeActive, float timeRepeat)
    {
        currentTime += dt;
        if (!firstShowing)
        {
            if (currentTime <= timeStart) return;
            currentTime = 0f;
            firstShowing = true;
            isPromoAvailable = true;
            return;
        }
        if (isPromoAvailable)
        {
            if (currentTime <= timeActive) return;
            currentTime = 0f;
            isPromoAvailable = false;
        }
        else if (currentTime > timeRepeat)
        {
            currentTime = 0f;
            isPromoAvailable = true;
        }
    }
}
