using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// The hero's equipment models by slot: putting an item on shows its model and hands over the instrument
/// the model carries; taking it off removes the model and tells whether it carried one.
/// </summary>
[ContentType]
public sealed class VisualPlayerEquipment
{
    public List<VisualSlot> visualSlots = new();

    /// <summary>Shows <paramref name="item"/>'s model; the instrument it carries, if any.</summary>
    public (bool Found, AInstrument? Instrument) Equip(EquipableItem item)
    {
        VisualSlot? used = null;
        foreach (var slot in visualSlots)
        {
            if (slot.itemType != item.itemType) continue;
            if (slot.returnDefault && slot.defaultItem is { IsAlive: true, ActiveSelf: true } shownDefault) shownDefault.SetActive(false);
            Clear(slot);
            if (item.visual is not null)
            {
                used = slot;
                break;
            }
        }
        if (used?.root is null || item.visual is null) return (false, null);
        var model = item.visual.Instantiate(used.root);
        model.SetActive(true);
        used.currentObject = model;
        var instrument = model.GetComponentInChildren<AInstrument>();
        if (IsDoubled(model) && used.subRoot is not null)
        {
            var copy = item.visual.Instantiate(used.subRoot);
            copy.SetActive(true);
            used.currentSubObject = copy;
            if (instrument is not null) instrument.SetSubInstrument(copy.GetComponentInChildren<AInstrument>());
        }
        return (instrument is not null, instrument);
    }

    /// <summary>Removes the model of <paramref name="item"/>'s kind; true when it carried an instrument.</summary>
    public bool Unequip(EquipableItem item)
    {
        foreach (var slot in visualSlots)
        {
            if (slot.itemType != item.itemType) continue;
            var had = slot.currentObject is { IsAlive: true } current && current.GetComponentInChildren<AInstrument>() is not null;
            Clear(slot);
            if (slot.returnDefault) slot.defaultItem?.SetActive(true);
            return had;
        }
        return false;
    }

    private static bool IsDoubled(GameObject model) => model.GetComponentInChildren<DoubledModel>() is not null;

    private static void Clear(VisualSlot slot)
    {
        if (slot.currentObject is { IsAlive: true } a) EngineObject.Destroy(a);
        if (slot.currentSubObject is { IsAlive: true } b) EngineObject.Destroy(b);
        slot.currentObject = null;
        slot.currentSubObject = null;
    }
}

/// <summary>On a model shown twice (a pair of guns): the second hangs in the slot's second place.</summary>
public sealed class DoubledModel : Behaviour { }
