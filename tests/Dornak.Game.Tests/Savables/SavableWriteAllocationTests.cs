using System.Globalization;
using Dornak.Features.Savables;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Savables;

/// <summary>Numbers assigned anew every frame (the play time, kill counters) reach the durable store without garbage, as the same texts.</summary>
public sealed class SavableWriteAllocationTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-savable-writes", Guid.NewGuid().ToString("N"));
    private readonly SqlitePreferenceStore _store;

    public SavableWriteAllocationTests() => _store = SqlitePreferenceStore.Install(_t.Engine, _dir);

    public void Dispose()
    {
        _store.Dispose();
        _t.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Changing_numbers_of_every_kind_are_written_and_committed_without_allocating()
    {
        var time = new SavableFloat("playTime");
        var total = new SavableDouble("total");
        var stamp = new SavableLong("stamp");
        var kills = new SavableInt("kills");
        var n = 0;
        var bytes = SteadyAllocation.Bytes(() =>
        {
            n++;
            time.Value = n * 1.37f;
            total.Value = n * 1e17 / 3;
            stamp.Value = 1_700_000_000L + n;
            kills.Value = n;
            _t.Frame();
        }, times: 200);
        Assert.Equal(0, bytes);

        Assert.Equal((n * 1.37f).ToString("R", CultureInfo.InvariantCulture), _store.GetString("playTime"));
        Assert.Equal((n * 1e17 / 3).ToString("R", CultureInfo.InvariantCulture), _store.GetString("total"));
        Assert.Equal((1_700_000_000L + n).ToString(CultureInfo.InvariantCulture), _store.GetString("stamp"));
        Assert.Equal(n, _store.GetInt("kills"));
        Assert.Equal(n * 1.37f, new SavableFloat("playTime").Value);
        Assert.Equal(n * 1e17 / 3, new SavableDouble("total").Value);
    }

    [Theory]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(1.17549435E-38f)]
    [InlineData(123456.789f)]
    public void A_float_written_from_characters_reads_back_bit_for_bit(float value)
    {
        new SavableFloat("amount").Value = value;
        Assert.Equal(value.ToString("R", CultureInfo.InvariantCulture), _store.GetString("amount"));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(new SavableFloat("amount").Value));
    }
}
