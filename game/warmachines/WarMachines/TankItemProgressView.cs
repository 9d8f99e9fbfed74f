using System.Globalization;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>The machine-item cell: icon, rarity colour and the parts as "collected/needed".</summary>
public class TankItemProgressView : Behaviour
{
    [Authored] public Image? icon;
    [Authored] public Image? fill;
    [Authored] public Text? progress;

    public void SetData(WMItem item, int added)
    {
        if (icon is not null) icon.sprite = item.icon;
        var have = item.partsCount.Value;
        if (progress is not null) progress.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", have, item.partsNeeded);
        if (fill is not null) fill.fillAmount = item.partsNeeded <= 0 ? 1f : Math.Min(1f, have / (float)item.partsNeeded);
    }
}
