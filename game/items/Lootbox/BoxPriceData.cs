/*
 * Pairs a lootbox's price with the resource that pays it.
 */
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Lootbox.Scripts;

[ContentType]
public sealed class BoxPriceData
{
    public ResourceType priceType = ResourceType.Crystal;
    public int price;
}
