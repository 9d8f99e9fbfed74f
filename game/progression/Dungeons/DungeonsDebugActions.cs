using System.Globalization;
using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>
/// Debug console group "Dungeons": takes the hero in front of a door or the ladder's entrance, opens every door at
/// once, and beats every enemy of the hall or arena the hero stands in, to look at a dungeon without the walk or
/// the fight.
/// </summary>
public sealed class DungeonsDebugActions : Behaviour
{
    public const string Group = "Dungeons";
    /// <summary>How far in front of a door the hero is put: outside its trigger, facing it.</summary>
    public const float InFront = 2.5f;
    /// <summary>How far around the hero an enemy counts as in the same hall.</summary>
    public const float HallReach = 40f;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        foreach (var door in FindObjectsOfType<DungeonEnterIn>(includeInactive: true).OrderBy(d => d.ID))
        {
            var id = door.ID;
            console.AddAction("Go to dungeon door " + id.ToString(CultureInfo.InvariantCulture), () => GoToDoor(id), Group);
        }
        console.AddAction("Go to the ladder", () => GoToLadder(), Group);
        console.AddAction("Open every dungeon door", OpenEveryDoor, Group);
        console.AddAction("Beat the enemies around the hero", () => BeatEnemiesAround(), Group);
    }

    private static T[] FindObjectsOfType<T>(bool includeInactive) where T : class => GameObject.FindObjectsOfType<T>(includeInactive);

    /// <summary>Puts the hero in front of the door of that id; false when there is no hero or no such door.</summary>
    public static bool GoToDoor(int id) =>
        FindObjectsOfType<DungeonEnterIn>(true).FirstOrDefault(d => d.ID == id) is { } door && PutInFront(door.Transform);

    public static bool GoToLadder() =>
        FindObjectsOfType<LadderDungeonEnter>(true).FirstOrDefault() is { } entrance && PutInFront(entrance.Transform);

    private static bool PutInFront(Transform target)
    {
        var hero = Service<Player>.Get();
        if (hero is not { IsAlive: true }) return false;
        // A door faces its islet's centre: in front of it is along its local z.
        DungeonExitIn.WarpHero(hero, target.Position + target.Forward * InFront);
        return true;
    }

    private static void OpenEveryDoor()
    {
        foreach (var door in FindObjectsOfType<DungeonEnterIn>(true))
            if (!door.canVisit) door.lastRefresh.Value = 0;
    }

    /// <summary>Every living enemy near the hero takes a blow it cannot survive, from the hero.</summary>
    public static int BeatEnemiesAround()
    {
        var hero = Service<Player>.Get();
        if (hero is not { IsAlive: true }) return 0;
        var beaten = 0;
        foreach (var enemy in FindObjectsOfType<Enemy>(false))
        {
            if (!enemy.IsAlive || enemy.stats.currentHealth <= 0f) continue;
            if (Vector3.Distance(enemy.Transform.Position, hero.Transform.Position) > HallReach) continue;
            enemy.ApplyDamage(enemy.stats.maxHealth * 10f + 1f, DamageType.Normal, hero);
            beaten++;
        }
        return beaten;
    }
}
