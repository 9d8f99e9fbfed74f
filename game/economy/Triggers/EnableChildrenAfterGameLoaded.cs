/*
 * Subscribes in Awake to the game-loaded event; each firing starts a coroutine that waits one real
 * second, whatever the time scale, then walks the transform tree from parent to child.
 */
using System.Collections;
using Dornak.Features.Locations;
using Dornak.Platform;

namespace Dornak.Features.Triggers;

/// <summary>Activates its object and everything below it a second (unscaled) after each game-loaded event.</summary>
public class EnableChildrenAfterGameLoaded : Behaviour
{
    private Action? _onLoaded;

    protected override void Awake()
    {
        _onLoaded = () => StartCoroutine(EnableLater());
        LevelLoader.OnGameLoaded += _onLoaded;
    }

    protected override void OnDestroy()
    {
        // The handler captures this object, so left on the static event it would still run after
        // destruction.
        if (_onLoaded is not null) LevelLoader.OnGameLoaded -= _onLoaded;
    }

    private IEnumerator EnableLater()
    {
        yield return new WaitForSecondsRealtime(1f);
        Activate(Transform);
    }

    private static void Activate(Transform t)
    {
        t.GameObject.SetActive(true);
        foreach (var child in t.Children) Activate(child);
    }
}
