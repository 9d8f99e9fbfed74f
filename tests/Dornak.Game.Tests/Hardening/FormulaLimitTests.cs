/*
 * Checks the formula compiler on both sides of its length, bracket and sign limits, using formulas
 * built by repetition.
 */
using TamberloGames.Qbx;

namespace Dornak.Game.Tests.Hardening;

/// <summary>The formula compiler's limits: a formula up to them compiles and computes; one past them is a formula error, never a stack overflow.</summary>
public sealed class FormulaLimitTests
{
    /// <summary>
    /// Gives 2n - 1 characters: Terms(500) is 500 letters and 499 plus signs, 999 in all.
    /// </summary>
    private static string Terms(int n) => string.Join("+", Enumerable.Repeat("n", n));

    private static string Nested(int depth) => new string('(', depth) + "n" + new string(')', depth);

    [Fact]
    public void Formulas_at_the_limits_compile_and_compute()
    {
        var longest = Terms(500);
        Assert.True(longest.Length <= FormulaCompiler.MaxLength);
        // The index is the value of n, so 500 terms at index 3 add up to 1500.
        Assert.Equal(500 * 3, new FormulaIntList(longest)[3]);
        Assert.Equal(4, new FormulaIntList(Nested(FormulaCompiler.MaxNesting))[4]);
        // The expected -4 relies on MaxNesting - 1 being odd; an odd limit would turn the sign of
        // the result.
        Assert.Equal(-4, new FormulaIntList(string.Concat(Enumerable.Repeat("- ", FormulaCompiler.MaxNesting - 1)) + "n")[4]);
    }

    /// <summary>
    /// The two 10,000 rows fail on length before nesting counts, while the last two are short
    /// enough to reach the nesting and sign checks.
    /// </summary>
    public static TheoryData<string, string> PastTheLimits => new()
    {
        { Terms(10_000), "a formula has at most" },
        { Nested(10_000), "a formula has at most" },
        { Nested(FormulaCompiler.MaxNesting + 1), "nests brackets deeper" },
        { string.Concat(Enumerable.Repeat("- ", FormulaCompiler.MaxNesting + 1)) + "n", "signs in a row" },
    };

    [Theory]
    [MemberData(nameof(PastTheLimits))]
    public void A_formula_past_the_limits_is_a_formula_error(string text, string why)
    {
        var e = Assert.Throws<FormulaException>(() => new FormulaIntList(text).CompileAll());
        Assert.Contains(why, e.Message);
        // Keeps the message short even when the formula itself runs to some 20,000 characters.
        Assert.True(e.Message.Length < 400);
    }
}
