using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Bot.Scripts;

/// <summary>
/// The daily resource estimate that sizes rewards across the game: per resource type, how much the
/// player earns in a day, persisted as "BotRPD_" followed by the type name. An estimate only ever
/// grows: <see cref="CalcGPD"/> keeps, per type, the larger of the saved and the new estimate.
/// </summary>
public class BotGPM : Behaviour
{
    public sealed class ResourceAmounts : SerializedMap<ResourceType, float> { }

    public static BotGPM? instance { get => Statics.Instance; set => Statics.Instance = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public BotGPM? Instance;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>The island's income per day before any building adds to it (scene data).</summary>
    [Authored] public ResourceAmounts baseResourcePerDay = new();

    public readonly Dictionary<ResourceType, SavableFloat> currentResourcePerDay = new();

    /// <summary>Set once the estimates exist; readers wait for <see cref="Initialized"/> before that.</summary>
    public bool isInited;
    public event Action? Initialized;

    protected override void Awake()
    {
        instance = this;
        foreach (var type in Enum.GetValues<ResourceType>())
            currentResourcePerDay.TryAdd(type, new SavableFloat("BotRPD_" + type, 0f));
    }

    protected override void Start()
    {
        if (isInited) return;
        isInited = true;
        Initialized?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Recomputes every type's estimate from the island's current state, keeping the larger of saved and new.</summary>
    public void CalcGPD()
    {
        foreach (var (type, saved) in currentResourcePerDay)
        {
            var estimate = EstimatePerDay(type);
            if (estimate > saved.Value) saved.Value = estimate;
        }
    }

    /// <summary>The estimate of one type from what the island holds now.</summary>
    protected virtual float EstimatePerDay(ResourceType type) =>
        baseResourcePerDay.TryGetValue(type, out var v) ? v : 0f;
}
