using Dornak.Features.Analytics;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Features.Bot.Scripts;

/// <summary>
/// The play-time clock: how long this installation has been played, summed over all runs and scaled by
/// <see cref="gameScale"/>. It reports each of the first 299 whole seconds ("PlayTimeSeconds") and every
/// whole minute ("PlayTimeMinits") and raises <see cref="MinutePassed"/> once per new whole minute.
/// </summary>
/// <remarks>
/// The total is kept in a double: a single-precision sum stops growing once a frame's time is below half
/// its spacing (about 145 hours of play at 60 frames a second). It is still saved as the float text of
/// "playTime", written when a whole second is passed and when the game pauses, quits or drops the clock,
/// so a frame's step neither formats text nor writes the store.
/// </remarks>
public class IncomeHelper : Behaviour, IProcessable
{
    /// <summary>Speed of play time and the global income multiplier of every resource income; 1 in normal play.</summary>
    public static float gameScale { get => Run.GameScale; set => Run.GameScale = value; }

    /// <summary>Raised once per new whole minute of play with the number of whole minutes played.</summary>
    public static event Action<int>? MinutePassed
    {
        add => Run.MinutePassed += value;
        remove => Run.MinutePassed -= value;
    }

    /// <summary>The clock's shared state, one per engine.</summary>
    private sealed class RunState
    {
        public float GameScale = 1f;
        public Action<int>? MinutePassed;
    }

    private static RunState Run => EngineState<RunState>.Current;

    /// <summary>
    /// The clock advances itself every frame. A scene that hands it to the processing system instead
    /// turns this off, so the frame's time is not counted twice.
    /// </summary>
    [Authored] public bool processEveryFrame = true;

    /// <summary>The saved total in seconds (the float text of "playTime").</summary>
    public SavableFloat playTime = null!;
    public int nextSecond;
    public int nextMinit;

    private double _total;
    private long _savedSecond;
    private Action? _onReloaded;
    private readonly Dictionary<string, object?> _mark = new(1);

    /// <summary>Played seconds, exact.</summary>
    public double PlayTime => _total;

    protected override void Awake()
    {
        Service<IncomeHelper>.Set(this);
        playTime = new SavableFloat("playTime", 0f);
        _total = playTime.Value;
        _savedSecond = (long)Math.Floor(_total);
        nextSecond = (int)Math.Floor(_total) + 1;
        nextMinit = (int)Math.Floor(_total / 60.0) + 1;
        // A cloud restore replaces the saved total: take it over; the marks stay where they were.
        _onReloaded = () => _total = playTime.Value;
        CloudStorage.Instance.DataReloaded += _onReloaded;
    }

    protected override void Update()
    {
        if (processEveryFrame) Process(Time.DeltaTime);
    }

    public void Process(float deltaTime) => ProcessPlayTime(deltaTime);

    /// <summary>The marks look at the total before this frame's time is added, so a report follows one frame after its mark was crossed.</summary>
    public void ProcessPlayTime(float deltaTime)
    {
        if (_total >= nextSecond)
        {
            nextSecond = (int)Math.Floor(_total) + 1;
            if (_total < 300) ReportMark("PlayTimeSeconds", (int)_total);
        }
        if (_total / 60.0 >= nextMinit)
        {
            nextMinit = (int)Math.Floor(_total / 60.0) + 1;
            ReportMark("PlayTimeMinits", (int)(_total / 60.0));
            Run.MinutePassed?.Invoke(nextMinit - 1);
        }
        _total += (double)gameScale * deltaTime;
        var second = (long)Math.Floor(_total);
        if (second != _savedSecond)
        {
            _savedSecond = second;
            Save();
        }
    }

    // {mark: ""} in a map of the clock's own, emptied once the facade has taken it.
    private void ReportMark(string eventName, int mark)
    {
        _mark[InvariantText.Of(mark)] = "";
        try { VardelosAnalytics.Report(eventName, _mark); }
        finally { _mark.Clear(); }
    }

    /// <summary>The whole minutes played.</summary>
    public int GetCountMinit() => (int)(_total / 60.0);

    private void Save() => playTime.Value = (float)_total;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroy()
    {
        if (_onReloaded is not null) CloudStorage.Instance.DataReloaded -= _onReloaded;
        if (playTime is not null) Save();
    }
}
