using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// Rolls a level bonus like a slot machine: the icons scroll for nine steps of 0.15 s and stop on one bonus; a
/// reroll costs crystals, five times more each time within one opening. OK puts the bonus on the machine and starts
/// the prepared stage unless it already runs. The bonus stays on the machine until the window is opened again.
/// </summary>
public class LevelModifierWindow : AWindow
{
    public const int ROLLS_COUNT = 9;
    public const float StepSeconds = 0.15f;
    public const string NameVariable = "name";
    public const string CostVariable = "rerollCost";
    public const string RerollReason = "LevelModifierReroll";

    [Authored] public List<Image?> previewImages = new();
    [Authored] public Image? mainImage;
    [Authored] public Image? mainBackImage;
    [Authored] public GameObject? bonusNameText;
    [Authored] public GameObject? bonusDescText;
    [Authored] public Button? rerollButton;
    [Authored] public Button? okButton;
    [Authored] public WarMachinesModeConfig? modeConfig;

    public LevelBonus? currentBonus;
    /// <summary>The bonus the last OK put on the machine; only that one is taken off again.</summary>
    public LevelBonus? appliedBonus;
    public float previewsDelta;
    /// <summary>The roll of this opening: 1 for the free one.</summary>
    public int currentRoll;

    private readonly List<LevelBonus> _bonuses = new();
    private readonly List<Vector2> _homes = new();
    private Tween _step;
    private bool _rolling;

    public bool IsRolling => _rolling;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<LevelModifierWindow>.Set(this);
        currentBonus = null;
        foreach (var p in previewImages) _homes.Add(p is null ? Vector2.Zero : RectTransform.Of(p).anchoredPosition);
        previewsDelta = _homes.Count >= 2 ? MathF.Abs(_homes[1].X - _homes[0].X) : 0f;
        rerollButton?.onClick.AddListener(OnRerollClick);
        okButton?.onClick.AddListener(ApplyBonus);
    }

    public override void Open()
    {
        base.Open();
        // What the last opening put on the machine comes off before the new roll.
        if (appliedBonus?.applier is { } applier && StageBonuses.Machine is { } machine) applier.Disapply(machine);
        appliedBonus = null;
        currentRoll = 1;
        RefreshView();
        StartRoll();
    }

    public override void RefreshView()
    {
        if (styleContext is not null && styleContext.HasVariable(CostVariable))
            styleContext.SetVariable(CostVariable, WMBalance.GerRollCost(currentRoll).ToStringCost(false).TrimEnd());
    }

    public void StartRoll()
    {
        for (var i = 0; i < previewImages.Count; i++)
            if (previewImages[i] is { } p)
            {
                p.GameObject.SetActive(true);
                RectTransform.Of(p).anchoredPosition = _homes[i];
            }
        bonusDescText?.SetActive(false);
        if (mainBackImage is not null) mainBackImage.color = Color.White;
        if (rerollButton is not null) rerollButton.interactable = false;
        if (okButton is not null) okButton.interactable = false;
        StageBonuses.Shuffle(StageBonuses.Of(modeConfig), _bonuses);
        if (_bonuses.Count == 0) return;
        _rolling = true;
        Roll(_bonuses, 0);
    }

    /// <summary>Step <paramref name="current"/> of the roll over <paramref name="bonuses"/>.</summary>
    public void Roll(List<LevelBonus> bonuses, int current)
    {
        var n = bonuses.Count;
        if (n == 0) return;
        if (current % 3 == 0) Show(bonuses[current % n]);
        var shown = Math.Min(previewImages.Count, n);
        for (var i = 0; i < previewImages.Count; i++)
        {
            if (previewImages[i] is not { } p) continue;
            if (shown > 0) p.sprite = bonuses[(i + current) % shown].icon;
            var rect = RectTransform.Of(p);
            if (current >= 1) rect.anchoredPosition += new Vector2(previewsDelta, 0f);
            if (current <= ROLLS_COUNT - 1)
                Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, rect.anchoredPosition - new Vector2(previewsDelta, 0f), StepSeconds)
                    .SetEase(Ease.Linear).SetTarget(this);
        }
        if (current < ROLLS_COUNT)
        {
            _step = Tweens.DelayedCall(StepSeconds, () => Roll(bonuses, current + 1), ignoreTimeScale: true);
            return;
        }
        Settle();
    }

    private void Show(LevelBonus bonus)
    {
        currentBonus = bonus;
        if (styleContext is not null)
        {
            if (styleContext.HasVariable(NameVariable)) styleContext.SetVariable(NameVariable, bonus.name);
            styleContext.ApplyStyle("Default");
        }
        if (mainImage is not null) mainImage.sprite = bonus.icon;
    }

    private void Settle()
    {
        _rolling = false;
        foreach (var p in previewImages) p?.GameObject.SetActive(false);
        if (mainBackImage is not null)
        {
            mainBackImage.Transform.LocalScale = Vector3.One;
            mainBackImage.Transform.DOPunchScale(new Vector3(0.5f), 0.3f, 10, 1f).SetTarget(this);
            if (currentBonus is not null) mainBackImage.color = currentBonus.color;
        }
        bonusDescText?.SetActive(true);
        if (rerollButton is not null) rerollButton.interactable = CanReroll;
        if (okButton is not null) okButton.interactable = true;
    }

    /// <summary>Whether the wallet covers the next reroll.</summary>
    public bool CanReroll => ResourcesData.Current is { } wallet && wallet >= WMBalance.GerRollCost(currentRoll);

    /// <summary>
    /// Pays the reroll and rolls again. The wallet is asked at the press: one that no longer covers the price (spent
    /// since the roll settled) pays nothing and nothing rolls.
    /// </summary>
    public void OnRerollClick()
    {
        if (_rolling || ResourcesData.Current is not { } wallet) return;
        if (!wallet.TrySub(WMBalance.GerRollCost(currentRoll), RerollReason).Paid)
        {
            if (rerollButton is not null) rerollButton.interactable = false;
            return;
        }
        currentRoll++;
        RefreshView();
        StartRoll();
    }

    /// <summary>The rolled bonus onto the machine; the prepared stage starts unless it already runs.</summary>
    public void ApplyBonus()
    {
        if (_rolling) return;
        if (currentBonus is { } bonus)
        {
            if (bonus.applier is { } applier && StageBonuses.Machine is { } machine) applier.Apply(machine, StageBonuses.LevelNumber);
            appliedBonus = bonus;
        }
        // Preparing a stage starts it already: starting it again would scale its enemies twice.
        if (Service<LevelsMap>.Get() is { IsAlive: true } levels && levels.levelController is { IsAlive: true, IsPlaying: false }) levels.StartLevel();
        if (isVisible) WindowOrder.Close(this);
    }

    public override void Close()
    {
        base.Close();
        // A closed window rolls no further.
        if (_step.IsActive) _step.Kill();
        Tweens.Kill(this);
        _rolling = false;
    }
}
