using System.Numerics;

namespace Dornak.Platform.Tweens;

public enum TweenAnimationKind
{
    Move,
    LocalMove,
    Scale,
    Rotate,
    LocalRotate,
    PunchPosition,
    PunchScale,
    PunchRotation,
    ShakePosition,
    ShakeScale,
    ShakeRotation,
}

/// <summary>
/// A tween of its own transform authored in scene data (a gate that opens, a buoy that bobs, an
/// attention pulse). It is made on the first frame, played at once when <see cref="autoPlay"/> is set,
/// and kept after it finishes so that it can be rewound and played again; it dies with its object.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    [Authored] public TweenAnimationKind kind = TweenAnimationKind.LocalMove;
    /// <summary>The end value: a position, scale or Euler angles; the punch or the shake strength.</summary>
    [Authored] public Vector3 endValue;
    [Authored] public float duration = 1;
    [Authored] public float delay;
    [Authored] public Ease ease = Ease.OutQuad;
    /// <summary>When it has keys, it replaces <see cref="ease"/>.</summary>
    [Authored] public AnimationCurve? curve;
    [Authored] public int loops = 1;
    [Authored] public LoopType loopType = LoopType.Restart;
    [Authored] public bool relative;
    [Authored] public RotateMode rotateMode = RotateMode.Fast;
    [Authored] public bool autoPlay = true;
    [Authored] public bool unscaled;
    [Authored] public bool speedBased;
    [Authored] public string id = "";
    [Authored] public int vibrato = 10;
    [Authored] public float elasticity = 1;
    [Authored] public float randomness = 90;

    private Tween _tween;

    /// <summary>The running tween (stale before the first frame and after <see cref="Kill"/>).</summary>
    public Tween Tween => _tween;

    protected internal override void Start()
    {
        if (!_tween.IsActive) Create(autoPlay);
    }

    private void Create(bool play)
    {
        var t = Transform;
        var tween = kind switch
        {
            TweenAnimationKind.Move => t.DOMove(endValue, duration),
            TweenAnimationKind.LocalMove => t.DOLocalMove(endValue, duration),
            TweenAnimationKind.Scale => t.DOScale(endValue, duration),
            TweenAnimationKind.Rotate => t.DORotate(endValue, duration, rotateMode),
            TweenAnimationKind.LocalRotate => t.DOLocalRotate(endValue, duration, rotateMode),
            TweenAnimationKind.PunchPosition => t.DOPunchPosition(endValue, duration, vibrato, elasticity),
            TweenAnimationKind.PunchScale => t.DOPunchScale(endValue, duration, vibrato, elasticity),
            TweenAnimationKind.PunchRotation => t.DOPunchRotation(endValue, duration, vibrato, elasticity),
            TweenAnimationKind.ShakePosition => t.DOShakePosition(duration, endValue, vibrato, randomness),
            TweenAnimationKind.ShakeScale => t.DOShakeScale(duration, endValue, vibrato, randomness),
            _ => t.DOShakeRotation(duration, endValue, vibrato, randomness),
        };
        if (kind < TweenAnimationKind.PunchPosition) tween.SetEase(ease);
        if (curve is { Length: > 0 }) tween.SetEase(curve);
        tween.SetLoops(loops, loopType).SetDelay(delay).SetRelative(relative).SetUpdate(unscaled)
            .SetSpeedBased(speedBased).SetAutoKill(false);
        if (!string.IsNullOrEmpty(id)) tween.SetId(id);
        if (!play) tween.Pause();
        _tween = tween;
    }

    /// <summary>Plays from where it is (makes the tween first if the first frame has not come yet).</summary>
    public void Play()
    {
        if (!_tween.IsActive) Create(play: true);
        else if (_tween.IsComplete) _tween.Restart();
        else _tween.Play();
    }

    public void Pause() => _tween.Pause();

    /// <summary>Back to the start, paused.</summary>
    public void Rewind()
    {
        if (!_tween.IsActive) Create(play: false);
        _tween.Rewind();
    }

    public void Restart()
    {
        if (!_tween.IsActive) Create(play: true);
        else _tween.Restart();
    }

    public void Complete() => _tween.Complete();
    public void Kill() => _tween.Kill();

    protected internal override void OnDestroy() => _tween.Kill();
}
