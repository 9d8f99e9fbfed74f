using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Newtonsoft.Json;

namespace Dornak.Features.MergeOffers;

/// <summary>Where an offer stands. <c>Bought</c> is kept for the saved numbers: a bought offer ends as <c>Expired</c>.</summary>
public enum ItemOfferState
{
    Active = 0,
    Bought = 1,
    Expired = 2,
    None = 3,
}

/// <summary>
/// One merge offer: the missing third piece of a kind the hero wears, with the resources of five upgrade levels,
/// for crystals or for a store product. Every field is saved; enumerations as numbers.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ItemOffer
{
    [JsonProperty] public bool isPetRing;
    [JsonProperty] public bool isHero;
    [JsonProperty] public string productId = "";
    [JsonProperty] public ItemOfferState itemOfferState = ItemOfferState.None;
    [JsonProperty] public long timeStartActive;
    [JsonProperty] public long timeStartExpired;
    [JsonProperty] public ItemType itemType;
    [JsonProperty] public ItemClassType itemClassType;
    [JsonProperty] public PetClassType petClassType;
    [JsonProperty] public string tripleNumber = "";
    [JsonProperty] public int level;
    [JsonProperty] public int[] offerType = [];
    [JsonProperty] public Cost cost = new();
    [JsonProperty] public Cost resForUpgrade = new();

    public ItemOffer() { }

    /// <summary>An offer for an equipable of <paramref name="itemType"/> and <paramref name="itemClassType"/>.</summary>
    public ItemOffer(ItemType itemType, ItemClassType itemClassType, string tripleNumber, int[] offerType, int level, bool forRealMoney)
    {
        this.itemType = itemType;
        this.itemClassType = itemClassType;
        petClassType = PetClassType.Soldier;
        Setup(tripleNumber, offerType, level, forRealMoney);
    }

    /// <summary>An offer for a pet ring of <paramref name="petClassType"/>, hero or mercenary.</summary>
    public ItemOffer(bool isHero, PetClassType petClassType, string tripleNumber, int[] offerType, int level, bool forRealMoney)
    {
        isPetRing = true;
        this.isHero = isHero;
        this.petClassType = petClassType;
        itemType = ItemType.Weapon;
        itemClassType = ItemClassType.None;
        Setup(tripleNumber, offerType, level, forRealMoney);
    }

    private void Setup(string triple, int[] type, int lvl, bool forRealMoney)
    {
        tripleNumber = triple;
        offerType = type;
        level = lvl;
        itemOfferState = ItemOfferState.None;
        if (offerType.Length != 2) return;
        productId = forRealMoney ? (isPetRing ? ProductIdCompanion(From) : ProductId(From)) : "";
        cost = new Cost(ResourceType.Crystal, MergeOfferRules.CrystalPrice(From));
        resForUpgrade = isPetRing
            ? new Cost(ResourceType.Rune, 0)
            : new Cost(ResourceType.MoonEssence, 0) { [ResourceType.Gold] = 0 };
    }

    /// <summary>The rarity of the piece granted (the lower end of the ladder).</summary>
    public int From => offerType.Length > 0 ? offerType[0] : 0;

    /// <summary>The rarity reached by merging (the upper end of the ladder).</summary>
    public int To => offerType.Length > 1 ? offerType[1] : 0;

    public float CrystalPrice => cost.GetResourceByType(ResourceType.Crystal);

    public bool IsStorePriced => !string.IsNullOrEmpty(productId);

    /// <summary>The store product of an item offer whose granted piece is of <paramref name="rarity"/>.</summary>
    public static string ProductId(int rarity) => "zql.mergeoffer_" + MergeOfferRules.ProductRarity(rarity);

    /// <summary>The store product of a ring offer of this offer's hero flag whose granted ring is of <paramref name="rarity"/>.</summary>
    public string ProductIdCompanion(int rarity) =>
        (isHero ? "zql.mergeoffer_hero_" : "zql.mergeoffer_companion_") + MergeOfferRules.ProductRarity(rarity);

    /// <summary>
    /// The same offer: for items the same type, class and both rarities; for rings the same pet class, hero flag
    /// and both rarities (an item offer takes part in the ring test with its soldier class and mercenary flag).
    /// </summary>
    public bool SameOffer(ItemOffer other)
    {
        if (From != other.From || To != other.To) return false;
        return isPetRing
            ? petClassType == other.petClassType && isHero == other.isHero
            : itemType == other.itemType && itemClassType == other.itemClassType;
    }

    /// <summary>The very offer another copy was made from: its kind, its rarities and the second it came up.</summary>
    public bool SameInstance(ItemOffer other) =>
        isPetRing == other.isPetRing && isHero == other.isHero && itemType == other.itemType && itemClassType == other.itemClassType
        && petClassType == other.petClassType && From == other.From && To == other.To && timeStartActive == other.timeStartActive;

    /// <summary>The analytics key of the offer: "MergeOffer_From_Rare_To_Epic" or "MergeOfferCompanions_Hero_Doctor_From_Rare_To_Epic".</summary>
    public string AnalyticsKey() => isPetRing
        ? $"MergeOfferCompanions_{(isHero ? "Hero" : "Mercenary")}_{petClassType}_From_{(Rarity)From}_To_{(Rarity)To}"
        : $"MergeOffer_From_{(Rarity)From}_To_{(Rarity)To}";

    public static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    };

    public string ToJson() => JsonConvert.SerializeObject(this, Settings);
}
