using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>The shared rules of the lootables: the income multiplier, rounding, colours, text forms.</summary>
public static class LootRules
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Rounded to a whole number, halves to even.</summary>
    public static float RoundEven(float value) => (float)Math.Round(value, MidpointRounding.ToEven);

    public static string ResourceText(ResourceType type, float amount) =>
        "+" + amount.Format() + " <sprite=\"" + type + "\" index=0>";

    public static string ItemText(Item item) => "<color=green>" + item.name + "</color>";

    public static Color RarityColor(Rarity rarity) => Service<UiData>.Get()?.GetRarity(rarity).color ?? White;

    public static Inventory? InventoryOf(Player? hero) =>
        hero is { IsAlive: true } && hero.Inventory is { } own ? own : Service<Inventory>.Get();

    /// <summary>
    /// An item to hand over: the authored object the first time, a fresh copy of it once it has been
    /// granted (it then has an identifier), so one object never sits in the inventory twice.
    /// </summary>
    public static T ForGrant<T>(T item) where T : Item
    {
        if (item.identifier == 0) return item;
        var copy = (T)item.CloneRecord();
        copy.identifier = 0;
        copy.isEquiped = false;
        return copy;
    }
}
