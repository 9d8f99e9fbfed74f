using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>A pet ring: while equipped it summons a pet of its class and adds its stats to the hero's.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class PetRing : Item
{
    /// <summary>The ring's price in a shop; 0 unless a shop sets it.</summary>
    [JsonProperty] public float ringCost;
    [JsonProperty] public PetClassType classType;
    /// <summary>A hero ring (true) or a mercenary ring.</summary>
    [JsonProperty] public bool isHero;
}
