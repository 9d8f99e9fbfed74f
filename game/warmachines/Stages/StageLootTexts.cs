using Dornak.Features.Enemies;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The reward texts of the enemies a stage starts with ("+12 Gold" over the machine), made while it starts: the
/// stage scales its enemies' rewards, so each amount's text was otherwise made at the first kill that paid it, mid-fight.
/// Enemies spawned later come from the same spawners, so they pay alike.
/// </summary>
public static class StageLootTexts
{
    public static void Prepare()
    {
        foreach (var enemy in GameObject.FindObjectsOfType<Enemy>())
            if (enemy.GameObject.ActiveInHierarchy) enemy.PrepareLootTexts();
    }
}
