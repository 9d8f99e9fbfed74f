namespace Dornak.Platform.Services;

/// <summary>
/// The rewards-platform overlay SDK: a floating sticker over the game (its place, size, image and whether
/// the player may drag it) that opens the SDK's own reward screens.
/// </summary>
public interface IRewardsOverlay
{
    bool IsAvailable { get; }
    /// <summary>Opens the overlay's reward screens at a placement.</summary>
    void Show(string placement);
    event Action<string>? Closed;

    /// <summary>Starts the overlay: the sticker appears. The result says whether it started.</summary>
    Task<bool> Launch();
    void Close();
    void ShowMilestone();
    void RewardUser();
    void SetStickerImage(string url);
    void SetStickerPosition(float x, float y);
    void SetStickerSize(int size);
    void SetStickerIsDraggable(bool draggable);
    bool IsOnboardingSkipped { get; }
}
