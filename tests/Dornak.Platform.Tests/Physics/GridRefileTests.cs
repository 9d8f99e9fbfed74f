using System.Numerics;
using Dornak.Platform.Physics;

namespace Dornak.Platform.Tests.Physics;

/// <summary>
/// After colliders moved, the grid files again only those whose cells changed, in the order a whole rebuild would:
/// queries and contacts meet the colliders in the same order as in a world that rebuilds its grid at every change.
/// </summary>
public sealed class GridRefileTests
{
    private sealed class Log : Behaviour
    {
        public List<string>? lines;
        protected internal override void OnTriggerEnter(Collider other) => lines?.Add($"{Time.FrameCount} {Name} enter {other.Name}");
        protected internal override void OnTriggerStay(Collider other) => lines?.Add($"{Time.FrameCount} {Name} stay {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => lines?.Add($"{Time.FrameCount} {Name} exit {other.Name}");
    }

    /// <summary>
    /// A crowd of shapes wandering over many cells, some growing past what the grid files cell by cell and shrinking
    /// back, a few joining and leaving, a trigger body sweeping through them; every frame the queries' answers in order.
    /// </summary>
    private static List<string> Run(bool wholeRebuilds, out int refiles)
    {
        using var t = new TestEngine(seed: 9);
        var world = PhysicsWorld.Of(t.Engine);
        world.RebuildsWholeGrid = wholeRebuilds;
        var lines = new List<string>();
        var shapes = new List<GameObject>();
        for (var i = 0; i < 60; i++)
        {
            var go = new GameObject("Shape" + i);
            go.Transform.Position = new Vector3(i % 10 * 3f, 0, i / 10 * 3f);
            switch (i % 3)
            {
                case 0: go.AddComponent<SphereCollider>().radius = 0.6f; break;
                case 1: go.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1, 0.8f); break;
                default: go.AddComponent<CapsuleCollider>(); break;
            }
            go.AddComponent<Log>().lines = lines;
            shapes.Add(go);
        }
        var sweeper = new GameObject("Sweeper");
        var trigger = sweeper.AddComponent<SphereCollider>();
        trigger.radius = 2.5f;
        trigger.isTrigger = true;
        sweeper.AddComponent<Rigidbody>().isKinematic = true;
        sweeper.AddComponent<Log>().lines = lines;
        Span<Collider> found = new Collider[64];
        Span<RaycastHit> hits = new RaycastHit[64];
        for (var f = 0; f < 240; f++)
        {
            for (var i = 0; i < shapes.Count; i++)
            {
                var tr = shapes[i].Transform;
                var k = f * 0.03f + i;
                tr.Position = new Vector3(i % 10 * 3f + MathF.Sin(k) * (2 + i % 4 * 3), 0, i / 10 * 3f + MathF.Cos(k * 1.3f) * (2 + i % 5 * 2));
                tr.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k);
                // Every seventh grows past the cells the grid files one by one, and back.
                if (i % 7 == 0) tr.LocalScale = Vector3.One * (MathF.Sin(k * 0.5f) > 0.6f ? 60f : 1f);
            }
            if (f % 40 == 10) shapes[f / 40 * 5].SetActive(false);
            if (f % 40 == 30) shapes[(f - 20) / 40 * 5].SetActive(true);
            sweeper.Transform.Position = new Vector3(MathF.Sin(f * 0.05f) * 15 + 13, 0, MathF.Cos(f * 0.04f) * 10 + 8);
            t.Frame();
            // Brought up to date between steps, not by the step.
            _ = shapes[3].GetComponent<Collider>()!.ClosestPoint(Vector3.Zero);
            var n = world.OverlapSphere(new Vector3(f % 30, 0, f % 17), 5f, found);
            lines.Add($"{f} overlap " + string.Join(",", found[..n].ToArray().Select(c => c.Name)));
            var h = world.RaycastAll(new Vector3(-5, 0, f % 30), Vector3.UnitX, hits, 60f);
            lines.Add($"{f} ray " + string.Join(",", hits[..h].ToArray().Select(x => x.Collider!.Name + ":" + BitConverter.SingleToInt32Bits(x.Distance))));
            lines.Add($"{f} first {(world.Raycast(new Vector3(f % 25, 5, f % 15), -Vector3.UnitY, out var hit, 10f) ? hit.Collider!.Name : "-")}");
        }
        refiles = world.GridRefiles;
        return lines;
    }

    [Fact]
    public void Queries_and_contacts_meet_colliders_in_the_order_a_whole_rebuild_gives()
    {
        var rebuilt = Run(wholeRebuilds: true, out _);
        var refiled = Run(wholeRebuilds: false, out var refiles);
        Assert.Equal(rebuilt, refiled);
        Assert.Contains(rebuilt, l => l.Contains(" enter "));
        Assert.Contains(rebuilt, l => l.Contains(" exit "));
        Assert.True(refiles > 0, "shapes crossed cells");
    }

    [Fact]
    public void A_collider_moving_inside_its_cells_is_not_filed_again()
    {
        using var t = new TestEngine();
        var world = PhysicsWorld.Of(t.Engine);
        var walker = new GameObject("Walker");
        walker.AddComponent<SphereCollider>().radius = 0.5f;
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(20, 0, 20);
        other.AddComponent<BoxCollider>();
        world.CellSize = 4f;
        walker.Transform.Position = new Vector3(1, 0, 1);
        t.Frame();
        var before = world.GridRefiles;
        for (var i = 0; i < 20; i++)
        {
            walker.Transform.Position = new Vector3(1 + i * 0.1f, 0, 1 + i * 0.05f);
            t.Frame();
        }
        Assert.Equal(before, world.GridRefiles);
        walker.Transform.Position = new Vector3(6, 0, 1);
        t.Frame();
        Assert.Equal(before + 1, world.GridRefiles);
        Span<Collider> found = new Collider[4];
        Assert.Equal(1, world.OverlapSphere(new Vector3(6, 0, 1), 0.1f, found));
        Assert.Same(walker.GetComponent<Collider>(), found[0]);
        Assert.Equal(0, world.OverlapSphere(new Vector3(1, 0, 1), 0.1f, found));
    }
}
