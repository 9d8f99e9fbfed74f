using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dornak.Platform;

/// <summary>
/// Copies one field of a common value type from an object to another of the same type, in place: reading it through
/// reflection would box it on every copy. Only whole values with no parts to remap take this way.
/// </summary>
/// <remarks>
/// The field is reached by its byte offset in the object's data, worked out once from the first object it is used on:
/// a typed reference made at every copy cost more than the copy itself. A field declared by a class sits at the same
/// offset in every object of that class and of the classes deriving from it, so the offset holds for all of them once
/// the object's type is known to be one of them. That check stays on every call, so a wrong object is refused rather
/// than written into at someone else's offset.
/// </remarks>
internal abstract class FieldCopy
{
    /// <summary>One copy for each field, shared by the plans of every type deriving from the one declaring it, so
    /// the field's place is worked out once rather than once for each of them.</summary>
    private static readonly ConcurrentDictionary<FieldInfo, FieldCopy?> Made = new();

    /// <summary>The copy for a field of this type, or null when the field goes the general way.</summary>
    public static FieldCopy? For(FieldInfo field) => Made.TryGetValue(field, out var made) ? made : Made.GetOrAdd(field, static f => Make(f));

    private static FieldCopy? Make(FieldInfo field)
    {
        // A read-only field is set only by its constructor; a static one is in no object.
        if (field.IsStatic || field.IsInitOnly || field.DeclaringType is null) return null;
        var t = field.FieldType;
        if (t == typeof(int)) return new Typed<int>(field);
        if (t == typeof(float)) return new Typed<float>(field);
        if (t == typeof(bool)) return new Typed<bool>(field);
        if (t == typeof(double)) return new Typed<double>(field);
        if (t == typeof(long)) return new Typed<long>(field);
        if (t == typeof(Vector2)) return new Typed<Vector2>(field);
        if (t == typeof(Vector3)) return new Typed<Vector3>(field);
        if (t == typeof(Vector4)) return new Typed<Vector4>(field);
        if (t == typeof(Quaternion)) return new Typed<Quaternion>(field);
        if (t == typeof(Color)) return new Typed<Color>(field);
        return null;
    }

    private readonly FieldInfo[] _path;
    private readonly Type _declaring;
    /// <summary>The last object type found to hold the field: the common case is one type over and over.</summary>
    private Type? _accepted;
    /// <summary>The field's byte offset from the start of an object's data; negative until first worked out.</summary>
    private nint _offset = -1;

    private FieldCopy(FieldInfo field)
    {
        _path = [field];
        _declaring = field.DeclaringType!;
    }

    /// <summary><paramref name="to"/> is of the field's declaring type or one deriving from it, as <paramref name="from"/>.</summary>
    public abstract void Copy(object from, object to);

    /// <summary>Writes a value read from content; <typeparamref name="T"/> is the field's type exactly.</summary>
    public void Set<T>(object target, T value)
    {
        if (this is not Typed<T>) throw new InvalidCastException($"{_path[0].Name} holds a {_path[0].FieldType.Name}, not a {typeof(T).Name}");
        FieldOf<T>(target) = value;
    }

    /// <summary>The field in <paramref name="target"/>, after checking that the object has it.</summary>
    private ref T FieldOf<T>(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (!ReferenceEquals(type, _accepted)) Accept(type);
        var offset = _offset;
        if (offset < 0) offset = Measure<T>(target);
        return ref Unsafe.As<byte, T>(ref Unsafe.AddByteOffset(ref Unsafe.As<RawData>(target).Data, offset));
    }

    private void Accept(Type type)
    {
        if (!_declaring.IsAssignableFrom(type))
            throw new ArgumentException($"a {type.Name} has no field {_declaring.Name}.{_path[0].Name}", "target");
        _accepted = type;
    }

    /// <summary>Once per field: where the field lies in an object known to hold it.</summary>
    private nint Measure<T>(object target)
    {
        ref var field = ref __refvalue(TypedReference.MakeTypedReference(target, _path), T);
        var offset = Unsafe.ByteOffset(ref Unsafe.As<RawData>(target).Data, ref Unsafe.As<T, byte>(ref field));
        _offset = offset;
        return offset;
    }

    /// <summary>The shape every object has after its header: its first byte of data, at offset zero.</summary>
    private sealed class RawData
    {
#pragma warning disable CS0649 // read through references only
        public byte Data;
#pragma warning restore CS0649
    }

    private sealed class Typed<T>(FieldInfo field) : FieldCopy(field)
    {
        public override void Copy(object from, object to)
        {
            ref var source = ref FieldOf<T>(from);
            FieldOf<T>(to) = source;
        }
    }
}
