using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>A chest reward: collected one after another in the new-item pop-up, or silently.</summary>
[ContentType]
public interface IChestLootable
{
    /// <summary>
    /// Credits the reward, shows it in <paramref name="newItem"/> and sets the pop-up's button to go on with the
    /// entry at <paramref name="nextIndex"/> of <paramref name="loot"/>, or to close the pop-up after the last.
    /// </summary>
    void Collect(Player? player, IReadOnlyList<IChestLootable> loot, int nextIndex, NewItem? newItem)
    {
        CollectSilent(player);
        LootChain.Show(newItem, LootChain.RewardView(newItem, this, player), player, loot, nextIndex);
    }

    /// <summary>Credits the reward without presenting it.</summary>
    void CollectSilent(Player? hero);
    /// <summary>The name and the icon sprite shown in a reward cell.</summary>
    (string name, string icon) GetData(Player? hero);
    /// <summary>The background colour of a reward cell.</summary>
    Color GetAdditionalData(Player? hero);
}
