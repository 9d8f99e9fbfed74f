/*
 * Looks up sound units by key in a map authored on an asset.
 */
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Sound;

public sealed class SoundsUnitsMap : SerializedMap<SoundsConstants, SoundsUnit>;

/// <summary>The sound set: one unit per key.</summary>
public sealed class SoundsSet : Asset
{
    [Authored] public SoundsUnitsMap set = new();

    /// <summary>
    /// False for an absent key or a null entry; unit is then null despite its type.
    /// </summary>
    public bool TryGetUnit(SoundsConstants key, out SoundsUnit unit)
    {
        if (set.TryGetValue(key, out var u) && u is not null)
        {
            unit = u;
            return true;
        }
        unit = null!;
        return false;
    }
}
