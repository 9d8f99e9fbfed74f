using System.Numerics;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Cameras;

namespace KorvelGames.Expeditions;

/// <summary>
/// The zone camera's focus requests, served one at a time in the order they came: fly to a transform and rest there,
/// or travel along a path on the dolly cart, each with a zoom and start and end callbacks. The rig's state-driven
/// camera blends between following the avatar and the focusing camera on the animator bool "IsFocusingState".
/// </summary>
public class CameraTargetHandler : Behaviour
{
    public static readonly int IsFocusingStateHash = Animator.StringToHash("IsFocusingState");

    [Authored] public Animator? camerasStates;
    [Authored] public Camera? mainCamera;
    [Authored] public StateDrivenCamera? stateDrivenCamera;
    [Authored] public VirtualCamera? focusingVirtualCamera;
    [Authored] public SmoothPath? pathLookTrack;
    [Authored] public DollyCart? pathLookCart;
    [Authored] public float focusAtTransformDuration = 2f;

    private readonly Queue<Request> _initQueue = new();
    private readonly List<Vector3> _points = new();
    private float _defaultSizeOfCamera = 1f;
    private bool _isFocusing;
    private bool _isFocusingAtTransformRequested;
    private bool _isFocusingAtPathRequested;
    private bool _isAutoStop = true;
    private float _focusAtTransformTimer;
    private Action? _startCallback;
    private Action? _endCallback;

    private readonly record struct Request(Transform? Target, IReadOnlyList<Vector3>? Path, float Zoom, bool AutoStop, Action? Start, Action? End);

    public bool IsFocusing => _isFocusing || _isFocusingAtPathRequested;
    public bool IsTransformRequested => _isFocusingAtTransformRequested;
    public bool IsPathRequested => _isFocusingAtPathRequested;
    public int Queued => _initQueue.Count;
    public float DefaultSizeOfCamera => _defaultSizeOfCamera;
    /// <summary>Set while a cut scene holds the camera: walking does not take it back then.</summary>
    public bool HeldByCutScene { get; set; }

    protected override void Awake()
    {
        Service<CameraTargetHandler>.Set(this);
        // The zone's rig shows on the main camera, which lives in the start scene across locations.
        mainCamera ??= Camera.Main;
        if (mainCamera is not null && mainCamera.GetComponent<CameraBrain>() is null) mainCamera.GameObject.AddComponent<CameraBrain>();
        if (focusingVirtualCamera is not null) _defaultSizeOfCamera = focusingVirtualCamera.orthographicSize;
    }

    protected override void OnDestroy()
    {
        if (Service<CameraTargetHandler>.Get() == this) Service<CameraTargetHandler>.Set(null);
    }

    public void FocusAtTransform(Transform target, float zoom, bool isAutoStop, Action? startCallback, Action? endCallback) =>
        _initQueue.Enqueue(new Request(target, null, zoom, isAutoStop, startCallback, endCallback));

    public void FocusAtPath(IReadOnlyList<Vector3> path, float zoom, bool isAutoStop, Action? startCallback, Action? endCallback) =>
        _initQueue.Enqueue(new Request(null, path.ToArray(), zoom, isAutoStop, startCallback, endCallback));

    protected override void Update()
    {
        if (_focusAtTransformTimer <= 0)
        {
            if (_initQueue.Count > 0) Begin(_initQueue.Dequeue());
        }
        else if (!_isFocusingAtTransformRequested)
        {
            _focusAtTransformTimer -= Time.DeltaTime;
            if (_focusAtTransformTimer <= 0) _endCallback?.Invoke();
        }
        if (_isFocusingAtTransformRequested) AdvanceTransform();
        if (_isFocusingAtPathRequested) AdvancePath();
    }

    private void Begin(Request r)
    {
        if (r.Target is not null) StartTransform(r);
        else StartPath(r);
    }

    private void StartTransform(Request r)
    {
        _isFocusingAtTransformRequested = _isFocusingAtPathRequested = false;
        if (focusingVirtualCamera is not null)
        {
            focusingVirtualCamera.Follow = r.Target;
            focusingVirtualCamera.orthographicSize = _defaultSizeOfCamera / r.Zoom;
        }
        camerasStates?.SetBool(IsFocusingStateHash, true);
        _startCallback = r.Start;
        _endCallback = r.End;
        _isAutoStop = r.AutoStop;
        _isFocusingAtTransformRequested = true;
        _focusAtTransformTimer = focusAtTransformDuration;
    }

    private void AdvanceTransform()
    {
        var blending = stateDrivenCamera?.IsBlending == true;
        if (!_isFocusing)
        {
            if (blending) _isFocusing = true;
            return;
        }
        if (blending) return;
        _startCallback?.Invoke();
        if (_isAutoStop) Stop();
        else _isFocusingAtTransformRequested = _isFocusingAtPathRequested = false;
    }

