using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>An outfit ring: stats drawn when the ring is made, growing 2 % a level.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class OutfitRing : Item
{
    /// <summary>The ring's price in a shop.</summary>
    [JsonProperty] public float ringCost;
    [JsonProperty] public float ringPower;
    [JsonProperty] public ItemClassType itemClassType;
}
