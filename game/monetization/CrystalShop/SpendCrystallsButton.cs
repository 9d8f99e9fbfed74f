using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.ABTests;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Korvel.CloudSaves;
using Newtonsoft.Json;

namespace Dornak.Features.CrystalShop;

/// <summary>
/// One crystal-shop listing that is not a pet ring: a resource amount or a generated piece of equipment sold for
/// crystals, a free resource amount, or the rewarded-ad listing. Stock and discount are saved under the listing's
/// guid; what it offers now (the item's JSON or the amount) is kept in the cloud preferences under the guid alone.
/// </summary>
public sealed class SpendCrystallsButton
{
    public const string RewardReason = "CrystalShopReward";
    public const string SpendReason = "CrystalShop";
    public const float AdCrystals = 8f;

    public bool isEquip;
    public bool isAdButton;
    public bool canHaveDiscount = true;
    public bool isFree;
    public ResourceType rewardRes;
    public Rarity rarity;
    public int maxCount = 10;
    public float cost;
    public float amount;
    public string guid;

    public EquipableItem? item;

    private SavableInt? _count;
    private SavableFloat? _discount;

    public SpendCrystallsButton(string guid) => this.guid = guid;

    public SavableInt count => _count ??= new SavableInt(guid + "_count", maxCount);
    public SavableFloat discount => _discount ??= new SavableFloat(guid + "_discount", 0f);

    /// <summary>The level of a generated item by its rarity; rarities above legendary are not sold.</summary>
    public static int LevelOf(Rarity rarity) => rarity switch
    {
        Rarity.Common => 1,
        Rarity.Uncommon => 10,
        Rarity.Rare => 14,
        Rarity.Epic => 20,
        Rarity.Legendary => 30,
        _ => throw new ArgumentOutOfRangeException(nameof(rarity), rarity, "no shop level for this rarity"),
    };

    public bool IsReaper => isEquip && item is { itemClassType: ItemClassType.Reaper };

    /// <summary>The price now, after the discount, three times that for a reaper item. Always derived, so it can never be stale.</summary>
    public float CurrentCost => isFree ? 0f : (1f - discount.Value) * cost * (IsReaper ? 3f : 1f);

    public bool SoldOut => count.Value <= 0;

    /// <summary>The discount as its panel shows it: "-30%".</summary>
    public string DiscountText => ShopListingRow.DiscountLabel(discount.Value);

    public string ListingName => isEquip ? "Item_" + rarity : "Resource_" + rewardRes;

    /// <summary>Any listing's button was pressed; the shop window answers.</summary>
    public static event Action<SpendCrystallsButton>? OnSpendCristallsButtonPressed
    {
        add => CrystalShopEvents.OnSpendCristallsButtonPressed += value;
        remove => CrystalShopEvents.OnSpendCristallsButtonPressed -= value;
    }

    /// <summary>This listing's button was pressed.</summary>
    public void Press() => CrystalShopEvents.RaisePressed(this);

    /// <summary>New stock, no discount and a new item or amount; <paramref name="rngType"/> is the item type, -1 for a random one.</summary>
    public void Refresh(int rngType, IRandomSource random)
    {
        count.Value = maxCount;
        discount.Value = 0f;
        if (isEquip)
        {
            item = GenerateItem(rngType, random);
            CloudPrefs.SetString(guid, JsonConvert.SerializeObject(item));
            return;
        }
        CalculateAmount();
    }

    /// <summary>
    /// Brings the listing up to date from what is saved. A listing never refreshed, or whose saved offer cannot be
    /// read, is refreshed (the latter with a warning) instead of selling nothing or stopping the shop.
    /// </summary>
    public void Restore(IRandomSource random)
    {
        var saved = CloudPrefs.GetString(guid, "");
        if (string.IsNullOrEmpty(saved))
        {
            Refresh(-1, random);
            return;
        }
        if (!isEquip)
        {
            CalculateAmount();
            return;
        }
        EquipableItem? read = null;
        try { read = JsonConvert.DeserializeObject<EquipableItem>(saved); }
        catch (JsonException) { }
        if (read is null || !Enum.IsDefined(read.itemType) || (int)read.itemType > (int)ItemType.Boots)
        {
            Log.Warning($"crystal shop listing {guid}: its saved item could not be read; a new one is drawn");
            var keepCount = count.Value;
            var keepDiscount = discount.Value;
            item = GenerateItem(-1, random);
            CloudPrefs.SetString(guid, JsonConvert.SerializeObject(item));
            // Restoring never changes stock or discount: only the unreadable offer is replaced.
            count.Value = keepCount;
            discount.Value = keepDiscount;
            return;
        }
        item = read;
        InitItem(item);
    }

    public EquipableItem GenerateItem(int rngType, IRandomSource random)
    {
        if (rngType < 0) rngType = random.Range(0, 6);
        var generated = new EquipableItem
        {
            itemType = (ItemType)rngType,
            configType = (ItemConfigType)rngType,
            rarity = rarity,
            level = LevelOf(rarity),
            itemClassType = ItemClassType.None,
        };
        if (rarity >= Rarity.Uncommon)
        {
            var classes = ExpeditionsUnlocked ? 4 : 3;
            generated.itemClassType = (ItemClassType)(1 + random.Range(0, classes));
        }
        InitItem(generated);
        return generated;
    }

