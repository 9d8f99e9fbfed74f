// The cloud layer keeps the cloud copy in step with the preference store, so it reaches the store itself.
#pragma warning disable RS0030
using System.Globalization;
using Dornak.Features.Savables;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Korvel.CloudSaves;

/// <summary>
/// The cloud copy in the realtime database, per signed-in user: "users_short/UID" holds the short save
/// record (JSON text), "users/UID" holds "save_date" and the maps "ints", "floats" and "strings" of
/// every declared key that holds a value. The last record pushed or restored is kept locally.
/// </summary>
public static class CloudDatabaseStorage
{
    /// <summary>
    /// The backend's rules for the save layout: each user reads and writes only their own records. Set at
    /// start-up, before anything reaches the cloud.
    /// </summary>
    [LoadPhaseHook(LoadPhase.SubsystemRegistration)]
    public static void InstallRules()
    {
        if (Engine.Current.GetModule<Dornak.Platform.Services.OutsideServices>() is not { } services) return;
        services.Cloud.KeepPerUser(UsersPath);
        services.Cloud.KeepPerUser(UsersShortPath);
    }

    /// <summary>The plain preference holding the short record this device last pushed or restored.</summary>
    public const string LocalShortDataKey = "__cloud_storage_short_data";
    public const string UsersPath = "users/";
    public const string UsersShortPath = "users_short/";
    /// <summary>The longest wait for the cloud's short record.</summary>
    public static readonly TimeSpan ShortDataTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Keys the cloud-save library keeps for itself: never taken from a cloud copy.</summary>
    private const string ReservedPrefix = "__";

    public static string? LocalShortData
    {
        get => Prefs.HasKey(LocalShortDataKey) ? Prefs.GetString(LocalShortDataKey) : null;
        private set
        {
            if (value is null) Prefs.DeleteKey(LocalShortDataKey);
            else Prefs.SetString(LocalShortDataKey, value);
        }
    }

    public static async Task<CloudStorageShortDiff<T>> FetchShortData<T>() where T : class
    {
        var local = DeserializeShortData<T>(LocalShortData);
        var uid = CloudServices.Backend.CurrentUser?.UserId;
        if (string.IsNullOrEmpty(uid)) return new CloudStorageShortDiff<T>(local, null);
        var snapshot = await StaticUtils.WithTimeout(CloudServices.Backend.GetValueAsync(UsersShortPath + uid), ShortDataTimeout, null);
        var cloud = snapshot is { Type: JTokenType.String } ? DeserializeShortData<T>((string)snapshot!) : null;
        return new CloudStorageShortDiff<T>(local, cloud);
    }

    public static async Task<bool> PushLocalPrefsToCloud<T>(T shortData) where T : class
    {
        var uid = CloudServices.Backend.CurrentUser?.UserId;
        if (string.IsNullOrEmpty(uid)) return false;
        var store = Prefs.Store;
        var ints = new JObject();
        // A key that stays on this device is never uploaded, even when something declared it.
        foreach (var key in CloudVariables.DeclaredInts)
            if (store.HasKey(key) && !SaveGuards.IsLocalOnly(key)) ints[key] = (long)store.GetInt(key);
        var floats = new JObject();
        foreach (var key in CloudVariables.DeclaredFloats)
            if (store.HasKey(key) && !SaveGuards.IsLocalOnly(key)) floats[key] = (double)store.GetFloat(key);
        var strings = new JObject();
        foreach (var key in CloudVariables.DeclaredStrings)
            if (store.HasKey(key) && !SaveGuards.IsLocalOnly(key)) strings[key] = store.GetString(key);
        var serialized = SerializeShortData(shortData);
        var update = new Dictionary<string, JToken?>
        {
            [UsersShortPath + uid] = serialized,
            [UsersPath + uid] = new JObject
            {
                ["save_date"] = Engine.Current.Clock.UtcNow.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
                ["ints"] = ints,
                ["floats"] = floats,
                ["strings"] = strings,
            },
        };
        await CloudServices.Backend.UpdateChildrenAsync(update);
        LocalShortData = serialized;
        return true;
    }

