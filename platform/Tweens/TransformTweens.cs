/*
 * Shortcuts that start and control tweens on a transform. Each starter pairs the transform with
 * one of the shared TransformProperties and hands both to Tweens, which creates the tween and
 * returns it for further setup. The control methods at the end pass only the transform, so they
 * select tweens by target and not by property. Nothing is stored or checked here: durations,
 * counts and strengths go on as given.
 */
using System.Numerics;

namespace Dornak.Platform.Tweens;

/// <summary>Tweens of a transform. Each tween's target is the transform, so <c>transform.DOKill()</c> or
/// <see cref="Tweens.Kill(object, bool)"/> with the transform stops them all; a tween whose object is
/// destroyed stops by itself, without completing.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Drives all three coordinates, so running it together with DOMoveX on the same transform
    /// makes both write X, and the later write wins.
    /// </summary>
    public static Tween DOMove(this Transform t, Vector3 end, float duration) => Tweens.To(t, TransformProperties.Position, end, duration);
    /// <summary>
    /// Touches only X; it can be combined with DOMoveY and DOMoveZ, for example to give each axis
    /// its own duration or ease.
    /// </summary>
    public static Tween DOMoveX(this Transform t, float end, float duration) => Tweens.To(t, TransformProperties.PositionAxis[0], end, duration);
    public static Tween DOMoveY(this Transform t, float end, float duration) => Tweens.To(t, TransformProperties.PositionAxis[1], end, duration);
    public static Tween DOMoveZ(this Transform t, float end, float duration) => Tweens.To(t, TransformProperties.PositionAxis[2], end, duration);
    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) => Tweens.To(t, TransformProperties.LocalPosition, end, duration);
    /// <summary>
    /// Uses the local axis array; picking from PositionAxis instead would still compile but would
    /// move the transform in world space.
    /// </summary>
    public static Tween DOLocalMoveX(this Transform t, float end, float duration) => Tweens.To(t, TransformProperties.LocalPositionAxis[0], end, duration);
    public static Tween DOLocalMoveY(this Transform t, float end, float duration) => Tweens.To(t, TransformProperties.LocalPositionAxis[1], end, duration);
    public static Tween DOLocalMoveZ(this Transform t, float end, float duration) => Tweens.To(t, TransformProperties.LocalPositionAxis[2], end, duration);

    public static Tween DOScale(this Transform t, Vector3 end, float duration) => Tweens.To(t, TransformProperties.LocalScale, end, duration);
    /// <summary>
    /// Uniform scale: an end of 2 becomes (2, 2, 2), so a transform with unequal scales ends with
    /// equal ones.
    /// </summary>
    public static Tween DOScale(this Transform t, float end, float duration) => Tweens.To(t, TransformProperties.LocalScale, new Vector3(end), duration);

    /// <summary>Turns the world rotation to Euler angles (degrees).</summary>
    public static Tween DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Rotate(t, TransformProperties.Rotation, endEuler, duration, mode);
    /// <summary>
    /// Same as DORotate but relative to the parent, so the angles do not include the parent's own
    /// turn.
    /// </summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Rotate(t, TransformProperties.LocalRotation, endEuler, duration, mode);
    /// <summary>
    /// Takes the end as a quaternion and therefore has no RotateMode; use it when the target
    /// orientation is already computed and Euler angles would be a detour.
    /// </summary>
    public static Tween DORotateQuaternion(this Transform t, Quaternion end, float duration) => Tweens.Rotate(t, TransformProperties.Rotation, end, duration);
    public static Tween DOLocalRotateQuaternion(this Transform t, Quaternion end, float duration) => Tweens.Rotate(t, TransformProperties.LocalRotation, end, duration);

    /// <summary>
    /// Punches work on local values, so a child's punch is laid over its place under the parent and
    /// not over a world position.
    /// </summary>
    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Tweens.Punch(t, TransformProperties.LocalPosition, punch, duration, vibrato, elasticity);
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Tweens.Punch(t, TransformProperties.LocalScale, punch, duration, vibrato, elasticity);
    /// <summary>Punches the local rotation by Euler degrees.</summary>
    public static Tween DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Tweens.Punch(t, TransformProperties.LocalRotation, punch, duration, vibrato, elasticity);

    /// <summary>
    /// One strength for all axes: 1 becomes (1, 1, 1). Calling with only a duration picks this
    /// overload, because the Vector3 one has no default strength. Note that duration comes first
    /// here, while Tweens.Shake expects strength before duration.
    /// </summary>
    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Tweens.Shake(t, TransformProperties.LocalPosition, new Vector3(strength), duration, vibrato, randomness, fadeOut);
    /// <summary>
    /// Strength per axis; a zero component requests no shake along that axis, as in (1, 1, 0) for a
    /// shake in the XY plane.
    /// </summary>
    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Tweens.Shake(t, TransformProperties.LocalPosition, strength, duration, vibrato, randomness, fadeOut);
    /// <summary>
    /// Strength is in scale units, so the default of 1 is as large as a normal scale of 1; small
    /// values suit subtle effects.
    /// </summary>
    public static Tween DOShakeScale(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Tweens.Shake(t, TransformProperties.LocalScale, new Vector3(strength), duration, vibrato, randomness, fadeOut);
    public static Tween DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Tweens.Shake(t, TransformProperties.LocalScale, strength, duration, vibrato, randomness, fadeOut);
    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees.</summary>
    public static Tween DOShakeRotation(this Transform t, float duration, float strength = 90, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Tweens.Shake(t, TransformProperties.LocalRotation, new Vector3(strength), duration, vibrato, randomness, fadeOut);
    /// <summary>
    /// Per-axis strength in degrees. It has no default, unlike the float overload, whose 90
    /// reflects that the unit is degrees and not distance.
    /// </summary>
    public static Tween DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Tweens.Shake(t, TransformProperties.LocalRotation, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>
    /// End is a world position; numJumps splits the one duration between the hops, so more jumps do
    /// not lengthen the tween.
    /// </summary>
    public static Tween DOJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Tweens.Jump(t, TransformProperties.Position, end, jumpPower, numJumps, duration);
    /// <summary>
    /// End is relative to the parent, so the landing point follows a parent that moves during the
    /// jump.
    /// </summary>
    public static Tween DOLocalJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Tweens.Jump(t, TransformProperties.LocalPosition, end, jumpPower, numJumps, duration);

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
    /// <summary>
    /// Like the calls below, reaches each tween aimed at this transform, whether it moves, turns or
    /// scales it. To control just one, keep the Tween its starter returned.
    /// </summary>
    public static int DOComplete(this Transform t) => Tweens.Complete(t);
    public static int DORewind(this Transform t) => Tweens.Rewind(t);
    public static int DOPause(this Transform t) => Tweens.Pause(t);
    public static int DOPlay(this Transform t) => Tweens.Play(t);
    public static int DORestart(this Transform t) => Tweens.Restart(t);
}
