using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>Steers a <see cref="TransformAgent"/> by the stick: held, it sets the direction; let go, the agent brakes.</summary>
public class MoverStick : Behaviour
{
    [Authored] public TransformAgent? agent;

    protected override void Update()
    {
        if (agent is null) return;
        var stick = new System.Numerics.Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (stick.LengthSquared() > 1e-6f) agent.SetDirection(stick);
        else if (agent.IsTargetExist) agent.Stop();
    }
}
