using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Resources.Source;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Navigation;

namespace Dornak.Game.Tests.Playtest;

/// <summary>
/// Walking in the village with the keys, as a player does: a felled tree's stump is walked around, not a trap,
/// and the pond's water stops the hero at its edge, for steering and for planned paths alike.
/// </summary>
public sealed class StumpAndPondTests : IDisposable
{
    private static readonly Vector3 PondCentre = new(6, 0, -4);
    private const float PondRadius = 2.5f;

    private readonly BootedGame _game = new("playtest-stump-pond", new BootOptions { Seed = 5 });

    public StumpAndPondTests() => _game.Boot(600);

    public void Dispose()
    {
        foreach (var key in new[] { Key.A, Key.D, Key.W, Key.S }) Keys.SetKeyRaw(key, false);
        _game.Dispose();
    }

    private InputState Keys => InputState.Of(_game.Engine);

    private static Player Hero => Service<Player>.Get()!;

    private void Place(Vector3 at)
    {
        Hero.Transform.Position = at;
        _game.RunFrames(2);
    }

    /// <summary>Holds the key for <paramref name="seconds"/> of game time and lets go; the hero's nearest approach to <paramref name="from"/>.</summary>
    private float Hold(float seconds, Key key, Vector3 from = default)
    {
        var nearest = float.MaxValue;
        Keys.SetKeyRaw(key, true);
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            _game.RunFrames(1);
            nearest = MathF.Min(nearest, Flat(Hero.Transform.Position, from));
        }
        Keys.SetKeyRaw(key, false);
        _game.RunFrames(2);
        return nearest;
    }

    private static Resource Fell(string name)
    {
        var tree = GameObject.Find(name)!.GetComponent<Resource>()!;
        while (!tree.IsSpent) tree.ApplyDamage(1000f, default, null);
        Assert.True(GameObject.Find(name)!.Transform.Find("Spent")!.GameObject.ActiveSelf);
        return tree;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    // Straight at the stump's middle along each axis, and a little off it.
    [InlineData(1.2f, 0f, Key.A)]
    [InlineData(-1.2f, 0f, Key.D)]
    [InlineData(0f, 1.2f, Key.S)]
    [InlineData(0f, -1.2f, Key.W)]
    [InlineData(1.2f, 0.3f, Key.A)]
    [InlineData(1.2f, -0.3f, Key.A)]
    public void Holding_a_key_toward_a_stump_walks_the_hero_around_it_and_on(float dx, float dz, Key key)
    {
        var stump = Fell("Tree4").Transform.Position;
        var start = stump + new Vector3(dx, 0, dz);
        Place(start);
        Assert.True(Flat(Hero.Transform.Position, start) < 0.3f, "the hero could not be placed beside the stump");

        var nearest = Hold(1.5f, key, stump);

        // Past the stump on the far side: the hero went around it, and never through it.
        Assert.True(nearest > 0.45f, $"the hero's middle came {nearest} from the stump's, into it");
        var ahead = dx != 0 ? new Vector3(-MathF.Sign(dx), 0, 0) : new Vector3(0, 0, -MathF.Sign(dz));
        var progress = Vector3.Dot(Hero.Transform.Position - stump, ahead);
        Assert.True(progress > 1f, $"held {key} for 1.5 s from {start}: the hero stands at {Hero.Transform.Position}, not past the stump at {stump}");
    }

    [Fact]
    public void The_pond_stops_the_hero_at_its_edge_and_paths_go_around_it()
    {
        // Walking east across the pond's middle: the hero stops at the water's edge.
        Place(PondCentre + new Vector3(-5, 0, 0));
        Hold(3f, Key.D);
        var at = Hero.Transform.Position;
        Assert.True(Flat(at, PondCentre) >= PondRadius, $"the hero walked into the pond, to {at}");
        Assert.True(Flat(at, PondCentre) < PondRadius + 1f, $"the hero stopped at {at}, short of the pond's edge");

        // From the south, the same.
        Place(PondCentre + new Vector3(0, 0, -5));
        Hold(3f, Key.W);
        Assert.True(Flat(Hero.Transform.Position, PondCentre) >= PondRadius, $"the hero walked into the pond, to {Hero.Transform.Position}");

        // The water is not walkable, and a path across the pond goes around it.
        Assert.True(NavMesh.SamplePosition(PondCentre, out var nearest, 5f));
        Assert.True(Flat(nearest.Position, PondCentre) >= PondRadius, $"the pond's middle is walkable: {nearest.Position}");
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(PondCentre + new Vector3(-5, 0, 0), PondCentre + new Vector3(5, 0, 0), path));
        var corners = path.Corners.ToArray();
        for (var i = 1; i < corners.Length; i++)
            for (var t = 0f; t <= 1f; t += 0.05f)
                Assert.True(Flat(Vector3.Lerp(corners[i - 1], corners[i], t), PondCentre) >= PondRadius, "a path crosses the pond");
    }
}