    /// <summary>
    /// Reads the whole cloud copy first and checks every entry; a copy that is damaged (a member that is
    /// not a map) or would bring nothing in is refused with a warning and changes nothing. Only then, in
    /// one step with no wait in between (so the preference store commits it in one transaction), the
    /// declared local keys are replaced by the cloud's (a key whose cloud value was refused, and a key
    /// that stays on this device, keep their local value) and the cloud's short record is kept. A read
    /// that fails or finds nothing leaves the local save, and the record naming it, as they were.
    /// </summary>
    /// <returns>True when the cloud copy was applied.</returns>
    public static async Task<bool> OverrideLocalPrefsFromCloud<T>() where T : class
    {
        var uid = CloudServices.Backend.CurrentUser?.UserId;
        if (string.IsNullOrEmpty(uid)) return false;
        var diff = await FetchShortData<T>();
        if (diff.Cloud is null) return false;
        var node = await CloudServices.Backend.GetValueAsync(UsersPath + uid);
        if (node is null)
        {
            Log.Warning("CloudDatabaseStorage: the cloud save has no values, nothing restored");
            return false;
        }
        var staged = Check(node);
        if (staged.Refusal is { } refusal)
        {
            Log.Warning($"CloudDatabaseStorage: the cloud save was refused and the local save kept as it is: {refusal}");
            return false;
        }

        Apply(staged);
        LocalShortData = SerializeShortData(diff.Cloud);
        CloudPrefs.Save();
        Log.Info($"CloudDatabaseStorage: restored {staged.Ints.Count} ints, {staged.Floats.Count} floats, {staged.Strings.Count} strings");
        return true;
    }

    /// <summary>Replaces the declared local keys by a checked copy's values, with no wait (one commit of the store).</summary>
    internal static void Apply(StagedValues staged)
    {
        if (staged.Refusal is not null) throw new InvalidOperationException("a refused cloud copy is never applied");
        var store = Prefs.Store;
        bool Replaced(string key) => !staged.Refused.Contains(key) && !SaveGuards.IsLocalOnly(key);
        foreach (var key in CloudVariables.DeclaredInts.Where(Replaced).ToList()) store.DeleteKey(key);
        foreach (var key in CloudVariables.DeclaredFloats.Where(Replaced).ToList()) store.DeleteKey(key);
        foreach (var key in CloudVariables.DeclaredStrings.Where(Replaced).ToList()) store.DeleteKey(key);
        using (new CloudVariables.SaveBatch())
        {
            foreach (var (key, value) in staged.Ints) CloudPrefs.SetInt(key, value);
            foreach (var (key, value) in staged.Floats) CloudPrefs.SetFloat(key, value);
            foreach (var (key, value) in staged.Strings) CloudPrefs.SetString(key, value);
        }
    }

    /// <summary>Removes the user's cloud copy and short record together.</summary>
    public static Task DeleteUserData(string uid) => CloudServices.Backend.UpdateChildrenAsync(new Dictionary<string, JToken?>
    {
        [UsersPath + uid] = null,
        [UsersShortPath + uid] = null,
    });

    internal sealed class StagedValues
    {
        public readonly List<(string Key, int Value)> Ints = new();
        public readonly List<(string Key, float Value)> Floats = new();
        public readonly List<(string Key, string Value)> Strings = new();
        /// <summary>Keys the cloud copy held with a value that was refused: their local values stay.</summary>
        public readonly HashSet<string> Refused = new(StringComparer.Ordinal);
        /// <summary>Why the whole copy is refused, or null when it may be applied.</summary>
        public string? Refusal;
        public int Count => Ints.Count + Floats.Count + Strings.Count;
    }

    private static readonly string[] Members = ["ints", "floats", "strings"];

    /// <summary>
    /// The whole cloud copy checked: its form (a map whose "ints", "floats" and "strings" are maps), then
    /// every entry (see <see cref="Stage"/>). A copy of the wrong form, or one of which no entry may be
    /// written, carries its <see cref="StagedValues.Refusal"/>.
    /// </summary>
    internal static StagedValues Check(JToken node)
    {
        if (node is not JObject map) return new StagedValues { Refusal = $"it is a {node.Type}, not a map" };
        foreach (var member in Members)
            if (map[member] is { } part && part.Type != JTokenType.Null && part is not JObject)
                return new StagedValues { Refusal = $"\"{member}\" is a {part.Type}, not a map" };
        var staged = Stage(map);
        if (staged.Count == 0) staged.Refusal = "it holds no value this game can use";
        return staged;
    }

