using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Markers;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>
/// A dungeon's door on the island. Once the building it waits for stands it is ready, or counts its cooldown down
/// from the last entry (wall-clock UTC seconds, saved, so a restart keeps the time left). While ready it has an edge
/// arrow and a clickable world marker; walking in asks through the information window.
/// </summary>
public class DungeonEnterIn : Behaviour, IProcessable, IMarkable
{
    public const string PlayerTag = "Player";
    public const string KeyPrefix = "DungeonTimer";
    public const string StateVariable = "state";
    public const string TimeVariable = "time";
    public const string ReadyState = "Ready";
    public const string TimerState = "Timer";
    public const string EnterStyle = "EnterDungeon";
    public const string ClosedStyle = "ClosedDungeon";

    [Authored] public WorldMarker? worldMarker;
    /// <summary>Minutes between visits.</summary>
    [Authored] public int cooldown = 30;
    [Authored] public bool canVisit;
    [Authored] public int ID;
    /// <summary>The building (normally a bridge) that must stand before the door works.</summary>
    [Authored] public string bridgeName = "";
    /// <summary>The door's sign; its variables are "state" and "time", and its styles are named after the state.</summary>
    [Authored] public StyleContext? style;
    [Authored] public StyleContext? styleContext;

    public SavableLong lastRefresh = null!;
    public ABuilding? bridge;
    public InfoWindow? infoWindow;
    public Player? player;
    public MarkerManager? markerManager;
    public Marker? marker;
    public Transform? teleportPoint;
    public DungeonEnterOut? enterInDungeon;

    // The sign is written only when what it shows changes: the door runs every frame, also far off screen.
    private string? _shownState;
    private int _shownSeconds = -1;
    private Action? _enter;

    /// <summary>Raised with the dungeon's id on every entry.</summary>
    public static event Action<int> Entered
    {
        add => Statics.Entered += value;
        remove => Statics.Entered -= value;
    }

    private sealed class RunStatics
    {
        public Action<int>? Entered;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    protected override void Awake()
    {
        styleContext ??= style;
        lastRefresh = new SavableLong(KeyPrefix + ID.ToString(CultureInfo.InvariantCulture));
        _enter = EnterDungeon;
    }

    protected override void Start()
    {
        bridge = ABuilding.Find(bridgeName);
        if (bridge is null) Log.Error($"Dungeon door {ID}: no building named '{bridgeName}'");
        infoWindow = Service<InfoWindow>.Get();
        player = Service<Player>.Get();
        markerManager = Service<MarkerManager>.Get();
        if (canVisit) SetState(ReadyState);
        enterInDungeon = DungeonParts.Find<DungeonEnterOut>(ID, static p => p.ID);
        teleportPoint = enterInDungeon?.Transform;
        if (enterInDungeon is null) Log.Error($"Dungeon door {ID}: no arrival point with its id");
        // The world marker is for a door the hero can enter: hidden while the door waits.
        worldMarker?.SetActive(false);
        if (canVisit && IsBridgeBuilt) CreateMarker();
    }

    public bool IsBridgeBuilt => bridge is { IsAlive: true } b && b.isBuilded.Value;

    public void Process(float deltaTime) => Step(FloatExtension.UtcNowSeconds(), Time.FrameCount);

    /// <summary>One frame at <paramref name="now"/> (UTC seconds) and frame number <paramref name="frame"/>.</summary>
    public void Step(long now, int frame)
    {
        if (bridge is null || canVisit || !IsBridgeBuilt) return;
        var elapsed = now - lastRefresh.Value;
        if (cooldown * 60L < elapsed)
        {
            canVisit = true;
            SetState(ReadyState);
            if (infoWindow is { IsAlive: true } info && info.IsVisible) info.Close();
            CreateMarker();
            return;
        }
        if (frame % 30 != 0) return;
        var remaining = cooldown * 60f - elapsed;
        SetState(TimerState);
        SetTime(remaining);
    }

