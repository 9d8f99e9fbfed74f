using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Lootbox.Scripts;

/// <summary>One row of a reward table: its rarity is taken when a draw from 0 to 1 is at most <see cref="chance"/>.</summary>
[ContentType]
public sealed class LootData
{
    public Rarity rarity;
    public float chance;
}
