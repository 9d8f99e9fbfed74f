using System.Collections;
using Dornak.Platform;

namespace Dornak.Features.Triggers;

/// <summary>Activates <see cref="targetObject"/> <see cref="delay"/> seconds (unscaled) after its first frame.</summary>
public class EnableWithDelay : Behaviour
{
    [Authored] public GameObject? targetObject;
    [Authored] public int delay;

    protected override void Start() => StartCoroutine(EnableLater());

    private IEnumerator EnableLater()
    {
        yield return new WaitForSecondsRealtime(delay);
        targetObject?.SetActive(true);
    }
}
