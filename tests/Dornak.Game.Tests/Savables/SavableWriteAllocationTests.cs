/*
 * Installs a SQLite preference store in a temporary folder on the test engine, so that savable
 * assignments end in a real database. The allocation tests repeat a step that assigns new values
 * and runs a frame, so the measured bytes cover both the write and the commit. Each step raises a
 * counter, and the expected text is worked out from its final value, however many steps the helper
 * ran. The last test covers SetOften, which delays commits, against a plain assignment.
 */
using System.Globalization;
using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Savables;

/// <summary>Numbers and vectors assigned anew every frame (the play time, kill counters, the hero's place) reach the durable store without garbage, as the same texts.</summary>
public sealed class SavableWriteAllocationTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    /// <summary>
    /// A new name for each test instance keeps one test from reading another's database.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-savable-writes", Guid.NewGuid().ToString("N"));
    private readonly SqlitePreferenceStore _store;

    public SavableWriteAllocationTests() => _store = SqlitePreferenceStore.Install(_t.Engine, _dir);

    public void Dispose()
    {
        // The store is closed before its folder is deleted, since an open database file can block
        // the deletion. A folder that still cannot be removed does not fail the test.
        _store.Dispose();
        _t.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Changing_numbers_of_every_kind_are_written_and_committed_without_allocating()
    {
        // Created outside the measured step, so only assignments and frames are counted.
        var time = new SavableFloat("playTime");
        var total = new SavableDouble("total");
        var stamp = new SavableLong("stamp");
        var kills = new SavableInt("kills");
        var n = 0;
        var bytes = SteadyAllocation.Bytes(() =>
        {
            n++;
            time.Value = n * 1.37f;
            // Dividing by three gives doubles with many digits, so long texts are written too.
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
        // The bits are compared because -0 and 0 are equal as numbers, and a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(new SavableFloat("amount").Value));
    }

    // The saved form: {"x":..,"y":..,"z":..}, each number its shortest round-trip text, a non-finite one 0.
    private static string Saved(Vector3 v)
    {
        // JSON has no form for NaN or infinity, so (NaN, infinity, 3) is expected as x 0, y 0, z
        // 3.
        static string J(float f) => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "0";
        return "{\"x\":" + J(v.X) + ",\"y\":" + J(v.Y) + ",\"z\":" + J(v.Z) + "}";
    }

    public static TheoryData<float, float, float> Vectors() => new()
    {
        { 0f, 0f, 0f },
        { -0f, 1f, -1f },
        { 12.345678f, -0.0001f, 1e-30f },
        { float.MaxValue, float.MinValue, float.Epsilon },
        { float.NaN, float.PositiveInfinity, 3f },
        { -123456.79f, 7.5e12f, -9.99e-12f },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void The_saved_text_is_the_same_as_before_and_reads_back(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);
        new SavableVector3("lastPosition").Value = v;
        Assert.Equal(Saved(v), _store.GetString("lastPosition"));
        // A fresh instance reads the stored text, so a NaN that was saved as 0 comes back as 0.
        var back = new SavableVector3("lastPosition").Value;
        Assert.Equal(float.IsFinite(x) ? x : 0f, back.X);
        Assert.Equal(float.IsFinite(y) ? y : 0f, back.Y);
        Assert.Equal(float.IsFinite(z) ? z : 0f, back.Z);
    }

    [Fact]
    public void A_moving_place_is_written_and_committed_without_allocating()
    {
        var place = new SavableVector3("lastPosition");
        var n = 0;
        var bytes = SteadyAllocation.Bytes(() =>
        {
            n++;
            place.Value = new Vector3(n * 0.731f, 0.5f, -n * 1.37f);
            _t.Frame();
        }, times: 200);
        Assert.Equal(0, bytes);
        Assert.Equal(Saved(new Vector3(n * 0.731f, 0.5f, -n * 1.37f)), _store.GetString("lastPosition"));
    }

    [Fact]
    public void A_value_set_often_every_frame_commits_about_once_a_second_without_allocating_and_a_plain_write_commits_at_once()
    {
        var health = new SavableFloat("health");
        var n = 0;
        void Step()
        {
            n++;
            // The amount drops by 0.5 a step, so each call brings a new value.
            health.SetOften(1000 - n * 0.5f);
            _t.Frame();
        }
        Assert.Equal(0, SteadyAllocation.Bytes(Step, times: 180));

        // Three seconds of frames: three commits or four, not one a frame.
        var commits = _store.CommitCount;
        for (var i = 0; i < 180; i++) Step();
        // Whether a fourth commit falls inside the window depends on how far the current second
        // had run when counting began.
        Assert.InRange(_store.CommitCount - commits, 3, 4);
        // The value itself is current at once; only its commit waits.
        Assert.Equal(1000 - n * 0.5f, health.Value);

        // A plain assignment (a hit) is committed at the end of its frame.
        commits = _store.CommitCount;
        health.Value = 12.5f;
        _t.Frame();
        Assert.Equal(commits + 1, _store.CommitCount);

        // No frame follows, so this value is still uncommitted when the store is disposed, and
        // Dispose has to write it out. The reopened store must then give 13 and not 12.5.
        health.SetOften(13f);
        // The test class disposes this store again at the end, so a second call must do no harm.
        _store.Dispose();
        using var again = SqlitePreferenceStore.Install(_t.Engine, _dir);
        Assert.Equal(13f, new SavableFloat("health").Value);
    }
}
