using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>A camera that keeps its parent camera's lens size: taken at creation, copied after every frame it changed.</summary>
public sealed class CameraInheritedSize : Behaviour
{
    [Authored] public Camera? parentCamera;
    public Camera? currentCamera;
    public float lastParentCameraSize;

    protected override void Awake()
    {
        currentCamera = GetComponent<Camera>();
        if (parentCamera is null || currentCamera is null) return;
        lastParentCameraSize = parentCamera.orthographicSize;
        currentCamera.orthographicSize = lastParentCameraSize;
    }

    protected override void LateUpdate()
    {
        if (parentCamera is null || currentCamera is null) return;
        var size = parentCamera.orthographicSize;
        if (size == lastParentCameraSize) return;
        lastParentCameraSize = size;
        currentCamera.orthographicSize = size;
    }
}
