using System.Globalization;
using System.Text;

namespace Dornak.Platform.Services;

/// <summary>
/// The texts of the stand-ins' dialogs, by key, with "&lt;name&gt;" placeholders. The game hands in
/// its localization table as <see cref="Lookup"/>; without one (the UI gallery, tools) the English
/// texts below show. Values filled into placeholders (a price, an account name) are not looked up.
/// </summary>
public static class DialogTexts
{
    /// <summary>The game's table: the text of a key (or of an English text) in the player's language, null when it has none.</summary>
    public static Func<string, string?>? Lookup;

    /// <summary>Every key the dialogs use, with its English text.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["dialog_ad_title"] = "Advertisement",
        ["dialog_ad_brand"] = "Dornak Island",
        ["dialog_ad_slogan"] = "Build, fight, explore!",
        ["dialog_ad_reward_in"] = "Reward in <seconds> s (closing now gives no reward)",
        ["dialog_seconds"] = "<seconds> s",
        ["dialog_purchase_title"] = "Confirm purchase",
        ["dialog_purchase_local"] = "This is a local store: nothing is charged.",
        ["dialog_buy_for"] = "Buy for <price>",
        ["dialog_signin_title"] = "Sign in with <provider>",
        ["dialog_signin_choose"] = "Choose an account of this machine, or make a new one.",
        ["dialog_signin_make"] = "Make an account on this machine.",
        ["dialog_signin_new_name"] = "New account name",
        ["dialog_signin"] = "Sign in",
        ["dialog_signin_type_name"] = "Type a name first",
        ["dialog_review_title"] = "Enjoying the game?",
        ["dialog_review_tap"] = "Tap a star to rate it.",
        ["dialog_not_now"] = "Not now",
        ["dialog_overlay_title"] = "Rewards",
        ["dialog_overlay_body"] = "Offers of the rewards platform appear here. None are available on this machine.",
        ["dialog_video_title"] = "Video: <clip>",
        ["dialog_skip"] = "Skip",
        ["close"] = "Close",
        ["cancel"] = "Cancel",
    };

    /// <summary>The text of a key in the player's language, its placeholders filled from name, value pairs.</summary>
    public static string Get(string key, params string[] variables)
    {
        var text = Lookup?.Invoke(key) ?? (English.TryGetValue(key, out var en) ? en : key);
        return variables.Length == 0 ? text : Fill(text, variables);
    }

    /// <summary>The English text of a key, filled: the stable name of what shows it.</summary>
    public static string EnglishOf(string key, params string[] variables)
    {
        var text = English.TryGetValue(key, out var en) ? en : key;
        return variables.Length == 0 ? text : Fill(text, variables);
    }

    /// <summary>A text that comes from data (a product title, a notification): the table's version when it has one, else as given.</summary>
    public static string Data(string text) => text.Length == 0 ? text : Lookup?.Invoke(text) ?? text;

    public static string Seconds(float left) => ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);

    private static string Fill(string text, string[] variables)
    {
        var sb = new StringBuilder(text);
        for (var i = 0; i + 1 < variables.Length; i += 2) sb.Replace("<" + variables[i] + ">", variables[i + 1]);
        return sb.ToString();
    }
}
