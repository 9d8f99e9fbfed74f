using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Startup;

/// <summary>
/// Starts the attribution SDK with the configured app token and logs every change of the install's
/// attribution. The device id is not written to the log: it identifies the player.
/// </summary>
public sealed class AttributionInit : Behaviour
{
    /// <summary>The setting holding the attribution app token (12 lower-case letters and digits).</summary>
    public const string AppTokenSetting = "attributionAppToken";

    private Action<string>? _onChanged;
    private IAttributionSdk? _sdk;

    public void Init()
    {
        if (Engine.Current.GetModule<OutsideServices>() is not { } services) return;
        Log.Warning("AttributionInit: starting the attribution SDK");
        _sdk = services.Attribution;
        if (_onChanged is null)
        {
            _onChanged = OnAttributionChanged;
            _sdk.AttributionChanged += _onChanged;
        }
        _sdk.Start(services.Settings.GetString(AppTokenSetting), AttributionEnvironment.Production);
    }

    protected override void OnDestroy()
    {
        if (_sdk is not null && _onChanged is not null) _sdk.AttributionChanged -= _onChanged;
    }

    /// <summary>What the SDK tells about the install; its network is all the stand-in knows.</summary>
    public static void OnAttributionChanged(string network)
    {
        Log.Warning("Attribution");
        Log.Warning("Campaign: ");
        Log.Warning("Network: " + network);
        Log.Warning("Adid (not logged)");
        Log.Warning("Tracker Name ");
        Log.Warning("Group ");
    }
}
