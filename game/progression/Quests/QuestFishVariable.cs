/*
 * Converts a map of counts to and from JSON text: Format splits it into two lists, Parse joins
 * them again by position, and the private Wrapper and Wire classes fix the JSON shape both share.
 */
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Features.Utils;
using Newtonsoft.Json;

namespace Dornak.Features.Quests;

/// <summary>Fish counts by name, as two parallel lists.</summary>
public sealed class FishDictionary : SerializedMap<string, int> { }

/// <summary>A global variable of fish counts kept beside the quests; its text is {"dictionary": {"keyData": [...], "valueData": [...]}}.</summary>
public sealed class QuestFishVariable : GlobalVariable<FishDictionary>
{
    private sealed class Wrapper
    {
        [JsonProperty("dictionary")] public Wire dictionary = new();
    }

    private sealed class Wire
    {
        [JsonProperty("keyData")] public List<string> keyData = new();
        [JsonProperty("valueData")] public List<int> valueData = new();
    }

    protected override string Format(FishDictionary value)
    {
        var w = new Wrapper();
        // Key and value are appended together, so equal indexes stay paired: cod=2, eel=5 gives
        // ["cod","eel"] and [2,5].
        foreach (var (k, v) in value) { w.dictionary.keyData.Add(k); w.dictionary.valueData.Add(v); }
        return JsonConvert.SerializeObject(w);
    }

    protected override FishDictionary Parse(string text)
    {
        var map = new FishDictionary();
        Wrapper? w;
        try { w = JsonConvert.DeserializeObject<Wrapper>(text); }
        catch (JsonException e) { throw new FormatException($"'{text}' is not a fish map", e); }
        // The JSON literal null deserializes to null and yields an empty map, not an error.
        if (w is null) return map;
        // Lists of unequal length are cut to the shorter: three keys with two values load two
        // entries.
        var n = Math.Min(w.dictionary.keyData.Count, w.dictionary.valueData.Count);
        for (var i = 0; i < n; i++) map[w.dictionary.keyData[i]] = w.dictionary.valueData[i];
        return map;
    }
}
