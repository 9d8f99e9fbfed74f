using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Platform;

namespace Dornak.Features.Chests.Scripts;

/// <summary>
/// Opening a collected chest: every reward is credited at once, then presented one by one. Credited first, so
/// a pop-up closed early or a game that stops between two pop-ups still has everything the chest held.
/// </summary>
public static class ChestRewards
{
    /// <summary>Credits every reward; returns, per reward, what builds its view in the pop-up.</summary>
    public static List<Func<GameObject?>> CreditAll(IReadOnlyList<IChestLootable> loot, Player? hero, NewItem? popup)
    {
        var shows = new List<Func<GameObject?>>(loot.Count);
        foreach (var reward in loot)
        {
            reward.CollectSilent(hero);
            switch (reward)
            {
                case RandomItem random when random.Made is { } made:
                    shows.Add(() => LootChain.ItemView(popup, made));
                    break;
                case ChestRandomMachineSlotParts parts when parts.LastGrant.item is { } machine && popup?.tankItemView is { } template:
                    var added = parts.LastGrant.added;
                    shows.Add(() =>
                    {
                        var view = Locations.InstancingUtil.Instantiate(template);
                        view.GetComponent<WarMachines.TankItemProgressView>()?.SetData(machine, added);
                        return view;
                    });
                    break;
                default:
                    shows.Add(() => LootChain.RewardView(popup, reward, hero));
                    break;
            }
        }
        return shows;
    }

    /// <summary>Shows view <paramref name="index"/>; the pop-up's button goes on to the next, and closes it after the last.</summary>
    public static void Present(NewItem? popup, IReadOnlyList<Func<GameObject?>> shows, int index)
    {
        if (popup is null || !popup.IsAlive || index >= shows.Count) return;
        var view = shows[index]() ?? new GameObject("Reward");
        popup.Open(view, () =>
        {
            if (index + 1 < shows.Count) Present(popup, shows, index + 1);
            else popup.Close();
        });
    }
}
