/*
 * Turns a stat into two rich-text columns meant to be shown side by side. Build sorts the stat's
 * modifiers into flat, additive and multiplying lists, and ProcessList writes each list as a
 * section into both builders and returns its total. Each line break put in one column has its
 * match in the other, which keeps names level with numbers; a change to one side needs the same on
 * the other.
 */
using System.Text;
using Dornak.Features.Utils;

namespace Dornak.Features.Hero;

/// <summary>The two text columns of a stat's breakdown: names and sources on the left, numbers on the right.</summary>
public static class StatBreakdown
{
    public readonly record struct Entry(string Source, float Value);

    public static (string Left, string Right) Build(Stat stat, Func<string, string> localize)
    {
        // Each list starts with a seed row: the base value for the flat sum, 100 for the
        // percentages, so a +20 modifier totals 120%, and 0 for the multipliers, which ProcessList
        // turns into a neutral x1.
        var flat = new List<Entry> { new(localize("Stats_StartValue"), stat.baseValue) };
        var percent = new List<Entry> { new(localize("Stats_BaseValue"), 100f) };
        var mult = new List<Entry> { new(localize("Stats_BaseValue"), 0f) };
        foreach (var mod in stat.StatModifiers)
        {
            // A zero modifier gets no row, and so cannot bring up a section by itself.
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
        // The seed counts as one entry, so two or more means at least one real modifier; otherwise
        // the section is left out and its total stays null.
        float? percentTotal = percent.Count >= 2 ? ProcessList(left, right, percent, localize("Stats_AdditionalPercents"), "", "%", total) : null;
        float? multTotal = mult.Count >= 2 ? ProcessList(left, right, mult, localize("Stats_Multiplicators"), "x", "", total) : null;
        if (percentTotal is not null || multTotal is not null)
        {
            left.Append("<size=140%><color=#FFFFAA>").Append(localize("Stats_TotalOverall")).Append("\n</size></color>");
            right.Append("<size=140%>\n</size>");
            left.Append("<color=green>").Append(flatTotal.Format());
            if (percentTotal is { } p) left.Append(" * x").Append(p.Format());
            if (multTotal is { } m) left.Append(" * x").Append(m.Format());
            // The result is the stat's own value, not a product worked out here from the
            // subtotals.
            right.Append("<color=green>").Append(stat.Value.Format());
        }
        return (left.ToString(), right.ToString());
    }

    /// <summary>One section: its title, a row per entry, and its total (a multiplier section, prefix "x", multiplies 1 + value / 100).</summary>
    public static float ProcessList(StringBuilder left, StringBuilder right, List<Entry> list, string title, string prefix, string suffix, string totalText)
    {
        left.Append("<size=140%><color=#FFFFAA>").Append(title).Append("</color></size>\n");
        right.Append("<size=140%>\n</size>");
        var multiplies = prefix == "x";
        // The running total starts at the neutral element: 1 for a product, 0 for a sum.
        // Multiplier entries 0, 50 and 20 give 1 * 1 * 1.5 * 1.2 = 1.8.
        var sum = multiplies ? 1f : 0f;
        foreach (var e in list)
        {
            var v = multiplies ? 1f + e.Value / 100f : e.Value;
            left.Append(e.Source).Append(":\n");
            right.Append(prefix).Append(v.Format()).Append(suffix).Append('\n');
            sum = multiplies ? sum * v : sum + v;
        }
        left.Append("<color=green>").Append(totalText).Append(":\n\n</color>");
        right.Append("<color=green>").Append(prefix).Append(sum.Format()).Append(suffix).Append("\n\n</color>");
        return sum;
    }
}
