using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>What a tool of one tier looks like.</summary>
[ContentType]
public sealed class ToolData
{
    public string icon = "";
    public Color color = Color.White;
    public string name = "";
    public Template? visual;
}