    private static bool ExpeditionsUnlocked => new SavableBool(ABTestingSystem.ExpeditionsUnlockedKey, false).Value;

    private static void InitItem(EquipableItem item)
    {
        if ((Service<ItemConfig>.Get() ?? ItemConfig.Current) is { } config) item.Init(config, 0);
    }

    /// <summary>The amount of a resource, free or ad listing, sized from the daily estimate.</summary>
    public void CalculateAmount()
    {
        var estimator = BotGPM.instance;
        estimator?.CalcGPD();
        var perDay = estimator is not null && estimator.currentResourcePerDay.TryGetValue(rewardRes, out var v) ? v.Value : 0f;
        amount = NewAmount(perDay, FullShipStew(), ABTestingSystem.GetFreeGemsABCohortInt());
        CloudPrefs.SetString(guid, amount.ToString(CultureInfo.InvariantCulture));
    }

    private static float FullShipStew() => Service<Ship>.Get() is { IsAlive: true } ship ? ship.MaxStewAmount : 0f;

    /// <summary>The amount after a recomputation from the daily income <paramref name="perDay"/> of the reward.</summary>
    public float NewAmount(float perDay, float fullShipStew, int freeGemsCohort)
    {
        var a = rewardRes switch
        {
            ResourceType.Stew => 12f * fullShipStew,
            ResourceType.Rune => 500f,
            ResourceType.MoonEssence => 1000f,
            ResourceType.Crystal => 800f,
            _ => perDay,
        };
        if (!isFree)
            return cost switch
            {
                40f => MathF.Max(amount, 0.25f * a),
                200f => MathF.Max(amount, 1.4f * a),
                800f => MathF.Max(amount, 6f * a),
                _ => amount,
            };
        if (isAdButton) return AdCrystals;
        if (rewardRes == ResourceType.Crystal)
            return freeGemsCohort switch { 0 => 20f, 1 => 0f, 2 => 100f, 3 => 200f, _ => amount };
        return 0.05f * a > 0f ? 0.025f * a : 5f;
    }

    /// <summary>
    /// Completes a purchase numbered <paramref name="id"/>. It tests the stock and, for a paid listing, takes the
    /// crystals from the wallet itself, so a listing that sold out or became unaffordable since the dialog was shown
    /// gives nothing and takes nothing. False when refused.
    /// </summary>
    public bool ConfirmSpending(int id, ResourcesData wallet, Inventory? inventory)
    {
        if (SoldOut) return false;
        var price = CurrentCost;
        if (isEquip && item is null) return false;
        if (!isFree && !wallet.TryTake(ResourceType.Crystal, price, SpendReason).Paid) return false;
        if (isEquip)
        {
            // Each unit sold is an item of its own: the listing's item stays the offer, so a second unit never
            // puts the same object into the inventory twice.
            var bought = CopyOf(item!);
            inventory?.Add(bought, inventory.eItems);
            LootChain.ShowItem(Service<NewItem>.Get(), bought);
            if (bought.itemClassType == ItemClassType.Reaper)
                VardelosAnalytics.Report("Expeditions", "CrystalsStorePurchase", bought.configType.ToString());
        }
        else
        {
            if (!isAdButton) wallet.Add(rewardRes, amount, RewardReason);
            if (rewardRes == ResourceType.Crystal)
                VardelosAnalytics.Report("Crystals", new Dictionary<string, object?>
                {
                    ["Income"] = new Dictionary<string, object?> { ["Type"] = isAdButton ? "AbButton" : "FreeLot", ["Amount"] = amount },
                });
        }
        if (!isFree) CrystalShopEvents.RaiseResourceSpend(ResourceType.Crystal, price);
        count.Value -= 1;
        ReportSpend(id, price, wallet);
        return true;
    }

    private static EquipableItem CopyOf(EquipableItem offer)
    {
        var copy = JsonConvert.DeserializeObject<EquipableItem>(JsonConvert.SerializeObject(offer)) ?? offer;
        InitItem(copy);
        return copy;
    }

    private void ReportSpend(int id, float price, ResourcesData wallet)
    {
        var costText = isAdButton ? "1 ADS" : isFree ? "FREE" : price.ToString(CultureInfo.InvariantCulture);
        var amountText = isEquip ? string.Format(CultureInfo.InvariantCulture, "{0}", 1) : string.Format(CultureInfo.InvariantCulture, "{0}", amount);
        VardelosAnalytics.Report("Crystals", new Dictionary<string, object?>
        {
            ["Spends"] = new Dictionary<string, object?>
            {
                [id.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
                {
                    ["Lot"] = ListingName, ["Amount"] = amountText, ["Cost"] = costText,
                    ["Discount"] = discount.Value, ["Balance"] = wallet[ResourceType.Crystal].Format(),
                },
            },
        });
        VardelosAnalytics.Report("CrystalsShop", new Dictionary<string, object?> { [ListingName] = costText });
    }
}
