using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Skins;
using Dornak.Features.Utils;

namespace Dornak.Features.StarterPacks;

/// <summary>
/// What each starter pack sells, by its store product, and the window's look of each pack. The amounts of the
/// two last packs follow the daily estimate at the moment the list is built, so they are fixed from then on.
/// </summary>
public static class StarterPackRewards
{
    /// <summary>The ad-coin shop's own pack; "zql.adsoffer" is only a catalogue entry and sells nothing.</summary>
    public const string AdsOffer = "zqln.adsoffer";
    /// <summary>Moon essence has no daily estimate of its own: the packs size it from this figure.</summary>
    public const float MoonEssenceDaily = 1000f;

    /// <summary>Every product with a reward list, in the window's order.</summary>
    public static readonly string[] Products =
    [
        AdsOffer, "zql.starterpack.1", "zql.starterpack.2", "zql.starterpack.3", "zql.starterpack.4",
        "zql.starterpack.5", "zql.starterpack.6", "zql.starterpack.7",
    ];

    /// <summary>Whether a product sells anything at all: a pack configured on any other id would sell an empty list.</summary>
    public static bool HasRewards(string productId) => Array.IndexOf(Products, productId) >= 0;

    /// <summary>The reward list of <paramref name="productId"/>; empty for any id outside the table.</summary>
    public static List<ILootable> For(string productId)
    {
        switch (productId)
        {
            case AdsOffer:
                return
                [
                    Res(ResourceType.Crystal, 500),
                    new ItemLoot(Equipable(Rarity.Legendary, ItemType.Weapon, ItemClassType.Katana, level: 5)),
                    new SkinLoot(SkinType.Swordswoman, "Swordsman", "skin_" + SkinType.Swordswoman),
                ];
            case "zql.starterpack.1":
                return [Res(ResourceType.Gold, 3000), Res(ResourceType.Wood, 1000), Res(ResourceType.Stone, 1000),
                    .. Set(Rarity.Uncommon, (ItemType.Weapon, ItemClassType.Electro), (ItemType.Armor, ItemClassType.Electro),
                        (ItemType.Helmet, ItemClassType.Electro), (ItemType.Wear, ItemClassType.Electro))];
            case "zql.starterpack.2":
                return [Res(ResourceType.Gold, 50000), Res(ResourceType.MoonEssence, 2000), Res(ResourceType.Rune, 2000),
                    .. Set(Rarity.Uncommon, (ItemType.Weapon, ItemClassType.Electro), (ItemType.Armor, ItemClassType.Fire),
                        (ItemType.Helmet, ItemClassType.Fire), (ItemType.Wear, ItemClassType.Fire))];
            case "zql.starterpack.3":
                return [Res(ResourceType.Gold, 300000), Res(ResourceType.BronzeIgnot, 2000), Res(ResourceType.SilverIgnot, 200),
                    .. Set(Rarity.Epic, (ItemType.Weapon, ItemClassType.Electro), (ItemType.Armor, ItemClassType.Poison),
                        (ItemType.Wear, ItemClassType.Poison))];
            case "zql.starterpack.4":
                return [Res(ResourceType.Gold, 2000000), Res(ResourceType.SilverIgnot, 10000), Res(ResourceType.GoldIgnot, 2000),
                    .. Set(Rarity.Legendary, (ItemType.Weapon, ItemClassType.Electro), (ItemType.Armor, ItemClassType.Fire),
                        (ItemType.Wear, ItemClassType.Fire))];
            case "zql.starterpack.5":
                return [Res(ResourceType.Gold, 10000000), Res(ResourceType.MoonEssence, 15000), Res(ResourceType.Rune, 15000),
                    .. Set(Rarity.Mythical, (ItemType.Weapon, ItemClassType.Electro), (ItemType.Armor, ItemClassType.Electro),
                        (ItemType.Wear, ItemClassType.Electro))];
            case "zql.starterpack.6":
                return [Res(ResourceType.Gold, CalculateAmount(ResourceType.Gold, 3)), Res(ResourceType.MoonEssence, CalculateAmount(ResourceType.MoonEssence, 3)),
                    Res(ResourceType.Crystal, 100), PetRing(isHero: false, Rarity.Epic, PetClassType.Soldier)];
            case "zql.starterpack.7":
                return [Res(ResourceType.Gold, CalculateAmount(ResourceType.Gold, 15)), Res(ResourceType.MoonEssence, CalculateAmount(ResourceType.MoonEssence, 15)),
                    Res(ResourceType.Crystal, 250), PetRing(isHero: true, Rarity.Legendary, PetClassType.Scout)];
            default:
                return [];
        }
    }

    /// <summary>A pack's amount of <paramref name="type"/> from the daily estimate, recomputed now.</summary>
    public static int CalculateAmount(ResourceType type, int cost)
    {
        float daily;
        if (type == ResourceType.MoonEssence) daily = MoonEssenceDaily;
        else
        {
            var bot = BotGPM.instance;
            bot?.CalcGPD();
            daily = bot is not null && bot.currentResourcePerDay.TryGetValue(type, out var saved) ? saved.Value : 0f;
        }
        return AmountOf(daily, cost);
    }

    /// <summary>1.4 days of the estimate for the small price, 6 days for the large one, nothing for any other; rounded as prices are.</summary>
    public static int AmountOf(float daily, int cost)
    {
        var value = cost switch { 3 => daily * 1.4f, 15 => daily * 6f, _ => 0f };
        if (!(value > 0f)) value = 0f;
        return (int)value.CircleNumber();
    }

    /// <summary>The window's named style of a pack, or null to keep the one shown.</summary>
    public static string? StyleOf(string productId) => productId switch
    {
        "zql.starterpack.1" => "1",
        "zql.starterpack.2" => "2",
        "zql.starterpack.3" => "3",
        "zql.starterpack.4" => "4",
        "zql.starterpack.5" => "5",
        "zql.starterpack.6" => "6",
        "zql.starterpack.7" => "7",
        "zqln.adsoffer" or "zql.adsoffer" => "8",
        _ => null,
    };

    /// <summary>The pet the window's preview shows for a pack, or null for none.</summary>
    public static PetClassType? PreviewOf(string productId) => productId switch
    {
        "zql.starterpack.6" => PetClassType.Soldier,
        "zql.starterpack.7" => PetClassType.Trener,
        _ => null,
    };

    private static ResourcesLoot Res(ResourceType type, float amount) => new(type, amount);

    private static EquipableItem Equipable(Rarity rarity, ItemType type, ItemClassType cls, int level = 1) => new()
    {
        rarity = rarity, itemType = type, configType = (ItemConfigType)(int)type, itemClassType = cls, level = level,
    };

    private static IEnumerable<ILootable> Set(Rarity rarity, params (ItemType Type, ItemClassType Class)[] items) =>
        items.Select(i => (ILootable)new ItemLoot(Equipable(rarity, i.Type, i.Class)));

    private static ILootable PetRing(bool isHero, Rarity rarity, PetClassType cls)
    {
        var shopLevel = ABuilding.Find("PetJewelry")?.level?.Value ?? 0;
        return new ItemLoot(PetRingGenerator.GenerateRing(shopLevel, null, isHero, rarity, (int)cls));
    }
}
