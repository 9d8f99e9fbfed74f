using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The look and the hand-over shared by the stock rows and the ring buy page.</summary>
public static class PetRingLook
{
    /// <summary>A hero ring: its rarity's border sprite in white; a mercenary ring: the default border in the rarity's colour.</summary>
    public static void Apply(Image? frame, PetRing ring, UiData? ui)
    {
        if (frame is null) return;
        var rarity = ui?.GetRarity(ring.rarity) ?? default;
        var sprite = ring.isHero ? rarity.mercBorderSprite : ui?.defaultRarityBorder;
        frame.sprite = string.IsNullOrEmpty(sprite) ? "ui_button" : sprite;
        frame.color = ring.isHero ? Color.White : rarity.color;
    }

    public static string Describe(PetRing ring)
    {
        var kind = LocalizeTextStyle.GetLocalizedString(ring.isHero ? "pets_kind_hero" : "pets_kind_merc");
        var lines = new List<string> { LocalizeTextStyle.GetLocalizedString("rarity_" + ring.rarity) + " · " + kind };
        foreach (var s in ring.stats)
            lines.Add(LocalizeTextStyle.GetLocalizedString(StatView.NameKey(s.statType)) + " +" + s.value.Format() + s.suffix);
        return string.Join("\n", lines);
    }

    public static bool HasPrice(Cost cost) => cost.GetResources().Any(r => r.Value > 0 && float.IsFinite(r.Value));

    /// <summary>The ring leaves the stock, joins the inventory and is presented in the new-item pop-up.</summary>
    public static void Grant(PetRing ring, IRemovable<PetRingShopItemView>? source, PetRingShopItemView row)
    {
        source?.Remove(row);
        Service<Inventory>.Get()?.Add(ring);
        Loot.LootChain.ShowItem(Service<NewItem>.Get(), ring);
    }
}
