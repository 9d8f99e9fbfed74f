/*
 * Exercises FormulaFloatList and FormulaIntList, tables whose entries are texts in the variable n,
 * the index asked for. Reading an index picks its text, or the last one when the index is past the
 * end, compiles that text on first use, evaluates it and caches the value. The same text can give
 * different results in the two tables, since one calculates in whole numbers and the other in
 * single precision. The tests cover arithmetic, caching, and errors from bad texts or indices.
 */
using TamberloGames.Qbx;

namespace Dornak.Game.Tests.Balance;

public class FormulaListTests
{
    [Fact]
    public void The_last_text_serves_every_higher_index()
    {
        // The first text serves index 0 alone; the second serves 1 and up, with n as the index
        // itself and not counted from where the text begins.
        var table = new FormulaFloatList("10", "n * 2");
        Assert.Equal(10f, table[0]);
        Assert.Equal(2f, table[1]);
        Assert.Equal(10f, table[5]); // n * 2 with n = 5
        Assert.Equal(200f, table[100]);
    }

    [Fact]
    public void Integer_tables_divide_in_whole_numbers()
    {
        Assert.Equal(1, new FormulaIntList("n / 2")[3]);
        Assert.Equal(1.5f, new FormulaFloatList("n / 2")[3]);
        Assert.Equal(-1, new FormulaIntList("(0 - n) / 2")[3]); // toward zero
        Assert.Equal(-1, new FormulaIntList("(0 - n) % 2")[3]); // the remainder keeps the dividend's sign
    }

    /// <summary>
    /// No row may throw. Division by zero gives 0, while a remainder by zero returns the dividend,
    /// so 7 % 0 is 7. Sums wrap, making 2147483647 + 1 the smallest int, but a power that is too
    /// large stops at the greatest int. Comparisons and logic give 1 or 0, and a single "="
    /// compares.
    /// </summary>
    [Theory]
    [InlineData("n / 0", 0, 0)]
    [InlineData("n / 0", 7, 0)]
    [InlineData("n % 0", 0, 0)]
    [InlineData("n % 0", 7, 7)]
    [InlineData("(0 - n) / (0 - 1)", 4, 4)]
    [InlineData("n % (0 - 1)", 9, 0)]
    [InlineData("(0 - 2147483647 - 1) / (0 - 1)", 0, int.MinValue)] // wraps instead of failing
    [InlineData("2147483647 + n", 1, int.MinValue)]
    [InlineData("Pow(2, 40)", 0, int.MaxValue)]
    [InlineData("2 ** 40", 0, int.MaxValue)]
    [InlineData("Pow(0, 0 - 1)", 0, int.MinValue)] // an infinite power
    [InlineData("Pow(2, 0 - 1)", 0, 0)] // fractions cut toward zero
    [InlineData("Pow(0 - 2, 31)", 0, int.MinValue)]
    [InlineData("Pow(0 - 3, 3)", 0, -27)]
    [InlineData("n ^ 2", 6, 36)] // a power, as designers mean it
    [InlineData("2.0 * n", 3, 6)] // a zero fraction is a whole number
    [InlineData("n > 2", 3, 1)]
    [InlineData("n > 2", 2, 0)]
    [InlineData("n >= 2 && n != 4", 4, 0)]
    [InlineData("n < 1 || n == 5", 5, 1)]
    [InlineData("!(n = 3)", 3, 0)]
    [InlineData("if(n > 2, 100, 50)", 3, 100)]
    [InlineData("n > 2 ? 100 : 50", 1, 50)]
    [InlineData("Min(n, 3) + Max(n, 10)", 5, 13)]
    [InlineData("Abs(0 - n)", 8, 8)]
    [InlineData("-n + 1", 8, -7)]
    public void Integer_arithmetic_never_fails(string text, int index, int expected)
    {
        Assert.Equal(expected, new FormulaIntList(text)[index]);
    }

    /// <summary>
    /// Here n / 2 keeps its fraction, unlike in the integer table. For n = 5, Floor(1.25) +
    /// Ceiling(1.25) is 1 + 2 = 3.
    /// </summary>
    [Theory]
    [InlineData("n * 1.5", 3, 4.5f)]
    [InlineData("16777216 + n", 1, 16777216f)] // single precision: 16777217 is not a float
    [InlineData("Sqrt(n)", 16, 4f)]
    [InlineData("Round(n / 2)", 5, 2f)] // 2.5 to the even 2
    [InlineData("Round(n / 2)", 7, 4f)]
    [InlineData("Floor(n / 4) + Ceiling(n / 4)", 5, 3f)]
    [InlineData("Pow(n, 0.5) * 2", 9, 6f)]
    [InlineData("n ^ 2", 3, 9f)]
    [InlineData("n % 4", 10, 2f)]
    [InlineData("if(n < 3, 1.5, 2.5)", 2, 1.5f)]
    [InlineData("1e3 + n", 1, 1001f)]
    [InlineData("Log10(n)", 100, 2f)]
    [InlineData("Exp(Ln(n))", 1, 1f)]
    public void Float_arithmetic(string text, int index, float expected)
    {
        Assert.Equal(expected, new FormulaFloatList(text)[index], 5);
    }

