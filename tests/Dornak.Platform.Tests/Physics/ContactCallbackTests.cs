using System.Numerics;
using Dornak.Platform.Physics;

namespace Dornak.Platform.Tests.Physics;

/// <summary>
/// A contact is handed only to the behaviours whose type overrides its callback (itself or through a base type), in
/// their order on the object; the behaviours that keep the empty callbacks are not called for it.
/// </summary>
public sealed class ContactCallbackTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static readonly List<string> Log = new();

    private class Listener : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Name}.{GetType().Name} enter {other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Log.Add($"{Name}.{GetType().Name} stay {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Name}.{GetType().Name} exit {other.Name}");
    }

    /// <summary>Overrides nothing itself: it listens through its base.</summary>
    private sealed class Heir : Listener;

    private sealed class EnterOnly : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Name}.{GetType().Name} enter {other.Name}");
    }

    private sealed class Deaf : Behaviour
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }

    [Fact]
    public void Only_listening_behaviours_are_called_and_each_as_before()
    {
        lock (Log)
        {
            Log.Clear();
            var world = PhysicsWorld.Of(_t.Engine);
            var zone = new GameObject("Zone");
            var sphere = zone.AddComponent<SphereCollider>();
            sphere.radius = 2f;
            sphere.isTrigger = true;
            zone.AddComponent<Rigidbody>().isKinematic = true;
            zone.AddComponent<Deaf>();
            zone.AddComponent<Listener>();
            var walkers = new List<GameObject>();
            for (var i = 0; i < 3; i++)
            {
                var w = new GameObject("Walker" + i);
                w.Transform.Position = new Vector3(10 + i, 0, 0);
                w.AddComponent<CapsuleCollider>();
                w.AddComponent<Deaf>();
                w.AddComponent<Heir>();
                w.AddComponent<Deaf>();
                w.AddComponent<EnterOnly>();
                walkers.Add(w);
            }
            _t.Frame();
            var called = world.CallbacksCalled;
            foreach (var w in walkers) w.Transform.Position -= new Vector3(10, 0, 0);
            _t.Frames(3);
            foreach (var w in walkers) w.Transform.Position += new Vector3(20, 0, 0);
            _t.Frame();

            // Per walker: enter to the zone's listener, its heir and its enter-only one; a stay each step to both
            // listeners; an exit to both. Nothing reaches a deaf behaviour.
            Assert.Equal(Log.Count, world.CallbacksCalled - called);
            foreach (var name in new[] { "Walker0", "Walker1", "Walker2" })
            {
                Assert.Single(Log, $"Zone.Listener enter {name}");
                Assert.Single(Log, $"{name}.Heir enter Zone");
                Assert.Single(Log, $"{name}.EnterOnly enter Zone");
                Assert.Single(Log, $"Zone.Listener exit {name}");
                Assert.Single(Log, $"{name}.Heir exit Zone");
                Assert.Equal(Log.Count(l => l == $"Zone.Listener stay {name}"), Log.Count(l => l == $"{name}.Heir stay Zone"));
                Assert.Contains($"Zone.Listener stay {name}", Log);
            }
            // On one object, the listeners hear in their order there.
            var heir = Log.IndexOf("Walker0.Heir enter Zone");
            Assert.True(heir >= 0 && Log.IndexOf("Walker0.EnterOnly enter Zone") == heir + 1);
            Assert.All(walkers, w => Assert.True(w.GetComponent<Deaf>()!.steps > 0));
        }
    }
}
