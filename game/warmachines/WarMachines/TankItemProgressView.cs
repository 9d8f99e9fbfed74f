using System.Globalization;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>Gauge rules shared by the machine item views.</summary>
public static class MachineGauges
{
    /// <summary>
    /// The share of a gauge, limited to [0, 1]. Nothing needed counts as full: a captain at level 0 needs no
    /// experience, and 0 of 0 must draw a full gauge rather than a NaN size.
    /// </summary>
    public static float Share(float have, float need)
    {
        if (!(need > 0f)) return 1f;
        var s = have / need;
        return s < 0f ? 0f : s > 1f ? 1f : s;
    }

    /// <summary>An item's level as the equipment slots show it ("Lv 3"), in the player's language.</summary>
    public static string LevelText(int level)
    {
        var format = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(LevelKey);
        // Without the table (a bare scene) the key comes back: the English text stands in.
        if (format == LevelKey) format = "Lv {0}";
        return string.Format(CultureInfo.CurrentCulture, format, level);
    }

    public const string LevelKey = "slot_level";

    /// <summary>The endurance colour: red when broken, blending to green at full endurance.</summary>
    public static Color EnduranceColor(int endurance, int maxEndurance)
    {
        var a = Share(endurance, maxEndurance);
        return new Color(1f - a, a, 0f, 1f);
    }

    /// <summary>"{have}/{need}".</summary>
    public static string Progress(int have, int need) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", have, need);
}

/// <summary>The machine item a chest just fed: its parts gauge runs from before to after over a second.</summary>
public class TankItemProgressView : Behaviour
{
    public const float Duration = 1f;

    [Authored] public Image? icon;
    [Authored] public Image? back;
    [Authored] public Scrollbar? progress;
    [Authored] public Image? progressHandler;
    [Authored] public Text? progressText;
    [Authored] public Color progressColor = new(1f, 0.75f, 0.2f, 1f);
    [Authored] public Color progressGoodColor = new(0.3f, 0.9f, 0.3f, 1f);

    public void SetData(WMItem item, int income)
    {
        if (icon is not null) icon.sprite = item.icon;
        if (back is not null) back.color = item.rarityColor;
        var have = item.partsCount.Value;
        var need = item.partsDestination;
        if (progressText is not null) progressText.text = MachineGauges.Progress(have, need);
        if (progressHandler is not null) progressHandler.color = progressColor;
        var from = MachineGauges.Share(have - income, need);
        var to = MachineGauges.Share(have, need);
        var alreadyGood = have - income >= need;
        var becomesGood = have >= need;
        if (alreadyGood && progressHandler is not null) progressHandler.color = progressGoodColor;
        if (progress is null) return;
        progress.size = from;
        var gauge = progress;
        var tween = Tweens.Float(from, to, Duration, v => gauge.size = v).SetTarget(this);
        if (!alreadyGood && becomesGood && progressHandler is { } handle)
        {
            var good = progressGoodColor;
            tween.OnComplete(() => handle.color = good);
        }
    }
}
