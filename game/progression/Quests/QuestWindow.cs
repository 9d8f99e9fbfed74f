using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.UI.Scripts;

/// <summary>The daily quest board as rewards reach it: points, persisted, up to the board's target.</summary>
public class QuestWindow : Behaviour
{
    public const string PointsKey = "daily_quest_points";

    [Authored] public int target = 100;

    private SavableInt? _points;

    public SavableInt Points => _points ??= new SavableInt(PointsKey, 0);

    protected override void Awake() => Service<QuestWindow>.Set(this);

    /// <summary>Adds points, never past the target.</summary>
    public void GiveExp(int amount) => Points.Value = Math.Min(target, Points.Value + amount);
}
