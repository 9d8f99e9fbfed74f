using Dornak.Platform;

namespace Dornak.Features.Locations;

/// <summary>Shows its own object from the start of a location switch until the load has completed.</summary>
public sealed class OnLoadSwitcher : Behaviour
{
    [Authored] public LevelLoader? loader;

    private Action? _on, _off;

    protected override void Awake()
    {
        if (loader is null) return;
        _on = SwitchOn;
        _off = SwitchOff;
        loader.LoadStartedEvent += _on;
        loader.LoadEndedEvent += _off;
    }

    protected override void OnDestroy()
    {
        if (loader is null) return;
        if (_on is not null) loader.LoadStartedEvent -= _on;
        if (_off is not null) loader.LoadEndedEvent -= _off;
    }

    public void SwitchOn() => GameObject.SetActive(true);
    public void SwitchOff() => GameObject.SetActive(false);
}
