using System.Numerics;
using Dornak.Features.Enemies.Systems;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Enemies;

/// <summary>
/// Debug console group "Islets": takes the hero to a zone's respawn point, and refills or empties every
/// spawner, to look at a zone's groups without walking the chain.
/// </summary>
public sealed class IsletsDebugActions : Behaviour
{
    public const string Group = "Islets";
    public const int Zones = 15;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        for (var z = 1; z <= Zones; z++)
        {
            var zone = z;
            console.AddAction($"Go to zone {zone}", () => GoToZone(zone), Group);
        }
        console.AddAction("Respawn all spawners", RespawnAll, Group);
    }

    /// <summary>The respawn point of a zone, by its object name; nothing when the zone has none.</summary>
    public static Transform? ZonePoint(int zone) => GameObject.Find($"Zone{zone} Respawn")?.Transform;

    /// <summary>Puts the hero at the zone's respawn point; false when there is no hero or no such zone.</summary>
    public static bool GoToZone(int zone)
    {
        var hero = Service<Player>.Get();
        if (hero is not { IsAlive: true } || ZonePoint(zone) is not { } point) return false;
        var at = point.Position;
        if (hero.navMeshAgent is { } agent) agent.Warp(at);
        else hero.Transform.Position = at;
        return true;
    }

    private static void RespawnAll()
    {
        foreach (var s in GameObject.FindObjectsOfType<EnemySpawner>())
            if (s.GetComponent<EnemySpawnerProvider>() is not null) s.RespawnAll();
    }
}
