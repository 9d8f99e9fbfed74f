using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Locations;

/// <summary>Lets scene data switch locations: a click boots the configured location when the loader exists.</summary>
public sealed class LoadLocationButton : Behaviour
{
    [Authored] public Location location;
    private BootLoader? bootLoader;

    protected override void Start() => bootLoader = Service<BootLoader>.Get();

    public void OnClick()
    {
        if (EngineObject.Alive(bootLoader)) bootLoader!.Boot(location);
    }
}
