using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Parachute;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>
/// The shipped island: a hero standing so that the parachute's usual spot beside it falls on a tree or in the pond
/// gets the crate on open ground it can walk to, and walking there opens the parachute's window.
/// </summary>
public sealed class ParachuteLandingPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("parachute-landing", new BootOptions
    {
        Seed = 5,
        Cohorts = new Dictionary<string, int> { ["AdsItemParachute"] = 1 },
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public ParachuteLandingPlaythroughTests() => _game.BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    [Theory]
    // The tree west of the village (-8, 6), its block 0.35 wide.
    [InlineData(-8f, 6f, 0.35f)]
    // The pond (6, -4), its block 2.5 wide.
    [InlineData(6f, -4f, 2.5f)]
    public void A_parachute_whose_usual_spot_is_blocked_lands_clear_of_it_where_the_hero_walks_in(float x, float z, float radius)
    {
        var dropper = GameObject.FindObjectOfType<DropboxDropper>()!;
        var hero = Service<Player>.Get()!;
        // Stand so that the usual spot is the obstacle's middle (or, for the pond, its near edge).
        var usual = new Vector3(x, 0f, z) - (radius > 1f ? Vector3.Normalize(dropper.besideHero) * (radius - 0.5f) : Vector3.Zero);
        var stand = usual - dropper.besideHero;
        hero.WarpTo(stand);
        _game.RunFrames(5);

        _game.Console("Drop a parachute now", 5);
        var box = dropper.spawnedDropbox!;
        _game.RunFrames(150);
        var crate = box.Transform.Position;
        var flat = new Vector2(crate.X, crate.Z);
        var half = ParachuteLanding.CrateHalf;
        var gap = Vector2.Max(Vector2.Zero, Vector2.Abs(flat - new Vector2(x, z)) - new Vector2(half, half)).Length();
        Assert.True(gap > radius, $"the crate at {crate} stands on the obstacle at ({x}, {z})");
        Assert.True(ParachuteLanding.CrateFits(NavMesh.World, new Vector3(crate.X, 0f, crate.Z)));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(hero.Transform.Position, new Vector3(crate.X, 0f, crate.Z), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);

        // Not on the hero's head: nothing opens until the hero walks in.
        var window = Service<DropboxWindow>.Get()!;
        Assert.False(window.IsVisible);
        hero.WarpTo(new Vector3(crate.X, 0f, crate.Z));
        _game.RunFrames(10);
        Assert.True(window.IsVisible);
    }
}
