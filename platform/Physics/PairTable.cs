using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Dornak.Platform.Physics;

/// <summary>
/// Keeps the dynamics' table of possibly touching pairs about as large as the pairs it holds. The library makes it 16,384
/// slots and walks every slot each step to find the pairs it tests, while our scenes keep a few dozen pairs (a crowd
/// landing at once makes some hundreds for a while). So the table lives in a small array of ours and moves to the
/// library's big one (kept from the world's making) while many pairs are held, and back once they are gone.
/// The world solves in its repeatable order (see <see cref="PhysicsWorld"/>), which does not depend on where a pair sits
/// in the table: the bodies move the same to the bit whatever its size.
/// Nothing is made in a frame: both arrays are kept, and a move only copies the pairs over.
/// </summary>
internal sealed class PairTable
{
    /// <summary>Slots of the small array.</summary>
    internal const int SmallSlots = 1024;
    // The library grows a table that is half full, in the middle of a step. Moving at a quarter keeps it from that,
    // and moving back only at an eighth keeps a count near the line from moving every step.
    private const int MoveUpAt = SmallSlots / 4;
    private const int MoveDownBelow = SmallSlots / 8;

    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const string TableType = "Jitter2.Collision.PairHashSet, Jitter2";
    private static readonly FieldInfo? TableField = typeof(DynamicTree).GetField("potentialPairs", Inside);
    private static readonly FieldInfo? SlotsField = TableField?.FieldType.GetField("Slots", Inside);
    private static readonly bool Known = KnownLayout();

    private readonly object _table;
    private readonly Array _small;
    private readonly Array _large;
    private bool _broken;

    private PairTable(object table, Array large)
    {
        _table = table;
        _large = large;
        _small = Array.CreateInstance(large.GetType().GetElementType()!, SmallSlots);
        Fit();
    }

    /// <summary>The tree's table kept small, or nothing when this version of the library lays it out otherwise.</summary>
    internal static PairTable? For(DynamicTree tree)
    {
        if (!Known || TableField!.GetValue(tree) is not { } table) return null;
        return SlotsField!.GetValue(table) is Array { Length: > SmallSlots } large && Count(table) == 0 ? new PairTable(table, large) : null;
    }

    /// <summary>Slots a tree's step walks (tests).</summary>
    internal static int SlotsOf(DynamicTree tree) =>
        TableField?.GetValue(tree) is { } table && SlotsField?.GetValue(table) is Array slots ? slots.Length : 0;

    /// <summary>Times the pairs moved from one array to the other (tests).</summary>
    internal int Moves { get; private set; }

    /// <summary>Before a step, and after shapes joined the tree (each brings its pairs at once).</summary>
    internal void Fit()
    {
        if (_broken) return;
        var count = Count(_table);
        var slots = (Array)SlotsField!.GetValue(_table)!;
        if (ReferenceEquals(slots, _small))
        {
            if (count > MoveUpAt) Move(slots, _large);
        }
        else if (count < MoveDownBelow) Move(slots, _small);
    }

    private void Move(Array from, Array to)
    {
        var source = Pairs(from);
        // Each pair must sit where the library's own lookup finds it; otherwise this is not the hash we know.
        for (var i = 0; i < source.Length; i++)
        {
            if (source[i] != 0 && Find(source, source[i]) != i)
            {
                _broken = true;
                return;
            }
        }
        var target = Pairs(to);
        target.Clear();
        foreach (var pair in source)
            if (pair != 0) target[Find(target, pair)] = pair;
        SlotsField!.SetValue(_table, to);
        Moves++;
    }

    /// <summary>The library's open addressing: from the pair's hash onward, the first slot holding it or empty.</summary>
    private static int Find(Span<long> slots, long pair)
    {
        var mask = slots.Length - 1;
        var i = HashCode.Combine((int)pair, (int)(pair >> 32)) & mask;
        while (slots[i] != 0 && slots[i] != pair) i = (i + 1) & mask;
        return i;
    }

    private static Span<long> Pairs(Array slots) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);

    // A pair is one 8-byte id (the two shapes' node numbers side by side), 0 for an empty slot; the count is a field.
    private static bool KnownLayout()
    {
        if (SlotsField?.FieldType is not { IsArray: true } arrayType || arrayType.GetElementType() is not { IsValueType: true } pair) return false;
        if (Marshal.SizeOf(pair) != sizeof(long) || pair.GetField("ID", Inside)?.FieldType != typeof(long)) return false;
        return TableField!.FieldType.GetField("count", Inside)?.FieldType == typeof(int);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "count")]
    private static extern ref int CountOf([UnsafeAccessorType(TableType)] object table);

    private static int Count(object table) => CountOf(table);
}
