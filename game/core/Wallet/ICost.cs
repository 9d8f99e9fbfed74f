namespace Dornak.Features.Utils;

/// <summary>A price that can be offered, tested and paid.</summary>
public interface ICost : IReadOnlyCost
{
    /// <summary>The price can be offered at all.</summary>
    bool IsValid();
    /// <summary>The player can pay it now.</summary>
    bool IsCanWaste();
    /// <summary>Pays it; <paramref name="source"/> is the reason of the wallet change.</summary>
    void Waste(string source);
}
