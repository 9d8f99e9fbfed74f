/*
 * Times formula tables and the balance formulas of the mines, and reports the figures through
 * BenchReport. Run first fills a small table to measure cached lookups, then builds new tables
 * inside the timed action to measure evaluation. The measured lambdas add into one local, sink,
 * which is read at the end so that their results stay in use.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using TamberloGames.Qbx;

namespace Dornak.Bench;

/// <summary>Formula tables (cached lookups, fresh evaluations) and a few balance formulas.</summary>
public sealed class BalanceBench : IBenchScenario
{
    public string Name => "balance";

    public void Run(BenchReport report)
    {
        var table = new FormulaFloatList("10", "n * 1.5 + Pow(n, 1.2) / 4");
        // Evaluates entries 0 to 63 beforehand; the mask i & 63 below keeps the timed lookups
        // within them, so i = 64 reads entry 0 again.
        for (var i = 0; i < 64; i++) _ = table[i];
        var sink = 0f;
        const int batch = 1000;
        // One action makes 1,000 lookups, which spreads the cost of the delegate call thinly; the
        // result is therefore divided by batch.
        var ns = Measure.NanosPer(2000, () =>
        {
            for (var i = 0; i < batch; i++) sink += table[i & 63];
        });
        report.Row("cached formula-table lookup", ns / batch, "ns", "< 20 ns");
        report.Row("allocated per cached lookup", Measure.BytesPer(200, () => sink += table[5]), "bytes", "0");

        const int fresh = 10_000;
        // The table is created inside the action, because a reused one would answer from its cache
        // after the first pass.
        var ms = Measure.NanosPer(20, () =>
        {
            var t = new FormulaFloatList("10", "n * 1.5 + Pow(n, 1.2) / 4 + if(n > 100, Sqrt(n), 0)");
            for (var i = 0; i < fresh; i++) sink += t[i];
        }, warmup: 3) / 1e6;
        report.Row("10,000 fresh entries of a new table", ms, "ms", "< 50 ms");

        var ints = Measure.NanosPer(20, () =>
        {
            var t = new FormulaIntList("5", "n * n * 25 + (n % 2) * 10 + Pow(2, n % 20)");
            for (var i = 0; i < fresh; i++) sink += t[i];
        }, warmup: 3) / 1e6;
        report.Row("10,000 fresh entries of an integer table", ints, "ms", "< 50 ms");

        report.Row("resource mine capacity", Measure.NanosPer(100_000, () => sink += Mines.GetValue(ResourceType.Wood, StatType.MineCapacity, 57, 1)), "ns");
        report.Row("ingot mine income (prefix-sum curve)", Measure.NanosPer(10_000, () => sink += Mines.SpecialMineValue(ResourceType.SilverIgnot, StatType.MineIncome, 150)), "ns");
        report.Row("ingot mine price (sums 201 levels)", Measure.NanosPer(10_000, () => sink += Mines.SpecialMineCost(ResourceType.GoldIgnot, StatType.MineIncome, 150)[ResourceType.SilverIgnot]), "ns");
        report.Row("CircleNumber", Measure.NanosPer(100_000, () => sink += (sink * 0.5f + 1234.5f).CircleNumber()), "ns");
        if (float.IsNaN(sink)) Console.WriteLine("(never)");
    }
}
