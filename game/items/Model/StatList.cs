using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>A list of stat modifier templates.</summary>
[ContentType]
public sealed class StatList
{
    public List<StatModifier> statModifiers = new();
}
