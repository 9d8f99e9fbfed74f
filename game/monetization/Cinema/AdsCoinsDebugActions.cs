using Dornak.Features.Ads;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Cinema;

/// <summary>Debug console group "Ad-coin shop": ad coins, a counted ad, the period reset and buying a lot by number.</summary>
public sealed class AdsCoinsDebugActions : Behaviour
{
    public const string Group = "Ad-coin shop";
    public const float CoinsPerPress = 500f;

    public DebugNumber lot = null!;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        lot = console.AddNumber("Ad-coin lot number", 2, 1, 17, 1);
        console.AddAction("Add 500 ad coins", AddCoins, Group);
        console.AddAction("Count a rewarded ad", CountAd, Group);
        console.AddAction("Reset the ad-coin period", ResetPeriod, Group);
        console.AddAction("Buy the ad-coin lot of that number", () => Buy((int)lot.Value), Group);
        console.AddAction("Build the cinema (free)", () => Shop()?.BuildFree(), Group);
        console.AddAction("Go to the cinema", GoToCinema, Group);
        console.AddAction("Open the item reroll", () => CinemaRerollItemWindow.Current?.Open(false), Group);
        console.AddAction("Open the VIP item reroll", () => CinemaRerollItemWindow.Current?.Open(true), Group);
        console.AddAction("Open the ad-coin training", () => CinemaTrainingWindow.Current?.Open(), Group);
    }

    private static CinemaBuilding? Shop()
    {
        if (CinemaBuilding.Current is { } shop) return shop;
        Log.Info("Cinema: no ad-coin shop stands (outside the \"AdsCoins\" cohort it is never made)");
        return null;
    }

    /// <summary>Puts the hero on the cinema's door pad, which opens it.</summary>
    public static void GoToCinema()
    {
        if (Shop() is { } shop && Service<Player>.Get() is { IsAlive: true } hero)
            hero.WarpTo(shop.Transform.Position + new System.Numerics.Vector3(0f, 0f, -3f));
    }

    public static void AddCoins() =>
        (ResourcesData.Of(Service<Player>.Get()) ?? ResourcesData.Current)?.Add(ResourceType.AdsCoin, CoinsPerPress, "Cheats");

    /// <summary>Counts an ad as a rewarded ad's reward would, and shows its ad-coin add-on when it pays one.</summary>
    public static void CountAd()
    {
        if (Shop() is not { } shop) return;
        var pays = shop.data is { } data && data.CanGiveAdsCoin();
        var loot = shop.data?.GetLoot();
        shop.OnPlayerGetReward(ResourceType.Gold, 0f);
        if (pays && loot is not null) loot.Collect(Service<Player>.Get());
    }

    /// <summary>Moves the last reset back a period, so the next frame starts a new one.</summary>
    public static void ResetPeriod()
    {
        if (Shop() is not { } shop) return;
        shop.lastRefresh.Value = FloatExtension.UtcNowSeconds() - shop.refreshFrequence;
    }

    public static void Buy(int number)
    {
        if (Shop() is not { } shop) return;
        shop.CheckNewLevel();
        if (shop.Lot(number) is not { } item)
        {
            Log.Warning($"Cinema: there is no lot {number}; the shop has {shop.items.Count}");
            return;
        }
        item.Activate();
    }
}
