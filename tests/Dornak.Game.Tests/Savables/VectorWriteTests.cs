/*
 * Saves vectors through SavableVector3 into a SQLite store in a temporary folder and compares the
 * stored text with one built separately by Saved. One test covers extreme and non-finite
 * components, the other a position that changes each frame and must allocate nothing.
 */
using System.Globalization;
using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Savables;

/// <summary>A persisted vector written anew (the hero's place) keeps the saved text exactly, without garbage.</summary>
public sealed class VectorWriteTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-vector-writes", Guid.NewGuid().ToString("N"));
    private readonly SqlitePreferenceStore _store;

    /// <summary>
    /// Field initialisers run before this body, so the engine and the folder name are ready when
    /// the store is installed.
    /// </summary>
    public VectorWriteTests() => _store = SqlitePreferenceStore.Install(_t.Engine, _dir);

    public void Dispose()
    {
        // Closed before the folder is deleted, since an open database file can block that.
        _store.Dispose();
        _t.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // The saved form: {"x":..,"y":..,"z":..}, each number its shortest round-trip text, a non-finite one 0.
    private static string Saved(Vector3 v)
    {
        static string J(float f) => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "0";
        return "{\"x\":" + J(v.X) + ",\"y\":" + J(v.Y) + ",\"z\":" + J(v.Z) + "}";
    }

    /// <summary>
    /// The rows cover negative zero, the largest and smallest floats, and NaN and infinity, which
    /// are saved as 0.
    /// </summary>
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
        // Read through a new instance, so the numbers come from the stored text and not from a
        // cache.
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
            // x and z change with each step, so no step repeats the last text.
            place.Value = new Vector3(n * 0.731f, 0.5f, -n * 1.37f);
            _t.Frame();
        }, times: 200);
        Assert.Equal(0, bytes);
        Assert.Equal(Saved(new Vector3(n * 0.731f, 0.5f, -n * 1.37f)), _store.GetString("lastPosition"));
    }
}
