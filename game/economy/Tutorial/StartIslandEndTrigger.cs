using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.Tutorial;

/// <summary>
/// Where the run ends until the island's enemy tank stands: the hero walking into this trigger ends the tutorial,
/// as a hit of the tank's shot will. The hero may come driving the tutorial's machine, whose trigger is tagged "Machine".
/// </summary>
public class StartIslandEndTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") && !other.GameObject.CompareTag("Machine")) return;
        if (Service<StartIsland>.Get() is { IsAlive: true, Running: true } island) island.EndTutorial();
    }
}
