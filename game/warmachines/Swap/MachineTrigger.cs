using Dornak.Features.Services;
using Dornak.Features.Tutorial;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.WarMachines;

/// <summary>On the start island: the hero walking in gets into the tutorial machine, and the pad and the bots around it go.</summary>
public class MachineTrigger : Behaviour
{
    [Authored] public GameObject? area;
    [Authored] public List<GameObject?> bots = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        Service<TutorialPlayerReplacer>.Get()?.ToMachine();
        area?.SetActive(false);
        foreach (var b in bots) b?.SetActive(false);
    }
}
