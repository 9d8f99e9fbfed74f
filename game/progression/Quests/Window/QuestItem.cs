using Dornak.Features.Pools;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Quests.Scripts;

/// <summary>One cell of the quest window and the upgrade panel: an icon and how many are held of how many needed.</summary>
public sealed class QuestItem : APoolable
{
    [Authored] public Image? icon;
    [Authored] public Text? tmp;
    /// <summary>The icon's opacity while the goal is short.</summary>
    [Authored] public float alpha = 0.5f;

    // The last numbers written, so an unchanged cell writes no new text.
    private float _count = float.NaN;
    private float _needCount = float.NaN;

    /// <summary>
    /// The icon, and "count/need" (or the bare count when <paramref name="needCount"/> is -1, nothing when either is 1);
    /// the icon is faded while fewer than needed are held.
    /// </summary>
    public void UpdateValue(string? sprite, float count, float needCount)
    {
        if (icon is not null)
        {
            icon.sprite = sprite;
            var c = icon.color;
            var a = needCount != -1f && needCount > count ? alpha : 1f;
            if (c.A != a) icon.color = c with { A = a };
        }
        if (tmp is null || (count == _count && needCount == _needCount)) return;
        _count = count;
        _needCount = needCount;
        tmp.text = Text(count, needCount);
    }

    /// <summary>The cell's text for the numbers.</summary>
    public static string Text(float count, float needCount)
    {
        if (needCount == 1f || count == 1f) return "";
        return needCount != -1f ? $"{Number(count)}/{Number(needCount)}" : Number(count);
    }

    private static string Number(float v) => Features.Utils.FloatExtension.Format(v);
}
