using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Features.Bot.Scripts;

/// <summary>
/// Where the auto-play bot may run. Its wallet credits, upgrades, buildings and items are saved like the
/// player's own (and reach the cloud copy), so it needs a debug console that is on, or a data folder whose
/// settings mark it for simulation ("botSimulation": true, as the headless simulation writes in its throwaway
/// folder). An authored switch in a scene alone never starts it.
/// </summary>
public static class BotSimulation
{
    public const string SettingKey = "botSimulation";

    public static bool Allowed => Engine.Current is { } engine && Allows(engine);

    public static bool Allows(Engine engine) =>
        DebugConsole.Of(engine).IsAvailable
        || (engine.GetModule<OutsideServices>() is { } services && services.Settings.GetBool(SettingKey, false));
}
