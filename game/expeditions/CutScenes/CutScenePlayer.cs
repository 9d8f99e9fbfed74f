using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Animation;

namespace KorvelGames.Expeditions;

/// <summary>
/// A timeline cut scene, played once per save: while it runs the camera rests on its target, the HUD is hidden and
/// the camera's layers are swapped. It counts as played from its start, so a game closed during it never replays it.
/// </summary>
public class CutScenePlayer : Behaviour
{
    [Authored] public PlayableDirector? director;
    [Authored] public Transform? cameraTarget;
    [Authored] public float cameraZoom = 1f;
    [Authored] public int layersToHide;
    [Authored] public int layersToShow;

    private SavableBool? _isPlayed;
    private bool _stopping;

    public event Action<CutScenePlayer>? EndEvent;

    public bool IsPlayed => _isPlayed?.Value == true;
    public bool IsRunning { get; private set; }

    protected override void Awake()
    {
        _isPlayed = new SavableBool(ZoneKeys.CutScenePlayerPrefix + GameObject.Name);
        director ??= GetComponent<PlayableDirector>();
        if (director is not null) director.Stopped += OnDirectorStopped;
    }

    protected override void OnDestroy()
    {
        if (director is not null) director.Stopped -= OnDirectorStopped;
    }

    private void OnDirectorStopped(PlayableDirector _)
    {
        if (IsRunning) EndEvent?.Invoke(this);
    }

    public void Play()
    {
        IsRunning = true;
        director?.Play();
        if (Service<CameraCullingHandler>.Get() is { } culling)
        {
            culling.HideLayers(layersToHide);
            culling.ShowLayers(layersToShow);
        }
        if (Service<CameraTargetHandler>.Get() is { } cam && cameraTarget is not null)
        {
            cam.HeldByCutScene = true;
            cam.FocusAtTransform(cameraTarget, cameraZoom, false, null, null);
        }
        Service<InterfaceShowHandler>.Get()?.HideAll();
        _isPlayed!.Value = true;
    }

    public void Stop()
    {
        // Ending the timeline raises its stopped event, which would come back here through the handler.
        if (_stopping || !IsRunning) return;
        _stopping = true;
        try
        {
            IsRunning = false;
            if (director is not null) director.Time = director.Duration;
            if (Service<CameraCullingHandler>.Get() is { } culling)
            {
                culling.ShowLayers(layersToHide);
                culling.HideLayers(layersToShow);
            }
            if (Service<CameraTargetHandler>.Get() is { } cam)
            {
                cam.HeldByCutScene = false;
                cam.Stop();
            }
            Service<InterfaceShowHandler>.Get()?.ShowAll();
        }
        finally
        {
            _stopping = false;
        }
    }
}

/// <summary>Starts cut scenes (once each) and ends them, by themselves or all at once from the zone HUD's skip.</summary>
public class CutScenesHandler : Behaviour
{
    public readonly List<CutScenePlayer> playersList = new();

    protected override void Awake() => Service<CutScenesHandler>.Set(this);

    protected override void OnDestroy()
    {
        if (Service<CutScenesHandler>.Get() == this) Service<CutScenesHandler>.Set(null);
    }

    public void AddPlayer(CutScenePlayer player)
    {
        if (player.IsPlayed) return;
        player.EndEvent += RemovePlayer;
        player.Play();
        playersList.Add(player);
    }

    public void RemovePlayer(CutScenePlayer player)
    {
        if (!player.IsPlayed) return;
        player.EndEvent -= RemovePlayer;
        player.Stop();
        playersList.Remove(player);
    }

    public void RemoveAllPlayers()
    {
        for (var i = playersList.Count - 1; i >= 0; i--) RemovePlayer(playersList[i]);
    }
}
