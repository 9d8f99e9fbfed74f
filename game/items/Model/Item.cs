using System.Globalization;
using System.Runtime.Serialization;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The base of every thing the inventory holds. Its record (<see cref="ToString"/>) holds only the persisted
/// fields, enumerations as numbers; <see cref="Init"/> rebuilds everything else (name, icon, stats, model,
/// price, quest-use flag) from the item configuration.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public abstract class Item : IUpgradable
{
    /// <summary>The largest level there is: a maximum level of this means "no maximum".</summary>
    public const int NoMaximumLevel = int.MaxValue;

    public static readonly JsonSerializerSettings RecordSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        Culture = CultureInfo.InvariantCulture,
        FloatParseHandling = FloatParseHandling.Double,
    };

    public string name = "";
    public string icon = "";
    [JsonProperty] public Rarity rarity;
    [JsonProperty] public bool isEquiped;
    [JsonProperty] public int level;
    [JsonProperty] public int maxLevel;
    [JsonProperty] public ItemConfigType configType;
    [JsonProperty] public List<StatWrapper> wrappers = new();
    /// <summary>The item's stats, in display order; handed to the hero's stats while the item is equipped.</summary>
    public List<StatModifier> stats = new();
    /// <summary>The item's model, when its kind has one.</summary>
    public Template? visual;
    /// <summary>The price of the next level.</summary>
    public Cost cost = new();
    public SavableBool? usingInQuest;
    /// <summary>Unique per item; given by the inventory when the item is added.</summary>
    [JsonProperty] public int identifier;

    /// <summary>Raised after every upgrade, with the upgraded item.</summary>
    public static event Action<Item>? OnUpgradeItem
    {
        add => Statics.OnUpgradeItem += value;
        remove => Statics.OnUpgradeItem -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<Item>? OnUpgradeItem;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>The persisted record of the item.</summary>
    public override string ToString() => ItemRecord.Format(this);

    /// <summary>The highest level a record may hold: far above play, far below where prices stop being numbers.</summary>
    public const int RecordLevelLimit = 1_000_000;

    private static readonly JsonSerializer RecordSerializer = JsonSerializer.Create(RecordSettings);

    /// <summary>
    /// Reads an item record; throws <see cref="JsonException"/> for a record that cannot be read: not an
    /// object, with none of an item's members (an empty "{}" is not a default item), or with values no item can have
    /// (a level below 0 or above <see cref="RecordLevelLimit"/>, a rarity or kind that does not exist).
    /// </summary>
    public static T FromRecord<T>(string json) where T : Item
    {
        JToken token;
        // Texts stay texts (no date reading), numbers read as the record writer wrote them.
        using (var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double })
        {
            token = JToken.ReadFrom(reader);
            if (reader.Read()) throw new JsonReaderException("text after the end of an item record");
        }
        if (token is not JObject record) throw new JsonSerializationException($"an item record is an object, not {token.Type}");
        // An empty (or foreign) object would otherwise come back as a default item of the first kind.
        if (RecordSerializer.ContractResolver.ResolveContract(typeof(T)) is JsonObjectContract contract
            && !record.Properties().Any(p => contract.Properties.GetClosestMatchProperty(p.Name) is { Ignored: false }))
            throw new JsonSerializationException("an item record holds none of an item's members");
        var item = record.ToObject<T>(RecordSerializer) ?? throw new JsonSerializationException("an empty item record");
        if (item.RecordFault() is { } fault) throw new JsonSerializationException("an item record " + fault);
        return item;
    }

    /// <summary>What makes a record read from outside impossible for an item, or null.</summary>
    private string? RecordFault()
    {
        if (level is < 0 or > RecordLevelLimit) return $"of level {level.ToString(CultureInfo.InvariantCulture)} (0 to {RecordLevelLimit.ToString(CultureInfo.InvariantCulture)})";
        if (maxLevel < 0) return $"of maximum level {maxLevel.ToString(CultureInfo.InvariantCulture)}";
        if (!Enum.IsDefined(rarity)) return $"of rarity {((int)rarity).ToString(CultureInfo.InvariantCulture)}, which does not exist";
        if (!Enum.IsDefined(configType)) return $"of kind {((int)configType).ToString(CultureInfo.InvariantCulture)}, which does not exist";
        if (identifier < 0) return $"with identifier {identifier.ToString(CultureInfo.InvariantCulture)}";
        return null;
    }

    [OnDeserialized]
    private void OnRecordRead(StreamingContext _)
    {
        wrappers ??= new List<StatWrapper>();
        wrappers.RemoveAll(static w => w is null);
    }

    /// <summary>
    /// Full set-up after creation or loading. A non-zero <paramref name="identifier"/> becomes the item's;
    /// 0 keeps the one it has (a loaded item keeps its persisted identifier).
    /// </summary>
    public virtual void Init(ItemConfig config, int identifier)
    {
        if (identifier != 0) this.identifier = identifier;
        stats = new List<StatModifier>();
        cost = new Cost();
        StatsInit(config);
        UpdateValue();
        usingInQuest = new SavableBool(QuestFlagKey(config.Name, this.identifier), false);
    }

    public static string QuestFlagKey(string configName, int identifier) =>
        string.Format(CultureInfo.InvariantCulture, "using_in_config_{0}_{1}", configName, identifier);

    /// <summary>Builds <see cref="stats"/>, <see cref="icon"/> and the model; the base does nothing.</summary>
    public virtual void StatsInit(ItemConfig config) { }

    /// <summary>The money covers <see cref="cost"/> and the item is below its maximum level.</summary>
    public virtual bool CanUpgrade(ResourcesData money) => level < maxLevel && money >= cost;

    /// <summary>One level up, paid from <paramref name="money"/>; nothing when <see cref="CanUpgrade"/> says no.</summary>
    public virtual void TryUpgrade(ResourcesData money)
    {
        if (!CanUpgrade(money)) return;
        var price = cost;
        level++;
        money.Sub(price, string.Format(CultureInfo.InvariantCulture, "ItemLevelUpgrade|id_{0}|{1}_{2}|{3}", identifier, rarity, configType, level));
        UpdateValue();
        Statics.OnUpgradeItem?.Invoke(this);
    }

    /// <summary>Called by the inventory after the item was equipped.</summary>
    public virtual void OnEquip() { }

    /// <summary>Called by the inventory after the item was taken off.</summary>
    public virtual void OnUnequip() { }

    /// <summary>Recomputes stat values, the maximum level and the price; the base only empties the price.</summary>
    public virtual void UpdateValue() => cost = new Cost();

    /// <summary>What selling the item returns; the base returns nothing.</summary>
    public virtual Cost GetSellCost() => new();

    public bool IsMaxLevel => level >= maxLevel;

    /// <summary>The level for the views: "7", or "7/40" when there is a maximum.</summary>
    public string GetLevel() => maxLevel == NoMaximumLevel
        ? level.ToString(CultureInfo.InvariantCulture)
        : level.ToString(CultureInfo.InvariantCulture) + "/" + maxLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>The persisted quest-use flag; false before set-up.</summary>
    public bool IsUsingInQuest
    {
        get => usingInQuest?.Value ?? false;
        set
        {
            if (usingInQuest is not null) usingInQuest.Value = value;
        }
    }

    /// <summary>A new item of the same kind from this one's record: what the inventory keeps is never an authored object.</summary>
    public Item CloneRecord() =>
        (Item)(JsonConvert.DeserializeObject(ToString(), GetType(), RecordSettings) ?? throw new JsonSerializationException("an empty item record"));
}
