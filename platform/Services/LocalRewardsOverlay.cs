using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

public sealed class LocalRewardsOverlay(ServiceLog log, Func<IServiceDialogs> dialogs) : IRewardsOverlay
{
    public bool IsAvailable { get; set; } = true;
    public event Action<string>? Closed;

    public void Show(string placement)
    {
        log.Write("overlay", "show", new JObject { ["placement"] = placement });
        dialogs().Overlay(placement, () =>
        {
            log.Write("overlay", "closed", new JObject { ["placement"] = placement });
            Closed?.Invoke(placement);
        });
    }
}
