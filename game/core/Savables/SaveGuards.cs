using System.Globalization;
using Dornak.Features.Store;
using Dornak.Features.Utils;

namespace Dornak.Features.Savables;

/// <summary>
/// What the save may hold, wherever a value comes from (the preference store, a cloud copy): wallet
/// amounts are finite and within <see cref="WalletLimit"/> either way (they have no lower bound: a debt
/// stays), and some keys belong to this device only and never travel with a cloud copy.
/// </summary>
public static class SaveGuards
{
    /// <summary>The largest wallet amount either way; far above anything play reaches, far below where float sums stop adding up.</summary>
    public const float WalletLimit = 1e15f;

    /// <summary>The longest text one value of a cloud copy may have.</summary>
    public const int CloudTextLimit = 1 << 20;

    // The store's record of what it already granted: a copy from elsewhere could mark purchases still to
    // come as granted (never credited), or forget ones that were.
    private static readonly HashSet<string> LocalOnlyKeys = new(StringComparer.Ordinal) { SampleIAPManager.GrantedKey, SampleIAPManager.ReceiptsKey, SampleIAPManager.TrialReceiptKey };

    private static readonly HashSet<string> WalletKeys = new(Enum.GetNames<ResourceType>(), StringComparer.Ordinal);

    /// <summary>A key that is never uploaded nor restored.</summary>
    public static bool IsLocalOnly(string key) => LocalOnlyKeys.Contains(key);

    /// <summary>The preference key of a wallet amount.</summary>
    public static bool IsWalletKey(string key) => WalletKeys.Contains(key);

    /// <summary>Why <paramref name="amount"/> cannot be a wallet amount, or null when it can.</summary>
    public static string? WalletAmountFault(double amount)
    {
        if (!double.IsFinite(amount)) return "not a finite number";
        if (Math.Abs(amount) > WalletLimit) return "beyond the wallet's limit of " + WalletLimit.ToString("0e0", CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>Why the text value <paramref name="text"/> of a cloud copy cannot be restored to <paramref name="key"/>, or null.</summary>
    public static string? CloudTextFault(string key, string text)
    {
        if (text.Length > CloudTextLimit)
            return $"a text of {text.Length.ToString(CultureInfo.InvariantCulture)} characters, longer than the limit of {CloudTextLimit.ToString(CultureInfo.InvariantCulture)}";
        if (IsWalletKey(key))
        {
            // Read as wide as possible: "1e400" must not pass as a float's infinity turned into something else.
            if (!NumberText.TryParseDouble(text, out var amount)) return $"'{Shorten(text)}' is not a number";
            return WalletAmountFault(amount) is { } fault ? $"'{Shorten(text)}' is {fault}" : null;
        }
        return null;
    }

    internal static string Shorten(string s, int max = 40) => s.Length <= max ? s : s[..max] + "…";
}
