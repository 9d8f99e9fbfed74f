/*
 * Draws the pilot's task chain and turns button presses into task payments or timer skips. Open
 * binds the window to the living pilot once and switches on a ticker, which redraws when the state
 * behind the texts has changed. When a timer ends, OnTimerEnded reveals a map piece at the preview
 * point and shows the reward window. CloseRewardWindow then sends the piece home, reports the
 * finished task and, after the last one, starts the wait for the preview.
 */
using System.Globalization;
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.Utils;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>
/// The saved pilot's window: the current task and its coloured price, or the running timer with its bar and the
/// crystals that skip it; each finished task flies a piece into its map, and after the last one the preview opens.
/// </summary>
public class SavedPilotWindow : AWindow
{
    /// <summary>
    /// Counted in frames, so about one check a second at 60 frames a second.
    /// </summary>
    private const int RefreshEveryFrames = 60;

    [Authored] public List<PilotWidgetLink> widgetLinks = new();
    [Authored] public Text? descriptionText;
    [Authored] public Text? remainingText;
    [Authored] public Scrollbar? remainingBar;
    [Authored] public Text? costText;
    [Authored] public Text? confirmText;
    [Authored] public Button? confirmButton;
    [Authored] public GameObject? rewardWindow;
    [Authored] public RectTransform? elementPreviewPoint;
    [Authored] public Button? closeRewardWindowButton;

