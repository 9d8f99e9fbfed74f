namespace Dornak.Features.Utils;

/// <summary>
/// What a paying rule answers: paid, or refused and why. A refused payment changed nothing, so the caller only
/// has to say so.
/// </summary>
public readonly record struct Payment(PaymentRefusal Refusal)
{
    public static Payment Done => default;

    public static Payment Refused(PaymentRefusal why) => new(why);

    public bool Paid => Refusal == PaymentRefusal.None;
}
