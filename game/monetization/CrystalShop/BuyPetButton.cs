using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Newtonsoft.Json;

namespace Dornak.Features.CrystalShop;

/// <summary>
/// A pet-ring listing of the crystal shop: a freshly generated ring of one rarity, hero or mercenary by chance, with
/// stock, discount and the ring saved under the listing's guid.
/// </summary>
public sealed class BuyPetButton : IRingShopListing
{
    public const int DropChanceMercenary = 7;
    public const int HeroCostMultiplier = 2;

    public Rarity Rarity;
    public bool CanHaveDiscount = true;
    public int MaxCount = 10;
    /// <summary>The configured price, the base of every generation for a rarity without a price of its own; never overwritten.</summary>
    public float Cost;
    public string guid;
    public PetRing? item;

    private SavableInt? _count;
    private SavableFloat? _discount;
    private SavableString? _pet;
    private SavableBool? _isHero;

    public BuyPetButton(string guid) => this.guid = guid;

    public SavableInt Count => _count ??= new SavableInt(guid + "_count", MaxCount);
    public SavableFloat Discount => _discount ??= new SavableFloat(guid + "_discount", 0f);
    public SavableString Pet => _pet ??= new SavableString(guid + "_petSave", "");
    public SavableBool IsHeroSave => _isHero ??= new SavableBool(guid + "_isHero", false);

    public bool isHero => IsHeroSave.Value;
    public PetRing? Offered => item;
    public bool SoldOut => Count.Value <= 0;

    /// <summary>The price of a ring of this listing: by rarity (the configured price for others), twice that for a hero ring.</summary>
    public float RingPrice(bool hero)
    {
        var basePrice = Rarity switch
        {
            Rarity.Uncommon => 50f,
            Rarity.Rare => 150f,
            Rarity.Epic => 450f,
            Rarity.Legendary => 1350f,
            _ => Cost,
        };
        return hero ? basePrice * HeroCostMultiplier : basePrice;
    }

    /// <summary>The price now: the ring's own price less the discount. Derived each time, so a refresh that keeps the discount still shows the new ring's price.</summary>
    public float currentCost => (item?.ringCost ?? RingPrice(isHero)) * (1f - Discount.Value);

    /// <summary>Stars of the ring row: five for a hero ring, three for a mercenary ring.</summary>
    public int Stars => isHero ? 5 : 3;

    public string DiscountText => ShopListingRow.DiscountLabel(Discount.Value);

    public void Refresh(IRandomSource random)
    {
        var hero = random.Range(1, 11) > DropChanceMercenary;
        IsHeroSave.Value = hero;
        Count.Value = MaxCount;
        Discount.Value = 0f;
        item = GeneratePet(hero, random);
        Pet.Value = JsonConvert.SerializeObject(item);
    }

    public PetRing GeneratePet(bool hero, IRandomSource random)
    {
        var config = Config;
        var ring = config is not null
            ? PetRingGenerator.GenerateRing(ShopLevel, hero, Rarity, -1, config, random)
            : new PetRing { isHero = hero, rarity = Rarity, classType = (PetClassType)random.Range(0, 4), level = 1 };
        ring.ringCost = RingPrice(hero);
        return ring;
    }

    /// <summary>Brings the listing up to date; an empty or unreadable saved ring is replaced (with a warning for the latter).</summary>
    public void Restore(IRandomSource random)
    {
        if (string.IsNullOrEmpty(Pet.Value))
        {
            Refresh(random);
            return;
        }
        PetRing? read = null;
        try { read = JsonConvert.DeserializeObject<PetRing>(Pet.Value); }
        catch (JsonException) { }
        if (read is null || !Enum.IsDefined(read.classType))
        {
            Log.Warning($"crystal shop ring listing {guid}: its saved ring could not be read; a new one is drawn");
            var keepCount = Count.Value;
            var keepDiscount = Discount.Value;
            Refresh(random);
            Count.Value = keepCount;
            Discount.Value = keepDiscount;
            return;
        }
        if (Config is { } config) read.Init(config, 0);
        item = read;
    }

    /// <summary>
    /// Buys the ring at the shown price: the crystals are taken here, so a ring sells at the price its listing
    /// showed and never for crystals the player does not have. The ring bought is a copy of the offer, so two units
    /// of one listing are two rings. Null, with nothing taken, when refused.
    /// </summary>
    public PetRing? Buy(ResourcesData wallet, Inventory? inventory)
    {
        if (SoldOut || item is null) return null;
        var reason = "RingBuy|" + string.Join("_", item.wrappers.Select(static w => w.statType.ToString()));
        if (!wallet.TryTake(ResourceType.Crystal, currentCost, reason).Paid) return null;
        var bought = JsonConvert.DeserializeObject<PetRing>(JsonConvert.SerializeObject(item)) ?? item;
        if (Config is { } config) bought.Init(config, 0);
        inventory?.Add(bought, inventory.petRings);
        ConfirmBuy();
        return bought;
    }

    /// <summary>Opens the ring shop's buy page for this listing: priced at this listing's price, in crystals.</summary>
    public void OpenItemPage(PetRingShopItemView row)
    {
        if (Service<PetRingItemBuyPage>.Get() is not { IsAlive: true } page) return;
        page.OpenForShop(row, this);
    }

    /// <summary>A sold ring's row stays: the listing keeps its place and shows its sold panel.</summary>
    public void Remove(PetRingShopItemView row) { }

    public void ConfirmBuy()
    {
        Count.Value -= 1;
        if (item is null) return;
        var kind = item.isHero ? "Hero" : "Mercenary";
        VardelosAnalytics.Report("CrystalsShop", new Dictionary<string, object?>
        {
            [string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", Rarity, kind, item.classType)] =
                new Dictionary<string, object?> { ["Type"] = kind, ["PetClass"] = item.classType.ToString() },
        });
    }

    private static ItemConfig? Config => Service<ItemConfig>.Get() ?? ItemConfig.Current;

    private static int ShopLevel => Service<PetJewelryWindow>.Get()?.ShopLevel ?? 0;
}
