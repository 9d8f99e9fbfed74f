using Dornak.Features.Utils;
using Newtonsoft.Json;

namespace Dornak.Features.Quests;

/// <summary>How much of one resource the hero mined since a quest started.</summary>
public sealed class ResourceCollected
{
    [JsonProperty("resourceType")] public ResourceType resourceType;
    [JsonProperty("amount")] public float amount;
}
