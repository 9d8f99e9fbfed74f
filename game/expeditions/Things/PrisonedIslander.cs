using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Particles;

namespace KorvelGames.Expeditions;

/// <summary>A captive islander: sad emojis every few seconds until freed, then a cheer with a happy emoji and a vanishing puff.</summary>
public class PrisonedIslander : Behaviour
{
    public static readonly int CheerTriggerHash = Animator.StringToHash("CheerTrigger");

    [Authored] public Animator? animator;
    [Authored] public AnimationApplyEvent? animationApply;
    [Authored] public List<MeshRenderer> renderers = new();
    [Authored] public ParticleSystem? disappearingFx;
    [Authored] public ParticleSystem? sadEmojiFx;
    [Authored] public ParticleSystem? happyEmojiFx;
    [Authored] public float emojiPeriod = 5f;
    [Authored] public float emojiPeriodDeviation = 1.5f;

    private float _currentPeriod;
    private float _timer;
    private bool _isDisappeared;
    private bool _timerStopped;
    private Action? _onApply;

    public bool IsDisappeared => _isDisappeared;
    public bool IsSad => !_timerStopped;
    public float CurrentPeriod => _currentPeriod;

    protected override void Awake()
    {
        _currentPeriod = DrawPeriod();
        _onApply = Disappear;
        if (animationApply is not null) animationApply.Reaction += _onApply;
    }

    protected override void OnDestroy()
    {
        if (animationApply is not null && _onApply is not null) animationApply.Reaction -= _onApply;
    }

    private float DrawPeriod() =>
        emojiPeriod - emojiPeriodDeviation + (float)Engine.Current.Random.NextDouble() * 2f * emojiPeriodDeviation;

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < _currentPeriod) return;
        _timer = 0;
        _currentPeriod = DrawPeriod();
        // Its own system only: with children the engine gathers them into a new array each time.
        sadEmojiFx?.Play(withChildren: false);
    }

    public void Cheer()
    {
        animator?.SetTrigger(CheerTriggerHash);
        happyEmojiFx?.Play();
        sadEmojiFx?.Clear();
        StopTimer();
    }

    /// <summary>The cheer animation's apply point: a puff, and the figure is gone.</summary>
    public void Disappear()
    {
        disappearingFx?.Play();
        SetRenderers(false);
        _isDisappeared = true;
        StopTimer();
    }

    public void ForceDisappear()
    {
        SetRenderers(false);
        _isDisappeared = true;
        StopTimer();
    }

    // A freed islander does no per-frame work.
    private void StopTimer()
    {
        _timerStopped = true;
        Enabled = false;
    }

    private void SetRenderers(bool on)
    {
        foreach (var r in renderers) if (r is not null) r.Enabled = on;
    }
}
