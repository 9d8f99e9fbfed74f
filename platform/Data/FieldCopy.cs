using System.Numerics;
using System.Reflection;

namespace Dornak.Platform;

/// <summary>
/// Copies one field of a common value type from an object to another of the same type, in place: reading it through
/// reflection would box it on every copy. Only whole values with no parts to remap take this way.
/// </summary>
internal abstract class FieldCopy
{
    /// <summary>The copy for a field of this type, or null when the field goes the general way.</summary>
    public static FieldCopy? For(FieldInfo field)
    {
        // A typed reference cannot be made to a static or read-only field.
        if (field.IsStatic || field.IsInitOnly) return null;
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
    private FieldCopy(FieldInfo field) => _path = [field];

    /// <summary><paramref name="to"/> is of the field's declaring type or one deriving from it, as <paramref name="from"/>.</summary>
    public abstract void Copy(object from, object to);

    /// <summary>Writes a value read from content; <typeparamref name="T"/> is the field's type exactly.</summary>
    public void Set<T>(object target, T value) => __refvalue(TypedReference.MakeTypedReference(target, _path), T) = value;

    private sealed class Typed<T>(FieldInfo field) : FieldCopy(field)
    {
        public override void Copy(object from, object to)
        {
            var source = TypedReference.MakeTypedReference(from, _path);
            var target = TypedReference.MakeTypedReference(to, _path);
            __refvalue(target, T) = __refvalue(source, T);
        }
    }
}
