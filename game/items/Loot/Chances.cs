using Dornak.Features.Loot;
using Dornak.Features.Utils;

namespace Dornak.Features.Enemies;

/// <summary>Per resource type, one amount as a single-resource reward; spawners author it.</summary>
public sealed class Chances : SerializedMap<ResourceType, SingleResource> { }