    /// <summary>"hh:mm:ss" of <paramref name="remaining"/> seconds, as the door's sign shows it.</summary>
    public static string CountdownText(float remaining)
    {
        var s = (int)remaining;
        var hours = s / 3600;
        var minutes = (int)(remaining / 60f % 60f);
        var seconds = s % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", hours, minutes, seconds);
    }

    private void SetTime(float remaining)
    {
        var whole = (int)remaining;
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        if (styleContext is { } ctx && ctx.HasVariable(TimeVariable))
        {
            ctx.SetVariable(TimeVariable, CountdownText(remaining));
            ctx.ApplyStyle(TimerState);
        }
    }

    private void SetState(string state)
    {
        if (_shownState == state) return;
        _shownState = state;
        if (state == ReadyState) _shownSeconds = -1;
        if (styleContext is { } ctx && ctx.HasVariable(StateVariable))
        {
            ctx.SetVariable(StateVariable, state);
            ctx.ApplyStyle(state);
        }
    }

    /// <summary>The state the sign shows now ("Ready", "Timer"), null before the first.</summary>
    public string? ShownState => _shownState;

    private void CreateMarker()
    {
        if (marker is not null) return;
        var target = worldMarker is not null ? worldMarker.Transform : Transform;
        var sprite = "";
        if (markerManager is { IsAlive: true } manager)
        {
            marker = manager.GetMarker(this, target, MarkerType.Dungeon);
            sprite = manager.markersData.TryGetValue(MarkerType.Dungeon, out var s) ? s : "";
        }
        worldMarker?.Setup(_enter!, sprite);
        worldMarker?.SetActive(true);
    }

    public void SetVisible(bool visible) => worldMarker?.SetActive(visible);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        Ask();
    }

    /// <summary>What walking in does: the entry question while ready, otherwise the closed-door notice.</summary>
    public void Ask()
    {
        if (infoWindow is not { IsAlive: true } info) return;
        if (canVisit) info.Open(EnterStyle, "", EnterWithConfirmation);
        else info.Open(ClosedStyle, "", static () => { });
    }

    /// <summary>The information window's button: heals the hero to full first and plays the door's sound.</summary>
    public void EnterWithConfirmation()
    {
        if (!canVisit) return;
        if (player is { IsAlive: true } hero) hero.AddHitPoints(hero.MaxHealth);
        EnterDungeon();
        SoundManager.Play(SoundsConstants.Other_EnterDungeon, Transform.Position);
    }

    /// <summary>Into the dungeon: the cooldown starts, the hero is inside with the dungeon's music.</summary>
    public void EnterDungeon()
    {
        // The marker's button stays live for a frame after the arrow went; a second press must not enter twice.
        if (!canVisit) return;
        canVisit = false;
        lastRefresh.Value = FloatExtension.UtcNowSeconds();
        _shownState = null;
        if (player is { IsAlive: true } hero) hero.inDungeon = true;
        if (infoWindow is { IsAlive: true } info && info.IsVisible) info.Close();
        SoundManager.EnterDungeon();
        DungeonExitIn.WarpHero(player, teleportPoint);
        if (enterInDungeon is not null) enterInDungeon.interactible = false;
        if (marker is not null)
        {
            if (markerManager is { IsAlive: true } manager) manager.Remove(marker);
            worldMarker?.SetActive(false);
            marker = null;
        }
        Statics.Entered?.Invoke(ID);
        VardelosAnalytics.Report("PlayerBehaviour", new Dictionary<string, object?> { ["DungeonEnter"] = ID });
    }

    protected override void OnDestroy()
    {
        if (marker is not null && markerManager is { IsAlive: true } manager) manager.Remove(marker);
        marker = null;
    }
}

/// <summary>Finds the part of a dungeon that carries a given id.</summary>
internal static class DungeonParts
{
    public static T? Find<T>(int id, Func<T, int> idOf) where T : class
    {
        foreach (var part in GameObject.FindObjectsOfType<T>(includeInactive: true))
            if (idOf(part) == id) return part;
        return null;
    }
}
