using System.Globalization;
using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>How the stage's progress bar shows its count: lit or dimmed segments, a countdown, or one smooth fill.</summary>
public enum ProgressBarType
{
    Positive = 0,
    Negative = 1,
    Timer = 2,
    PositiveSmooth = 3,
    NegativeSmooth = 4,
}

/// <summary>
/// The stage HUD's progress bar: one segment per unit for the counted presentations, one filling segment for the
/// countdown and the smooth ones. Its text reads "current/max", or the time left for the countdown.
/// </summary>
public class WmProgressBar : Behaviour
{
    [Authored] public ProgressBarSegment? positiveSegmentPrefab;
    [Authored] public ProgressBarSegment? negativeSegmentPrefab;
    [Authored] public ProgressBarSegment? timerSegmentPrefab;
    [Authored] public Text? valueText;
    [Authored] public Transform? container;

    public ProgressBarType type;
    public int maxValue;
    public int currentValue;
    public readonly List<ProgressBarSegment> segments = new();

    public string ValueText => valueText?.text ?? "";

    public void Setup(ProgressBarType barType, int max)
    {
        for (var i = segments.Count - 1; i >= 0; i--)
            if (segments[i] is { IsAlive: true } s)
            {
                // Hidden at once; the object itself goes at the end of the frame.
                s.GameObject.SetActive(false);
                Destroy(s.GameObject);
            }
        segments.Clear();
        var counted = barType is ProgressBarType.Positive or ProgressBarType.Negative;
        var template = barType switch
        {
            ProgressBarType.Negative or ProgressBarType.NegativeSmooth => negativeSegmentPrefab,
            ProgressBarType.Timer => timerSegmentPrefab,
            _ => positiveSegmentPrefab,
        };
        var n = counted ? Math.Max(max, 0) : 1;
        if (template is not null)
            for (var i = 0; i < n; i++)
            {
                var s = Instantiate(template, container ?? Transform);
                if (!s.GameObject.ActiveSelf) s.GameObject.SetActive(true);
                if (barType == ProgressBarType.Positive) s.Deactivate();
                else if (barType == ProgressBarType.Negative) s.Activate();
                else s.Both();
                segments.Add(s);
            }
        maxValue = max;
        type = barType;
        currentValue = 0;
        WriteText();
    }

    /// <summary>Moves the count on by <paramref name="stepValue"/>; a <paramref name="fillValue"/> of −1 leaves the fill as it is.</summary>
    public void Step(int stepValue, float fillValue)
    {
        currentValue += stepValue;
        switch (type)
        {
            case ProgressBarType.Positive:
                if (currentValue - 1 is var lit && lit >= 0 && lit < segments.Count) segments[lit].Activate();
                break;
            case ProgressBarType.Negative:
                if (maxValue - currentValue is var dim && dim >= 0 && dim < segments.Count) segments[dim].Deactivate();
                break;
            default:
                if (!IsNoFill(fillValue) && segments.Count > 0) segments[0].Fill(fillValue);
                break;
        }
        WriteText();
    }

    /// <summary>Whether <paramref name="fill"/> is, within float tolerance, the "no fill" value −1.</summary>
    public static bool IsNoFill(float fill) =>
        MathF.Abs(fill + 1f) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(fill), 1f), 8f * float.Epsilon);

    // What the text was last written from: a fill step that leaves the count as it was (every hit on a survival base)
    // writes nothing, where making the same "current/max" again cost a string at every hit.
    private string? _written;
    private ProgressBarType _writtenType;
    private int _writtenCurrent, _writtenMax;

    private void WriteText()
    {
        if (valueText is null) return;
        if (_written is not null && ReferenceEquals(valueText.text, _written) && _writtenType == type && _writtenCurrent == currentValue && _writtenMax == maxValue) return;
        valueText.text = type == ProgressBarType.Timer ? TimerText(maxValue - currentValue) : CountText(currentValue, maxValue);
        _written = valueText.text;
        _writtenType = type;
        _writtenCurrent = currentValue;
        _writtenMax = maxValue;
    }

    public static string TimerText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);

    public static string CountText(int current, int max) =>
        current.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One piece of the progress bar: a lit and a dim look, and a fill that shrinks the lit part from the right.</summary>
public class ProgressBarSegment : Behaviour
{
    public const float FillSeconds = 1f;

    [Authored] public GameObject? activeState;
    [Authored] public GameObject? disabledState;

    /// <summary>Where the running fill started and ends, as the lit part's right-edge offset; none when no fill runs.</summary>
    private float _fromX, _toX, _elapsed;
    private bool _filling;

    public bool Filling => _filling;

    public void Activate()
    {
        Show(activeState, true);
        Show(disabledState, false);
    }

    public void Deactivate()
    {
        Show(activeState, false);
        Show(disabledState, true);
    }

    public void Both()
    {
        Show(activeState, true);
        Show(disabledState, true);
    }

    /// <summary>
    /// Animates the lit part to leave <paramref name="t"/> (0..1) of the width empty, over <see cref="FillSeconds"/> of
    /// game time; a fill still running is finished first.
    /// </summary>
    public void Fill(float t)
    {
        if (_filling) SetRight(_toX);
        if (LitRect is not { } rect) return;
        var parent = rect.ParentRectTransform;
        // Before its first layout the parent has no rectangle yet: its authored width stands in.
        var width = parent is null ? 0f : parent.rect.width > 0f ? parent.rect.width : parent.sizeDelta.X;
        _fromX = rect.offsetMax.X;
        _toX = -Math.Clamp(t, 0f, 1f) * width;
        _elapsed = 0f;
        _filling = true;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    public void Advance(float dt)
    {
        if (!_filling) return;
        _elapsed += dt;
        var k = Math.Clamp(_elapsed / FillSeconds, 0f, 1f);
        SetRight(_fromX + (_toX - _fromX) * k);
        if (k >= 1f) _filling = false;
    }

    /// <summary>The right edge of the lit part: 0 is full, minus the parent's width is empty.</summary>
    public float RightEdge => LitRect?.offsetMax.X ?? 0f;

    private RectTransform? LitRect => activeState?.GetComponent<RectTransform>();

    private void SetRight(float x)
    {
        if (LitRect is { } rect) rect.offsetMax = rect.offsetMax with { X = x };
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go is not null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
