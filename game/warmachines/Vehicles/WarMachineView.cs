using Dornak.Features.Attack.Scripts;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>A vehicle body as the rest of the game sees it: the gun it fires and the driver that moves it.</summary>
public class WarMachineView : Behaviour
{
    [Authored] public Weapon? weapon;
    [Authored] public ArcadeVehicleController? mover;

    protected override void Awake() => mover ??= GetComponent<ArcadeVehicleController>();
}
