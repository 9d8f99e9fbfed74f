using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>Where the camera looks when a quest row points at the smith, the trader or the training base.</summary>
public class CameraFocuses : Behaviour
{
    [Authored] public Transform? smithTransform;
    [Authored] public Transform? traiderTransform;
    [Authored] public Transform? trainingBaseTransform;

    public Transform? SmithTransform => smithTransform;
    public Transform? TraiderTransform => traiderTransform;
    public Transform? TrainingBaseTransform => trainingBaseTransform;

    protected override void Awake() => Service<CameraFocuses>.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<CameraFocuses>.Get(), this)) Service<CameraFocuses>.Set(null);
    }
}
