using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.WarMachines;

/// <summary>An empty gun post: the first squad bot that walks into it mans it for good.</summary>
public class SquadTurret : Behaviour
{
    [Authored] public GameObject? empty;
    [Authored] public GameObject? full;
    public bool isFull;

    protected override void OnTriggerEnter(Collider other) => OnTouchEnter(other);

    public void OnTouchEnter(Collider other)
    {
        if (isFull || other.GameObject.GetComponent<Bot>() is not { } bot) return;
        EngineObject.Destroy(bot.GameObject);
        empty?.SetActive(false);
        full?.SetActive(true);
        isFull = true;
    }
}
