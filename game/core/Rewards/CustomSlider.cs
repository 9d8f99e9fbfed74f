/*
 * Shows a boolean as a knob at one end of a track plus an active or inactive image. A click only
 * raises OnClick; the owner decides what changes. State arrives as a plain bool or from a bound
 * SavableBool, whose ValueChanged drives UpdateState until another flag is bound or the slider is
 * destroyed.
 */
using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Rewards;

/// <summary>A two-state slide toggle; bound to a persisted flag it follows that flag for its whole life.</summary>
public class CustomSlider : Behaviour
{
    [Authored] public RectTransform? sliderRect;
    [Authored] public RectTransform? root;
    [Authored] public Image? active;
    [Authored] public Image? inactive;
    [Authored] public Button? button;
    public bool state;

    public event Action? OnClick;

    private SavableBool? _bound;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(() => OnClick?.Invoke());
    }

    public void SetState(bool state)
    {
        this.state = state;
        SetActive(state);
    }

    public void SetState(SavableBool state)
    {
        // Drops the earlier flag first, otherwise a rebound slider would follow both.
        if (_bound is not null) _bound.ValueChanged -= UpdateState;
        _bound = state;
        state.ValueChanged += UpdateState;
        // Subscribing reports only later assignments, so the current value is applied here.
        UpdateState(state.Value);
    }

    public void UpdateState(bool value)
    {
        state = value;
        SetActive(value);
    }

    public void SetActive(bool value)
    {
        if (sliderRect is not null && root is not null)
        {
            var half = TrackWidth(root) * 0.5f;
            // Offsets are symmetric about zero: a track 80 wide puts the knob at 40 for true and
            // -40 for false, with Y kept.
            sliderRect.anchoredPosition = new Vector2(value ? half : -half, sliderRect.anchoredPosition.Y);
        }
        if (active is not null) active.Enabled = value;
        if (inactive is not null) inactive.Enabled = !value;
    }

    protected override void OnDestroy()
    {
        if (_bound is not null) _bound.ValueChanged -= UpdateState;
    }

    // Before the first layout the rectangle is empty: the authored width is the track's width then.
    private static float TrackWidth(RectTransform track) => track.rect.width > 0f ? track.rect.width : track.sizeDelta.X;
}
