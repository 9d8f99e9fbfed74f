/*
 * Turns an item into localized text: Describe gives several lines and Line gives one, both headed
 * by the key that NameKey picks and L looks up. NameKey tests for OutfitRing before it looks at
 * the item's own name, because OutfitRing.Init sets that name to "Outfit", which would otherwise
 * be used as the key. Stats, names and prices are rebuilt by Item.Init rather than read from the
 * record, so an item has to be set up before it is described.
 */
using System.Globalization;
using System.Text;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>An item described in words, for notices and the debug console: name, rarity, level, stats and prices.</summary>
public static class ItemInfo
{
    public static string L(string key) => LocalizeTextStyle.GetLocalizedString(key);

    public static string Describe(Item item)
    {
        var sb = new StringBuilder();
        sb.Append(L(NameKey(item))).Append(" · ").Append(L("rarity_" + item.rarity)).Append(" · ")
            .Append(L("items_level")).Append(' ').Append(item.GetLevel()).Append('\n');
        foreach (var stat in item.stats)
            sb.Append(L(StatView.NameKey(stat.statType))).Append(' ').Append(stat.ToString()).Append('\n');
        switch (item)
        {
            // A fishing tool matches no case here, so it gets neither the mined amount nor the
            // goal lines.
            case Tool { isFishingTool: false } tool:
                sb.Append(L("items_mined")).Append(' ').Append(tool.goalsAchieved.Format()).Append('\n');
                for (var i = 0; i < tool.goal.goals.Count; i++)
                {
                    var g = tool.goal.goals[i];
                    sb.Append(L("items_goal")).Append(' ').Append(i + 1).Append(" (").Append(g.goal.Format()).Append("): ")
                        .Append(L(StatView.NameKey(g.statModifier.statType))).Append(' ').Append(g.statModifier.ToString());
                    if (g.passive) sb.Append(", ").Append(L("items_passive"));
                    // The tick follows added, not the mined amount: it marks a bonus that is in
                    // the hero's stats now.
                    if (g.added) sb.Append(" ✓");
                    sb.Append('\n');
                }
                break;
            case OutfitRing ring:
                sb.Append(L("items_power")).Append(' ').Append(ring.ringPower.ToString(CultureInfo.CurrentCulture)).Append('\n');
                break;
            case PetRing pet:
                sb.Append(L("items_pet_damage")).Append(' ').Append(pet.GetPetDamage(false).Format()).Append('\n');
                break;
        }
        // The level test is needed besides the count, since OutfitRing.UpdateValue sets a price
        // without looking at the maximum level.
        if (item.cost.Count > 0 && !item.IsMaxLevel) sb.Append(L("items_upgrade")).Append(": ").Append(item.cost.ToStringCost(false).Trim()).Append('\n');
        var sell = item.GetSellCost();
        // An empty cost means selling returns nothing, as in the base Item, and the line is left
        // out.
        if (sell.Count > 0) sb.Append(L("items_sell")).Append(": ").Append(sell.ToStringCost(false).Trim()).Append('\n');
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>The localization key of an item's name: its configured name, else one from its kind.</summary>
    public static string NameKey(Item item) => item switch
    {
        OutfitRing => "item_OutfitRing",
        Chest => "item_Chest",
        _ when !string.IsNullOrEmpty(item.name) => item.name,
        QuestItem => "item_quest",
        PetRing => "item_PetRing",
        _ => "item_" + item.configType,
    };

    /// <summary>One short line per item, for lists.</summary>
    public static string Line(Item item) =>
        string.Format(CultureInfo.InvariantCulture, "#{0} {1} {2} {3}{4}", item.identifier, L("rarity_" + item.rarity),
            L(NameKey(item)), item.GetLevel(), item.isEquiped ? " ✓" : "");
}
