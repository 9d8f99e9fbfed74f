namespace Dornak.Platform.Services;

/// <summary>The rewards platform's overlay.</summary>
public interface IRewardsOverlay
{
    bool IsAvailable { get; }
    void Show(string placement);
    event Action<string>? Closed;
}
