namespace Dornak.Features.Lootbox.Scripts;

/// <summary>The box kinds and the reward tables they draw from. Persisted by name in the counter keys: never rename.</summary>
public enum LootboxType
{
    Common = 0,
    Rare = 1,
    Epic = 2,
}
