namespace Dornak.Features.Store;

/// <summary>The starter packs, as the store grants them (resolved through <c>Service&lt;IStarterPacks&gt;</c>).</summary>
public interface IStarterPacks
{
    /// <summary>
    /// Marks the pack of <paramref name="productId"/> as bought and gives its contents: the pack of exactly that
    /// product, else the one looked up with <paramref name="key"/> ("starterpack.3", "adsoffer").
    /// </summary>
    void ConfirmPurchase(string productId, string key);

    /// <summary>Offers the pack looked up with <paramref name="key"/> on its button.</summary>
    void Offer(string key);
}

/// <summary>The merge offers, as the store grants them (resolved through <c>Service&lt;IMergeOffers&gt;</c>).</summary>
public interface IMergeOffers
{
    /// <summary>
    /// Gives the reward of the offer sold as <paramref name="productId"/>. The offer is found by the product,
    /// not by what a window shows when the store answers, so a purchase always claims what was paid for.
    /// </summary>
    void ClaimReward(string productId);
}

/// <summary>The start buff, as the store grants it (resolved through <c>Service&lt;IStartBuff&gt;</c>).</summary>
public interface IStartBuff
{
    void ActivateSubscription(bool bought);
}

/// <summary>The crystal promotions (resolved through <c>Service&lt;IPromotions&gt;</c>).</summary>
public interface IPromotions
{
    /// <summary>
    /// The multiplier of the highest-priority active promotion, 1 when none is active; with
    /// <paramref name="execute"/> a promotion that is used up by one purchase (the welcoming one) is spent.
    /// </summary>
    float HasActivePromotion(bool execute);
}
