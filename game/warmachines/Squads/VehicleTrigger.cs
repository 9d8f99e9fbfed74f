using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.WarMachines;

/// <summary>Switches a vehicle's solid collider on once the hero comes near.</summary>
public class VehicleTrigger : Behaviour
{
    [Authored] public GameObject? vehicleCollider;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) vehicleCollider?.SetActive(true);
    }
}
