using Dornak.Features.Hero;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>
/// A reward that credits itself and describes itself. With a hero it goes to that hero's wallet and
/// inventory; without one, to the registered wallet and inventory services.
/// </summary>
[ContentType]
public interface ILootable
{
    void Collect(Player? hero);
    void Collect();
    LootData GetData(Player? hero);
    LootData GetData();
}
