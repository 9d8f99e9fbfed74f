/*
 * Checks FieldCopy, which writes or copies one plain field in place, against reflection. Each test
 * gets a copy for a field through CopyFor, applies it to one object, sets the same value on a twin
 * with FieldInfo.SetValue, and compares the two through Bits, which lists the bytes of their
 * public fields. Dial, DeepDial and WideDial share base fields but differ after them, while
 * Stranger is unrelated and must be refused. The remaining tests cover boxed structs, fields that
 * get no copy, copies shared between types and allocation.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Data;

/// <summary>One field of each kind the in-place copy takes, with neighbours of other sizes around them.</summary>
public class Dial
{
    /// <summary>
    /// Not zero, so that a neighbouring write that is too wide or misplaced shows up as changed
    /// bytes.
    /// </summary>
    public byte before = 0x5A;
    public int count = 11;
    public float level = 0.5f;
    public bool open;
    public double total = 2.5;
    public long big = 7;
    public Vector2 spot = new(1, 2);
    public Vector3 offset = new(3, 4, 5);
    public Vector4 bounds = new(6, 7, 8, 9);
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    /// <summary>
    /// Also a kind of field that gets no copy: FieldCopy.For returns null for this short.
    /// </summary>
    public short after = 0x1234;
    /// <summary>
    /// Static, so it lies in no object and has no offset to write at.
    /// </summary>
    public static int made;
}

/// <summary>Adds fields of its own after the base's.</summary>
public sealed class DeepDial : Dial
{
    public byte notch = 3;
    public Vector3 drift = new(-1, -2, -3);
}

/// <summary>Another branch under the same base, laid out otherwise after it.</summary>
public sealed class WideDial : Dial
{
    public double width = 42;
}

/// <summary>Holds fields of the same types and names, but is not a dial.</summary>
public sealed class Stranger
{
    /// <summary>
    /// The names and types match those of Dial on purpose: a check by name or field type alone
    /// would let this object through. The values differ from Dial's, so a stray copy would be
    /// visible.
    /// </summary>
    public int count = 99;
    public float level = 99;
    public Vector3 offset = new(99, 99, 99);
    public Color tint = Color.Black;
}

public struct DialData
{
    public int count;
    public Vector3 offset;
    public bool open;
}

/// <summary>The in-place copy of plain values reaches a field by its offset: it must write exactly that field, of
/// every object that has it, and refuse any other object.</summary>
public class FieldCopyTests
{
    private static FieldInfo F(Type t, string name) => t.GetField(name, BindingFlags.Instance | BindingFlags.Public)!;

    /// <summary>
    /// FieldCopy.For returns null for a field it does not handle. Throwing here names that field at
    /// once, instead of failing later on a null copy.
    /// </summary>
    private static FieldCopy CopyFor(Type t, string name) => FieldCopy.For(F(t, name)) ?? throw new InvalidOperationException($"no copy for {name}");

    /// <summary>Every field's bytes, so -0, NaN payloads and neighbours count.</summary>
    private static string Bits(object o)
    {
        // Walks from the runtime type up to the last base before object. DeclaredOnly makes each
        // level list its own fields only, so a DeepDial gives notch and drift first and then
        // Dial's fields, none of them twice. Statics are left out.
        var parts = new List<string>();
        for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                parts.Add($"{f.Name}={Convert.ToHexString(BytesOf(f.GetValue(o)!))}");
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Must know the type of each public instance field that Bits meets. A field of a new type
    /// added to these classes ends in the ArgumentException until it has an arm here.
    /// </summary>
    private static byte[] BytesOf(object v) => v switch
    {
        byte b => [b],
        bool b => [b ? (byte)1 : (byte)0],
        short s => Raw(s),
        int i => Raw(i),
        float f => Raw(f),
        double d => Raw(d),
        long l => Raw(l),
        Vector2 x => Raw(x),
        Vector3 x => Raw(x),
        Vector4 x => Raw(x),
        Quaternion x => Raw(x),
        Color x => Raw(x),
        _ => throw new ArgumentException(v.GetType().Name),
    };

    /// <summary>
    /// Views the argument's own memory as bytes without converting it, so -0f gives other bytes
    /// than 0f although the two compare equal. ToArray copies them out before the argument goes
    /// away.
    /// </summary>
    private static byte[] Raw<T>(T v) where T : unmanaged => MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in v)).ToArray();

    /// <summary>A value for each field, unlike its default and with bits that compare loosely equal elsewhere.</summary>
    public static TheoryData<string, object> Values => new()
    {
        { "count", int.MinValue },
        { "level", -0f },
        { "level", BitConverter.Int32BitsToSingle(0x7FC0_1234) },
        { "open", true },
        { "total", double.Epsilon },
        { "big", long.MinValue + 1 },
        { "spot", new Vector2(-0f, float.MaxValue) },
        { "offset", new Vector3(1e-40f, -7, 8) },
        { "bounds", new Vector4(-1, -2, -3, -4) },
        { "turn", Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) },
        { "tint", new Color(0.1f, 0.2f, 0.3f, 0.4f) },
    };

    /// <summary>Writes a boxed value as the binder does, with the field's own type.</summary>
    private static void Set(FieldCopy copy, object target, object value)
    {
        // Each arm unboxes to a typed variable so that the type argument of copy.Set is inferred
        // as the field's type. Passing the boxed value straight on would infer object instead.
        switch (value)
        {
            case int x: copy.Set(target, x); break;
            case float x: copy.Set(target, x); break;
            case bool x: copy.Set(target, x); break;
            case double x: copy.Set(target, x); break;
            case long x: copy.Set(target, x); break;
            case Vector2 x: copy.Set(target, x); break;
            case Vector3 x: copy.Set(target, x); break;
            case Vector4 x: copy.Set(target, x); break;
            case Quaternion x: copy.Set(target, x); break;
            case Color x: copy.Set(target, x); break;
            default: throw new ArgumentException(value.GetType().Name);
        }
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Writing_and_copying_a_field_change_that_field_alone_as_reflection_does(string name, object value)
    {
        foreach (var type in new[] { typeof(Dial), typeof(DeepDial), typeof(WideDial) })
        {
            // The copy is asked for from Dial even when the object is a DeepDial or WideDial, so
            // the inherited field must be found in the deriving objects too.
            var copy = CopyFor(typeof(Dial), name);
            var written = Activator.CreateInstance(type)!;
            var twin = Activator.CreateInstance(type)!;
            Set(copy, written, value);
            F(typeof(Dial), name).SetValue(twin, value);
            Assert.Equal(Bits(twin), Bits(written));

            var to = Activator.CreateInstance(type)!;
            // The target is new, so apart from the copied field it holds the defaults, exactly
            // like the twin. That is why the same twin serves for both comparisons.
            copy.Copy(written, to);
            Assert.Equal(Bits(twin), Bits(to));
        }
    }

    [Theory]
    [InlineData(typeof(DeepDial), typeof(Dial), typeof(WideDial))]
    [InlineData(typeof(Dial), typeof(WideDial), typeof(DeepDial))]
    [InlineData(typeof(WideDial), typeof(DeepDial), typeof(Dial))]
    public void A_base_field_is_found_in_every_deriving_type_whichever_is_met_first(Type first, Type second, Type third)
    {
        var copy = CopyFor(typeof(Dial), "offset");
        var objects = new[] { Activator.CreateInstance(first)!, Activator.CreateInstance(second)!, Activator.CreateInstance(third)! };
        for (var i = 0; i < objects.Length; i++)
        {
            var twin = Activator.CreateInstance(objects[i].GetType())!;
            // A different value for each object, so a mix-up shows: (0.5, 0, 100), (1.5, -1, 101)
            // and (2.5, -2, 102).
            var v = new Vector3(i + 0.5f, -i, 100 + i);
            copy.Set(objects[i], v);
            F(typeof(Dial), "offset").SetValue(twin, v);
            Assert.Equal(Bits(twin), Bits(objects[i]));
        }
        // Across types: a deriving object to a base one and back.
        copy.Copy(objects[0], objects[1]);
        // The order matters: the object at 1 has already taken (0.5, 0, 100) from the object at 0,
        // which is only now overwritten with (2.5, -2, 102).
        copy.Copy(objects[2], objects[0]);
        Assert.Equal(new Vector3(0.5f, 0, 100), ((Dial)objects[1]).offset);
        Assert.Equal(new Vector3(2.5f, -2, 102), ((Dial)objects[0]).offset);
    }

    [Fact]
    public void A_field_of_a_deriving_type_is_refused_on_its_base()
    {
        var copy = CopyFor(typeof(DeepDial), "drift");
        var deep = new DeepDial();
        // Succeeds on an object that has the field, so the refusals below come from the plain Dial
        // and not from the copy itself.
        copy.Set(deep, Vector3.One);
        var plain = new Dial();
        var before = Bits(plain);
        Assert.Throws<ArgumentException>(() => copy.Set(plain, new Vector3(5, 5, 5)));
        Assert.Throws<ArgumentException>(() => copy.Copy(deep, plain));
        Assert.Equal(before, Bits(plain));
    }

    [Theory]
    [InlineData("count", false)]
    [InlineData("level", false)]
    [InlineData("offset", false)]
    [InlineData("tint", false)]
    [InlineData("offset", true)]
    public void An_object_without_the_field_is_refused_and_left_as_it_was(string name, bool measuredFirst)
    {
        var copy = CopyFor(typeof(Dial), name);
        // Keeps its default values throughout, even through the optional copy from another new
        // Dial, so it can be compared with a fresh one at the end.
        var dial = new Dial();
        // Refused whether or not the field's place was already worked out on an object that has it.
        if (measuredFirst) copy.Copy(new Dial(), dial);
        var stranger = new Stranger();
        var before = Bits(stranger);
        // Has exactly the field's type, which leaves the object as the only reason for refusing
        // the write.
        var value = F(typeof(Dial), name).GetValue(dial)!;
        Assert.Throws<ArgumentException>(() => Set(copy, stranger, value));
        Assert.Throws<ArgumentException>(() => copy.Copy(dial, stranger));
        // A stranger is refused as the source too, before anything reaches the dial.
        Assert.Throws<ArgumentException>(() => copy.Copy(stranger, dial));
        Assert.Equal(before, Bits(stranger));
        Assert.Equal(Bits(new Dial()), Bits(dial));
    }

    [Fact]
    public void A_value_of_another_type_or_no_object_is_refused()
    {
        var copy = CopyFor(typeof(Dial), "level");
        var dial = new Dial();
        // The literal sets the type argument: 2.0 gives double and 2 gives int. Neither is
        // converted to the float field, although C# itself would turn an int into a float.
        Assert.Throws<InvalidCastException>(() => copy.Set(dial, 2.0));
        Assert.Throws<InvalidCastException>(() => copy.Set(dial, 2));
        Assert.Throws<ArgumentNullException>(() => copy.Set<float>(null!, 2f));
        Assert.Throws<ArgumentNullException>(() => copy.Copy(dial, null!));
        Assert.Equal(0.5f, dial.level);
    }

    [Fact]
    public void A_boxed_struct_is_written_in_its_box()
    {
        // Held as object so that both writes reach the same box. The casts in the assertion unbox
        // it and read what was written there, while open keeps its true.
        object box = new DialData { count = 1, offset = Vector3.One, open = true };
        CopyFor(typeof(DialData), "offset").Set(box, new Vector3(7, 8, 9));
        CopyFor(typeof(DialData), "count").Set(box, -5);
        Assert.Equal((-5, new Vector3(7, 8, 9), true), (((DialData)box).count, ((DialData)box).offset, ((DialData)box).open));
    }

    [Fact]
    public void Read_only_and_static_fields_and_other_types_get_no_copy()
    {
        Assert.Null(FieldCopy.For(typeof(DialGauge).GetField(nameof(DialGauge.marks))!));
        Assert.Null(FieldCopy.For(typeof(DialGauge).GetField(nameof(DialGauge.mood))!));
        Assert.Null(FieldCopy.For(typeof(Dial).GetField(nameof(Dial.after))!));
        Assert.Null(FieldCopy.For(typeof(Dial).GetField(nameof(Dial.made))!));
    }

    [Fact]
    public void The_types_deriving_from_a_field_s_class_share_its_copy()
    {
        // The plan of each type leads to the same copy object for an inherited field, so one copy
        // has to serve objects of different layouts. The field drift is declared by DeepDial
        // itself and has a copy of its own.
        var shared = AuthoredFields.PlanOf(typeof(Dial)).FieldsByKey["offset"].Direct;
        Assert.NotNull(shared);
        Assert.Same(shared, AuthoredFields.PlanOf(typeof(DeepDial)).FieldsByKey["offset"].Direct);
        Assert.Same(shared, AuthoredFields.PlanOf(typeof(WideDial)).FieldsByKey["offset"].Direct);
        Assert.NotSame(shared, AuthoredFields.PlanOf(typeof(DeepDial)).FieldsByKey["drift"].Direct);
    }

    [Fact]
    public void Writing_and_copying_allocate_nothing_once_the_field_is_found()
    {
        var write = CopyFor(typeof(Dial), "offset");
        var copy = CopyFor(typeof(Dial), "tint");
        var a = new DeepDial();
        var b = new DeepDial();
        // One use of each copy before measuring, on the type measured, since finding the field may
        // allocate.
        write.Set(a, Vector3.One);
        copy.Copy(a, b);
        // Counts this thread only, so tests running on other threads do not disturb the
        // difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            write.Set(a, new Vector3(i, i, i));
            copy.Copy(a, b);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last round has i = 99, which proves that the measured loop really wrote.
        Assert.Equal(new Vector3(99, 99, 99), a.offset);
    }
}
