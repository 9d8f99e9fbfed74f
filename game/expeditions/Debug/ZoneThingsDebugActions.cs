using System.Numerics;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions;

/// <summary>Console actions of a zone's obstacles and fog, for trying them out (group "Expeditions").</summary>
public class ZoneThingsDebugActions : Behaviour
{
    protected override void Awake()
    {
        var console = DebugConsole.Current;
        // A few frames later: run as the zone loads (a command line's action), the avatar is still being placed.
        console.AddAction("Stand at the nearest obstacle", () => StartCoroutine(StandSoon()), ZoneHud.DebugGroup);
        console.AddAction("Lift the zone's fog", LiftFog, ZoneHud.DebugGroup);
    }

    private static System.Collections.IEnumerator StandSoon()
    {
        for (var i = 0; i < 30; i++) yield return null;
        StandAtNearestObstacle();
    }

    /// <summary>Puts the avatar just south of the nearest intact obstacle not under fog, facing and selecting it: standing still, it strikes.</summary>
    public static void StandAtNearestObstacle()
    {
        if (Service<PlayerCharacter>.Get() is not { IsAlive: true } avatar || Service<LevelObserver>.Get() is not { IsAlive: true } zone) return;
        Obstacle? nearest = null;
        var best = float.MaxValue;
        foreach (var o in zone.Obstacles)
        {
            if (!o.IsAlive || o.IsDestroyed || !o.IsUncovered || !o.GameObject.ActiveInHierarchy) continue;
            var d = Vector3.DistanceSquared(o.Transform.Position, avatar.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = o;
            }
        }
        if (nearest is null) return;
        // The nearest walkable spot south of it, stepping back until the ground around the obstacle is clear.
        var placed = false;
        for (var back = 1.6f; back <= 4f && !placed; back += 0.4f)
        {
            var at = nearest.Transform.Position - new Vector3(0, 0, back);
            placed = avatar.NavMeshAgent is { } agent ? agent.Warp(at) : (avatar.Transform.Position = at) == at;
        }
        if (!placed) return;
        avatar.Transform.Forward = Vector3.UnitZ;
        avatar.Select(nearest);
        nearest.ShowBubble(true);
    }

    public static void LiftFog()
    {
        if (Service<LevelObserver>.Get() is not { IsAlive: true } zone) return;
        foreach (var cloud in zone.Clouds) cloud.ForceClear();
    }
}
