using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Buffs;

/// <summary>
/// A timed percentage stat buff of the ad-coin shop. Activations stack: each adds
/// <see cref="duration"/> seconds to the run that started at <see cref="activationTime"/> (UTC seconds).
/// </summary>
public class BuffItem
{
    public string icon = "";
    public Color color = Color.White;
    public StatModifier statModifier = new();
    /// <summary>Seconds per activation.</summary>
    public long duration;
    /// <summary>UTC seconds of the start of the running activations; key: the buff's id followed by "_activationTime".</summary>
    public readonly SavableLong activationTime;
    /// <summary>Stacked activations; key: the buff's id followed by "_activations".</summary>
    public readonly SavableInt activations;

    public BuffItem(string id)
    {
        activationTime = new SavableLong(id + "_activationTime", 0L);
        activations = new SavableInt(id + "_activations", 0);
    }
}
