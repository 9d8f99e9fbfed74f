using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>
/// The rewards overlay on this machine: its reward screens are the rewards panel of the service dialogs;
/// the sticker's settings and launches are written to the services log, where tests read them.
/// </summary>
public sealed class LocalRewardsOverlay(ServiceLog log, Func<IServiceDialogs> dialogs) : IRewardsOverlay
{
    public bool IsAvailable { get; set; } = true;
    public event Action<string>? Closed;

    /// <summary>True from a launch until the overlay is closed.</summary>
    public bool Launched { get; private set; }
    public bool IsOnboardingSkipped { get; set; }

    public void Show(string placement)
    {
        log.Write("overlay", "show", new JObject { ["placement"] = placement });
        dialogs().Overlay(placement, () =>
        {
            log.Write("overlay", "closed", new JObject { ["placement"] = placement });
            Closed?.Invoke(placement);
        });
    }

    public Task<bool> Launch()
    {
        log.Write("overlay", "launch", new JObject { ["available"] = IsAvailable });
        Launched = IsAvailable;
        return Task.FromResult(IsAvailable);
    }

    public void Close()
    {
        log.Write("overlay", "close");
        Launched = false;
    }

    public void ShowMilestone() => log.Write("overlay", "show_milestone");
    public void RewardUser() => log.Write("overlay", "reward_user");
    public void SetStickerImage(string url) => log.Write("overlay", "sticker_image", new JObject { ["url"] = url });
    public void SetStickerPosition(float x, float y) => log.Write("overlay", "sticker_position", new JObject { ["x"] = x, ["y"] = y });
    public void SetStickerSize(int size) => log.Write("overlay", "sticker_size", new JObject { ["size"] = size });
    public void SetStickerIsDraggable(bool draggable) => log.Write("overlay", "sticker_draggable", new JObject { ["draggable"] = draggable });
}
