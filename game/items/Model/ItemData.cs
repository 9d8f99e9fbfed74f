using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>What an item kind looks like: icons and models by class, its display name, its slot kind.</summary>
[ContentType]
public sealed class ItemData
{
    public IconsByClassType icons = new();
    public string name = "";
    public ItemVisuals visual = new();
    public ItemType type;
    /// <summary>The model is worn twice (one in each hand).</summary>
    public bool isDoubled;
}
