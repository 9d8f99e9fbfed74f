using Dornak.Features.Loot;

namespace Dornak.Features.Ads;

/// <summary>A lake whose tries a fishing ad raises; its window shows the new count.</summary>
public interface IFishingLake
{
    int tries { get; set; }
    /// <summary>Binds the lake window to this lake and refreshes it.</summary>
    void ShowInLakeWindow();
}

/// <summary>The resource wheel an ad spins (a service).</summary>
public interface IAdWheel
{
    void Spin();
}

/// <summary>The item parachute an ad opens (a service).</summary>
public interface IAdParachute
{
    string ItemName { get; }
    void GiveReward();
}

/// <summary>The ad-coin add-on of a resource reward (a service).</summary>
public interface IAdCoinsLoot
{
    bool CanGiveAdsCoin();
    ILootable GetLoot();
}

/// <summary>The weighting of the HUD offer's rewards, told when an offer was taken (a service).</summary>
public interface IAdOfferWeighting
{
    void ProcessOffer(bool taken);
}
