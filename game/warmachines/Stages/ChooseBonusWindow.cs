using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// Holds a stage still while the player picks one of the mode's level bonuses, offered in a fresh order on the
/// window's buttons. The bonus taken acts on the machine, and stays on it and on the stage HUD's list until the
/// next stage is prepared.
/// </summary>
public class ChooseBonusWindow : AWindow
{
    /// <summary>The style variable naming the selected bonus.</summary>
    public const string NameVariable = "name";

    [Authored] public List<BonusButtonView?> bonusViews = new();
    [Authored] public Button? okButton;
    /// <summary>Where the bonuses come from when no garage names the mode's configuration.</summary>
    [Authored] public WarMachinesModeConfig? modeConfig;

    /// <summary>The bonuses chosen since the last stage was prepared, in the order they were taken.</summary>
    public readonly List<LevelBonus> activeBonuses = new();
    public LevelBonus? currentBonus;

    public event Action BonusesUpdated = static () => { };

    private readonly List<LevelBonus> _offer = new();
    private Action<BonusButtonView>? _onClick;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ChooseBonusWindow>.Set(this);
        okButton?.onClick.AddListener(ApplyBonus);
        _onClick = OnBonusClick;
        foreach (var view in bonusViews)
            if (view is not null) view.Click += _onClick;
    }

    public override void Open()
    {
        base.Open();
        Time.TimeScale = 0f;
        FloatingJoystick.Current?.Release();
        StageBonuses.Shuffle(StageBonuses.Of(modeConfig), _offer);
        var n = Math.Min(bonusViews.Count, _offer.Count);
        for (var i = 0; i < n; i++) bonusViews[i]?.SetData(_offer[i], styleContext);
        if (bonusViews.Count > 0 && bonusViews[0] is { } first && n > 0) OnBonusClick(first);
    }

    public void OnBonusClick(BonusButtonView view)
    {
        currentBonus = view.bonus;
        if (styleContext is not null && currentBonus is not null)
        {
            if (styleContext.HasVariable(NameVariable)) styleContext.SetVariable(NameVariable, currentBonus.name);
            styleContext.ApplyStyle("Default");
        }
        foreach (var v in bonusViews) v?.Deselect();
        view.Select();
    }

    /// <summary>The selected bonus onto the machine, for the stage being played.</summary>
    public void ApplyBonus()
    {
        if (currentBonus is { } bonus)
        {
            if (bonus.applier is { } applier && StageBonuses.Machine is { } machine) applier.Apply(machine, StageBonuses.LevelNumber);
            activeBonuses.Add(bonus);
            BonusesUpdated();
        }
        if (isVisible) WindowOrder.Close(this);
    }

    public override void Close()
    {
        base.Close();
        Time.TimeScale = 1f;
    }

    /// <summary>When a stage is prepared: every bonus chosen before comes off the machine and off the list.</summary>
    public void Refresh()
    {
        if (StageBonuses.Machine is { } machine)
            foreach (var bonus in activeBonuses)
                bonus.applier?.Disapply(machine);
        activeBonuses.Clear();
        BonusesUpdated();
    }
}

/// <summary>What the stage windows share: the mode's level bonuses, a fresh order of them, the machine and the stage number.</summary>
public static class StageBonuses
{
    /// <summary>The mode's level bonuses: the garage's configuration, else <paramref name="fallback"/>.</summary>
    public static List<LevelBonus> Of(WarMachinesModeConfig? fallback)
    {
        var mode = Service<WMGarage>.Get() is { IsAlive: true, modeConfig: { } m } ? m : fallback;
        return mode?.bonusesConfig?.List ?? [];
    }

    /// <summary>Fills <paramref name="into"/> with <paramref name="source"/> in a fresh uniformly random order.</summary>
    public static void Shuffle(List<LevelBonus> source, List<LevelBonus> into)
    {
        into.Clear();
        into.AddRange(source);
        var random = Engine.Current.Random;
        for (var i = into.Count - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (into[i], into[j]) = (into[j], into[i]);
        }
    }

    public static TankController? Machine => Service<TankController>.Get() is { IsAlive: true } m ? m : null;

    /// <summary>The number of the stage prepared last; 0 before any.</summary>
    public static int LevelNumber => Service<LevelController>.Get() is { IsAlive: true } c ? c.LevelNumber : 0;
}
