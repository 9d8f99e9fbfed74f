/*
 * Fills its widgets with one stat's icon, name, value and breakdown, then shows itself. OnCreate
 * registers the window as a service; opening it with a stat remembers that stat, and opening it
 * without one shows the remembered stat again. The texts are worked out on opening only, so a
 * later change of the stat appears after the next opening.
 */
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Hero;

/// <summary>The breakdown of one stat: its flat values, its added percentages and its multipliers, each with a subtotal, and the overall product.</summary>
public class StatInfoWindow : AWindow
{
    [Authored] public StatView? statViewPrefab;
    [Authored] public RectTransform? root;
    [Authored] public Image? iconBg;
    [Authored] public Image? icon;
    [Authored] public Text? statName;
    [Authored] public Text? info;
    [Authored] public Text? textLeft;
    [Authored] public Text? textRight;
    public Pool<StatView>? viewPool;
    public readonly List<StatView> statViews = new();
    public Player? player;
    /// <summary>The stat shown now, if any.</summary>
    public Stat? shown;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<StatInfoWindow>.Set(this);
        if (statViewPrefab is not null) viewPool = new Pool<StatView>(statViewPrefab);
    }

    public void Open(Stat stat)
    {
        player ??= Service<Player>.Get();
        shown = stat;
        var display = player?.PlayerStats.statsData.Get(stat.statType);
        // Without a player or display data the icon and colour stay as they were, while the texts
        // below still change.
        if (display is not null)
        {
            if (icon is not null) icon.sprite = display.icon;
            if (iconBg is not null) iconBg.color = display.color;
        }
        if (statName is not null) statName.text = LocalizeTextStyle.GetLocalizedString(StatView.NameKey(stat.statType));
        if (info is not null) info.text = LocalizeTextStyle.GetLocalizedString("Stats_Value") + ": <color=green>" + stat.Value.Format() + "</color>";
        var (left, right) = StatBreakdown.Build(stat, LocalizeTextStyle.GetLocalizedString);
        if (textLeft is not null) textLeft.text = left;
        if (textRight is not null) textRight.text = right;
        // Calls the base method because this class's own Open would find the stat set and call
        // back here without end.
        base.Open();
    }

    public override void Open()
    {
        // Closing does not clear the remembered stat, so a plain reopening rebuilds its texts from
        // current values.
        if (shown is not null) Open(shown);
        else base.Open();
    }

    public override void Close()
    {
        base.Close();
        CleanView();
    }

    public void CleanView()
    {
        if (viewPool is not null) foreach (var v in statViews) viewPool.Reclaim(v);
        // Emptying the list keeps a second call from reclaiming the same rows again.
        statViews.Clear();
    }
}
