/*
 * Holds one sprite string as a copyable content value.
 */
using Dornak.Platform;

namespace Dornak.Features.UI;

[ContentType]
public struct ItemClassData
{
    /// <summary>
    /// Null in a default struct, despite its type.
    /// </summary>
    public string sprite;
}
