/*
 * Checks that a running scene of trigger contacts, physics queries and navigation agents settles
 * to zero managed allocation on the test's thread. Movers circle through a ring of trigger zones
 * and run four queries in each fixed update, while agents get new destinations every 30 frames. A
 * first run of 400 frames warms everything up; the same work then runs for 300 frames between two
 * readings of the thread's allocation counter.
 */
using System.Numerics;
using Dornak.Platform.Navigation;
using Dornak.Platform.Physics;

namespace Dornak.Platform.Tests.Physics;

public class SteadyStateTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Mover : Behaviour
    {
        public float phase;
        public readonly RaycastHit[] hits = new RaycastHit[4];
        public readonly Collider[] found = new Collider[4];

        /// <summary>
        /// Each step turns 0.05 radians on a circle of radius 3, so a lap takes about 126 fixed
        /// updates. The queries fill the preallocated arrays of four, so the caller itself adds no
        /// garbage.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            phase += 0.05f;
            Transform.Position = new Vector3(MathF.Cos(phase) * 3, 0, MathF.Sin(phase) * 3);
            var w = PhysicsWorld.Of(Engine.Current);
            w.Raycast(Transform.Position, Vector3.UnitX, out _, 10);
            w.RaycastAll(Transform.Position, Vector3.UnitZ, hits, 10);
            w.SphereCast(Transform.Position, 0.3f, -Vector3.UnitX, out _, 10);
            w.OverlapSphere(Transform.Position, 2, found);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int enters, exits;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void Contacts_casts_and_agents_allocate_nothing_once_running()
    {
        var ground = new GameObject("Ground").AddComponent<NavMeshSurface>();
        // Off while the area is added, so that switching on finds the list already filled.
        ground.Enabled = false;
        ground.areas.Add(new NavArea { center = Vector3.Zero, radius = 15 });
        ground.Enabled = true;
        for (var i = 0; i < 20; i++)
        {
            var zone = new GameObject("Zone" + i);
            zone.Transform.Position = new Vector3(MathF.Cos(i) * 3, 0, MathF.Sin(i) * 3);
            zone.AddComponent<SphereCollider>().isTrigger = true;
            zone.AddComponent<Counter>();
        }
        for (var i = 0; i < 10; i++)
        {
            var m = new GameObject("Mover" + i);
            m.AddComponent<CapsuleCollider>();
            m.AddComponent<Rigidbody>().isKinematic = true;
            m.AddComponent<Mover>().phase = i;
            var a = new GameObject("Agent" + i);
            a.Transform.Position = new Vector3(i - 5, 0, -8);
            a.AddComponent<NavMeshAgent>();
        }
        var agents = GameObject.FindObjectsOfType<NavMeshAgent>();
        for (var f = 0; f < 400; f++)
        {
            if (f % 30 == 0) foreach (var a in agents) a.SetDestination(new Vector3(MathF.Cos(f) * 8, 0, MathF.Sin(f) * 8));
            _t.Frame();
        }
        // Found and summed before the first reading, since the array and the LINQ call may
        // allocate.
        var counters = GameObject.FindObjectsOfType<Counter>();
        var enters = counters.Sum(c => c.enters);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 300; f++)
        {
            if (f % 30 == 0) foreach (var a in agents) a.SetDestination(new Vector3(MathF.Cos(f) * 8, 0, MathF.Sin(f) * 8));
            _t.Frame();
        }
        // Read before the asserts, whose LINQ sum may allocate; the rise in enters shows that the
        // zero was not measured on an idle scene.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counters.Sum(c => c.enters) > enters, "the movers kept entering zones");
        Assert.Equal(0, bytes);
    }
}
