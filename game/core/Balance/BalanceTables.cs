/*
 * Turns a table name and a level range into text. The static dictionary pairs each name with a
 * header and a function that builds one row; Print looks up the pair, checks the range and calls
 * that function level by level, and the row functions hand their numbers to Cells for formatting.
 * The row functions run only when Print asks for a row, so loading the class evaluates no balance
 * formula.
 */
using System.Globalization;
using System.Text;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.WarMachines;

namespace Dornak.Features.Utils.Balance;

/// <summary>
/// Balance curves as text tables, one row per level, for the debug console and for tuning sessions
/// ("balance hero 0 50"). Numbers are written in the invariant culture so tables can be compared.
/// </summary>
public static class BalanceTables
{
    /// <summary>
    /// Names match without regard to case. The header is plain text that nothing checks against the
    /// row, so a column added to one must be added to the other at the same position. Above level
    /// 202 the ingots row holds only the level number and skips the mine formulas.
    /// </summary>
    private static readonly Dictionary<string, (string Header, Func<int, string> Row)> Tables = new(StringComparer.OrdinalIgnoreCase)
    {
        ["hero"] = ("level | experience to next", l => Cells(l, Balance.Player.GetExp(l))),
        ["mines"] = ("level | wood income | wood capacity | next level (gold)", l => Cells(l,
            Mines.GetValue(ResourceType.Wood, StatType.MineIncome, l, 1),
            Mines.GetValue(ResourceType.Wood, StatType.MineCapacity, l, 1),
            Mines.GetCost(ResourceType.Wood, StatType.MineIncome, l, 1)[ResourceType.Gold])),
        ["ingots"] = ("level | bronze income | silver income | gold income | bronze price | silver price (bronze) | gold price (silver)", l => l > 202
            ? Cells(l)
            : Cells(l,
                Mines.SpecialMineValue(ResourceType.BronzeIgnot, StatType.MineIncome, l),
                Mines.SpecialMineValue(ResourceType.SilverIgnot, StatType.MineIncome, l),
                Mines.SpecialMineValue(ResourceType.GoldIgnot, StatType.MineIncome, l),
                Mines.SpecialMineCost(ResourceType.BronzeIgnot, StatType.MineIncome, l)[ResourceType.BronzeIgnot],
                Mines.SpecialMineCost(ResourceType.SilverIgnot, StatType.MineIncome, l)[ResourceType.BronzeIgnot],
                Mines.SpecialMineCost(ResourceType.GoldIgnot, StatType.MineIncome, l)[ResourceType.SilverIgnot])),
        ["training"] = ("level | attack | attack price | crit | crit price (wood)", l => Cells(l,
            Balance.TrainingBase.GetValue(StatType.Attack, l),
            Balance.TrainingBase.GetCost(l, StatType.Attack)[ResourceType.Wood],
            Balance.TrainingBase.GetValue(StatType.Crit, l),
            Balance.TrainingBase.GetCost(l, StatType.Crit)[ResourceType.Wood])),
        ["warmachines"] = ("stage | APC weapon upgrade | Jeep weapon upgrade | Tank weapon upgrade (bolts, tier 0) | chest bolts | chest stars", l =>
        {
            // Fetched once per row because two columns, bolts and stars, read from the same
            // reward.
            var chest = WMBalance.GetChestRewards(l);
            return Cells(l,
                WMBalance.GetUpgradeCost(WarMachineType.APC, WMSlotType.Weapon, 0, l)[ResourceType.Bolt],
                WMBalance.GetUpgradeCost(WarMachineType.Jeep, WMSlotType.Weapon, 0, l)[ResourceType.Bolt],
                WMBalance.GetUpgradeCost(WarMachineType.Tank, WMSlotType.Weapon, 0, l)[ResourceType.Bolt],
                chest[ResourceType.Bolt], chest[ResourceType.Star]);
        }),
    };

    public static IEnumerable<string> Names => Tables.Keys;

    /// <summary>The table of levels <paramref name="from"/> to <paramref name="to"/> (inclusive), a header line first.</summary>
    public static string Print(string name, int from, int to)
    {
        if (!Tables.TryGetValue(name, out var table))
            throw new ArgumentException($"No balance table '{name}' (known: {string.Join(", ", Tables.Keys)})", nameof(name));
        // Equal bounds are a valid range and give a single row.
        if (from < 0 || to < from) throw new ArgumentOutOfRangeException(nameof(to), $"levels {from} to {to} are not a range from 0 up");
        var text = new StringBuilder(table.Header).Append('\n');
        // Rows end in a bare newline character whatever the platform. For hero levels 1 to 2 the
        // lines after the header are "1 | 50" and "2 | 80".
        for (var level = from; level <= to; level++) text.Append(table.Row(level)).Append('\n');
        return text.ToString();
    }

    private static string Cells(int level, params float[] values)
    {
        var text = new StringBuilder(level.ToString(CultureInfo.InvariantCulture));
        // Keeps at most four decimals and drops trailing zeros, so 0.25 prints as 0.25 and 5 as 5.
        foreach (var v in values) text.Append(" | ").Append(v.ToString("0.####", CultureInfo.InvariantCulture));
        return text.ToString();
    }
}
