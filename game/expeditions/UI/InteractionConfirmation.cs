using Dornak.Features.Utils;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// What one opening of the confirm window offers: an interaction and, maybe, its price. Confirming pays and runs it
/// once; the price is tested again at that moment, so a price the player can no longer pay (energy spent on something
/// else while the window stood open) spends nothing and runs nothing.
/// </summary>
public sealed class InteractionConfirmation
{
    public const string Reason = "Expeditions_interaction_confirmation";

    private Action? _callback;
    private ICost? _cost;

    /// <summary>The price of the offer, when it has a valid one.</summary>
    public ICost? Cost => _cost;

    public bool HasOffer => _callback is not null || _cost is not null;

    /// <summary>Replaces the offer; a price that is not valid (no entries, no wallet) counts as none.</summary>
    public void Offer(Action? callback, ICost? cost)
    {
        _callback = callback;
        _cost = cost is not null && cost.IsValid() ? cost : null;
    }

    /// <summary>The offer can be taken now: it has no price, or the wallet covers it.</summary>
    public bool CanConfirm => _cost is null || _cost.IsCanWaste();

    /// <summary>Pays and runs the offer, then forgets it; refused (and kept) when the price can no longer be paid.</summary>
    public Payment Confirm()
    {
        var cost = _cost;
        var callback = _callback;
        if (cost is not null)
        {
            if (!cost.IsCanWaste()) return Payment.Refused(cost.IsValid() ? PaymentRefusal.Short : PaymentRefusal.NoWallet);
            cost.Waste(Reason);
        }
        _callback = null;
        _cost = null;
        callback?.Invoke();
        return Payment.Done;
    }
}
