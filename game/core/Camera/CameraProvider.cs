using Dornak.Platform;
using Dornak.Platform.Cameras;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Cameras;

/// <summary>
/// Gives the game camera its entity. On a virtual camera object, the follow system moves that
/// object and the camera rig shows it on the main camera (a brain is added to the main camera when
/// it has none); on the main camera's own object, the camera itself moves.
/// </summary>
public sealed class CameraProvider : Provider<CameraComponent>
{
    [Authored] public bool addBrainToMainCamera = true;

    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<CameraComponent>();
        c.transform ??= Transform;
        c.camera ??= GetComponent<Dornak.Platform.Camera>() ?? Dornak.Platform.Camera.Main!;
        if (addBrainToMainCamera && GetComponent<VirtualCameraBase>() is not null && c.camera is { } cam && cam.GetComponent<CameraBrain>() is null)
            cam.GameObject.AddComponent<CameraBrain>();
    }
}
