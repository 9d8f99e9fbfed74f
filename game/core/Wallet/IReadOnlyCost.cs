namespace Dornak.Features.Utils;

/// <summary>A price or reward as display text.</summary>
public interface IReadOnlyCost
{
    string ToString();
}
