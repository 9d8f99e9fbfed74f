using Dornak.Features.Equipment.Scripts;
using Dornak.Features.UI;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Loot;

/// <summary>Fills an item cell copy: the image named "Icon" shows the item, "Back" takes the rarity colour, "Name" its name.</summary>
public static class ItemCell
{
    public static void Fill(GameObject view, Item item, UiData? uiData)
    {
        foreach (var image in view.GetComponentsInChildren<Image>())
        {
            if (image.GameObject.Name == "Icon") image.sprite = item.icon;
            else if (image.GameObject.Name == "Back" && uiData is not null) image.color = uiData.GetRarity(item.rarity).color;
        }
        foreach (var text in view.GetComponentsInChildren<Text>())
            if (text.GameObject.Name == "Name") text.text = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(item.name);
    }
}
