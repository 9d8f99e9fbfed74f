using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Attribution;

/// <summary>
/// The attribution SDK's one-shot events: hero levels 2 to 6, and the ad-revenue and play-time milestones
/// sent on behalf of the ad-revenue tracker, each once per installation; and one event every time a
/// rewarded ad is closed. Tokens come from the "attributionEvents" settings.
/// </summary>
/// <remarks>
/// The sent list is a cloud-synced text of tokens each followed by ";", so a token sent on another device
/// of the same player is not sent again here. It only grows, and only with tokens the SDK took.
/// </remarks>
public class AttributionExtraEvents : Behaviour
{
    public const string SettingsSection = "attributionEvents";
    public const string DefaultSentEventsKey = "AttributionExtraEvents_alreadySendEvents";

    internal static SavableString? alreadySendEvents { get => Statics.AlreadySendEvents; set => Statics.AlreadySendEvents = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public SavableString? AlreadySendEvents;
        public readonly SentListAhead Ahead = new();
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private Player? _hero;
    private Action<int>? _onLevel;

    /// <summary>The tokens sent once so far, each followed by ";".</summary>
    public static string SentEvents => Sent().Value ?? "";

    protected override void Awake() => alreadySendEvents = CreateSentList();

    private static SavableString CreateSentList()
    {
        var key = OnlineSdks.Setting(SettingsSection, "sentEventsKey");
        return new SavableString(key.Length > 0 ? key : DefaultSentEventsKey, "");
    }

    private static SavableString Sent() => alreadySendEvents ??= CreateSentList();

    protected override void Start()
    {
        _hero = Service<Player>.Get();
        if (_hero is null || !_hero.IsAlive)
        {
            Log.Warning($"{nameof(AttributionExtraEvents)}: no hero is registered, level events go unsent");
            return;
        }
        _onLevel = OnLevelChanged;
        _hero.level.ValueChanged += _onLevel;
        // The list grows at each of the first level-ups, in play: its texts for them are made now.
        Statics.Ahead.Prepare(SentEvents, LevelTokens());
    }

    private static IEnumerable<string?> LevelTokens()
    {
        for (var level = 2; level <= 6; level++) yield return LevelToken(level);
    }

    protected override void OnDestroy()
    {
        if (_hero is not null && _onLevel is not null) _hero.level.ValueChanged -= _onLevel;
    }

    private static void OnLevelChanged(int level)
    {
        if (LevelToken(level) is { } token) SendOnce(token);
    }

    /// <summary>The token of a level from 2 to 6; null for every other level (and for a level without a token set).</summary>
    public static string? LevelToken(int level)
    {
        if (level is < 2 or > 6) return null;
        var token = OnlineSdks.TableText(SettingsSection, "levels", InvariantText.Of(level));
        return token.Length > 0 ? token : null;
    }

    /// <summary>Sends the token once per installation; with a value it carries "value" and "currency" = "USD".</summary>
    public static void SendOnce(string token, string? value = null)
    {
        if (string.IsNullOrEmpty(token)) return;
        var sent = Sent();
        var list = sent.Value ?? "";
        if (Contains(list, token)) return;
        // An SDK that is not started drops events: the token stays unsent, so a later call can still send it.
        var sdk = OnlineSdks.Attribution;
        if (sdk is null || !sdk.IsStarted) return;
        var partner = value is null ? null : new Dictionary<string, string> { ["value"] = value, ["currency"] = "USD" };
        sdk.TrackEvent(token, partner);
        sent.Value = Statics.Ahead.Append(list, token);
    }

    // A whole entry, so a token that is the tail of a longer one is not taken as sent.
    internal static bool Contains(string list, string token)
    {
        foreach (var range in list.AsSpan().Split(';'))
            if (list.AsSpan()[range].SequenceEqual(token)) return true;
        return false;
    }

    /// <summary>Sends the rewarded-closed token, every time; safe from the ad SDK's own thread.</summary>
    public static void SendReradedImpression()
    {
        var token = OnlineSdks.Setting(SettingsSection, "rewardedClosed");
        if (token.Length == 0) return;
        OnlineSdks.Attribution?.TrackEvent(token);
    }
}
