using System.Globalization;
using Dornak.Features.Savables;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Savables;

/// <summary>
/// On the rules tests' own store, as on the durable one, a persisted number assigned anew writes nothing to the heap:
/// a test that measures a kill or a tick measures the game's bytes, not a box the store made.
/// </summary>
public sealed class TestStoreWriteAllocationTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    public enum Kind { Int, Float, Long, Double }

    [Theory]
    [InlineData(Kind.Int)]
    [InlineData(Kind.Float)]
    [InlineData(Kind.Long)]
    [InlineData(Kind.Double)]
    public void A_changing_number_is_written_without_allocating_and_reads_back(Kind kind)
    {
        var i = new SavableInt("kills");
        var f = new SavableFloat("playTime");
        var l = new SavableLong("stamp");
        var d = new SavableDouble("total");
        var n = 0;
        void Step()
        {
            n++;
            switch (kind)
            {
                case Kind.Int: i.Value = n; break;
                case Kind.Float: f.Value = n * 1.37f; break;
                case Kind.Long: l.Value = 1_700_000_000L + n; break;
                default: d.Value = n * 1e17 / 3; break;
            }
            _t.Frame();
        }
        Assert.Equal(0, SteadyAllocation.Bytes(Step, times: 200));
        var store = _t.Store;
        switch (kind)
        {
            case Kind.Int:
                Assert.Equal(n, store.GetInt("kills"));
                Assert.True(store.HoldsInt("kills"));
                break;
            case Kind.Float: Assert.Equal((n * 1.37f).ToString("R", CultureInfo.InvariantCulture), store.GetString("playTime")); break;
            case Kind.Long: Assert.Equal((1_700_000_000L + n).ToString(CultureInfo.InvariantCulture), store.GetString("stamp")); break;
            default: Assert.Equal((n * 1e17 / 3).ToString("R", CultureInfo.InvariantCulture), store.GetString("total")); break;
        }
    }
}
