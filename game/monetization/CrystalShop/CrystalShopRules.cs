using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.CrystalShop;

/// <summary>What a press or a confirmation of a listing led to.</summary>
public enum ListingOutcome
{
    /// <summary>Sold out: the press is refused, nothing opens.</summary>
    SoldOut,
    /// <summary>The crystals do not cover the price: the way to the crystal packs.</summary>
    NotEnoughCrystals,
    /// <summary>Affordable: the confirmation dialog asks.</summary>
    AskConfirmation,
    /// <summary>An equipment listing: its item page opens first.</summary>
    ShowItemPage,
    /// <summary>The ad listing: an ad is asked for; the listing is confirmed when its crystals arrive.</summary>
    AdRequested,
    /// <summary>Bought (or taken, for a free listing).</summary>
    Bought,
    /// <summary>The listing's price or item changed (a refresh) since it was shown: nothing is taken.</summary>
    OfferChanged,
}

/// <summary>What a dialog showed of a listing: its price and, for equipment, its item.</summary>
public readonly record struct ShownOffer(float Cost, EquipableItem? Item)
{
    public static ShownOffer Of(SpendCrystallsButton listing) => new(listing.CurrentCost, listing.item);

    /// <summary>The listing still offers this: the same item at the same price.</summary>
    public bool Matches(SpendCrystallsButton listing) =>
        ReferenceEquals(Item, listing.item) && MathF.Abs(Cost - listing.CurrentCost) < 0.001f;
}

/// <summary>
/// The shop-wide decisions of the crystal shop: the four refresh groups on their UTC period grids, the discounts
/// handed out after a refresh, and the press and confirm flows of the listings. The window draws what this decides.
/// </summary>
public sealed class CrystalShopRules
{
    public const string PetRefreshKey = "LastIAPShopManagerPetRefresh";
    public const string ItemsRefreshKey = "LastIAPShopManagerItemsRefresh";
    public const string FreeRefreshKey = "LastIAPShopManagerFreeRefresh";
    public const string ResRefreshKey = "LastIAPShopManagerResRefresh";

    public long itemsFrequency = 21600;
    public long freeFrequency = 86400;
    public long resFrequency = 86400;
    public long petFrequency = 86400;
    public float bigDiscount = 0.3f;
    public float smallDiscount = 0.15f;
    public int bigDiscountEquipCount = 1, smallDiscountEquipCount = 2;
    public int bigDiscountResCount = 1, smallDiscountResCount = 3;
    public int bigDiscountPetCount = 1, smallDiscountPetCount = 2;

    public readonly List<SpendCrystallsButton> GoldButtons = new();
    public readonly List<SpendCrystallsButton> FreeButtons = new();
    public readonly List<BuyPetButton> PetButtons = new();

    public readonly SavableLong itemsLastRefresh = new(ItemsRefreshKey);
    public readonly SavableLong freeLastRefresh = new(FreeRefreshKey);
    public readonly SavableLong resLastRefresh = new(ResRefreshKey);
    public readonly SavableLong petLastRefresh = new(PetRefreshKey);

    private readonly IRandomSource _random;
    private readonly List<SpendCrystallsButton> _order = new();
    private readonly List<BuyPetButton> _petOrder = new();

    public CrystalShopRules(IRandomSource random) => _random = random;

    /// <summary>Sorts a listing in: paid ones to the gold listings, free and ad ones to the free listings.</summary>
    public void Add(SpendCrystallsButton listing) => (listing.isFree ? FreeButtons : GoldButtons).Add(listing);

    /// <summary>Some free listing still has stock: the shop's badge shows.</summary>
    public bool AnyFreeLeft()
    {
        foreach (var b in FreeButtons)
            if (b.count.Value > 0) return true;
        return false;
    }

    /// <summary>Refreshes every group whose period grid turned since its saved time; true when any did.</summary>
    public bool Refreshing(long now)
    {
        var any = false;
        if (Due(petLastRefresh, petFrequency, now))
        {
            any = true;
            Shuffle(PetButtons, _petOrder);
            foreach (var p in _petOrder) p.Refresh(_random);
            DistributePetDiscount(PetButtons);
        }
        if (Due(resLastRefresh, resFrequency, now))
        {
            any = true;
            Shuffle(GoldButtons, _order, static b => !b.isEquip);
            foreach (var b in _order) b.Refresh(-1, _random);
            DistributeDiscounts(GoldButtons, isEquip: false);
        }
        if (Due(itemsLastRefresh, itemsFrequency, now))
        {
            any = true;
            Shuffle(GoldButtons, _order, static b => b.isEquip);
            // One strong listing always offers a weapon, so the shop never lacks one.
            var weaponGiven = false;
            foreach (var b in _order)
            {
                var weapon = !weaponGiven && b.rarity >= Rarity.Epic;
                weaponGiven |= weapon;
                b.Refresh(weapon ? (int)ItemType.Weapon : -1, _random);
            }
            DistributeDiscounts(GoldButtons, isEquip: true);
        }
        if (Due(freeLastRefresh, freeFrequency, now))
        {
            any = true;
            foreach (var b in FreeButtons) b.Refresh(-1, _random);
        }
        return any;
    }

