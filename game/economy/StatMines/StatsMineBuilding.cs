using System.Globalization;
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Cameras;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>
/// The stat-mine site beyond the eleventh bridge: one building for the four stat mines, with one window. Once built
/// it reports the mines' collected bonuses every few minutes; while unbuilt behind a built bridge, the camera shows it
/// now and then so the player finds it.
/// </summary>
public class StatsMineBuilding : ABuilding
{
    public const string BridgeName = "Bridge11";
    public const string ReportEvent = "Fishing";
    public static readonly Vector3 cameraOffset = new(0f, 15f, -10f);
    /// <summary>Unscaled seconds after the start before the first look at an unbuilt site.</summary>
    public const float FirstFocusDelay = 15f;

    [Authored] public float reportPause = 300f;
    [Authored] public float followCameraDelay = 300f;
    /// <summary>The four mines by their resource.</summary>
    public readonly Dictionary<ResourceType, StatsMine> mines = new(4);

    public SavableInt buildMinute = null!;
    public float timerReport;
    public float timerFollowCamera;
    private float _firstFocusIn = -1f;
    private Action? _onBuilt;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<StatsMineBuilding>.Set(this);
        buildMinute = new SavableInt("StatsMine_playtime", 0);
        _onBuilt ??= () => buildMinute.Value = PlayMinutes;
        onBuild += _onBuilt;
    }

    private static int PlayMinutes => Service<IncomeHelper>.Get() is { IsAlive: true } clock ? clock.GetCountMinit() : 0;

    private static bool BridgeBuilt => Find(BridgeName) is { IsAlive: true } bridge && bridge.isBuilded.Value;

    /// <summary>Adds a mine to the site (the scene's mines call it, or the site finds its children).</summary>
    public void Add(StatsMine mine) => mines[mine.resourceType] = mine;

    public override void OnStart()
    {
        base.OnStart();
        foreach (var m in GetComponentsInChildren<StatsMine>()) Add(m);
        if (!isBuilded.Value && BridgeBuilt) _firstFocusIn = FirstFocusDelay;
    }

    protected override void Update()
    {
        if (_firstFocusIn >= 0f)
        {
            _firstFocusIn -= Time.UnscaledDeltaTime;
            if (_firstFocusIn < 0f) FocusCamera();
        }
        if (isBuilded.Value)
        {
            timerReport += Time.DeltaTime;
            if (timerReport >= reportPause)
            {
                SendReport();
                timerReport = 0f;
            }
            return;
        }
        timerFollowCamera += Time.DeltaTime;
        if (BridgeBuilt && timerFollowCamera >= followCameraDelay)
        {
            FocusCamera();
            timerFollowCamera = 0f;
        }
    }

    public void FocusCamera() => Service<CameraFollowSystem>.Get()?.MoveToTarget(Transform.Position + cameraOffset);

    /// <summary>For each mine: minutes since the site was built and the mine's collected bonus.</summary>
    public void SendReport()
    {
        var minutes = (PlayMinutes - buildMinute.Value).ToString(CultureInfo.InvariantCulture);
        foreach (var (type, mine) in mines)
        {
            if (!mine.IsAlive) continue;
            VardelosAnalytics.Report(ReportEvent, new Dictionary<string, object?>
            {
                ["StatsMine"] = new Dictionary<string, object?>
                {
                    [minutes] = new Dictionary<string, object?> { [type.ToString()] = mine.modifierValue.Value },
                },
            });
        }
    }

    public override void OnOpenBuilding() => OpenOrBuild(WindowType.StatsMineWindow, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.StatsMineWindow, false);

    protected override void OnDestroy()
    {
        if (_onBuilt is not null) onBuild -= _onBuilt;
        if (ReferenceEquals(Service<StatsMineBuilding>.Get(), this)) Service<StatsMineBuilding>.Set(null);
        base.OnDestroy();
    }
}
