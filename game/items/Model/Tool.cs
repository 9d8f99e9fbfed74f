using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>A mining tool (shovel, crowbar), or a fishing rod or bait.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class Tool : EquipableItem
{
    /// <summary>Resources mined with the tool, in goal units.</summary>
    [JsonProperty] public float goalsAchieved;
    [JsonProperty] public int tier;
    public bool isFishingTool;

    public bool IsFishing => configType is ItemConfigType.FishingRod or ItemConfigType.FishingBait;

    public override void UpdateValue() { }
}
