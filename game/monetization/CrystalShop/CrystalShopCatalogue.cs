/*
 * Defines what the crystal shop sells, as two hard-coded sequences. The shop window enumerates
 * both when it is created and hands the objects to its rules, which refresh, discount and sell
 * them. Within each group, the order here is the order of the rows.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.CrystalShop;

/// <summary>
/// The listings of the shop. Each guid is the listing's identity in the saved values: never change one, or the
/// listing loses its stock, discount and offer.
/// </summary>
public static class CrystalShopCatalogue
{
    /// <summary>
    /// Each enumeration builds new objects, so the caller must keep the ones it gets.
    /// </summary>
    public static IEnumerable<SpendCrystallsButton> Listings()
    {
        yield return new("6f1c2a90-0d3e-4a8e-9a51-2f0b7c1e4d01") { cost = 40, rewardRes = ResourceType.Gold, amount = 1000 };
        yield return new("9b7e41c2-5a6d-4f0e-8c33-71d2e6a9b802") { cost = 200, rewardRes = ResourceType.MoonEssence, amount = 1000 };
        yield return new("c3d5f7a1-2b4c-4e6f-9a8b-0c1d2e3f4a03") { cost = 40, rewardRes = ResourceType.Stew, amount = 10 };
        yield return new("e8a1b2c3-d4e5-4f60-8172-93a4b5c6d704") { cost = 800, rewardRes = ResourceType.Rune, amount = 500 };
        yield return new("1a2b3c4d-5e6f-4a7b-8c9d-0e1f2a3b4c05") { isEquip = true, rarity = Rarity.Rare, cost = 150, maxCount = 1 };
        // The only equipment listing of at least Epic rarity, so every items refresh asks it for a
        // weapon.
        yield return new("2b3c4d5e-6f7a-4b8c-9d0e-1f2a3b4c5d06") { isEquip = true, rarity = Rarity.Epic, cost = 450, maxCount = 1 };
        yield return new("3c4d5e6f-7a8b-4c9d-0e1f-2a3b4c5d6e07") { isFree = true, rewardRes = ResourceType.Gold, amount = 5, maxCount = 1 };
        yield return new("4d5e6f7a-8b9c-4d0e-1f2a-3b4c5d6e7f08") { isFree = true, rewardRes = ResourceType.Crystal, amount = 20, maxCount = 1 };
        // Needs isFree as well: the ad reward looks for its listing only among the free ones, and
        // stops at the first ad listing.
        yield return new("5e6f7a8b-9c0d-4e1f-2a3b-4c5d6e7f8a09") { isFree = true, isAdButton = true, rewardRes = ResourceType.Crystal, amount = 8, maxCount = 5 };
    }

    /// <summary>
    /// With one big and two small pet discounts per refresh, three discountable rings all get one.
    /// </summary>
    public static IEnumerable<BuyPetButton> Rings()
    {
        yield return new("6f7a8b9c-0d1e-4f2a-3b4c-5d6e7f8a9b10") { Rarity = Rarity.Uncommon, Cost = 50, MaxCount = 3 };
        yield return new("7a8b9c0d-1e2f-4a3b-4c5d-6e7f8a9b0c11") { Rarity = Rarity.Rare, Cost = 150, MaxCount = 2 };
        yield return new("8b9c0d1e-2f3a-4b4c-5d6e-7f8a9b0c1d12") { Rarity = Rarity.Epic, Cost = 450, MaxCount = 1 };
    }
}
