/*
 * Checks FieldCopy.Reference, the copy used for fields that hold references, through its Put, Get
 * and Copy. Slot fetches it for a named field, and the results are held against FieldInfo.SetValue
 * and GetValue on a twin object. Shelf and TallShelf show that a base field is reached in a
 * deriving object as well, while Drawer has like-named fields but no relation to them. Values of a
 * wrong type must be refused with the object unchanged.
 */
using System.Reflection;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Data;

public class Shelf
{
    public int width = 3;
    public string label = "shelf";
    public object? anything;
    public List<int>? sizes;
    public Shelf? next;
    public Action? onFull;
    /// <summary>
    /// Read-only, so FieldCopy.For gives null for it.
    /// </summary>
    public readonly string fixedLabel = "fixed";
}

public sealed class TallShelf : Shelf
{
    public string? top;
    public double height = 2;
}

/// <summary>
/// Shares the names and types of two Shelf fields without deriving from Shelf, so only a check of
/// the object's type can tell it apart.
/// </summary>
public sealed class Drawer
{
    public string label = "drawer";
    public object? anything;
}

/// <summary>A field holding a reference is read and written by its place in the object, as reflection would, and
/// neither a wrong object nor a value of the wrong type gets through.</summary>
public class FieldSlotTests
{
    /// <summary>
    /// The cast yields null both when the field has no copy and when its copy is not for
    /// references, such as one for an int. Both end in the exception with the field's name.
    /// </summary>
    private static FieldCopy.Reference Slot(Type t, string name) =>
        FieldCopy.For(t.GetField(name, BindingFlags.Instance | BindingFlags.Public)!) as FieldCopy.Reference ?? throw new InvalidOperationException(name);

    /// <summary>
    /// A summary for spotting changes in the other fields: lists count by length and the next shelf
    /// by label. Identity is checked separately with Assert.Same. For a plain Shelf the last two
    /// parts are empty.
    /// </summary>
    private static string Seen(Shelf s) => $"{s.width} {s.label} {s.anything} {s.sizes?.Count} {s.next?.label} {s.onFull is not null} {s.fixedLabel} {(s as TallShelf)?.top} {(s as TallShelf)?.height}";

    public static TheoryData<string, object?> Values => new()
    {
        { "label", "oak" },
        { "label", null },
        { "anything", 12 },
        { "anything", "text in an object field" },
        { "sizes", new List<int> { 1, 2 } },
        { "next", new TallShelf { label = "upper" } },
        { "onFull", (Action)(() => { }) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_put_read_and_copied_is_the_one_reflection_sees_and_nothing_else_changes(string name, object? value)
    {
        // Functions rather than objects, because each round needs three equal but separate
        // shelves: put, twin and to.
        foreach (var make in new Func<Shelf>[] { () => new Shelf(), () => new TallShelf { top = "t", height = 5 } })
        {
            var slot = Slot(typeof(Shelf), name);
            var info = typeof(Shelf).GetField(name)!;
            var put = make();
            var twin = make();
            slot.Put(put, value);
            info.SetValue(twin, value);
            // Same rather than Equal: even the boxed 12 must stay the very box that was put in.
            Assert.Same(value, info.GetValue(put));
            Assert.Same(value, slot.Get(put));
            Assert.Equal(Seen(twin), Seen(put));

            var to = make();
            slot.Copy(put, to);
            Assert.Same(value, info.GetValue(to));
            Assert.Equal(Seen(twin), Seen(to));
        }
    }

    [Fact]
    public void A_field_of_a_deriving_type_and_a_base_field_found_first_on_it()
    {
        var top = Slot(typeof(TallShelf), "top");
        var label = Slot(typeof(Shelf), "label");
        var tall = new TallShelf();
        // The base field is first used on the deriving type, then on the base, so a place found on
        // one must also hold for the other.
        label.Put(tall, "first on the deriving type");
        top.Put(tall, "high");
        var plain = new Shelf();
        label.Put(plain, "then on the base");
        Assert.Equal(("first on the deriving type", "high", 2.0), (tall.label, tall.top, tall.height));
        Assert.Equal("then on the base", plain.label);
        Assert.Throws<ArgumentException>(() => top.Put(plain, "nowhere"));
        Assert.Throws<ArgumentException>(() => top.Get(plain));
    }

    [Theory]
    [InlineData("label")]
    [InlineData("anything")]
    public void An_object_without_the_field_is_refused_and_left_as_it_was(string name)
    {
        var slot = Slot(typeof(Shelf), name);
        // Finds the field on a proper object first, so the refusals that follow cannot depend on
        // its place being unknown.
        slot.Put(new Shelf(), "found once");
        var drawer = new Drawer();
        Assert.Throws<ArgumentException>(() => slot.Put(drawer, "not here"));
        Assert.Throws<ArgumentException>(() => slot.Get(drawer));
        Assert.Throws<ArgumentException>(() => slot.Copy(new Shelf(), drawer));
        Assert.Throws<ArgumentException>(() => slot.Copy(drawer, new Shelf()));
        Assert.Equal(("drawer", null), (drawer.label, drawer.anything));
    }

    [Theory]
    [InlineData("label", 5)]
    [InlineData("sizes", "not a list")]
    [InlineData("next", "not a shelf")]
    [InlineData("onFull", "not a callback")]
    public void A_value_of_another_type_is_refused_as_reflection_refuses_it(string name, object value)
    {
        var slot = Slot(typeof(Shelf), name);
        var info = typeof(Shelf).GetField(name)!;
        var shelf = new Shelf();
        // Establishes that reflection refuses the value with the same exception and leaves the
        // shelf as it was, before the slot is tried.
        Assert.Throws<ArgumentException>(() => info.SetValue(shelf, value));
        var before = Seen(shelf);
        // Refused also after a value of a fitting type was put.
        object fitting = name switch { "label" => "fits", "sizes" => new List<int>(), "next" => new Shelf(), _ => (Action)(() => { }) };
        // Goes to a separate shelf, so the one under test still matches its earlier summary.
        slot.Put(new Shelf(), fitting);
        Assert.Throws<ArgumentException>(() => slot.Put(shelf, value));
        Assert.Equal(before, Seen(shelf));
    }

    [Fact]
    public void Read_only_fields_go_the_general_way()
    {
        Assert.Null(FieldCopy.For(typeof(Shelf).GetField(nameof(Shelf.fixedLabel))!));
        Assert.NotNull(AuthoredFields.PlanOf(typeof(Shelf)).FieldsByKey[nameof(Shelf.label)].Slot);
    }

    [Fact]
    public void Reading_writing_and_copying_allocate_nothing_once_the_field_is_found()
    {
        var slot = Slot(typeof(Shelf), "next");
        var a = new TallShelf();
        var b = new TallShelf();
        var value = new Shelf();
        // Put and Copy run once before the count starts, and leave the same shelf in both objects.
        slot.Put(a, value);
        slot.Copy(a, b);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Hands the reference round from b to a and back to b, so value must still be there
            // after 100 rounds.
            slot.Put(a, slot.Get(b));
            slot.Copy(a, b);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(value, b.next);
    }
}
