using Dornak.Features.Buildings;
using Dornak.Features.Enemies;
using Dornak.Features.Localization;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>
/// The pilot in danger by his wrecked plane: every kill of his spawners counts, and once enough are killed his
/// window rescues him, which hands the story over to the saved pilot in the village. "Built" means he is still there.
/// The island's unlock chain never opens him; he goes with the period's end.
/// </summary>
public class EndangeredPilot : ABuilding, ISelfBuiltBuilding
{
    /// <summary>The story sets his standing, not a payment: it says nothing about what the player earned.</summary>
    public bool SelfBuilt => true;

    [Authored] public int killsDestination = 50;
    [Authored] public List<EnemySpawner> spawnersList = new();
    [Authored] public Text? remainingText;
    [Authored] public GameObject? disappearFx;

    public EndangeredPilotProgress progress = null!;
    public SavableLong startTime = null!;
    private Action<Enemy>? _onKilled;
    private int _shownRemaining = -1;

    public int KillsDestination => progress.KillsDestination;
    public int KillsRemaining => progress.KillsRemaining;
    public bool IsCompleted => progress.IsCompleted;

    public override void OnCreate()
    {
        base.OnCreate();
        BuildCondition = static () => false;
        Service<EndangeredPilot>.Set(this);
        progress = new EndangeredPilotProgress { killsDestination = killsDestination };
        _onKilled = OnEnemyKilled;
        LocalizationDataTable.LanguageChanged += _onLanguage ??= OnLanguageChanged;
        foreach (var spawner in spawnersList)
            if (spawner is not null) spawner.EnemyKilled += _onKilled;
        ShowRemaining();
        CheckState();
        startTime = new SavableLong(ExpeditionsPeriod.StartTimeKey, 0);
    }

    public override void OnStart()
    {
        base.OnStart();
        // The base showed the site while "not built"; the pilot's own state decides his looks.
        CheckState();
        if (ExpeditionsPeriod.IsOver(startTime.Value)) Destroy(GameObject);
    }

    /// <summary>Built while not rescued: he stands there and his zone opens his window.</summary>
    public void CheckState()
    {
        isBuilded.Value = !progress.isRescued.Value;
        SetState();
        interactableZone?.SetActive(isBuilded.Value);
    }

    private Action<SystemLanguage>? _onLanguage;

    private void OnLanguageChanged(SystemLanguage _)
    {
        _shownRemaining = -1;
        ShowRemaining();
    }

    private void OnEnemyKilled(Enemy _)
    {
        progress.CountKill();
        ShowRemaining();
    }

    private void ShowRemaining()
    {
        var remaining = progress.KillsRemaining;
        if (remainingText is null || remaining == _shownRemaining) return;
        _shownRemaining = remaining;
        remainingText.text = EndangeredPilotProgress.RemainingText(remaining);
    }

    public override void OnOpenBuilding()
    {
        if (isBuilded.Value) RequestWindow(WindowType.EndangeredPilot, WindowButtonType.Open);
    }

    public override void OnCloseBuilding()
    {
        if (isBuilded.Value) RequestWindow(WindowType.EndangeredPilot, WindowButtonType.Close);
    }

    /// <summary>The rescue: the saved pilot appears in the village with his marker, and this one leaves.</summary>
    public void Resque()
    {
        if (progress.isRescued.Value) return;
        if (Service<SavedPilot>.Get() is { IsAlive: true } saved) saved.OnRescued();
        progress.isRescued.Value = true;
        CheckState();
        if (disappearFx is not null) StartCoroutine(Flash(disappearFx));
    }

    // The rescue's flash shows for a moment where he stood.
    private static System.Collections.IEnumerator Flash(GameObject fx)
    {
        fx.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        if (fx.IsAlive) fx.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_onKilled is not null)
            foreach (var spawner in spawnersList)
                if (spawner is not null) spawner.EnemyKilled -= _onKilled;
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<EndangeredPilot>.Get(), this)) Service<EndangeredPilot>.Set(null);
        base.OnDestroy();
    }
}
