using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.Utils;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// The period's countdown in the zones. When the period runs out it presses the zone's quit button itself (the scene
/// wires that button to leave the mode), once.
/// </summary>
public class ExpeditionsAvailabilityTimerWidget : Behaviour
{
    [Authored] public Text? timerText;
    [Authored] public Button? quitButton;

    public SavableLong startTime = null!;
    public bool isActive = true;
    private int _shownHours = int.MinValue;

    protected override void Awake() => startTime = new SavableLong(ExpeditionsPeriod.StartTimeKey, 0);

    protected override void Update() => UpdateTimer();

    public void UpdateTimer()
    {
        if (!isActive) return;
        var start = startTime.Value;
        if (start == 0) return;
        if (ExpeditionsPeriod.IsOver(start))
        {
            isActive = false;
            quitButton?.onClick.Invoke();
        }
        var hours = ExpeditionsPeriod.HoursLeftNow(start);
        if (hours == _shownHours || timerText is null) return;
        _shownHours = hours;
        timerText.text = TimeUtils.DaysHoursString(hours);
    }
}
