using Dornak.Features.Attack.Scripts;
using Dornak.Features.Effects;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// An item the hero wears (weapon, armour, helmet, wear, gloves, boots). Its stats are not stored: they are
/// rebuilt from the attribute templates and the balance at every set-up and level change.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class EquipableItem : Item
{
    [JsonProperty] public ItemType itemType;
    [JsonProperty] public ItemClassType itemClassType;
    /// <summary>The weapon's attack effect, or none.</summary>
    public IModifier? modifier;
    /// <summary>Equipped in a broken slot: worn, but its stats do not count.</summary>
    public bool isEquippedInBrokenSlot;

    public override void Init(ItemConfig config, int identifier)
    {
        isEquippedInBrokenSlot = SlotBreakPrefs.IsBroken(this is Tool ? ItemType.Weapon : itemType);
        base.Init(config, identifier);
        if (itemType == ItemType.Weapon) SetClassType();
        if (config.itemData.TryGetValue(configType, out var data)) name = data.name;
    }

    /// <summary>Icon and model of the item's class from its kind's entry; a missing entry is a configuration error.</summary>
    protected void SetLooks(ItemConfig config)
    {
        var data = config.GetItemData(configType, this);
        icon = data.icons.TryGetValue(itemClassType, out var i)
            ? i
            : throw new ItemConfigException($"{ItemConfig.Describe(this)}: the item configuration '{config.Name}' has no {itemClassType} icon for {configType}");
        visual = data.visual.TryGetValue(itemClassType, out var v) ? v : null;
    }

    public override void StatsInit(ItemConfig config)
    {
        SetLooks(config);
        stats.Clear();
        var attributes = config.attributesConfig;
        var source = itemType.ToString();
        if (attributes.defaultStats.TryGetValue(itemType, out var main))
        {
            var statType = main.statType;
            var tier = (int)rarity;
            // Checked now, so a main stat the balance has no value for stops the set-up with the item named.
            try { Items.GetValue(statType, 1, tier); }
            catch (ArgumentOutOfRangeException)
            {
                throw new ItemConfigException($"{ItemConfig.Describe(this)}: the main stat {statType} of {itemType} has no equipment value");
            }
            Add(main, source, l => Items.GetValue(statType, l, tier));
        }
        if (attributes.attributes.TryGetValue(itemType, out var node) && node.stats.TryGetValue(itemClassType, out var list))
        {
            var coef = itemClassType == ItemClassType.ChainSaw ? 1f : 0.5f;
            foreach (var template in list.statModifiers)
            {
                var baseValue = template.baseValue;
                var weighted = coef * baseValue * ((int)rarity + 1);
                Add(template, source, template.order == -1 ? _ => baseValue : _ => weighted);
            }
        }
    }

    private void Add(StatModifier template, string sourceName, Func<int, float> valueAt) =>
        stats.Add(new StatModifier(template, sourceName, valueAt));

    public override void UpdateValue()
    {
        cost = new Cost();
        foreach (var stat in stats) stat.UpdateValue(level);
        maxLevel = Items.GetMaxLevel(rarity);
        cost = Items.GetUpgradeCost(this);
        if (itemType == ItemType.Weapon) UpdateClassType();
    }

    /// <summary>The upgrade prices of every level below the current one.</summary>
    public override Cost GetSellCost()
    {
        var sum = new Cost();
        for (var l = 1; l < level; l++) sum += Items.GetUpgradeCost(this, l);
        return sum;
    }

    /// <summary>The weapon's attack effect from its class: heal on crit for a katana, a volley for fire.</summary>
    public void SetClassType()
    {
        var fx = Service<FXConfig>.Get();
        switch (itemClassType)
        {
            case ItemClassType.Katana:
                modifier = new HealOnCritModifier(this, fx?.healOnCrit);
                break;
            case ItemClassType.Fire:
                var (count, percent, angle) = AttackModifiers.GetFireItems(rarity);
                modifier = new Multishot(count, percent, 6.5f, angle, fx?.GetClassFx(ItemClassType.Fire));
                break;
        }
    }

    /// <summary>Keeps the weapon's effect in step with its rarity.</summary>
    public void UpdateClassType()
    {
        if (modifier is Multishot multishot)
        {
            var (count, percent, angle) = AttackModifiers.GetFireItems(rarity);
            multishot.count = count;
            multishot.percent = percent;
            multishot.angle = angle;
        }
    }
}
