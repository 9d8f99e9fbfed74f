using System.Globalization;
using System.Text;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The page of an equipable: level, upgrade, equip or unequip into the equipable slots, sell, and for reaper and
/// katana items the ability panel with what the item's class does.
/// </summary>
public class EquipableItemPageView : ItemPageView
{
    [Authored] public GameObject? abilityPlain;
    [Authored] public Text? abilityText;

    public override WindowType PageType => WindowType.ItemPage;

    protected override void Register() => Service<EquipableItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<EquipableItemPageView>.Get(), this)) Service<EquipableItemPageView>.Set(null);
    }

    protected override bool CanLevel(Item item) => item is EquipableItem and not ConsumableEquipableItem and not Tool;

    protected override void SpecialOpen(ItemView view)
    {
        var window = Equipment;
        if (window is not null && view.item is { } item)
        {
            BindEquip(view, window.SlotsFor(item), window.ContainerOf(item));
            if (equip is not null)
            {
                equip.GameObject.SetActive(true);
                equip.interactable = item.isEquiped || window.IsSlotAvailable(view);
            }
        }
        var shown = view.item as EquipableItem;
        var hasAbility = shown is { itemClassType: ItemClassType.Reaper or ItemClassType.Katana };
        abilityPlain?.SetActive(hasAbility);
        if (abilityText is not null) abilityText.text = shown is null ? "" : AbilityDescription(shown);
        base.SpecialOpen(view);
    }

    /// <summary>
    /// What a reaper or katana item's class does, with the balance figures; empty for other items. Percentages are
    /// the balance value times 100 rounded half to even; the lists show each rarity's value in its colour.
    /// </summary>
    public static string AbilityDescription(EquipableItem item)
    {
        static string L(string key) => ItemInfo.L(key);
        static string F(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, L(key), args);
        switch (item.itemClassType)
        {
            case ItemClassType.Reaper:
                return item.configType switch
                {
                    ItemConfigType.Weapon => L("ability_reaper_weapon"),
                    ItemConfigType.Armor => F("ability_reaper_armor", Percent(ReaperBalance.GetArmorDamageReturnPercent())),
                    ItemConfigType.Helmet => F("ability_reaper_helmet", Percent(ReaperBalance.GetMaskLifeStealValue()), Percent(ReaperBalance.GetMaskLifeStealChance())),
                    ItemConfigType.Wear => F("ability_reaper_wear", RarityList(ReaperBalance.GetWearHealValue)),
                    ItemConfigType.Gloves => F("ability_reaper_gloves", Percent(ReaperBalance.GetGlovesAbilityChance())),
                    ItemConfigType.Boots => F("ability_reaper_boots", Percent(ReaperBalance.GetBootsSlowdownPercent()), Percent(ReaperBalance.GetBootsDamagePercent())),
                    _ => "",
                };
            case ItemClassType.Katana:
                return F("ability_katana", RarityList(CinemaBalance.GetKatanaHeal));
            default:
                return "";
        }
    }

    private static readonly Rarity[] ListedRarities = { Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Epic, Rarity.Legendary };

    /// <summary>A whole percentage, half to even.</summary>
    public static int Percent(float share) => (int)MathF.Round(share * 100f, MidpointRounding.ToEven);

    /// <summary>The value of each rarity from Common to Legendary in the rarity's colour, joined by "/".</summary>
    public static string RarityList(Func<Rarity, float> value)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < ListedRarities.Length; i++)
        {
            var r = ListedRarities[i];
            var hex = Loot.LootRules.RarityColor(r).ToHex()[1..7].ToUpperInvariant();
            if (i > 0) sb.Append('/');
            sb.Append("<color=#").Append(hex).Append('>').Append(value(r).ToString(CultureInfo.InvariantCulture)).Append("</color>");
        }
        return sb.ToString();
    }

    protected override void Relabel()
    {
        base.Relabel();
        if (abilityText is not null && ShownItem is EquipableItem e) abilityText.text = AbilityDescription(e);
    }
}
