using System.Numerics;
using System.Text;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The result of a stage, row by row: what the stage counted (two rows), the stage's own reward and the total pop in
/// one after another while the game stands still; on a win, confirming shows the completed panel with confetti.
/// Closing, however it is closed, lets the game run again and hands back to whoever opened it (the stage controller
/// takes the hero out of the machine). The window only presents: it credits nothing.
/// </summary>
public class FinishLevelWindow : AWindow
{
    public const string Row1Variable = "row1";
    public const string Row2Variable = "row2";
    public const string LevelRewardVariable = "levelReward";
    public const string TotalVariable = "total";
    public const float RowPunch = 0.1f, RowPunchSeconds = 0.35f, RowWait = 0.2f, TotalWait = 0.35f;
    public const float CompletedPunch = 0.2f, CompletedPunchSeconds = 0.5f, CompletedWait = 1f;

    [Authored] public GameObject? basesDestroyingPanel;
    [Authored] public GameObject? bonusesCollectingPanel;
    [Authored] public GameObject? levelRewardPanel;
    [Authored] public GameObject? totalPanel;
    [Authored] public GameObject? levelCompletedPanel;
    [Authored] public ParticleSystem? confettiParticles;
    [Authored] public Button? confirmButton;

    public Action? callback;
    public bool isWon;
    public bool isClicked;
    public Sequence appearSequence;
    public Sequence quitSequence;

    // The panels the last set-up shows, so finishing the rows at once shows every one of them.
    private readonly List<GameObject> _rows = new(4);
    private Action? _close;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<FinishLevelWindow>.Set(this);
        HideAll();
        confirmButton?.onClick.AddListener(Confirm);
    }

    /// <summary>Opens the window on a result: the game stands still while the rows pop in.</summary>
    public void Setup(bool won, RewardInfo basesDestroying, RewardInfo bonusesCollecting, RewardInfo levelReward, Action? onClosed)
    {
        Open();
        if (appearSequence.IsActive) appearSequence.Kill();
        if (quitSequence.IsActive) quitSequence.Kill();
        HideAll();
        Time.TimeScale = 0f;
        FloatingJoystick.Current?.Release();
        _rows.Clear();
        var seq = Tweens.Sequence().SetUpdate(true);
        if (basesDestroying.count != 0)
        {
            Set(Row1Variable, RowText(basesDestroying));
            AppendRow(seq, basesDestroyingPanel, RowWait);
        }
        if (bonusesCollecting.count != 0)
        {
            Set(Row2Variable, RowText(bonusesCollecting));
            AppendRow(seq, bonusesCollectingPanel, RowWait);
        }
        if (levelReward.count != 0)
        {
            Set(LevelRewardVariable, AmountText(levelReward.value));
            AppendRow(seq, levelRewardPanel, RowWait);
        }
        Set(TotalVariable, AmountText(Total(basesDestroying, bonusesCollecting, levelReward)));
        AppendRow(seq, totalPanel, TotalWait);
        appearSequence = seq;
        callback = onClosed;
        isWon = won;
        isClicked = false;
    }

    private void Set(string variable, string value)
    {
        if (styleContext is not null && styleContext.HasVariable(variable)) styleContext.SetVariable(variable, value);
    }

    private void AppendRow(Sequence seq, GameObject? panel, float wait)
    {
        if (panel is null) return;
        _rows.Add(panel);
        seq.AppendCallback(() =>
        {
            panel.SetActive(true);
            SoundManager.Play(SoundsConstants.UI_Popup);
        });
        panel.Transform.LocalScale = Vector3.One;
        seq.Append(panel.Transform.DOPunchScale(new Vector3(RowPunch), RowPunchSeconds, 10, 1f));
        seq.AppendInterval(wait);
    }

    /// <summary>The first press shows every row at once (and, on a win, the completed panel before closing); a second press closes.</summary>
    public void Confirm()
    {
        if (isClicked)
        {
            if (quitSequence.IsActive) quitSequence.Complete();
            CloseWindow();
            return;
        }
        isClicked = true;
        if (appearSequence.IsActive) appearSequence.Complete();
        foreach (var row in _rows) row.SetActive(true);
        if (!isWon)
        {
            CloseWindow();
            return;
        }
        levelCompletedPanel?.SetActive(true);
        if (confettiParticles is not null)
        {
            confettiParticles.GameObject.SetActive(true);
            confettiParticles.Play();
        }
        var quit = Tweens.Sequence().SetUpdate(true);
        quit.AppendCallback(static () => SoundManager.Play(SoundsConstants.UI_Popup));
        if (levelCompletedPanel is not null)
        {
            levelCompletedPanel.Transform.LocalScale = Vector3.One;
            quit.Append(levelCompletedPanel.Transform.DOPunchScale(new Vector3(CompletedPunch), CompletedPunchSeconds, 10, 1f));
        }
        quit.AppendInterval(CompletedWait);
        quit.AppendCallback(_close ??= CloseWindow);
        quitSequence = quit;
    }

    // Through the window system when it opened the window, so it stops counting it as open.
    private void CloseWindow()
    {
        if (isVisible) WindowOrder.Close(this);
    }

    public override void Close()
    {
        base.Close();
        if (appearSequence.IsActive) appearSequence.Kill();
        if (quitSequence.IsActive) quitSequence.Kill();
        HideAll();
        Time.TimeScale = 1f;
        var run = callback;
        callback = null;
        run?.Invoke();
    }

    private void HideAll()
    {
        basesDestroyingPanel?.SetActive(false);
        bonusesCollectingPanel?.SetActive(false);
        levelRewardPanel?.SetActive(false);
        totalPanel?.SetActive(false);
        levelCompletedPanel?.SetActive(false);
        if (confettiParticles is not null)
        {
            confettiParticles.Stop();
            confettiParticles.GameObject.SetActive(false);
        }
    }

    /// <summary>A counted row: per resource its icon, its amount and "x" the count, a line each.</summary>
    public static string RowText(RewardInfo row)
    {
        var sb = new StringBuilder();
        foreach (var (type, amount) in row.value.resources)
            sb.Append(CostExtensions.SpriteTag(type)).Append(' ').Append(amount.Format()).Append('x').Append(row.count).Append('\n');
        return sb.ToString();
    }

    /// <summary>Per resource its icon and its amount, a line each.</summary>
    public static string AmountText(Cost value)
    {
        var sb = new StringBuilder();
        foreach (var (type, amount) in value.resources)
            sb.Append(CostExtensions.SpriteTag(type)).Append(' ').Append(amount.Format()).Append('\n');
        return sb.ToString();
    }

    /// <summary>Row 1 times its count, row 2 times its count and the stage's reward, on a cost of its own: no row's cost changes.</summary>
    public static Cost Total(RewardInfo row1, RewardInfo row2, RewardInfo levelReward)
    {
        var total = new Cost();
        total += row1.value * row1.count;
        total += row2.value * row2.count;
        total += levelReward.value;
        return total;
    }
}