    private void StartPath(Request r)
    {
        _isFocusingAtTransformRequested = _isFocusingAtPathRequested = false;
        if (pathLookTrack is not null)
        {
            _points.Clear();
            _points.AddRange(r.Path!);
            pathLookTrack.SetWaypoints(_points);
            pathLookTrack.InvalidateDistanceCache();
        }
        if (pathLookCart is not null) pathLookCart.position = 0;
        if (focusingVirtualCamera is not null) focusingVirtualCamera.orthographicSize = _defaultSizeOfCamera / r.Zoom;
        camerasStates?.SetBool(IsFocusingStateHash, true);
        _startCallback = r.Start;
        _endCallback = r.End;
        _isAutoStop = r.AutoStop;
        _isFocusingAtPathRequested = true;
        _isFocusing = false;
        _startCallback?.Invoke();
    }

    private void AdvancePath()
    {
        if (pathLookCart is null || pathLookTrack is null) return;
        if (!_isFocusing)
        {
            if (pathLookCart.position <= 0) return;
            _isFocusing = true;
            if (focusingVirtualCamera is not null) focusingVirtualCamera.Follow = pathLookCart.Transform;
            return;
        }
        if (pathLookCart.position < pathLookTrack.PathLength) return;
        _endCallback?.Invoke();
        if (_isAutoStop) Stop();
        else _isFocusingAtTransformRequested = _isFocusingAtPathRequested = false;
    }

    /// <summary>Ends any focus at once: the camera follows the avatar again. A resting timer still runs out, with nothing to call.</summary>
    public void Stop()
    {
        _isFocusingAtTransformRequested = _isFocusingAtPathRequested = false;
        _isFocusing = false;
        _startCallback = null;
        _endCallback = null;
        if (focusingVirtualCamera is not null)
        {
            focusingVirtualCamera.Follow = null;
            focusingVirtualCamera.orthographicSize = _defaultSizeOfCamera;
        }
        camerasStates?.SetBool(IsFocusingStateHash, false);
    }
}

/// <summary>Shows and hides camera layers for cut scenes. The mask is kept here: the renderer draws every layer.</summary>
public class CameraCullingHandler : Behaviour
{
    [Authored] public Camera? camera;
    [Authored] public int cullingMask = -1;

    public int CullingMask => cullingMask;

    protected override void Awake() => Service<CameraCullingHandler>.Set(this);

    protected override void OnDestroy()
    {
        if (Service<CameraCullingHandler>.Get() == this) Service<CameraCullingHandler>.Set(null);
    }

    public void ShowLayers(int cullMask) => cullingMask |= cullMask;

    /// <summary>Toggles the given layers: a hide is meant to follow the matching show.</summary>
    public void HideLayers(int cullMask) => cullingMask ^= cullMask;
}

/// <summary>Tells the zone's HUD canvases to hide (while a cut scene runs) and to show again.</summary>
public class InterfaceShowHandler : Behaviour
{
    public event Action? ShowAllEvent;
    public event Action? HideAllEvent;

    protected override void Awake() => Service<InterfaceShowHandler>.Set(this);

    protected override void OnDestroy()
    {
        if (Service<InterfaceShowHandler>.Get() == this) Service<InterfaceShowHandler>.Set(null);
    }

    public void ShowAll() => ShowAllEvent?.Invoke();
    public void HideAll() => HideAllEvent?.Invoke();
}

/// <summary>A HUD canvas that hides while a cut scene runs; a reversed one is seen only then.</summary>
public class InterfaceShowReceiver : Behaviour
{
    [Authored] public Dornak.Platform.UI.Canvas? canvas;
    [Authored] public bool isReversed;

    private InterfaceShowHandler? _handler;

    protected override void Awake()
    {
        canvas ??= GetComponent<Dornak.Platform.UI.Canvas>();
        if (canvas is not null) canvas.Enabled = !isReversed;
    }

    protected override void Start()
    {
        _handler = Service<InterfaceShowHandler>.Get();
        if (_handler is null) return;
        _handler.ShowAllEvent += OnShowAll;
        _handler.HideAllEvent += OnHideAll;
    }

    protected override void OnDestroy()
    {
        if (_handler is null) return;
        _handler.ShowAllEvent -= OnShowAll;
        _handler.HideAllEvent -= OnHideAll;
    }

    private void OnShowAll()
    {
        if (canvas is not null) canvas.Enabled = !isReversed;
    }

    private void OnHideAll()
    {
        if (canvas is not null) canvas.Enabled = isReversed;
    }
}

/// <summary>
/// The zone's sun, for the quest event that recolours it: its own light, else the scene's first directional light (the
/// one sun that stays loaded). A borrowed sun gets its colour back when the zone goes, so the island is not left tinted.
/// </summary>
public class MainLight : Behaviour
{
    public Light? light;
    /// <summary>The quest colour change running on this light, stopped by the next one.</summary>
    public Dornak.Platform.Tweens.Tween colorChange;

    private Color _originalColor;
    private bool _borrowed;

    protected override void Awake()
    {
        light = GetComponent<Light>();
        if (light is null)
        {
            foreach (var l in GameObject.FindObjectsOfType<Light>())
                if (l.kind == LightKind.Directional) { light = l; break; }
            _borrowed = light is not null;
        }
        if (light is not null) _originalColor = light.color;
        Service<MainLight>.Set(this);
    }

    protected override void OnDestroy()
    {
        colorChange.Kill();
        if (_borrowed && light is { IsAlive: true }) light.color = _originalColor;
        if (Service<MainLight>.Get() == this) Service<MainLight>.Set(null);
    }
}
