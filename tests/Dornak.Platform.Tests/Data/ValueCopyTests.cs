using System.Numerics;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Data;

public class Gauge : Behaviour
{
    [Authored] public int count;
    [Authored] public float level;
    [Authored] public bool open;
    [Authored] public double total;
    [Authored] public long big;
    [Authored("at")] public Vector2 spot;
    [Authored] public Vector3 offset;
    [Authored] public Vector4 bounds;
    [Authored] public Quaternion turn = Quaternion.Identity;
    [Authored] public Color tint = Color.White;
}

/// <summary>A deriving type: the base's fields are copied too, and its own that go the general way.</summary>
public sealed class DialGauge : Gauge
{
    [Authored] public float needle;
    [Authored] public readonly int marks;
    [Authored] public Mood mood;
    [Authored] public byte notch;

    public DialGauge() { }
    public DialGauge(int marks) => this.marks = marks;
}

/// <summary>Copying numbers, vectors, rotations and colours writes them in place: no box for each value copied.</summary>
public class ValueCopyTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static void Fill(Gauge g)
    {
        g.count = -7;
        g.level = -0f;
        g.open = true;
        g.total = 1e300;
        g.big = long.MinValue;
        g.spot = new Vector2(1.5f, -2);
        g.offset = new Vector3(float.NaN, 3, 4);
        g.bounds = new Vector4(1, 2, 3, 4);
        g.turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        g.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
    }

    private static object[] Values(Gauge g) =>
        [g.count, BitConverter.SingleToInt32Bits(g.level), g.open, g.total, g.big, g.spot,
         BitConverter.SingleToInt32Bits(g.offset.X), g.offset.Y, g.offset.Z, g.bounds, g.turn, g.tint];

    [Fact]
    public void Copying_plain_values_allocates_nothing_and_copies_them_bit_for_bit()
    {
        var from = new GameObject("from").AddComponent<Gauge>();
        Fill(from);
        var to = new GameObject("to").AddComponent<Gauge>();
        var map = CloneMap.Rent();
        Instantiator.CopyFields(from, to, map);
        to.count = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Instantiator.CopyFields(from, to, map);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        CloneMap.Return(map);
        Assert.Equal(0, allocated);
        Assert.Equal(Values(from), Values(to));
    }

    [Fact]
    public void A_deriving_type_copies_its_base_fields_and_its_own_of_every_kind()
    {
        var from = new GameObject("from").AddComponent<DialGauge>();
        Fill(from);
        from.needle = 0.75f;
        from.mood = Mood.Cross;
        from.notch = 200;
        typeof(DialGauge).GetField(nameof(DialGauge.marks))!.SetValue(from, 12);

        var copy = GameObject.Instantiate(from.GameObject).GetComponent<DialGauge>()!;
        Assert.Equal(Values(from), Values(copy));
        Assert.Equal((0.75f, 12, Mood.Cross, (byte)200), (copy.needle, copy.marks, copy.mood, copy.notch));

        // The original is read, never written.
        copy.offset = Vector3.Zero;
        Assert.True(float.IsNaN(from.offset.X));
    }
}