    public SavedPilot? pilot;
    /// <summary>
    /// UTC seconds of the last accepted press; both the click guard and the button's enabled state
    /// are measured from it.
    /// </summary>
    public long confirmClickTime;
    /// <summary>
    /// The piece waiting at the preview point, or null. Its saved position and sibling index belong
    /// to it and are replaced together with it.
    /// </summary>
    private RectTransform? _piece;
    private Vector2 _pieceHome;
    private int _pieceSibling;
    private Tween _pieceTween;
    private WindowTicker? _ticker;
    private Action? _onStarted;
    private Action? _onEnded;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SavedPilotWindow>.Set(this);
        confirmButton?.onClick.AddListener(OnClick);
        // Hides the reward window at creation; with no pilot bound yet, this call reports nothing.
        CloseRewardWindow();
        closeRewardWindowButton?.onClick.AddListener(CloseRewardWindow);
        _ticker = WindowTicker.On(GameObject, RefreshEveryFrames, RefreshIfChanged);
    }

    public override void Open()
    {
        base.Open();
        // Subscribing happens only while no pilot is bound, so reopening the window does not add
        // the handlers twice.
        if (pilot is null && Service<SavedPilot>.Get() is { IsAlive: true } saved)
        {
            pilot = saved;
            // The delegates are kept in fields so that OnDestroy removes the very ones added here.
            saved.TimerStarted += _onStarted ??= RefreshView;
            saved.TimerEnded += _onEnded ??= OnTimerEnded;
        }
        if (_ticker is not null) _ticker.Enabled = true;
        RefreshView();
    }

    public override void Close()
    {
        base.Close();
        // Only the ticker stops. The pilot's events stay subscribed, so a task ending while the
        // window is closed still prepares its piece and reward.
        if (_ticker is not null) _ticker.Enabled = false;
    }

    private static long Now => FloatExtension.UtcNowSeconds();

    // What the shown texts depend on; the periodic refresh writes them again only when it changed.
    private (int Index, bool Running, int Left, bool PressedAgo, float Held) _shown = (-1, false, -1, false, float.NaN);

    private void RefreshIfChanged()
    {
        if (pilot is not { IsAlive: true } p) return;
        // An expired timer is settled before the comparison, so the state compared below is
        // already the new one.
        if (p.IsProcessingTimer && p.TimeRemaining <= 0) p.CheckTimer();
        if (ShownState(p) != _shown) RefreshView();
    }

    /// <summary>
    /// Gathers the values that decide the texts and the button. The wallet part weights each priced
    /// resource by its place, so holding 5 and 3 gives 5 + 6 = 11, while 3 and 5 gives 3 + 10 = 13.
    /// </summary>
    private (int, bool, int, bool, float) ShownState(SavedPilot p)
    {
        var wallet = ResourcesData.Current;
        var running = p.IsProcessingTimer;
        var priced = running ? p.minuteSkipCost : p.CurrentTask?.Cost;
        var held = 0f;
        if (wallet is not null && priced is not null)
        {
            var k = 1f;
            foreach (var (type, _) in priced.resources) held += wallet[type] * k++;
        }
        // The pressed-ago flag turns true once a second has passed since the press, and that
        // change alone makes the ticker redraw and enable the button again.
        return (p.CurrentTaskIndex, running, running ? p.TimeRemaining : 0, TimeUtils.SecondsBetween(confirmClickTime, Now) > 0, held);
    }

    public override void RefreshView()
    {
        if (pilot is not { IsAlive: true } p) return;
        _shown = ShownState(p);
        var wallet = ResourcesData.Current;
        var pressedAgo = TimeUtils.SecondsBetween(confirmClickTime, Now) > 0;
        if (p.IsTasksCompleted)
        {
            // A bar value below zero hides the bar.
            Show(PilotTexts.L("pilot_ready"), "", PilotTexts.L("pilot_give"), "", bar: -1, pressable: false);
            return;
        }
        if (p.IsProcessingTimer)
        {
            var left = p.TimeRemaining;
            var skip = p.SkipCost;
            // At least 1, so a task without duration cannot divide by zero.
            var total = Math.Max(1, p.OverallTime);
            // The bar shows the elapsed share: 600 seconds overall with 150 left gives 450 / 600 =
            // 0.75.
            Show(PilotTexts.L("pilot_working"),
                wallet is null ? skip.ToString() : skip.ToColoredCost(wallet, true, false), PilotTexts.L("pilot_skip"),
                TimeUtils.HoursMinutesString(left), (total - left) / (float)total, pressedAgo && wallet is not null && wallet >= skip);
            // Checked after drawing: if this raises TimerEnded, OnTimerEnded redraws from inside
            // the call, and the return keeps the old timer view from overwriting it.
            p.CheckTimer();
            return;
        }
        // Relies on the chain having a current task whenever it is neither completed nor timing.
        var task = p.CurrentTask!;
        Show(task.Description, wallet is null ? task.Cost.ToString() : task.Cost.ToColoredCost(wallet, true, false), PilotTexts.L("pilot_give"), "", -1,
            pressedAgo && wallet is not null && wallet >= task.Cost);
    }

    private void Show(string description, string cost, string confirm, string remaining, float bar, bool pressable)
    {
        if (descriptionText is not null) descriptionText.text = description;
        if (costText is not null) costText.text = cost;
        if (confirmText is not null) confirmText.text = confirm;
        if (remainingText is not null) remainingText.text = remaining;
        if (remainingBar is not null)
        {
            remainingBar.GameObject.SetActive(bar >= 0);
            if (bar >= 0) remainingBar.size = bar;
        }
        if (confirmButton is not null) confirmButton.interactable = pressable;
    }

    public void OnClick()
    {
        if (pilot is not { IsAlive: true } p) return;
        // At most one press a second: a double tap pays once.
        if (TimeUtils.SecondsBetween(confirmClickTime, Now) <= 0) return;
        confirmClickTime = Now;
        // Read before the action, because ending a task moves the index on.
        var index = p.CurrentTaskIndex.ToString(CultureInfo.InvariantCulture);
        if (p.IsProcessingTimer)
        {
            VardelosAnalytics.Report("Expeditions", "Pilot", "Task Skipped", index);
            p.SkipTimer();
        }
        else
        {
            VardelosAnalytics.Report("Expeditions", "Pilot", "Task Started", index);
            p.ConfirmTask();
        }
        // The press time was just set, so this redraw also disables the button.
        RefreshView();
    }

    public void OnTimerEnded()
    {
        if (pilot is not { IsAlive: true } p) return;
        // The chain has already moved on when the event arrives: an index of 3 means task 2 has
        // finished.
        var finished = p.CurrentTaskIndex - 1;
        // There is room for one waiting piece, so the previous one goes home before its saved
        // place is overwritten.
        ReturnPiece();
        var link = widgetLinks.Find(l => l.tasksIndexes.Contains(finished));
        // Without a link, or with its map already complete, no piece moves, but the reward window
        // still opens.
        if (link?.progressWidget?.IncreaseProgress() is { } piece && piece.GetComponent<RectTransform>() is { } rect)
        {
            // Home position and sibling index are saved before both are changed.
            _piece = rect;
            _pieceHome = rect.anchoredPosition;
            _pieceSibling = rect.Transform.GetSiblingIndex();
            if (elementPreviewPoint is not null) rect.anchoredPosition = elementPreviewPoint.anchoredPosition;
            rect.Transform.SetAsLastSibling();
        }
        rewardWindow?.SetActive(true);
        RefreshView();
    }

    public void CloseRewardWindow()
    {
        // Remembered before hiding, so closing an already hidden window neither reports a task nor
        // starts the preview.
        var wasShown = rewardWindow is { ActiveSelf: true };
        rewardWindow?.SetActive(false);
        if (_piece is { } piece)
        {
            // Copied to a local because the field may belong to the next piece by the time the
            // flight completes.
            var sibling = _pieceSibling;
            _pieceTween.Kill();
            _pieceTween = Tweens.To(() => piece.anchoredPosition, v => piece.anchoredPosition = v, _pieceHome, 2.5f).SetEase(Ease.InOutCubic)
                .OnComplete(() => piece.Transform.SetSiblingIndex(sibling));
            // Cleared as the flight begins, so ReturnPiece treats the piece as no longer waiting.
            _piece = null;
        }
        if (!wasShown || pilot is not { IsAlive: true } p) return;
        var finished = (p.CurrentTaskIndex - 1).ToString(CultureInfo.InvariantCulture);
        VardelosAnalytics.Report("Expeditions", "Pilot", "Task Finished", finished);
        if (p.IsTasksCompleted) StartCoroutine(OpenPreviewSoon());
    }

    // A piece shown when the next one comes goes straight home.
    private void ReturnPiece()
    {
        if (_piece is not { } piece) return;
        _pieceTween.Kill();
        piece.anchoredPosition = _pieceHome;
        piece.Transform.SetSiblingIndex(_pieceSibling);
        _piece = null;
    }

    private System.Collections.IEnumerator OpenPreviewSoon()
    {
        // Longer than the 2.5-second flight, which gives the last piece time to land before the
        // window closes.
        yield return new WaitForSecondsRealtime(3f);
        WindowOrder.Close(this);
        // A new request of its own: the preview unlocks the mode.
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.ExpeditionsPreview, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
    }

    protected override void OnDestroy()
    {
        // The tween writes to the piece each step, so it is stopped before the window goes.
        _pieceTween.Kill();
        if (pilot is { } p)
        {
            if (_onStarted is not null) p.TimerStarted -= _onStarted;
            if (_onEnded is not null) p.TimerEnded -= _onEnded;
        }
        if (ReferenceEquals(Service<SavedPilotWindow>.Get(), this)) Service<SavedPilotWindow>.Set(null);
    }
}