    /// <summary>
    /// The entries of a cloud copy that may be written: keys the key registry would declare (and that do
    /// not stay on one device), values of their kind that pass the save's checks (finite numbers, texts
    /// within their size, wallet amounts within the wallet). Anything else (a damaged or crafted record)
    /// is skipped with a warning naming the key.
    /// </summary>
    internal static StagedValues Stage(JObject map)
    {
        var staged = new StagedValues();
        void Refuse(string member, string key, string why)
        {
            staged.Refused.Add(key);
            Skip(member, key, why);
        }
        foreach (var (key, token) in Entries(map, "ints"))
        {
            if (ToInt(token) is { } v) staged.Ints.Add((key, v));
            else Refuse("ints", key, "not a 32-bit integer");
        }
        foreach (var (key, token) in Entries(map, "floats"))
        {
            if (ToFloat(token) is { } f)
            {
                if (SaveGuards.IsWalletKey(key) && SaveGuards.WalletAmountFault(f) is { } fault) Refuse("floats", key, fault);
                else staged.Floats.Add((key, f));
            }
            else Refuse("floats", key, token.Type is JTokenType.Integer or JTokenType.Float ? "not a finite 32-bit number" : "not a number");
        }
        foreach (var (key, token) in Entries(map, "strings"))
        {
            if (token.Type is not (JTokenType.String or JTokenType.Integer or JTokenType.Float or JTokenType.Boolean))
            {
                Refuse("strings", key, "not a text");
                continue;
            }
            var text = token.Type == JTokenType.String ? (string)token! : token.ToString(Newtonsoft.Json.Formatting.None);
            if (SaveGuards.CloudTextFault(key, text) is { } fault) Refuse("strings", key, fault);
            else staged.Strings.Add((key, text));
        }
        return staged;
    }

    private static IEnumerable<(string Key, JToken Value)> Entries(JObject map, string member)
    {
        if (map[member] is not JObject kind) yield break;
        foreach (var p in kind.Properties())
        {
            if (!IsRestorableKey(p.Name))
            {
                Skip(member, p.Name, "not a key the cloud copy may hold");
                continue;
            }
            yield return (p.Name, p.Value);
        }
    }

    /// <summary>A key the key registry would declare, and not one of the library's own entries.</summary>
    public static bool IsRestorableKey(string key) =>
        key.Length > 0 && key.IndexOfAny(CloudVariables.DisallowedChars) < 0 && !key.StartsWith(ReservedPrefix, StringComparison.Ordinal)
        && !SaveGuards.IsLocalOnly(key);

    private static float? ToFloat(JToken token)
    {
        if (token.Type is not (JTokenType.Integer or JTokenType.Float)) return null;
        double d;
        try { d = (double)token; }
        catch (OverflowException) { return null; }
        // A double beyond the float's range would land as an infinity.
        return double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : null;
    }

    private static int? ToInt(JToken token)
    {
        switch (token.Type)
        {
            case JTokenType.Integer:
                var big = token.ToObject<System.Numerics.BigInteger>();
                return big >= int.MinValue && big <= int.MaxValue ? (int)big : null;
            case JTokenType.Float:
                var d = Math.Round((double)token, MidpointRounding.ToEven);
                return double.IsFinite(d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : null;
            default:
                return null;
        }
    }

    private static void Skip(string member, string key, string why) =>
        Log.Warning($"CloudDatabaseStorage: skipped '{key}' of \"{member}\" in the cloud save: {why}");

    private static string? SerializeShortData<T>(T? data) where T : class => data is null ? null : JsonUtility.ToJson(data);

    private static T? DeserializeShortData<T>(string? text) where T : class
    {
        if (text is null) return null;
        if (JsonUtility.TryFromJson<T>(text, out var value)) return value;
        Log.Warning("CloudDatabaseStorage: a short save record is not valid JSON and was ignored");
        return null;
    }
}
