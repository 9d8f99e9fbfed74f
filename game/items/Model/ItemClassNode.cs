using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The attribute templates of one item slot kind, by class.</summary>
[ContentType]
public sealed class ItemClassNode
{
    public ClassStats stats = new();
}