    private static bool Due(SavableLong saved, long period, long now)
    {
        if (!LongExtension.NeedRefreshAt(saved.Value, period, now)) return false;
        saved.Value = now;
        return true;
    }

    /// <summary>The time left until each group's next refresh, as the shop's timers show it.</summary>
    public string TimeLeft(SavableLong saved, long period, long now) => LongExtension.CooldownStringAt(saved.Value, period, 3, now);

    public void DistributeDiscounts(List<SpendCrystallsButton> buttons, bool isEquip)
    {
        Shuffle(buttons, _order, isEquip ? static b => b.isEquip && b.canHaveDiscount : static b => !b.isEquip && b.canHaveDiscount);
        var big = isEquip ? bigDiscountEquipCount : bigDiscountResCount;
        var small = isEquip ? smallDiscountEquipCount : smallDiscountResCount;
        for (var i = 0; i < _order.Count; i++)
            if (i < big) _order[i].discount.Value = bigDiscount;
            else if (i < big + small) _order[i].discount.Value = smallDiscount;
    }

    public void DistributePetDiscount(List<BuyPetButton> buttons)
    {
        _petOrder.Clear();
        foreach (var b in buttons)
            if (b.CanHaveDiscount) _petOrder.Add(b);
        ShuffleInPlace(_petOrder);
        for (var i = 0; i < _petOrder.Count; i++)
            if (i < bigDiscountPetCount) _petOrder[i].Discount.Value = bigDiscount;
            else if (i < bigDiscountPetCount + smallDiscountPetCount) _petOrder[i].Discount.Value = smallDiscount;
    }

    private void Shuffle(List<SpendCrystallsButton> from, List<SpendCrystallsButton> into, Func<SpendCrystallsButton, bool>? keep = null)
    {
        into.Clear();
        foreach (var b in from)
            if (keep is null || keep(b)) into.Add(b);
        ShuffleInPlace(into);
    }

    private void Shuffle(List<BuyPetButton> from, List<BuyPetButton> into)
    {
        into.Clear();
        into.AddRange(from);
        ShuffleInPlace(into);
    }

    private void ShuffleInPlace<T>(List<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = _random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// A press of a listing. A sold-out listing is refused; a free listing is taken at once; the ad listing asks for an
    /// ad; an equipment listing shows its item page; a resource listing asks for confirmation when affordable.
    /// </summary>
    public ListingOutcome Press(SpendCrystallsButton listing, ResourcesData wallet, Inventory? inventory)
    {
        if (listing.SoldOut) return ListingOutcome.SoldOut;
        if (listing.isAdButton) return ListingOutcome.AdRequested;
        if (listing.isFree) return Confirm(listing, wallet, inventory);
        if (listing.isEquip) return ListingOutcome.ShowItemPage;
        return Affordable(listing, wallet) ? ListingOutcome.AskConfirmation : ListingOutcome.NotEnoughCrystals;
    }

    /// <summary>The buy button of an equipment listing's item page: the same affordability test as a resource press.</summary>
    public ListingOutcome PressItemPage(SpendCrystallsButton listing, ResourcesData wallet)
    {
        if (listing.SoldOut) return ListingOutcome.SoldOut;
        return Affordable(listing, wallet) ? ListingOutcome.AskConfirmation : ListingOutcome.NotEnoughCrystals;
    }

    private static bool Affordable(SpendCrystallsButton listing, ResourcesData wallet) => listing.CurrentCost <= wallet[ResourceType.Crystal];

    /// <summary>
    /// The confirmation of the listing whose dialog was shown. Stock and crystals are tested again here, since both
    /// may have changed while the dialog was up; a refusal spends no number of the spend counter.
    /// </summary>
    /// <remarks>
    /// With <paramref name="shown"/>, what the dialog showed: a refresh may have changed the price or the item meanwhile,
    /// and the player is never charged a price, or given an item, other than the one shown.
    /// </remarks>
    public ListingOutcome Confirm(SpendCrystallsButton listing, ResourcesData wallet, Inventory? inventory, ShownOffer? shown = null)
    {
        if (listing.SoldOut) return ListingOutcome.SoldOut;
        if (shown is { } offer && !offer.Matches(listing)) return ListingOutcome.OfferChanged;
        if (listing.isAdButton) return ListingOutcome.AdRequested;
        if (!listing.isFree && !Affordable(listing, wallet)) return ListingOutcome.NotEnoughCrystals;
        return listing.ConfirmSpending(CrystalSpendCounter.Peek, wallet, inventory) && Advance()
            ? ListingOutcome.Bought
            : ListingOutcome.NotEnoughCrystals;
    }

    private static bool Advance()
    {
        CrystalSpendCounter.Next();
        return true;
    }

    /// <summary>A rewarded ad paid crystals (from any offer): the shop's ad listing counts it. False with no ad listing or none left.</summary>
    public bool OnPlayerGetAdReward(ResourceType type, ResourcesData wallet)
    {
        if (type != ResourceType.Crystal) return false;
        foreach (var b in FreeButtons)
            if (b.isAdButton)
                return b.ConfirmSpending(CrystalSpendCounter.Peek, wallet, null) && Advance();
        return false;
    }
}
