/*
 * Moves tagged bodies in and out of a trigger sphere and reads ArenaManager.playerInArea after
 * each move. The constructor builds the arena with its ring at the origin, Walker places a body
 * well outside it, and Move carries the body across the edge and steps frames until the contact is
 * noticed.
 */
using System.Numerics;
using Dornak.Features.Arena;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.Arena;

/// <summary>The ring's trigger on a small world: only the hero's contact enters and leaves the arena.</summary>
public sealed class ArenaZoneTests : IDisposable
{
    private readonly WalletWorld _w = new();
    /// <summary>
    /// Far enough out that a new walker doesn't touch the ring before it is moved.
    /// </summary>
    private static readonly Vector3 Away = new(30, 0, 0);
    private readonly ArenaManager _arena;

    public ArenaZoneTests()
    {
        PhysicsWorld.Of(_w.T.Engine);
        var root = new GameObject("Arena");
        root.SetActive(false);
        _arena = root.AddComponent<ArenaManager>();
        var ring = new GameObject("Ring");
        ring.Transform.SetParent(root.Transform);
        ring.AddComponent<SphereCollider>().isTrigger = true;
        ring.AddComponent<ArenaZone>();
        root.SetActive(true);
        _w.T.Frames(2);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The tag is what tells walkers apart; their collider and body are the same. The body is
    /// kinematic and without gravity, so only Move changes its place.
    /// </summary>
    private GameObject Walker(string tag)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = Away;
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        _w.T.Frames(2);
        return go;
    }

    /// <summary>
    /// The position jumps in one step, and the frames after it give physics time to report the
    /// contact before the caller asserts.
    /// </summary>
    private void Move(GameObject walker, Vector3 to)
    {
        walker.Transform.Position = to;
        _w.T.Frames(3);
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Pet")]
    [InlineData("Untagged")]
    public void Another_collider_crossing_the_ring_neither_enters_nor_leaves_the_arena(string tag)
    {
        var other = Walker(tag);
        Move(other, Vector3.Zero);
        Assert.False(_arena.playerInArea);

        var hero = Walker("Player");
        Move(hero, Vector3.Zero);
        Assert.True(_arena.playerInArea);
        // The other one leaving while the hero stays inside is no exit.
        Move(other, Away);
        Assert.True(_arena.playerInArea);
        // The other walker is back inside when the hero leaves, so its presence must not keep the
        // flag set.
        Move(other, Vector3.Zero);
        Move(hero, Away);
        Assert.False(_arena.playerInArea);
    }
}
