using Dornak.Features.Utils;
using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>Bullets or plates: a stack whose stats come from its recipe and never grow.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class ConsumableEquipableItem : EquipableItem
{
    [JsonProperty] public int count;

    public void Init(ItemConfig config, int identifier, int count)
    {
        Init(config, identifier);
        this.count = count;
    }

    public override void StatsInit(ItemConfig config)
    {
        SetLooks(config);
        var source = itemType.ToString();
        foreach (var w in wrappers)
            stats.Add(new StatModifier(w.statType.ToString(), source, w.statType, w.baseValue, w.statModType)
            {
                baseValue = w.baseValue,
                suffix = w.suffix,
            });
    }

    public override void UpdateValue() { }

    /// <summary>
    /// A plate needs an equipped armour; bullets need at least one equipped weapon, and every equipped
    /// weapon of their own class.
    /// </summary>
    public bool CanEquipConsumable(List<EquipableItem> items)
    {
        switch (itemType)
        {
            case ItemType.Plate:
                foreach (var i in items)
                    if (i.isEquiped && i.itemType == ItemType.Armor) return true;
                return false;
            case ItemType.Bullets:
                var any = false;
                foreach (var i in items)
                {
                    if (!i.isEquiped || i.itemType != ItemType.Weapon) continue;
                    if (i.itemClassType != itemClassType) return false;
                    any = true;
                }
                return any;
            default:
                return false;
        }
    }
}
