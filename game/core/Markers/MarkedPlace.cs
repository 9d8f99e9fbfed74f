using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Markers;

/// <summary>
/// A place the player should walk to: it asks for an edge arrow when it starts and shows its own
/// world marker (if any) exactly while the arrow is hidden. Turning it off takes the arrow back.
/// </summary>
public class MarkedPlace : Behaviour, IMarkable
{
    [Authored] public MarkerType markerType = MarkerType.Common;
    [Authored] public WorldMarker? worldMarker;
    public Marker? marker;
    public bool visible;

    protected override void Start() => marker = Service<MarkerManager>.Get()?.GetMarker(this, Transform, markerType);

    public void SetVisible(bool visible)
    {
        this.visible = visible;
        worldMarker?.SetActive(visible);
    }

    /// <summary>The place no longer needs the player: its arrow and world marker go.</summary>
    public void Release()
    {
        worldMarker?.SetActive(false);
        if (marker is not null) Service<MarkerManager>.Get()?.Remove(marker);
        marker = null;
    }

    protected override void OnDestroy()
    {
        if (marker is not null && Service<MarkerManager>.Get() is { IsAlive: true } manager) manager.Remove(marker);
        marker = null;
    }
}
