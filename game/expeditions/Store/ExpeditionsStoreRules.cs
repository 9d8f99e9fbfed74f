using System.Globalization;
using Dornak.Features.Loot;
using Dornak.Features.Utils;

namespace KorvelGames.Expeditions.UI;

/// <summary>Why a resource listing gave nothing, or that it sold.</summary>
public enum StoreLotOutcome
{
    Bought,
    /// <summary>The listing has no price: a content fault, never a gift.</summary>
    NoPrice,
    NoWallet,
    Short,
}

/// <summary>The store's rules, apart from its screens: paying a listing, the cooldown texts, the sliding button's clock.</summary>
public static class ExpeditionsStoreRules
{
    public const string Reason = "Expeditions_Store";
    public const string AnalyticsEvent = "Expeditions";
    public const string AdRewardEvent = "RewardedAdUserGetReward";

    /// <summary>
    /// Pays <paramref name="cost"/> whole from <paramref name="wallet"/> with the store's reason, or refuses and takes
    /// nothing: the wallet never goes below zero, whatever was shown when the listing was pressed.
    /// </summary>
    public static StoreLotOutcome Pay(Cost cost, ResourcesData? wallet)
    {
        if (cost.Count == 0) return StoreLotOutcome.NoPrice;
        if (wallet is null) return StoreLotOutcome.NoWallet;
        return wallet.TrySub(cost, Reason).Paid ? StoreLotOutcome.Bought : StoreLotOutcome.Short;
    }

    /// <summary>The resource listing's report leaf: the reward's name, a bar and its amount rounded half to even.</summary>
    public static string LotText(LootData data) =>
        data.name + "|" + MathF.Round(data.amount, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>An ad listing is locked while fewer than <paramref name="timeout"/> seconds passed since its last reward.</summary>
    public static bool IsLocked(long now, long lastRewarded, long timeout) => now - lastRewarded < timeout;

    private static readonly string?[] Elapsed = new string?[3600];

    /// <summary>
    /// The time since the last reward as " mm: ss" (each part a blank and two digits). A clock set back before the reward
    /// reads " 00: 00". Each text is made once.
    /// </summary>
    public static string ElapsedText(long seconds)
    {
        if (seconds < 0) seconds = 0;
        if (seconds < Elapsed.Length) return Elapsed[seconds] ??= Format(seconds);
        return Format(seconds);
    }

    private static string Format(long s) => string.Format(CultureInfo.InvariantCulture, "{0: 00}:{1: 00}", s / 60, s % 60);

    private static readonly string?[] Counts = new string?[100];

    /// <summary>A whole count as text, each made once (the sliding button's seconds left).</summary>
    public static string CountText(int n)
    {
        if (n < 0) n = 0;
        return n < Counts.Length ? Counts[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Whether the offer window schedules itself now: strictly more than <paramref name="timeoutSeconds"/> since it last
    /// did, and the energy at or below <paramref name="triggerShare"/> of the maximum.
    /// </summary>
    public static bool OfferDue(long now, long lastAppearing, float timeoutSeconds, float energy, int maxEnergy, float triggerShare) =>
        now - lastAppearing > timeoutSeconds && energy <= triggerShare * maxEnergy;
}

/// <summary>What the sliding ad button does on a step of its clock.</summary>
public enum SlideStep
{
    None,
    Show,
    Hide,
}

/// <summary>
/// The sliding ad button's clock in game time: started at <see cref="ShowTime"/>, it slides in once
/// <see cref="Timeout"/> + <see cref="ShowTime"/> passed since the last showing began (20 s after the start with the
/// defaults), stays <see cref="ShowTime"/>, and each later showing starts that long after the previous one started.
/// </summary>
public sealed class SlidingAdClock
{
    public float Timeout = 20f;
    public float ShowTime = 10f;
    public float Timer;
    public float LastShowTime;
    public bool IsShowing;

    public void Start(float timeout, float showTime)
    {
        Timeout = timeout;
        ShowTime = showTime;
        Timer = showTime;
        LastShowTime = 0f;
        IsShowing = false;
    }

    /// <summary>Seconds of the showing left (0 while hidden).</summary>
    public float Remaining => IsShowing ? MathF.Max(0f, ShowTime - (Timer - LastShowTime)) : 0f;

    public SlideStep Step(float deltaTime)
    {
        Timer += deltaTime;
        if (IsShowing)
        {
            if (Timer - LastShowTime < ShowTime) return SlideStep.None;
            IsShowing = false;
            return SlideStep.Hide;
        }
        if (Timer - LastShowTime < Timeout + ShowTime) return SlideStep.None;
        IsShowing = true;
        LastShowTime = Timer;
        return SlideStep.Show;
    }

    /// <summary>A press took the ad: hidden until the next showing is due.</summary>
    public void HideNow() => IsShowing = false;
}
