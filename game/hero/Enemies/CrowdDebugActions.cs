using System.Collections;
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Enemies;

/// <summary>
/// Debug console group "Enemies": a crowd around the hero, to look at (and measure) a screen full of
/// enemies. The enemies are of a level the hero cannot cut down quickly, and the hero is made immortal,
/// so the crowd stays as it is for as long as one looks.
/// </summary>
public sealed class CrowdDebugActions : Behaviour
{
    public const int CrowdLevel = 40;
    /// <summary>Every one of the crowd goes for the hero from this far, so the crowd gathers where the camera looks.</summary>
    public const float Leash = 40f;
    /// <summary>Metres between neighbours of the crowd's rings.</summary>
    public const float Spacing = 1.1f;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        foreach (var n in new[] { 36, 150 })
            console.AddAction($"Place a crowd of {n}", () => StartCoroutine(PlaceWhenSettled(n)), EnemyDebugActions.Group);
    }

    /// <summary>
    /// Asked for on the command line, the action comes while the island still loads: the crowd waits until the
    /// location is up and the hero has stood a moment where the game put them, or it would gather round the
    /// hero's place during the load and be left behind.
    /// </summary>
    private static IEnumerator PlaceWhenSettled(int count)
    {
        yield return new WaitUntil(static () => Service<LevelLoader>.Get() is not { } loader || (loader.StartupFinished && !loader.IsLoading));
        yield return new WaitForSeconds(2f);
        PlaceCrowd(count);
    }

    /// <summary>Places <paramref name="count"/> enemies of the four walking kinds in rings round the hero; how many were placed.</summary>
    public static int PlaceCrowd(int count)
    {
        var hero = Service<Player>.Get();
        var placer = GameObject.FindObjectOfType<EnemyDebugActions>();
        if (hero is not { IsAlive: true } || placer is null) return 0;
        hero.immortality = true;
        var centre = hero.Transform.Position;
        var placed = 0;
        // Ring r (from 1) holds about 2 pi r places a spacing apart.
        for (var ring = 1; placed < count; ring++)
        {
            var radius = 1.5f + ring * Spacing;
            var places = (int)(MathF.Tau * radius / Spacing);
            for (var i = 0; i < places && placed < count; i++)
            {
                var angle = MathF.Tau * i / places;
                var at = centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * radius;
                var kind = EnemyDebugActions.Kinds[placed % 4];
                if (placer.Place(kind, CrowdLevel, at, Leash) is not null) placed++;
                else return placed;
            }
        }
        return placed;
    }
}
