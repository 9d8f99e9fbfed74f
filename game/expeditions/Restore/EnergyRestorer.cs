using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>
/// Expedition energy coming back over wall-clock time. The first restorer a player meets fills the energy to the
/// maximum once; after that, while the energy is below the maximum, every <see cref="RestoreTimeSeconds"/> of UTC time
/// adds <see cref="IncrementValue"/>, also for the time the game was closed (counted from the saved stamp).
/// </summary>
/// <remarks>
/// A long absence is counted in periods rounded to the nearest whole one, ties to even (1.5 periods pay 2, 2.5 pay 2),
/// and what lies beyond the counted periods is dropped: the stamp restarts at the moment of paying.
/// </remarks>
public class EnergyRestorer : Behaviour
{
    public const string Reason = "Energy Passive Restoring";
    public const string FirstInteractionKey = "Expeditions_is_first_interaction";
    public const string LastRestoreTimeKey = "Expeditions_energy_last_restore_time";

    [Authored] public EnergyRestorerConfig? config;

    public SavableBool isFirstInteraction = null!;
    public SavableLong lastRestoreTime = null!;
    public ResourcesData? resourcesData;
    public bool isRestoring;

    private Resource? _energy;
    private Action? _onEnergyChanged;

    /// <summary>After every new look at whether the energy is restoring: on the first frame and after every change of the energy.</summary>
    public event Action? Updated;

    public bool IsValid => resourcesData is not null;
    public bool IsRestoring => isRestoring;
    public int IncrementValue => Config.IncrementValue;
    public int RestoreTimeSeconds => Config.RestoreTimeSeconds;
    public int MaxValue => Config.MaxValue;

    /// <summary>The energy held, rounded half to even; 0 without a wallet.</summary>
    public int CurrentValue => resourcesData is null ? 0 : (int)MathF.Round(resourcesData[ResourceType.ExpeditionsEnergy], MidpointRounding.ToEven);

    /// <summary>Seconds until the next increment; more than a period while the stamp lies ahead of the clock.</summary>
    public int SecondsToRestoreLeft => (int)(RestoreTimeSeconds - (FloatExtension.UtcNowSeconds() - lastRestoreTime.Value));

    // An unconfigured restorer runs on the defaults of a new configuration.
    private EnergyRestorerConfig Config => config ??= new EnergyRestorerConfig();

    protected override void Awake()
    {
        isFirstInteraction = new SavableBool(FirstInteractionKey, true);
        lastRestoreTime = new SavableLong(LastRestoreTimeKey, 0);
        Service<EnergyRestorer>.Set(this);
    }

    protected override void Start()
    {
        resourcesData = ResourcesData.Current;
        if (isFirstInteraction.Value)
        {
            RestoreBy(MaxValue);
            isFirstInteraction.Value = false;
        }
        if (resourcesData is not null)
        {
            _energy = resourcesData.GetResource(ResourceType.ExpeditionsEnergy);
            _energy.ValueChanged += _onEnergyChanged ??= Recompute;
        }
        Recompute();
    }

    protected override void OnDestroy()
    {
        if (_energy is not null && _onEnergyChanged is not null) _energy.ValueChanged -= _onEnergyChanged;
        if (ReferenceEquals(Service<EnergyRestorer>.Get(), this)) Service<EnergyRestorer>.Set(null);
    }

    protected override void Update()
    {
        var now = FloatExtension.UtcNowSeconds();
        if (isRestoring) RunTimer(now);
        // While full the stamp follows the clock, so the first increment comes a whole period after the energy
        // fell below the maximum. It holds whole seconds: written when the second turns, not on every frame.
        else if (lastRestoreTime.Value != now) lastRestoreTime.Value = now;
    }

    /// <summary>Swaps the restore's configuration (the console's speed-up does this).</summary>
    public void ChangeConfig(EnergyRestorerConfig newConfig)
    {
        config = newConfig;
        if (resourcesData is not null) Recompute();
    }

    /// <summary>The periods paid for the time since the stamp: whole periods rounded half to even; 0 before a whole period.</summary>
    public static int PeriodsFor(long elapsedSeconds, int restoreTimeSeconds)
    {
        if (restoreTimeSeconds <= 0 || elapsedSeconds < restoreTimeSeconds) return 0;
        var k = MathF.Round((float)elapsedSeconds / restoreTimeSeconds, MidpointRounding.ToEven);
        return k >= int.MaxValue ? int.MaxValue : (int)k;
    }

    private void RunTimer(long now)
    {
        var periods = PeriodsFor(now - lastRestoreTime.Value, RestoreTimeSeconds);
        if (periods == 0) return;
        RestoreBy((float)IncrementValue * periods, now);
    }

    /// <summary>Adds up to <paramref name="amount"/> without passing the maximum, and restarts the stamp; nothing without a wallet.</summary>
    public void RestoreBy(float amount) => RestoreBy(amount, FloatExtension.UtcNowSeconds());

    private void RestoreBy(float amount, long now)
    {
        if (resourcesData is null) return;
        var add = MathF.Min(MaxValue - resourcesData[ResourceType.ExpeditionsEnergy], amount);
        // The stamp first: the credit's change event recomputes the state, and a handler reading the countdown sees the new period.
        lastRestoreTime.Value = now;
        if (add > 0f) resourcesData.Add(ResourceType.ExpeditionsEnergy, add, Reason);
    }

    private void Recompute()
    {
        if (resourcesData is null) return;
        isRestoring = CurrentValue < MaxValue;
        Updated?.Invoke();
    }
}
