/*
 * Lists the hero's stats in one window and explains a tapped stat in another. A row made by
 * StatsWindow.Init passes its stat to StatInfoWindow.Open, which fills the header and has
 * StatBreakdown.Build produce the two text columns. Build sorts the stat's modifiers by type and
 * ProcessList writes each section, returning the subtotal used in the closing formula. The windows
 * find each other and the hero through Service, so both register themselves in OnCreate.
 */
using System.Text;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hero;

/// <summary>The hero's stats window: one tappable row per stat the player may see, in the table's order; a tap opens the stat's breakdown.</summary>
public class StatsWindow : AWindow
{
    [Authored] public InteractableStatView? statViewPrefab;
    [Authored] public RectTransform? statsRoot;
    public Player? player;
    public readonly List<InteractableStatView> statViews = new();
    public StatInfoWindow? statInfo;
    private bool _inited;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<StatsWindow>.Set(this);
    }

    protected override void Start() => Init();

    /// <summary>Builds the rows once, from the hero's stats as they stand.</summary>
    public void Init()
    {
        // Start and Open both lead here, and the guard keeps the second call from adding every row
        // again. It also fixes the set of rows at the first successful run; later calls change
        // values only.
        if (_inited) return;
        player ??= Service<Player>.Get();
        statInfo ??= Service<StatInfoWindow>.Get();
        if (player is null || !player.IsAlive || statViewPrefab is null || statsRoot is null) return;
        _inited = true;
        var stats = player.PlayerStats;
        foreach (var stat in stats.ShownStats())
        {
            var row = NewRow(statViewPrefab, statsRoot.Transform);
            var shown = stat;
            row.Init(shown, stats.statsData, () => (statInfo ??= Service<StatInfoWindow>.Get())?.Open(shown));
            statViews.Add(row);
        }
    }

    private static InteractableStatView NewRow(InteractableStatView template, Transform parent)
    {
        var row = Component.Instantiate(template, parent);
        row.GameObject.SetActive(true);
        return row;
    }

    public override void Open()
    {
        // Init comes before RefreshView so that a window opened before its Start already has rows
        // to update.
        Init();
        RefreshView();
        base.Open();
    }

    public override void RefreshView()
    {
        foreach (var row in statViews) row.statView?.UpdateValue(0, false);
    }
}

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
        // Without a prefab the pool stays null, and CleanView then only empties the list.
        if (statViewPrefab is not null) viewPool = new Pool<StatView>(statViewPrefab);
    }

    public void Open(Stat stat)
    {
        player ??= Service<Player>.Get();
        shown = stat;
        // Only the icon and its background need the hero's table. The name, value and columns come
        // from the stat itself, so they are filled even when no hero is found.
        var display = player?.PlayerStats.statsData.Get(stat.statType);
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
        base.Open();
    }

    public override void Open()
    {
        // The stat survives Close, so a plain reopening shows the last one again with its texts
        // rebuilt. The call picks the Stat overload, which ends in base.Open and so does not come
        // back here.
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
        // Views go back to the pool before the list is cleared, because the list is what tells
        // which ones to return.
        if (viewPool is not null) foreach (var v in statViews) viewPool.Reclaim(v);
        statViews.Clear();
    }
}

/// <summary>The two text columns of a stat's breakdown: names and sources on the left, numbers on the right.</summary>
public static class StatBreakdown
{
    /// <summary>
    /// Value is the modifier's raw number; in the multiplier section 50 stands for a factor of 1.5,
    /// converted only in ProcessList.
    /// </summary>
    public readonly record struct Entry(string Source, float Value);

    public static (string Left, string Right) Build(Stat stat, Func<string, string> localize)
    {
        // Each list starts with a seed row: the stat's base value, 100 percent, and 0, which
        // becomes a factor of 1.
        var flat = new List<Entry> { new(localize("Stats_StartValue"), stat.baseValue) };
        var percent = new List<Entry> { new(localize("Stats_BaseValue"), 100f) };
        var mult = new List<Entry> { new(localize("Stats_BaseValue"), 0f) };
        foreach (var mod in stat.StatModifiers)
        {
            // A zero modifier changes no subtotal, so it gets no row and cannot make a section
            // appear by itself.
            if (mod.Value == 0f) continue;
            var entry = new Entry(mod.SourceName, mod.Value);
            switch (mod.Type)
            {
                case StatModType.Flat: flat.Add(entry); break;
                case StatModType.PercentAdd: percent.Add(entry); break;
                case StatModType.PercentMult: mult.Add(entry); break;
            }
        }
        var left = new StringBuilder();
        var right = new StringBuilder();
        var total = localize("Stats_Total");
        var flatTotal = ProcessList(left, right, flat, localize("Stats_BaseValue"), "", "", total);
        // The seed row is always there, so a count of two means at least one real modifier.
        // Otherwise the section is left out and its total stays null, which also drops it from the
        // formula below.
        float? percentTotal = percent.Count >= 2 ? ProcessList(left, right, percent, localize("Stats_AdditionalPercents"), "", "%", total) : null;
        float? multTotal = mult.Count >= 2 ? ProcessList(left, right, mult, localize("Stats_Multiplicators"), "x", "", total) : null;
        if (percentTotal is not null || multTotal is not null)
        {
            left.Append("<size=140%><color=#FFFFAA>").Append(localize("Stats_TotalOverall")).Append("\n</size></color>");
            right.Append("<size=140%>\n</size>");
            left.Append("<color=green>").Append(flatTotal.Format());
            if (percentTotal is { } p) left.Append(" * x").Append(p.Format());
            if (multTotal is { } m) left.Append(" * x").Append(m.Format());
            // The overall number is read from the stat, not multiplied out of the subtotals shown
            // beside it.
            right.Append("<color=green>").Append(stat.Value.Format());
        }
        return (left.ToString(), right.ToString());
    }

    /// <summary>One section: its title, a row per entry, and its total (a multiplier section, prefix "x", multiplies 1 + value / 100).</summary>
    public static float ProcessList(StringBuilder left, StringBuilder right, List<Entry> list, string title, string prefix, string suffix, string totalText)
    {
        left.Append("<size=140%><color=#FFFFAA>").Append(title).Append("</color></size>\n");
        right.Append("<size=140%>\n</size>");
        // The prefix is printed and also selects the arithmetic, so changing the "x" passed by
        // Build would turn the product into a sum.
        var multiplies = prefix == "x";
        // Starts from the value that leaves the result unchanged: 1 for a product, 0 for a sum.
        var sum = multiplies ? 1f : 0f;
        foreach (var e in list)
        {
            // Multipliers 50 and 20 after the seed 0 give 1, 1.5 and 1.2, so the total is 1.8;
            // flat values 10 and 5 simply add to 15.
            var v = multiplies ? 1f + e.Value / 100f : e.Value;
            left.Append(e.Source).Append(":\n");
            right.Append(prefix).Append(v.Format()).Append(suffix).Append('\n');
            sum = multiplies ? sum * v : sum + v;
        }
        left.Append("<color=green>").Append(totalText).Append(":\n\n</color>");
        // Both columns must receive the same number of line breaks, or the numbers slip away from
        // their names.
        right.Append("<color=green>").Append(prefix).Append(sum.Format()).Append(suffix).Append("\n\n</color>");
        return sum;
    }
}
