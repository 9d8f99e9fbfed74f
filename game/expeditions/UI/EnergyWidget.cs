/*
 * Draws an EnergyRestorer's state into a bar, two texts and a timer panel. Start measures the bar,
 * looks the restorer up and subscribes UpdateWholeView to its Updated event; OnDestroy undoes
 * that. Between events, Update calls only UpdateTimerView, which shares _shownSeconds with the
 * full redraw to skip repeated text writes. With no restorer found, the widget stays as authored.
 */
using System.Globalization;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.Utils;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// The expedition energy bar: full, it shows the amount alone; restoring, "held/maximum", the increment and the time
/// to it. It redraws when the restorer says the energy changed, and only the countdown per frame while restoring,
/// and that only when its second turns.
/// </summary>
public class EnergyWidget : Behaviour
{
    [Authored] public RectTransform? progressHandler;
    [Authored] public Text? valueText;
    [Authored] public GameObject? timerPanel;
    [Authored] public Text? incrementValueText;
    [Authored] public Text? timerText;
    [Authored] public Color defaultTextColor = Color.White;
    [Authored] public Color fullTextColor = Color.White;

    public EnergyRestorer? restorer;
    /// <summary>
    /// The bar's width at Start, taken as 100%; SetWidth scales from it, not from the current
    /// width, so successive shares don't compound.
    /// </summary>
    private float _width;
    private int _shownSeconds = int.MinValue;
    /// <summary>
    /// Stays null until Start subscribes, which tells OnDestroy whether there is a handler to
    /// remove.
    /// </summary>
    private Action? _onUpdated;

    protected override void Start()
    {
        if (progressHandler is not null) _width = progressHandler.sizeDelta.X;
        restorer = Service<EnergyRestorer>.Get();
        if (restorer is null) return;
        restorer.Updated += _onUpdated ??= UpdateWholeView;
        UpdateWholeView();
    }

    protected override void OnDestroy()
    {
        if (restorer is not null && _onUpdated is not null) restorer.Updated -= _onUpdated;
    }

    protected override void Update()
    {
        if (restorer is { IsRestoring: true }) UpdateTimerView();
    }

    public void UpdateWholeView()
    {
        if (restorer is null || !restorer.IsValid) return;
        var current = restorer.CurrentValue;
        // Not restoring counts as full, whatever the amount: the bar is filled without comparing
        // it to the maximum.
        if (!restorer.IsRestoring)
        {
            SetWidth(1f);
            SetValue(current.ToString(CultureInfo.InvariantCulture), fullTextColor);
            timerPanel?.SetActive(false);
            return;
        }
        // The cast avoids integer division: 30 of 120 gives 0.25. Energy above the maximum stops
        // at 1, and a maximum of 0 gives an empty bar.
        SetWidth(restorer.MaxValue > 0 ? Math.Clamp((float)current / restorer.MaxValue, 0f, 1f) : 0f);
        SetValue(current.ToString(CultureInfo.InvariantCulture) + "/" + restorer.MaxValue.ToString(CultureInfo.InvariantCulture), defaultTextColor);
        timerPanel?.SetActive(true);
        if (incrementValueText is not null) incrementValueText.text = "+" + restorer.IncrementValue.ToString(CultureInfo.InvariantCulture);
        // Forgets the last second shown, so the call below writes the text even if the time left
        // is unchanged.
        _shownSeconds = int.MinValue;
        UpdateTimerView();
    }

    public void UpdateTimerView()
    {
        if (restorer is null || timerText is null) return;
        var left = restorer.SecondsToRestoreLeft;
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        // A negative remainder reads "00m 00s"; 125 reads "02m 05s".
        timerText.text = TimeUtils.MinutesSecondsString(Math.Max(0, left));
    }

    private void SetWidth(float share)
    {
        if (progressHandler is null) return;
        progressHandler.sizeDelta = progressHandler.sizeDelta with { X = _width * share };
    }

    private void SetValue(string text, Color color)
    {
        if (valueText is null) return;
        valueText.text = text;
        valueText.color = color;
    }
}
