namespace Dornak.Features.Utils;

/// <summary>How a modifier folds into a stat; stored by number in configuration assets.</summary>
public enum StatModType
{
    /// <summary>Added to the running value.</summary>
    Flat = 0,
    /// <summary>A whole percent; a run of consecutive ones is summed and applied once.</summary>
    PercentAdd = 1,
    /// <summary>A whole percent; each one multiplies the running value.</summary>
    PercentMult = 2,
}
