namespace Dornak.Features.Utils;

/// <summary>Why a payment did not happen.</summary>
public enum PaymentRefusal
{
    /// <summary>Nothing refused it: it was paid.</summary>
    None,
    /// <summary>There is no wallet to pay from (no hero loaded).</summary>
    NoWallet,
    /// <summary>The wallet does not cover the price.</summary>
    Short,
    /// <summary>The offer has no price and is not sold (a content fault, not a gift).</summary>
    Unpriced,
    /// <summary>The offer cannot be taken now: already bought, locked, busy or at its end.</summary>
    NotOffered,
}
