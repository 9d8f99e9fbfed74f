namespace Dornak.Features.Markers;

/// <summary>A place with a marker: told to hide its own marker while its edge arrow shows, and to show it again when the arrow hides.</summary>
public interface IMarkable
{
    void SetVisible(bool visible);
}
