/*
 * Fills the item page for a quest item, which offers no equip button and shows no level.
 * SpecialOpen swaps in the configured quest icon and writes the held count and kind, and
 * RefreshView writes that text again through the same Texts helper, so both agree.
 */
using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;

namespace Dornak.Features.UI.Scripts;

/// <summary>The page of a quest item: how many items of its kind the hero holds and which quest they belong to.</summary>
public class QuestItemPageView : ItemPageView
{
    public override WindowType PageType => WindowType.QuestsItemPage;

    protected override int StatRows => 0;

    protected override void Register() => Service<QuestItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<QuestItemPageView>.Get(), this)) Service<QuestItemPageView>.Set(null);
    }

    /// <summary>The quest items the hero holds of the kind of <paramref name="item"/>, not the cell's own count.</summary>
    public int HeldCount(Item item) => Inventory?.questItems.Count(q => q.configType == item.configType) ?? 0;

    protected override void SpecialOpen(ItemView view)
    {
        equip?.GameObject.SetActive(false);
        if (rarity is not null) rarity.color = Color.White;
        if (view.item is { } item)
        {
            if (info is not null) info.text = Texts(item);
            var config = Inventory?.itemConfig;
            // The icon is replaced only when the configuration knows this kind and has a non-empty
            // icon under the None class; otherwise it stays as it was.
            if (icon is not null && config is not null && config.questData.TryGetValue(item.configType, out var data)
                && data.icons.TryGetValue(ItemClassType.None, out var questIcon) && !string.IsNullOrEmpty(questIcon))
            {
                icon.sprite = questIcon;
                icon.color = Color.White;
            }
        }
        base.SpecialOpen(view);
    }

    /// <summary>
    /// The kind is the enum name with underscores turned into spaces. With no inventory the count
    /// reads 0.
    /// </summary>
    private string Texts(Item item) =>
        ItemInfo.L("quest_item_count") + " " + HeldCount(item).ToString(CultureInfo.InvariantCulture) + "   " + ItemInfo.L("quest_type") + " " + item.configType.ToString().Replace('_', ' ');

    public override void RefreshView()
    {
        base.RefreshView();
        // Blanked after the base refresh, so no level text from it remains.
        if (levelText is not null) levelText.text = "";
        // Counts again on each refresh, so items gained or lost since opening show up.
        if (ShownItem is QuestItem q && info is not null) info.text = Texts(q);
    }
}
