using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>Hands a machine body placed in a scene to the registered vehicle controller.</summary>
public class BindMachineToView : Behaviour
{
    [Authored] public WarMachineView? view;

    protected override void Start()
    {
        if (view is not null && Service<TankController>.Get() is { IsAlive: true } machine) machine.SetView(view);
    }
}
