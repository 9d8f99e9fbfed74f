using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Processing;

/// <summary>
/// Every frame: turns world-space labels to the main camera's rotation (they face the way the camera
/// looks, not toward its position), and hands the UI camera to each world canvas once.
/// </summary>
/// <remarks>
/// Both cameras are taken when the system starts. A scene may start its systems before its UI camera
/// exists: then the system keeps looking each frame, and canvases keep their marker until a camera
/// can be handed to them, instead of failing on a missing camera.
/// </remarks>
public sealed class RotateTowardsCameraSystem : IEcsInitSystem, IEcsUpdateSystem
{
    private EcsFilter _labels = null!;
    private EcsFilter _uiCameras = null!;
    private EcsFilter _canvases = null!;
    private EcsPool<RotateTowardsCameraComponent> _labelPool = null!;
    private EcsPool<UICameraComponent> _cameraPool = null!;
    private EcsPool<WorldCanvasComponent> _canvasPool = null!;
    private EcsPool<SetWorldCameraMarker> _markers = null!;
    private Transform? _mainCamera;
    private Camera? _uiCamera;

    public void Init(EcsSystems systems)
    {
        var w = systems.World;
        _labels = w.Filter<RotateTowardsCameraComponent>().End();
        _uiCameras = w.Filter<UICameraComponent>().End();
        _canvases = w.Filter<WorldCanvasComponent>().With<SetWorldCameraMarker>().End();
        _labelPool = w.GetPool<RotateTowardsCameraComponent>();
        _cameraPool = w.GetPool<UICameraComponent>();
        _canvasPool = w.GetPool<WorldCanvasComponent>();
        _markers = w.GetPool<SetWorldCameraMarker>();
        _mainCamera = Camera.Main?.Transform;
        _uiCamera = FindUiCamera();
    }

    public void Update(EcsSystems systems)
    {
        if (_mainCamera is null || !_mainCamera.IsAlive) _mainCamera = Camera.Main?.Transform;
        if (_mainCamera is not null)
        {
            var rotation = _mainCamera.Rotation;
            foreach (var id in _labels.Ids)
            {
                var t = _labelPool.GetById(id).transform;
                if (t is not null && t.IsAlive) t.Rotation = rotation;
            }
        }

        if (_canvases.IsEmpty) return;
        if (_uiCamera is null || !_uiCamera.IsAlive) _uiCamera = FindUiCamera();
        if (_uiCamera is null) return;
        foreach (var e in _canvases)
        {
            var canvas = _canvasPool.Get(e).canvas;
            if (canvas is not null) canvas.worldCamera = _uiCamera;
            _markers.Remove(e);
        }
    }

    private Camera? FindUiCamera()
    {
        foreach (var id in _uiCameras.Ids)
        {
            var c = _cameraPool.GetById(id).camera;
            if (c is not null && c.IsAlive) return c;
        }
        return null;
    }
}
