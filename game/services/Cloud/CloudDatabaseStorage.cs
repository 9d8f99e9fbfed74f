using System.Globalization;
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
        foreach (var key in CloudVariables.DeclaredInts)
            if (store.HasKey(key)) ints[key] = (long)store.GetInt(key);
        var floats = new JObject();
        foreach (var key in CloudVariables.DeclaredFloats)
            if (store.HasKey(key)) floats[key] = (double)store.GetFloat(key);
        var strings = new JObject();
        foreach (var key in CloudVariables.DeclaredStrings)
            if (store.HasKey(key)) strings[key] = store.GetString(key);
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
    /// Reads the whole cloud copy first and checks every entry; only then, in one step with no wait in
    /// between (so the preference store commits it in one transaction), deletes the declared local keys,
    /// writes the cloud's and records the cloud's short record. A read that fails or finds nothing
    /// leaves the local save, and the record naming it, as they were.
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
        if (node is not JObject map) throw new InvalidDataException($"CloudDatabaseStorage: the cloud save is a {node.Type}, not a map");
        var staged = Stage(map);

        var store = Prefs.Store;
        foreach (var key in CloudVariables.DeclaredInts.ToList()) store.DeleteKey(key);
        foreach (var key in CloudVariables.DeclaredFloats.ToList()) store.DeleteKey(key);
        foreach (var key in CloudVariables.DeclaredStrings.ToList()) store.DeleteKey(key);
        using (new CloudVariables.SaveBatch())
        {
            foreach (var (key, value) in staged.Ints) CloudPrefs.SetInt(key, value);
            foreach (var (key, value) in staged.Floats) CloudPrefs.SetFloat(key, value);
            foreach (var (key, value) in staged.Strings) CloudPrefs.SetString(key, value);
        }
        LocalShortData = SerializeShortData(diff.Cloud);
        CloudPrefs.Save();
        Log.Info($"CloudDatabaseStorage: restored {staged.Ints.Count} ints, {staged.Floats.Count} floats, {staged.Strings.Count} strings");
        return true;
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
    }

    /// <summary>
    /// The entries of a cloud copy that may be written: keys the key registry would declare, values of
    /// their kind. Anything else (a damaged or crafted record) is skipped with a warning.
    /// </summary>
    internal static StagedValues Stage(JObject map)
    {
        var staged = new StagedValues();
        foreach (var (key, token) in Entries(map, "ints"))
        {
            if (ToInt(token) is { } v) staged.Ints.Add((key, v));
            else Skip("ints", key, "not a 32-bit integer");
        }
        foreach (var (key, token) in Entries(map, "floats"))
        {
            if (token.Type is JTokenType.Integer or JTokenType.Float) staged.Floats.Add((key, (float)(double)token));
            else Skip("floats", key, "not a number");
        }
        foreach (var (key, token) in Entries(map, "strings"))
        {
            if (token.Type is JTokenType.String or JTokenType.Integer or JTokenType.Float or JTokenType.Boolean)
                staged.Strings.Add((key, token.Type == JTokenType.String ? (string)token! : token.ToString(Newtonsoft.Json.Formatting.None)));
            else Skip("strings", key, "not a text");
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
        key.Length > 0 && key.IndexOfAny(CloudVariables.DisallowedChars) < 0 && !key.StartsWith(ReservedPrefix, StringComparison.Ordinal);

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
