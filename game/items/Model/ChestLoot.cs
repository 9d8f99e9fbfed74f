using Dornak.Features.Loot;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>One chest kind: its picture, how long it takes to open, and what it holds.</summary>
[ContentType]
public sealed class ChestLoot
{
    public string icon = "";
    public float openingTime = 3600f;
    public List<IChestLootable> lootables = new();
}
