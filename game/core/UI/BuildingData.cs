using Dornak.Platform;

namespace Dornak.Features.UI;

/// <summary>A building's configuration: its persisted name (and key stem) and its icon.</summary>
[ContentType]
public sealed class BuildingData
{
    public string name = "";
    public string icon = "";
}
