using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>One stat of an item's recipe: rings, bullets, plates and tools keep their stats this way.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class StatWrapper
{
    [JsonProperty] public StatType statType;
    [JsonProperty] public StatModType statModType;
    [JsonProperty] public string suffix = "";
    [JsonProperty] public float baseValue;
    /// <summary>Pet rings: the row of the random stat table the stat was drawn from.</summary>
    [JsonProperty] public int idxStat;
    /// <summary>Pet rings: the class's main stat.</summary>
    [JsonProperty] public bool isMain;

    public StatWrapper() { }

    public StatWrapper(StatType statType, StatModType statModType, float baseValue, string suffix = "")
    {
        this.statType = statType;
        this.statModType = statModType;
        this.baseValue = baseValue;
        this.suffix = suffix;
    }
}
