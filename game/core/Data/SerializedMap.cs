using Dornak.Platform;

namespace Dornak.Features.Utils;

/// <summary>
/// A dictionary that content can hold: stored as two parallel lists, <c>keyData</c> and
/// <c>valueData</c>, and rebuilt pairwise when loaded or copied. Game code reads the dictionary side.
/// Lists of unequal length keep the pairs they have; a repeated key keeps its first place and its last
/// value. Concrete tables derive from it with fixed key and value types.
/// </summary>
public abstract class SerializedMap<TKey, TValue> : Dictionary<TKey, TValue>, IContentLoadCallbacks where TKey : notnull
{
    public List<TKey> keyData = new();
    public List<TValue> valueData = new();

    /// <summary>Rebuilds the dictionary from the stored lists.</summary>
    public void OnAfterContentLoad()
    {
        Clear();
        var count = Math.Min(keyData.Count, valueData.Count);
        for (var i = 0; i < count; i++)
        {
            var key = keyData[i];
            if (key is null)
            {
                Log.Error($"{GetType().Name}: entry {i} has no key and is left out");
                continue;
            }
            this[key] = valueData[i];
        }
    }

    /// <summary>Writes the dictionary back to the stored lists, in its enumeration order.</summary>
    public void OnBeforeContentSave()
    {
        keyData.Clear();
        valueData.Clear();
        foreach (var pair in this)
        {
            keyData.Add(pair.Key);
            valueData.Add(pair.Value);
        }
    }
}
