using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.WarMachines;

/// <summary>
/// A stage with no mode of its own: the map's soldiers come and the machine drives among them; the stage is lost
/// when the machine is destroyed or left (a hero killed while riding is taken out) and has no win of its own (the
/// console decides it). Each map carries one until its
/// mode is authored on the same object, which keeps the object's name.
/// </summary>
public class PlainLevelController : LevelController
{
    public const string DetailsKey = "wm_stage_objective";

    public override string Details => DetailsKey;

    public override bool WinCondition() => false;

    public override bool LoseCondition() => Machine is not { IsActive: true } m || m.stateController.CurrentState == StateType.Death;

    public override void Process() { }

    public override void Setup()
    {
        var entity = levelEntity;
        InitializeRewards(entity is null ? new Cost() : entity.GetLevelPredictableReward(LevelNumber),
            entity is null ? new Cost() : entity.GetBonusReward(LevelNumber, isBonus));
        entity?.RespawnAll();
    }

    public override void Destroy() { }
}
