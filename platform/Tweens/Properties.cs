/*
 * Lets tween code read and write differently typed values through one shape, a Vector4 plus an
 * untyped target. ITweenProperty is that shape; the generic base classes convert between it and a
 * typed GetValue and SetValue, so a concrete property only supplies those two. TransformProperties
 * holds the shared instances for a transform's position, scale and rotation, whole or by axis. The
 * instances keep no target or progress, which is why one can serve many tweens at once; the target
 * is passed into each call.
 */
using System.Numerics;

namespace Dornak.Platform.Tweens;

/// <summary>What kind of value a property carries (in the x, y, z, w of a <see cref="Vector4"/>).</summary>
public enum TweenValueType
{
    /// <summary>
    /// Up to Color the number equals the count of components used; Rotation breaks that pattern,
    /// since it is 5 but uses four.
    /// </summary>
    Float = 1,
    Vector2 = 2,
    Vector3 = 3,
    Color = 4,
    /// <summary>A rotation, carried as a quaternion (x, y, z, w).</summary>
    Rotation = 5,
}

/// <summary>
/// A value a tween drives on a target: one stateless instance per kind of value (usually a static
/// singleton), so starting a tween allocates nothing. Derive from <see cref="FloatProperty{T}"/>,
/// <see cref="Vector2Property{T}"/>, <see cref="Vector3Property{T}"/> or <see cref="ColorProperty{T}"/>
/// to add targets (UI elements, audio volume...) and start them with <see cref="Tweens.To{TTarget}(TTarget, FloatProperty{TTarget}, float, float)"/>.
/// </summary>
public interface ITweenProperty
{
    TweenValueType ValueType { get; }
    /// <summary>
    /// The target must be of the type the property was written for; the base classes cast it, and
    /// another type throws InvalidCastException.
    /// </summary>
    Vector4 Get(object target);
    void Set(object target, Vector4 value);
    /// <summary>False once the target is gone (a destroyed object): the tween is then killed without completing.</summary>
    bool IsValid(object target);
}

/// <summary>
/// The class constraint means a target passed as object is a reference, so no boxing occurs and Set
/// changes the caller's own instance.
/// </summary>
public abstract class TweenProperty<T> : ITweenProperty where T : class
{
    public abstract TweenValueType ValueType { get; }
    public abstract Vector4 Get(object target);
    public abstract void Set(object target, Vector4 value);
    /// <summary>
    /// Only engine objects can report being destroyed; a target of another type counts as valid for
    /// good unless a subclass overrides this.
    /// </summary>
    public virtual bool IsValid(object target) => target is not EngineObject eo || eo.IsAlive;
}

public abstract class FloatProperty<T> : TweenProperty<T> where T : class
{
    public sealed override TweenValueType ValueType => TweenValueType.Float;
    public abstract float GetValue(T target);
    public abstract void SetValue(T target, float value);
    /// <summary>
    /// Sealed, like its counterparts below, so the packing into components cannot drift apart from
    /// the unpacking in Set. Unused components are 0.
    /// </summary>
    public sealed override Vector4 Get(object target) => new(GetValue((T)target), 0, 0, 0);
    /// <summary>
    /// Reads X alone; whatever the other components hold is ignored.
    /// </summary>
    public sealed override void Set(object target, Vector4 value) => SetValue((T)target, value.X);
}

public abstract class Vector2Property<T> : TweenProperty<T> where T : class
{
    public sealed override TweenValueType ValueType => TweenValueType.Vector2;
    public abstract Vector2 GetValue(T target);
    public abstract void SetValue(T target, Vector2 value);
    public sealed override Vector4 Get(object target) { var v = GetValue((T)target); return new(v.X, v.Y, 0, 0); }
    public sealed override void Set(object target, Vector4 value) => SetValue((T)target, new Vector2(value.X, value.Y));
}

public abstract class Vector3Property<T> : TweenProperty<T> where T : class
{
    public sealed override TweenValueType ValueType => TweenValueType.Vector3;
    public abstract Vector3 GetValue(T target);
    public abstract void SetValue(T target, Vector3 value);
    public sealed override Vector4 Get(object target) => new(GetValue((T)target), 0);
    public sealed override void Set(object target, Vector4 value) => SetValue((T)target, new Vector3(value.X, value.Y, value.Z));
}

public abstract class ColorProperty<T> : TweenProperty<T> where T : class
{
    public sealed override TweenValueType ValueType => TweenValueType.Color;
    public abstract Color GetValue(T target);
    public abstract void SetValue(T target, Color value);
    /// <summary>
    /// Alpha travels in W, so a fade is part of the same value as the colour.
    /// </summary>
    public sealed override Vector4 Get(object target) { var c = GetValue((T)target); return new(c.R, c.G, c.B, c.A); }
    public sealed override void Set(object target, Vector4 value) => SetValue((T)target, new Color(value.X, value.Y, value.Z, value.W));
}

