using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Savables;
using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>Counts the time played inside the mode and reports every new whole minute ("Expeditions" {"Playtime": minutes}).</summary>
public class ExpeditionsPlaytimeSender : Behaviour
{
    public const string PlaytimeKey = "Expeditions_playtime_seconds";

    public SavableFloat playtime = null!;
    public int lastMinute;

    // The running total; written to the saved value once per played second and when the mode is left, so a frame
    // neither formats a number nor touches the store.
    private float _seconds;
    private float _savedAt;
    private readonly Dictionary<string, object?> _payload = new(1);

    protected override void Awake()
    {
        playtime = new SavableFloat(PlaytimeKey, 0f);
        _seconds = _savedAt = playtime.Value;
        lastMinute = (int)MathF.Floor(_seconds / 60f);
    }

    protected override void Update() => Add(Time.DeltaTime);

    /// <summary>Adds a frame's play time and reports the minute it completes.</summary>
    public void Add(float seconds)
    {
        _seconds += seconds;
        if (_seconds - _savedAt >= 1f) Save();
        var m = (int)MathF.Floor(_seconds / 60f);
        if (m <= lastMinute) return;
        lastMinute = m;
        Save();
        _payload["Playtime"] = m.ToString(CultureInfo.InvariantCulture);
        VardelosAnalytics.Report("Expeditions", _payload);
        _payload.Clear();
    }

    public float Playtime => _seconds;

    protected override void OnDisable() => Save();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    private void Save()
    {
        _savedAt = _seconds;
        playtime.Value = _seconds;
    }
}
