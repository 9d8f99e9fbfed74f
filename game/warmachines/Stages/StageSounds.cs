using Dornak.Features.Enemies;
using Dornak.Features.Sound;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The strike and death sounds of the enemies a stage starts with, made ready while it starts: a clip is
/// otherwise rendered at its first play, in the frame of some enemy's first hit or death. Enemies spawned later
/// come from the same spawners, so they sound alike.
/// </summary>
public static class StageSounds
{
    public static void Preload()
    {
        foreach (var enemy in GameObject.FindObjectsOfType<Enemy>())
        {
            if (!enemy.GameObject.ActiveInHierarchy) continue;
            SoundManager.Preload(enemy.attackSound);
            SoundManager.Preload(enemy.deathSound);
        }
    }
}