public abstract class RotationProperty<T> : TweenProperty<T> where T : class
{
    public sealed override TweenValueType ValueType => TweenValueType.Rotation;
    public abstract Quaternion GetValue(T target);
    public abstract void SetValue(T target, Quaternion value);
    public sealed override Vector4 Get(object target) { var q = GetValue((T)target); return new(q.X, q.Y, q.Z, q.W); }
    /// <summary>
    /// Mixing quaternions component by component shortens them, and a rotation needs unit length.
    /// Halfway between (0, 0, 0, 1) and (0, 1, 0, 0) lies (0, 0.5, 0, 0.5), of length 0.707;
    /// normalizing gives (0, 0.707, 0, 0.707), a 90-degree turn about Y. An all-zero value has no
    /// direction and would become NaN.
    /// </summary>
    public sealed override void Set(object target, Vector4 value) => SetValue((T)target, Quaternion.Normalize(new Quaternion(value.X, value.Y, value.Z, value.W)));
}

/// <summary>The transform's values tweens drive.</summary>
public static class TransformProperties
{
    /// <summary>
    /// Shared singletons: starting a tween passes one of these instead of creating a property
    /// object.
    /// </summary>
    public static readonly Vector3Property<Transform> Position = new PositionP();
    public static readonly Vector3Property<Transform> LocalPosition = new LocalPositionP();
    public static readonly Vector3Property<Transform> LocalScale = new LocalScaleP();
    public static readonly RotationProperty<Transform> Rotation = new RotationP();
    public static readonly RotationProperty<Transform> LocalRotation = new LocalRotationP();
    /// <summary>
    /// Indexed 0 for X, 1 for Y, 2 for Z; the order must match the axis number given to each
    /// instance, because the DOMoveX, DOMoveY and DOMoveZ shortcuts pick by index.
    /// </summary>
    public static readonly FloatProperty<Transform>[] PositionAxis = [new PositionAxisP(0), new PositionAxisP(1), new PositionAxisP(2)];
    public static readonly FloatProperty<Transform>[] LocalPositionAxis = [new LocalAxisP(0), new LocalAxisP(1), new LocalAxisP(2)];

    private sealed class PositionP : Vector3Property<Transform>
    {
        public override Vector3 GetValue(Transform t) => t.Position;
        public override void SetValue(Transform t, Vector3 v) => t.Position = v;
    }

    private sealed class LocalPositionP : Vector3Property<Transform>
    {
        public override Vector3 GetValue(Transform t) => t.LocalPosition;
        public override void SetValue(Transform t, Vector3 v) => t.LocalPosition = v;
    }

    private sealed class LocalScaleP : Vector3Property<Transform>
    {
        public override Vector3 GetValue(Transform t) => t.LocalScale;
        public override void SetValue(Transform t, Vector3 v) => t.LocalScale = v;
    }

    private sealed class RotationP : RotationProperty<Transform>
    {
        public override Quaternion GetValue(Transform t) => t.Rotation;
        public override void SetValue(Transform t, Quaternion q) => t.Rotation = q;
    }

    private sealed class LocalRotationP : RotationProperty<Transform>
    {
        public override Quaternion GetValue(Transform t) => t.LocalRotation;
        public override void SetValue(Transform t, Quaternion q) => t.LocalRotation = q;
    }

    /// <summary>
    /// Drives one world coordinate as a plain float, leaving the other two to whoever else moves
    /// the transform.
    /// </summary>
    private sealed class PositionAxisP(int axis) : FloatProperty<Transform>
    {
        public override float GetValue(Transform t) => Axis(t.Position, axis);
        /// <summary>
        /// Reads the position afresh on each write, so tweens on X and Y can run side by side
        /// without undoing each other. With (1, 2, 3), axis 1 and value 5, the result is (1, 5, 3).
        /// </summary>
        public override void SetValue(Transform t, float v) => t.Position = WithAxis(t.Position, axis, v);
    }

    /// <summary>
    /// The same read-change-write as PositionAxisP, on the position relative to the parent.
    /// </summary>
    private sealed class LocalAxisP(int axis) : FloatProperty<Transform>
    {
        public override float GetValue(Transform t) => Axis(t.LocalPosition, axis);
        public override void SetValue(Transform t, float v) => t.LocalPosition = WithAxis(t.LocalPosition, axis, v);
    }

    /// <summary>
    /// Any index other than 0 or 1 means Z, as in WithAxis, so reading and writing agree.
    /// </summary>
    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Vector3 is a struct passed by value, so this edits a copy; the caller must assign the result
    /// back for it to take effect.
    /// </summary>
    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
