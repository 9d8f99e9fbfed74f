using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>Parts for one war-machine item of a machine and rarity, found in a chest.</summary>
public class ChestRandomMachineSlotParts : IChestLootable
{
    public WarMachines.WarMachineType machineType;
    public Rarity rarity;
    public int minAmount;
    public int maxAmount;
    public string countInfo = "medium";

    public void Collect(Player? player, IReadOnlyList<IChestLootable> loot, int nextIndex, NewItem? newItem)
    {
        var (item, added) = Grant();
        GameObject? view = null;
        if (item is not null && newItem?.tankItemView is not null)
        {
            view = Locations.InstancingUtil.Instantiate(newItem.tankItemView);
            view.GetComponent<WarMachines.TankItemProgressView>()?.SetData(item, added);
        }
        else if (item is null) view = LootChain.RewardView(newItem, this, player);
        LootChain.Show(newItem, view, player, loot, nextIndex);
    }

    public void CollectSilent(Player? hero) => Grant();

    /// <summary>What the last collection gave: the machine item (none when the parts were kept owed) and the parts added.</summary>
    public (WarMachines.WMItem? item, int added) LastGrant { get; private set; }

    /// <summary>The parts this collection adds: a draw in [min, max) times the income multiplier, cut to a whole number.</summary>
    public int DrawParts(IRandomSource? random = null)
    {
        random ??= Engine.Current.Random;
        var p = maxAmount > minAmount ? random.Range(minAmount, maxAmount) : minAmount;
        return (int)(p * IncomeHelper.gameScale);
    }

    private (WarMachines.WMItem? item, int added) Grant()
    {
        var parts = DrawParts();
        var garage = Service<WarMachines.WMGarage>.Get();
        var item = garage?.PickItem(machineType, rarity, Engine.Current.Random);
        if (item is null)
        {
            // No machine item of this kind to take the parts yet: they are kept owed and go to the first one there is.
            WarMachines.WMGarage.Owe(machineType, rarity, parts);
            Log.Warning($"ChestRandomMachineSlotParts: no {rarity} {machineType} item in the garage; {parts} parts are kept for it");
            return LastGrant = (null, parts);
        }
        item.AddParts(parts);
        return LastGrant = (item, parts);
    }

    public (string name, string icon) GetData(Player? hero) =>
        (countInfo, Service<WarMachines.WMGarage>.Get()?.GetIcon(machineType) ?? "");

    public Color GetAdditionalData(Player? hero) =>
        Service<WarMachines.WMGarage>.Get()?.GetColor(machineType, rarity) ?? LootRules.RarityColor(rarity);
}
