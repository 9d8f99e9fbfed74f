using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The gacha reveal: a highlight runs round the cards, slowing down, and stops on the won card, which then comes
/// to the centre; the collect button takes the coins. Skipping the animation shows the won card at once.
/// Timed on unscaled time, so it plays the same paused or not.
/// </summary>
public class GachaWindow : AWindow
{
    [Authored] public List<GachaCard> cards = new();
    [Authored] public RectTransform? cardsRoot;
    [Authored] public GachaCard? winCard;
    [Authored] public RectTransform? center;
    [Authored] public RectTransform? rays;
    /// <summary>The closing text, faded in at the end.</summary>
    [Authored] public CanvasGroup? text;
    [Authored] public Button? complete;
    /// <summary>Milliseconds a step of the highlight grows by.</summary>
    [Authored] public int borderDelay = 20;
    /// <summary>Milliseconds between the last step and the won card.</summary>
    [Authored] public int stepDelay = 400;

    public int currentBorderDelay;
    public int currentStepDelay;
    public SavableBool? skipGachaAnimation;

    /// <summary>One change of the reveal: at <c>At</c> ms after its start, card <c>Card</c> lights or goes dark.</summary>
    public readonly record struct Step(int At, int Card, bool Lit);

    private List<Step> _steps = new();
    private int _next;
    private float _elapsedMs;
    private int _value = -1;
    private int _endMs;
    private bool _running;
    private Tween _spin;
    private Action<bool>? _onSkipChanged;

    /// <summary>The card that won, while a reveal is shown; -1 otherwise.</summary>
    public int Value => _value;
    public bool IsRevealed => !_running && _value >= 0;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<GachaWindow>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (skipGachaAnimation is not null && _onSkipChanged is not null) skipGachaAnimation.ValueChanged -= _onSkipChanged;
        if (ReferenceEquals(Service<GachaWindow>.Get(), this)) Service<GachaWindow>.Set(null);
    }

    /// <summary>Takes the trader's skip flag and follows it.</summary>
    public void SetupData(SavableBool skip)
    {
        if (ReferenceEquals(skipGachaAnimation, skip)) { SetupGachaAnimation(); return; }
        if (skipGachaAnimation is not null && _onSkipChanged is not null) skipGachaAnimation.ValueChanged -= _onSkipChanged;
        skipGachaAnimation = skip;
        _onSkipChanged = _ => SetupGachaAnimation();
        skip.ValueChanged += _onSkipChanged;
        SetupGachaAnimation();
    }

    public void SetupGachaAnimation()
    {
        var skip = skipGachaAnimation?.Value ?? false;
        currentBorderDelay = skip ? 0 : borderDelay;
        currentStepDelay = skip ? 0 : stepDelay;
    }

    /// <summary>
    /// The highlight's changes for a win on card <paramref name="value"/> of <paramref name="cardCount"/>: value + n² + 1
    /// steps, step i lighting card i mod n; every step but the last waits (i + 1) × the delay lit and as long dark.
    /// Returns the steps and the time the won card shows.
    /// </summary>
    public static (List<Step> steps, int end) Schedule(int value, int cardCount, int border, int step)
    {
        var steps = new List<Step>();
        var count = value + cardCount * cardCount + 1;
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            var card = i % cardCount;
            steps.Add(new Step(at, card, true));
            if (i == count - 1) break;
            at += (i + 1) * border;
            steps.Add(new Step(at, card, false));
            at += (i + 1) * border;
        }
        return (steps, at + step);
    }

    /// <summary>Runs the reveal of card <paramref name="value"/>; the collect button runs <paramref name="onGetReward"/> and closes.</summary>
    public void ShowGacha(int value, IReadOnlyList<string> getReward, Action onGetReward)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            cards[i].Label(i < getReward.Count ? getReward[i] : "");
            cards[i].Light(false);
        }
        winCard?.Label(value < getReward.Count ? getReward[value] : "");
        if (text is not null) text.SetActive(false);
        if (complete is not null)
        {
            complete.onClick.RemoveAllListeners();
            complete.onClick.AddListener(() =>
            {
                onGetReward();
                Close();
            });
            complete.interactable = false;
        }
        _spin.Kill();
        if (rays is not null)
            _spin = rays.Transform.DORotate(new Vector3(0, 0, 360), 5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        if (winCard is not null)
        {
            winCard.GameObject.SetActive(false);
            winCard.Transform.LocalScale = Vector3.One;
        }
        cardsRoot?.GameObject.SetActive(true);
        foreach (var c in cards) c.GameObject.SetActive(true);
        _value = value;
        (_steps, _endMs) = Schedule(value, Math.Max(1, cards.Count), currentBorderDelay, currentStepDelay);
        _next = 0;
        _elapsedMs = 0;
        _running = true;
        Open();
        Advance();
    }

    protected override void Update()
    {
        if (!_running) return;
        _elapsedMs += Engine.Current.Time.UnscaledDeltaTime * 1000f;
        Advance();
    }

    private void Advance()
    {
        while (_next < _steps.Count && _steps[_next].At <= _elapsedMs)
        {
            var s = _steps[_next++];
            if (s.Card < cards.Count) cards[s.Card].Light(s.Lit);
        }
        if (_next >= _steps.Count && _elapsedMs >= _endMs) Finish();
    }

    private void Finish()
    {
        _running = false;
        if (winCard is not null && _value >= 0 && _value < cards.Count)
        {
            winCard.Transform.LocalPosition = cards[_value].Transform.LocalPosition;
            winCard.GameObject.SetActive(true);
            winCard.Transform.DOScale(new Vector3(1.1f, 1.1f, 1f), 0.5f).SetUpdate(true);
            if (center is not null) winCard.Transform.DOLocalMove(center.Transform.LocalPosition, 0.5f).SetUpdate(true);
        }
        foreach (var c in cards) c.GameObject.SetActive(false);
        if (text is not null)
        {
            text.interactable = true;
            text.blocksRaycasts = true;
            Tweens.To(text, CanvasGroupAlpha.Instance, 1f, 0.5f).SetUpdate(true);
        }
        if (complete is not null) complete.interactable = true;
    }

    /// <summary>A reveal closed before it was collected stays saved with the trader: its gacha button shows it again.</summary>
    public override void Close()
    {
        base.Close();
        _spin.Kill();
        _running = false;
        _value = -1;
    }
}
