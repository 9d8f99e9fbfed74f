using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Triggers;

/// <summary>In a build for players: hides <see cref="targert"/> and switches the in-game debug console off.</summary>
public class EnableIfTestBuild : Behaviour
{
    [Authored] public GameObject? targert;

    protected override void Awake()
    {
        targert?.SetActive(false);
        DebugConsole.Current.EnabledInRelease = false;
    }
}