    [Fact]
    public void Each_index_is_computed_once_and_only_when_asked()
    {
        var table = new FormulaFloatList("0", "n * 3");
        Assert.Equal(9f, table[3]);
        // Asking for index 3 makes room for 0 to 3, so CachedCount is 4 although one value is
        // computed; IsComputed tells the two apart.
        Assert.Equal(4, table.CachedCount);
        Assert.False(table.IsComputed(0));
        Assert.False(table.IsComputed(1));
        Assert.False(table.IsComputed(2));
        Assert.True(table.IsComputed(3));
        Assert.Equal(3f, table[1]);
        // Index 1 already had its slot, so computing it does not grow the cache.
        Assert.Equal(4, table.CachedCount);
        // A later change of the texts does not touch values already computed.
        table.expressions[1] = "n * 100";
        // Still 3 * 3 = 9; the new text would give 300.
        Assert.Equal(9f, table[3]);
    }

    [Fact]
    public void A_text_is_compiled_once_whatever_the_indices_that_use_it()
    {
        var table = new FormulaIntList("1", "n + 1");
        foreach (var i in new[] { 0, 1, 5, 9, 2 }) _ = table[i];
        // Five indices use two texts: 0 takes the first, and 1, 5, 9 and 2 share the second.
        Assert.Equal(2, table.CompiledCount);
        var same = new FormulaIntList("n", "n");
        _ = same[0];
        _ = same[1];
        // Equal texts share one compiled formula, even at different positions.
        Assert.Equal(1, same.CompiledCount);
    }

    [Fact]
    public void Bad_indices_and_empty_tables()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new FormulaFloatList("n")[-1]);
        Assert.Equal("index", e.ParamName);
        Assert.StartsWith("index must be positive", e.Message);
        var empty = new FormulaIntList();
        Assert.False(empty.IsValid);
        Assert.Equal("Has no formula or formula invalid", Assert.Throws<InvalidOperationException>(() => empty[0]).Message);
        // The index is checked before the table, so a negative one is reported as such even when
        // there is no formula.
        Assert.Throws<ArgumentOutOfRangeException>(() => empty[-1]);
    }

    [Theory]
    [InlineData("n +")]
    [InlineData("")]
    [InlineData("m * 2")] // only n is known
    [InlineData("Foo(n)")]
    [InlineData("Pow(n)")]
    [InlineData("'text'")]
    [InlineData("n & 3")]
    [InlineData("n in (1, 2)")]
    [InlineData("1e999")]
    [InlineData("(( n")]
    public void Texts_that_do_not_compile(string text)
    {
        Assert.Throws<FormulaException>(() => new FormulaFloatList(text)[0]);
        var table = new FormulaIntList("1", text);
        // Texts compile on demand, so index 0 works beside a broken neighbour until CompileAll
        // reaches it.
        Assert.Equal(1, table[0]);
        var e = Assert.Throws<FormulaException>(table.CompileAll);
        Assert.StartsWith("formula 1:", e.Message);
        // Nothing is cached for the failed index.
        Assert.Throws<FormulaException>(() => table[1]);
        Assert.False(table.IsComputed(1));
    }

    /// <summary>
    /// 1.5 has a fraction and 3000000000 is above the greatest int, 2147483647. A literal like 2.0
    /// is accepted, as the arithmetic rows above show.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("3000000000")]
    [InlineData("Sqrt(n)")] // float functions are not integer arithmetic
    public void Integer_tables_refuse_what_is_not_a_whole_number(string text)
    {
        Assert.Throws<FormulaException>(() => new FormulaIntList(text)[0]);
    }

    [Fact]
    public void A_cached_lookup_allocates_nothing()
    {
        var table = new FormulaFloatList("n * 2");
        // The first read compiles and caches, which allocates, so it has to come before the count
        // starts.
        _ = table[7];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        for (var i = 0; i < 1000; i++) sum += table[7];
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 1000 reads of 7 * 2; the sum shows that the loop really read the cached value.
        Assert.Equal(14000f, sum);
    }
}
