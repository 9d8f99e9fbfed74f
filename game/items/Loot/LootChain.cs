using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>The steps a chest chain and the item rewards share: the views they show and the next step.</summary>
public static class LootChain
{
    /// <summary>Shows <paramref name="view"/> in the pop-up; its button goes on with the chain or closes the pop-up.</summary>
    public static void Show(NewItem? popup, GameObject? view, Player? player, IReadOnlyList<IChestLootable> loot, int nextIndex)
    {
        if (popup is null || !popup.IsAlive)
        {
            // No pop-up to present in: the rest of the chest is still the player's.
            if (view is not null && view.IsAlive) EngineObject.Destroy(view);
            CollectRest(player, loot, nextIndex);
            return;
        }
        view ??= new GameObject("Reward");
        popup.Open(view, () =>
        {
            if (nextIndex < loot.Count) loot[nextIndex].Collect(player, loot, nextIndex + 1, popup);
            else popup.Close();
        }, nextIndex < loot.Count ? () => CollectRest(player, loot, nextIndex) : null);
    }

    private static void CollectRest(Player? player, IReadOnlyList<IChestLootable> loot, int from)
    {
        for (var i = from; i < loot.Count; i++) loot[i].CollectSilent(player);
    }

    /// <summary>A copy of the pop-up's reward cell filled with the reward, or nothing without a template.</summary>
    public static GameObject? RewardView(NewItem? popup, IChestLootable reward, Player? player)
    {
        if (popup?.lootableView is null) return null;
        var go = Locations.InstancingUtil.Instantiate(popup.lootableView);
        go.GetComponent<LootableView>()?.SetData(reward, player);
        return go;
    }

    /// <summary>A copy of the pop-up's item cell showing the item, or nothing without a template.</summary>
    public static GameObject? ItemView(NewItem? popup, Item item)
    {
        if (popup?.equipableItemView is null) return null;
        var go = Locations.InstancingUtil.Instantiate(popup.equipableItemView);
        ItemCell.Fill(go, item, Service<UiData>.Get());
        return go;
    }

    /// <summary>Shows one item alone in the pop-up; its button closes it.</summary>
    public static void ShowItem(NewItem? popup, Item item)
    {
        if (popup is null || !popup.IsAlive) return;
        popup.Open(ItemView(popup, item) ?? new GameObject("Item"), popup.Close);
    }

    /// <summary>Shows one reward alone in the pop-up; its button closes it.</summary>
    public static void ShowReward(NewItem? popup, ILootable reward, Player? player)
    {
        if (popup is null || !popup.IsAlive) return;
        GameObject view;
        if (popup.lootableView is not null)
        {
            view = Locations.InstancingUtil.Instantiate(popup.lootableView);
            view.GetComponent<LootableView>()?.SetData(reward, player);
        }
        else view = new GameObject("Reward");
        popup.Open(view, popup.Close);
    }
}
