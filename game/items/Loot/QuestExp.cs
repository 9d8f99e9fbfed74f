/*
 * Hands its amount to the quest window as points; both Collect forms do the same, since the hero
 * is ignored.
 */
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>Points for the daily quest board.</summary>
public class QuestExp : ILootable
{
    public int amount;

    public void Collect(Player? hero) => Collect();

    public void Collect()
    {
        var board = Service<Dornak.Features.UI.Scripts.QuestWindow>.Get();
        if (board is null || !board.IsAlive)
        {
            // Without a live board the points are dropped, not kept for later; this warning is
            // their only trace.
            Log.Warning($"QuestExp: there is no quest board to take {amount} points");
            return;
        }
        board.GiveExp(amount);
    }

    public LootData GetData(Player? hero) => new("EXP", amount, LootRules.White, Service<UiData>.Get()?.expIcon ?? "");
    public LootData GetData() => GetData(null);
}
