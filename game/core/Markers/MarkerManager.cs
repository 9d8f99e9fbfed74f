using System.Numerics;
using Dornak.Features.Pools;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using PlatformCamera = Dornak.Platform.Camera;

namespace Dornak.Features.Markers;

/// <summary>The icon sprite of each marker type.</summary>
public sealed class MarkersData : SerializedMap<MarkerType, string> { }

/// <summary>
/// Shows an arrow at the screen edge for every marked place that is off screen, pointing toward it
/// and shrinking and fading the farther it lies. Arrows sit on a screen-space canvas of one pixel per
/// unit, placed from the lower-left corner. A service; advanced by the processing system, or by
/// itself while <see cref="processEveryFrame"/> is set.
/// </summary>
public class MarkerManager : Behaviour, IProcessable
{
    [Authored] public MarkersData markersData = new();
    [Authored] public Marker? markerTemplate;
    [Authored] public PlatformCamera? mainCamera;
    /// <summary>Advance in the object's own update; a scene that hands the manager to a processing system turns this off.</summary>
    [Authored] public bool processEveryFrame = true;

    public Vector3 screenCentre;
    public Vector3 screenBounds;
    public Pool<Marker>? markersPool;
    public readonly List<Marker> markers = new();
    public Vector3 size;

    private int _screenWidth, _screenHeight;

    protected override void Awake()
    {
        Service<MarkerManager>.Set(this);
        if (markerTemplate is not null)
        {
            markersPool = new Pool<Marker>(markerTemplate);
            var s = markerTemplate.Rect.sizeDelta;
            size = new Vector3(s.X * 0.5f, s.Y * 0.5f, 0f);
        }
        ReadScreen();
    }

    protected override void Start() => mainCamera ??= PlatformCamera.Main;

    protected override void Update()
    {
        if (processEveryFrame) Process(Time.DeltaTime);
    }

    public Marker? GetMarker(IMarkable markable, Transform target, MarkerType type)
    {
        if (markersPool is null) return null;
        var marker = markersPool.Get(Transform);
        marker.GameObject.SetActive(true);
        marker.Init(markable, target, markersData.TryGetValue(type, out var sprite) ? sprite : "", type);
        markers.Add(marker);
        marker.SetState(true);
        return marker;
    }

    /// <summary>Takes an arrow back. It disappears at once; the place's own marker is left as its owner set it.</summary>
    public void Remove(Marker? marker)
    {
        if (marker is null) return;
        markers.Remove(marker);
        marker.isActive = false;
        if (marker.IsAlive) marker.GameObject.SetActive(false);
        markersPool?.Reclaim(marker);
    }

    public void Process(float deltaTime) => ProcessMarkers();

    public void ProcessMarkers()
    {
        if (mainCamera is null || !mainCamera.IsAlive) mainCamera = PlatformCamera.Main;
        if (mainCamera is null) return;
        // The window can be resized (or a phone turned): the edges follow the screen.
        if (Screen.Width != _screenWidth || Screen.Height != _screenHeight) ReadScreen();
        foreach (var marker in markers)
        {
            if (!marker.IsAlive || marker.target is null || !marker.target.GameObject.IsAlive) continue;
            if (marker.mainImage is { IsAlive: false } || marker.markerIcon is { IsAlive: false }) continue;
            var p = MarkersCore.GetScreenPosition(mainCamera, marker.target.Position);
            if (MarkersCore.IsTargetVisible(p.X, p.Y))
            {
                if (marker.isActive) marker.SetState(false);
                continue;
            }
            if (!marker.isActive) marker.SetState(true);
            var s = MarkersCore.GetScale(p.X, p.Y);
            marker.Transform.LocalScale = new Vector3(s, s, s);
            marker.SetImageColor(new Color(1f, 1f, 1f, s));
            MarkersCore.GetArrowIndicatorPositionAndAngle(p, out var e, out var a, screenCentre, screenBounds);
            var rect = marker.Rect;
            marker.Transform.LocalRotation = MathUtil.Euler(0f, 0f, a * (180f / MathF.PI) - 90f);
            rect.anchoredPosition = new Vector2(e.X, e.Y);
            marker.SetRotation(Quaternion.Identity);
        }
    }

    private void ReadScreen()
    {
        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
        screenCentre = new Vector3(_screenWidth * 0.5f, _screenHeight * 0.5f, 0f);
        screenBounds = new Vector3(screenCentre.X - size.X, screenCentre.Y - size.Y, 0f);
    }
}
