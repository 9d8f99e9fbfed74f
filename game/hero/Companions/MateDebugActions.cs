using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Mate.Scripts;

/// <summary>
/// Debug console actions of the "Companions" group: collect a companion (or raise a collected one by a level),
/// which brings it beside the hero at once. Nothing in play grants companions yet; this is how one is seen.
/// </summary>
public sealed class MateDebugActions : Behaviour
{
    public const string Group = "Companions";

    [Authored] public MateSpawner? spawner;

    protected override void Start()
    {
        spawner ??= GetComponent<MateSpawner>() ?? MateSpawner.Current;
        if (spawner is null) return;
        var console = DebugConsole.Current;
        foreach (var config in spawner.configs)
        {
            if (config is null) continue;
            var c = config;
            console.AddAction("Grant companion " + c.Name, () => Grant(c), Group);
        }
    }

    /// <summary>Collects <paramref name="config"/> (a level more when collected already) and brings its companion out.</summary>
    public void Grant(MateConfig config)
    {
        config.Grant();
        (spawner ?? MateSpawner.Current)?.Refresh();
        Service<PetShopWindow>.Get()?.RefreshView();
        Service<PetPage>.Get()?.RefreshView();
        Log.Info($"Companions: {config.Name} is collected, level {config.Level}");
    }
}
