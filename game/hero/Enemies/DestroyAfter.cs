using Dornak.Platform;

namespace Dornak.Features.Enemies;

/// <summary>Removes its object after a while (bursts, hit flashes).</summary>
public sealed class DestroyAfter : Behaviour
{
    [Authored] public float seconds = 1f;

    protected override void Update()
    {
        seconds -= Time.DeltaTime;
        if (seconds <= 0f) Destroy(GameObject);
    }
}
