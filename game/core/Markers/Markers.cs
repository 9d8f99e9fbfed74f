using System.Numerics;
using Dornak.Features.Pools;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using PlatformCamera = Dornak.Platform.Camera;

namespace Dornak.Features.Markers;

/// <summary>What a marker points at. Numbers are scene data: never renumber.</summary>
public enum MarkerType
{
    Common = 0,
    Build = 1,
    Smith = 2,
    Mine = 3,
    Ring = 4,
    Dungeon = 5,
    EnemyBase = 6,
    Reaper = 7,
    Pilot = 8,
}

/// <summary>A place with a marker: told to hide its own marker while its edge arrow shows, and to show it again when the arrow hides.</summary>
public interface IMarkable
{
    void SetVisible(bool visible);
}

/// <summary>The icon sprite of each marker type.</summary>
public sealed class MarkersData : SerializedMap<MarkerType, string> { }

/// <summary>Screen math of the edge arrows. Screen points are pixels from the lower-left corner, z the depth.</summary>
public static class MarkersCore
{
    public const float FullSizeDistance = 2000f;
    public const float ShrinkDistance = 3000f;
    public const float SmallestScale = 0.5f;

    public static Vector3 GetScreenPosition(PlatformCamera camera, Vector3 world) => camera.WorldToScreenPoint(world);

    /// <summary>Strictly inside the screen; the depth is not looked at.</summary>
    public static bool IsTargetVisible(float x, float y) => x > 0f && x < Screen.Width && y > 0f && y < Screen.Height;

    /// <summary>1 up to 2000 pixels from the lower-left corner, shrinking to 0.5 at 5000 pixels and beyond.</summary>
    public static float GetScale(float x, float y)
    {
        var d = MathF.Sqrt(x * x + y * y);
        return 1f - SmallestScale * Math.Clamp((d - FullSizeDistance) / ShrinkDistance, 0f, 1f);
    }

    /// <summary>
    /// Where the ray from the screen centre toward <paramref name="screenPosition"/> meets the screen
    /// rectangle shrunk by half the arrow (the bounds), and the ray's angle in radians. A point behind
    /// the camera is mirrored through the centre first.
    /// </summary>
    public static void GetArrowIndicatorPositionAndAngle(Vector3 screenPosition, out Vector3 position, out float angle, Vector3 screenCentre, Vector3 screenBounds)
    {
        var d = screenPosition - screenCentre;
        if (d.Z < 0f) d = -d;
        angle = MathF.Atan2(d.Y, d.X);
        var m = MathF.Tan(angle);
        var x = d.X > 0f ? screenBounds.X : -screenBounds.X;
        var y = m * x;
        if (y > screenBounds.Y) position = screenCentre + new Vector3(screenBounds.Y / m, screenBounds.Y, 0f);
        else if (y < -screenBounds.Y) position = screenCentre + new Vector3(-screenBounds.Y / m, -screenBounds.Y, 0f);
        else position = screenCentre + new Vector3(x, y, 0f);
    }
}

/// <summary>An edge arrow: a pooled screen-space element pointing at an off-screen place, its icon upright inside.</summary>
public class Marker : Behaviour, IPoolable
{
    [Authored] public RectTransform? transform;
    [Authored] public Image? mainImage;
    [Authored] public Image? markerIcon;
    [Authored] public RectTransform? iconTransform;
    public bool isActive;
    public Transform? target;
    public IMarkable? markable;

    public MarkerType MarkerType { get; private set; }

    public RectTransform Rect => transform ??= RectTransform.Of(this);

    public void OnGet() { }
    public void OnReclaim() { }

    public void Init(IMarkable markable, Transform target, string sprite, MarkerType type)
    {
        this.markable = markable;
        this.target = target;
        MarkerType = type;
        if (markerIcon is not null) markerIcon.sprite = sprite;
    }

    /// <summary>Shows or hides the arrow; the place shows its own marker exactly while the arrow is hidden.</summary>
    public void SetState(bool value)
    {
        isActive = value;
        GameObject.SetActive(value);
        markable?.SetVisible(!value);
    }

    public void SetImageColor(Color color)
    {
        if (mainImage is not null) mainImage.color = color;
        if (markerIcon is not null) markerIcon.color = color;
    }

    public void SetRotation(Quaternion rotation)
    {
        if (iconTransform is not null) iconTransform.Transform.Rotation = rotation;
    }
}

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

/// <summary>The clickable icon above a marked place.</summary>
public class WorldMarker : Behaviour
{
    [Authored] public GameObject? sceneObject;
    [Authored] public Button? button;
    [Authored] public Image? icon;
    [Authored] public GraphicRaycaster? graphicRaycaster;

    public void Setup(Action action, string iconSprite)
    {
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(action);
        }
        if (icon is not null) icon.sprite = iconSprite;
    }

    public void SetActive(bool value)
    {
        sceneObject?.SetActive(value);
        if (graphicRaycaster is not null) graphicRaycaster.Enabled = value;
    }
}

/// <summary>
/// A place the player should walk to: it asks for an edge arrow when it starts and shows its own
/// world marker (if any) exactly while the arrow is hidden. Turning it off takes the arrow back.
/// </summary>
public class MarkedPlace : Behaviour, IMarkable
{
    [Authored] public MarkerType markerType = MarkerType.Common;
    [Authored] public WorldMarker? worldMarker;
    public Marker? marker;
    public bool visible;

    protected override void Start() => marker = Service<MarkerManager>.Get()?.GetMarker(this, Transform, markerType);

    public void SetVisible(bool visible)
    {
        this.visible = visible;
        worldMarker?.SetActive(visible);
    }

    /// <summary>The place no longer needs the player: its arrow and world marker go.</summary>
    public void Release()
    {
        worldMarker?.SetActive(false);
        if (marker is not null) Service<MarkerManager>.Get()?.Remove(marker);
        marker = null;
    }

    protected override void OnDestroy()
    {
        if (marker is not null && Service<MarkerManager>.Get() is { IsAlive: true } manager) manager.Remove(marker);
        marker = null;
    }
}
