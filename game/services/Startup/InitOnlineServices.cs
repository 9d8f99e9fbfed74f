using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Startup;

/// <summary>
/// Initialises the engine vendor's online services with the configured environment on its first frame,
/// unless something has started them already. Nothing waits for it and nothing retries.
/// </summary>
public sealed class InitOnlineServices : Behaviour
{
    [Authored] public string environment = "production";

    /// <summary>True once the initialisation has ended, whichever way.</summary>
    public bool Finished { get; private set; }

    protected override void Start() => _ = Initialize();

    private async Task Initialize()
    {
        try
        {
            if (Engine.Current.GetModule<OutsideServices>() is not { } services) return;
            Log.Info($"Online services: initialising in the environment '{environment}'");
            await services.Online.InitializeAsync(environment);
            Log.Info("Online services: initialised");
        }
        catch (Exception e)
        {
            Log.Error("Online services: the initialisation failed: " + e.Message);
        }
        finally
        {
            Finished = true;
        }
    }
}
