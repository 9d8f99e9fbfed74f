/*
 * Prints the balance tables as text and checks row counts, chosen rows and the refusal of bad
 * arguments. A printed table is one heading line followed by a row for each level, both ends
 * included.
 */
using Dornak.Features.Utils.Balance;
using Dornak.Game.Tests.Utils;

namespace Dornak.Game.Tests.Balance;

public class BalanceTablesTests
{
    [Fact]
    public void Hero_and_mine_tables_print_one_row_per_level_in_the_invariant_culture()
    {
        // German writes a decimal comma, so "193.8" below can only come from culture-free
        // formatting.
        using var _ = new CultureScope("de-DE");
        var hero = BalanceTables.Print("hero", 0, 50).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Levels 0 to 50 make 51 rows, plus the heading: level n stands at index n + 1.
        Assert.Equal(52, hero.Length);
        Assert.Equal("1 | 50", hero[2]);
        Assert.Equal("11 | 1440", hero[12]);
        Assert.StartsWith("0 | 193.8", hero[1]);

        var mines = BalanceTables.Print("Mines", 0, 10).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("0 | 16 | 48 | 42", mines[1]);
        Assert.Equal("10 | 76 | 1748 | 1242", mines[11]);
    }

    [Fact]
    public void Every_table_prints_levels_0_to_50()
    {
        foreach (var name in BalanceTables.Names)
            Assert.Equal(52, BalanceTables.Print(name, 0, 50).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Throws<ArgumentException>(() => BalanceTables.Print("nothing", 0, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => BalanceTables.Print("hero", 5, 2));
    }
}
