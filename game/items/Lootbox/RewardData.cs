using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Lootbox.Scripts;

/// <summary>One reward table: rows drawn one by one, and every n-th draw a guaranteed rarity on top.</summary>
[ContentType]
public sealed class RewardData
{
    public LootboxType rewardRarity;
    public bool hasGuarantee;
    /// <summary>Every this many draws of the table add <see cref="guaranteeLootRarity"/>.</summary>
    public int guaranteeCounter = 10;
    public Rarity guaranteeLootRarity;
    public List<LootData> lootData = new();
}
