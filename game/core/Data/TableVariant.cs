using Dornak.Platform;

namespace Dornak.Features.Data;

/// <summary>A variant entry of a table.</summary>
[ContentType]
public sealed class TableVariant<TTable> where TTable : DirtyDataTableBase
{
    public TTable? variant;
    public bool IsCustomSheetVariant;
}
