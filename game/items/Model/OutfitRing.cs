using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>An outfit ring: one to three stats drawn when the ring is made, growing 2 % of their base a level, upgraded with runes.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class OutfitRing : Item
{
    /// <summary>The ring's price in gold when offered.</summary>
    [JsonProperty] public float ringCost;
    /// <summary>The power the ring was made with.</summary>
    [JsonProperty] public float ringPower;
    [JsonProperty] public ItemClassType itemClassType;

    public override void Init(ItemConfig config, int identifier)
    {
        base.Init(config, identifier);
        if (itemClassType != ItemClassType.None)
        {
            var data = config.GetItemData(configType, this);
            icon = data.icons.TryGetValue(itemClassType, out var i)
                ? i
                : throw new ItemConfigException($"{ItemConfig.Describe(this)}: the item configuration '{config.Name}' has no {itemClassType} icon for {configType}");
        }
        else
            icon = stats.Count > 0 && config.outfitRingIcons.TryGetValue(stats[0].statType, out var byStat) ? byStat : config.outfitRingDefaultIcon;
        name = "Outfit";
    }

    public override void StatsInit(ItemConfig config)
    {
        foreach (var w in wrappers)
        {
            var baseValue = w.baseValue;
            var mod = new StatModifier(w.statType.ToString(), w.statType, 0f, w.statModType, 0, w.suffix, null)
            {
                baseValue = baseValue,
                getValue = l => (1f + 0.02f * l) * baseValue,
            };
            mod.value = mod.getValue(level);
            stats.Add(mod);
        }
    }

    /// <summary>The rune price of the next level and the values of the current one; the maximum level stays as made.</summary>
    public override void UpdateValue()
    {
        cost = Items.GetUpgradeCost(this);
        foreach (var s in stats) s.UpdateValue(level);
    }

    /// <summary>The runes spent on its levels.</summary>
    public override Cost GetSellCost()
    {
        var sum = new Cost();
        for (var l = 1; l < level; l++) sum += Items.GetUpgradeCost(this, l);
        return sum;
    }
}
