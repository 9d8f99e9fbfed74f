using System.Globalization;
using Dornak.Features.ABTests;
using Dornak.Features.Ads;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Cinema;

/// <summary>
/// What the rewarded-ad entry asks of the ad-coin shop: whether an ad adds ad coins now, and that reward. The shop
/// sets itself as <see cref="ctx"/> and keeps <see cref="cache"/>, the ad-coin label for rewarded-ad buttons.
/// </summary>
public sealed class ValueSetterData : Asset, IAdCoinsLoot
{
    /// <summary>The text field a <see cref="TextValueSetter"/> handed over last.</summary>
    public Text? tmp;
    public CinemaBuilding? ctx;
    public string cache = "";

    public void Listen(Text text) => tmp = text;

    public void Push(string text) => cache = text;

    public string GetValue() => cache;

    public Cost GetReward() => ctx?.GetReward() ?? new Cost();

    public float GetAmount() => ctx is null ? 0f : CinemaBalance.GetAdsCoinReward(ctx.cinemalevel.Value);

    public bool CanGiveAdsCoin() =>
        ABTestingSystem.GetAdsCoins() && ctx is { IsAlive: true } c && c.isBuilded.Value && c.currentAds.Value < c.capAds;

    public ILootable GetLoot() => new ResourcesLoot(ResourceType.AdsCoin, GetAmount());

    /// <summary>The label of an ad's ad-coin reward at that shop level.</summary>
    public static string Label(int level) =>
        string.Format(CultureInfo.InvariantCulture, "<sprite=\"AdsCoin\" index=0>{0}", CinemaBalance.GetAdsCoinReward(level));
}

/// <summary>Hands its text field to the shared data at creation, for the ad-coin label.</summary>
public sealed class TextValueSetter : Behaviour
{
    [Authored] public Text? tmp;
    [Authored] public ValueSetterData? data;

    protected override void Awake()
    {
        if (tmp is not null) data?.Listen(tmp);
    }
}
