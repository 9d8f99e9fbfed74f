using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// Destroys its object once its time is up. Put on every one-shot effect the attack effects spawn, so a
/// template authored to loop (or never to stop) still cannot pile up in the instances root.
/// </summary>
public sealed class TimedDestroy : Behaviour
{
    [Authored] public float seconds = 3f;

    protected override void Update()
    {
        seconds -= Time.DeltaTime;
        if (seconds <= 0f) Destroy(GameObject);
    }
}
