using Dornak.Platform;

namespace Dornak.Features.Lootbox.Scripts;

/// <summary>One box kind: how many draws an opening makes, its price and the reward table (and counter) it uses.</summary>
[ContentType]
public sealed class LootboxData
{
    public LootboxType lootboxType;
    /// <summary>Draws per opening.</summary>
    public int multiplier = 1;
    /// <summary>Kept for the configuration's shape; the saved counter of the reward table is what counts.</summary>
    public int counter;
    public BoxPriceData priceData = new();
    /// <summary>The reward table and its saved counter.</summary>
    public LootboxType rewardRarity;
}
