using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Game;

/// <summary>
/// Ties the long-lived configuration and the inventory to the life of its scene: registers the UI, item
/// and hero-stat configuration as services, runs the inventory's creation step when created and its start
/// step on the first frame, saves it when the game stops or the scene goes, and owns the lifetime counters.
/// </summary>
public class GameData : Behaviour
{
    [Authored] public UiData? uiData;
    [Authored] public ItemConfig? itemConfig;
    [Authored] public PlayerStats? playerStats;
    [Authored] public Inventory? inventory;

    /// <summary>Enemies killed in total.</summary>
    public SavableInt killedWolfs = null!;
    public SavableInt choppedTrees = null!;
    public SavableInt choppedStones = null!;

    /// <summary>
    /// The device clock was confirmed by a web server's in this run; skill learning waits for it. Every run
    /// starts unconfirmed.
    /// </summary>
    public SavableBool isValidated = null!;

    /// <summary>The setting naming the web server whose "date" header the clock is checked against.</summary>
    public const string ProbeSetting = "timeProbeUrl";
    /// <summary>A device clock off by less than this many seconds is confirmed.</summary>
    public const long ValidationToleranceSeconds = 300;
    /// <summary>What the skill-learning gate shows while the clock is unconfirmed (a localization key).</summary>
    public const string NotValidatedHint = "skills_need_clock_check";

    /// <summary>Raised whenever the application is paused, loses focus or quits.</summary>
    public event Action onGameStopped = static () => { };

    private Action<int>? _onKill;

    protected override void Awake()
    {
        Service<UiData>.Set(uiData);
        if (itemConfig is not null) Service<ItemConfig>.Set(itemConfig);
        if (playerStats is not null) Service<PlayerStats>.Set(playerStats);
        inventory?.OnAwake();
        killedWolfs = new SavableInt("killedWolfs", 0);
        choppedTrees = new SavableInt("choppedTrees", 0);
        choppedStones = new SavableInt("choppedStones", 0);
        isValidated = new SavableBool("isValidated", false);
        isValidated.Value = false;
        Service<GameData>.Set(this);
        _onKill = ReportKills;
        killedWolfs.ValueChanged += _onKill;
    }

    // {"Enemies": total} at every kill, through a map of this component's own that the facade reads during the call.
    private readonly Dictionary<string, object?> _kills = new(1);

    private void ReportKills(int total)
    {
        _kills["Enemies"] = InvariantText.Of(total);
        try { VardelosAnalytics.Report("GameData", _kills); }
        finally { _kills.Clear(); }
    }

    // The host gains the focus as the game starts: the first check runs then, as every later one does.
    protected override void Start()
    {
        inventory?.OnStart();
        StartProbe();
    }

    /// <summary>Saves the inventory and takes the tools' goal bonuses off the hero's stats, which outlive the scene.</summary>
    protected override void OnDestroy()
    {
        if (_onKill is not null) killedWolfs.ValueChanged -= _onKill;
        if (inventory is null) return;
        inventory.Save();
        foreach (var tool in inventory.tools)
        {
            tool.Clear();
            if (playerStats is not null) tool.Clear(playerStats);
            tool.OnUnequip();
        }
    }

    private void StartProbe() => _ = GetServerTime();

    /// <summary>
    /// Checks the device clock against the configured web server: its "date" header (an HTTP date, read in the
    /// invariant culture) within <see cref="ValidationToleranceSeconds"/> of the device's UTC time confirms it.
    /// A failed request clears the flag; an unreadable or distant answer leaves it as it was.
    /// </summary>
    public async Task GetServerTime()
    {
        var services = Engine.Current.GetModule<OutsideServices>();
        var address = services?.Settings.GetString(ProbeSetting) ?? "";
        if (services is null || string.IsNullOrWhiteSpace(address))
        {
            isValidated.Value = false;
            Log.Info("Validation: no clock-check address is set");
            return;
        }
        var response = await services.Web.GetAsync(address);
        if (!IsAlive) return;
        if (!response.Success)
        {
            isValidated.Value = false;
            Log.Info("Validation: the clock check failed (" + (response.Error ?? response.StatusCode.ToString(CultureInfo.InvariantCulture)) + ")");
            return;
        }
        if (!response.Headers.TryGetValue("date", out var header) || !HttpDate.TryParse(header, out var serverUtc)) return;
        if (Math.Abs(FloatExtension.TotalSeconds(serverUtc) - FloatExtension.UtcNowSeconds()) >= ValidationToleranceSeconds) return;
        isValidated.Value = true;
        Log.Info("Validation: OK");
    }

    /// <summary>Why skill learning is closed now, as a localization key; null when it is open.</summary>
    public static string? SkillLearningBlockedReason() =>
        Service<GameData>.Get() is { IsAlive: true } data && data.isValidated.Value ? null : NotValidatedHint;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) onGameStopped();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) onGameStopped();
        else StartProbe();
    }

    protected override void OnApplicationQuit() => onGameStopped();
}
