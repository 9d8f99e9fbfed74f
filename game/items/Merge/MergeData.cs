using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The merge in progress, saved as JSON under "merged_item" while a timed merge runs or waits to be collected
/// (empty otherwise). Field names are the saved names; enumerations are saved as numbers.
/// </summary>
public sealed class MergeData
{
    public long startedMerge;
    public long duration;
    public List<int> itemId = new();
    public bool mergeStarted;
    public bool canCollect;
    public Rarity rarity;
    public ItemClassType itemClassType;
    public ItemConfigType configType;

    private static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
    };

    public string ToJson() => JsonConvert.SerializeObject(this, Settings);

    /// <summary>The saved merge, or null for a text that is not one (logged by the caller).</summary>
    public static MergeData? FromJson(string json)
    {
        var data = JsonConvert.DeserializeObject<MergeData>(json, Settings);
        if (data is null) return null;
        data.itemId ??= new List<int>();
        return data;
    }

    /// <summary>The seconds still to wait at <paramref name="now"/>: start + duration − now (negative once past).</summary>
    public long SecondsLeft(long now) => startedMerge + duration - now;
}
