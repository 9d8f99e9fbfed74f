using Dornak.Platform;

namespace Dornak.Features.Data;

/// <summary>A per-row field override kept for the table tooling.</summary>
[ContentType]
public sealed class ItemOverride
{
    public string key = "";
    public string name = "";
    public string type = "";
    public List<string> value = new();
}
