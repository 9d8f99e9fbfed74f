using System.Numerics;

namespace Dornak.Platform.Physics;

// Trigger and collision contacts, found after each step and told to the behaviours of both sides.
public sealed partial class PhysicsWorld
{
    // Contacts reported to behaviours. The lists start with room for a crowd, so the first contacts that end
    // during play (an enemy leaving the hero) grow nothing in the middle of a fight.
    private readonly Dictionary<ulong, Pair> _pairs = new();
    private readonly List<ulong> _ended = new(64);
    private readonly List<ContactEvent> _events = new(64);
    private readonly List<Behaviour> _receivers = new();
    private int _pairStamp;

    private struct Pair
    {
        public Collider A, B;
        public int Seen;
        public bool Trigger;
    }

    // In the order of ContactCallbacks' names.
    internal enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>Contact callbacks called since the world began (tests).</summary>
    internal int CallbacksCalled { get; private set; }

    private readonly record struct ContactEvent(EventKind Kind, Collider A, Collider B);

    /// <summary>
    /// The one rule for contacts: two colliders on different bodies report when both are enabled on
    /// active objects, their layers interact, they overlap, and at least one of them belongs to a
    /// rigid body (kinematic or not). If either is a trigger they report trigger enter, stay and exit;
    /// if both are solid and one of the bodies is dynamic they report collision enter and exit instead.
    /// </summary>
    private void FindContacts()
    {
        var stamp = ++_pairStamp;
        var finder = new PairFinder { World = this, PairStamp = stamp };
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Every reporting pair has a body side; searching from body colliders finds each pair.
            if (c.Body is null) continue;
            finder.Source = c;
            finder.Probe = c.Shape;
            finder.Grown = c.Shape;
            // Solid contacts rest a hair apart: a small margin still counts them as touching.
            if (!c.isTrigger) Grow(ref finder.Grown, ContactMargin);
            VisitBox(finder.Grown.Min, finder.Grown.Max, ref finder);
        }
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Seen == stamp) continue;
            _ended.Add(key);
            _events.Add(new ContactEvent(pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, pair.A, pair.B));
        }
        foreach (var key in _ended) _pairs.Remove(key);
        _ended.Clear();
    }

    private static void Grow(ref WorldShape s, float m)
    {
        s.Radius += m;
        s.Half += new Vector3(m);
        s.Min -= new Vector3(m);
        s.Max += new Vector3(m);
    }

    private struct PairFinder : IVisitor
    {
        public PhysicsWorld World;
        public Collider Source;
        public WorldShape Probe, Grown;
        public int PairStamp;

        public bool Visit(Collider other)
        {
            var src = Source;
            if (ReferenceEquals(other, src)) return true;
            if (other.Body is not null && ReferenceEquals(other.Body, src.Body)) return true;
            if (ReferenceEquals(other.GameObject, src.GameObject)) return true;
            var trigger = src.isTrigger || other.isTrigger;
            if (!trigger)
            {
                // Solid pairs report collisions only when a dynamic body takes part.
                var dynamicSide = src.Body is { isKinematic: false } || other.Body is { isKinematic: false };
                if (!dynamicSide || World.Joined(src.Body, other.Body)) return true;
            }
            // A pair of two body colliders is found from both sides: keep one.
            if (other.Body is not null && other.Id < src.Id) return true;
            if (!World.LayersInteract(src.GameObject.Layer, other.GameObject.Layer)) return true;
            if (!Geometry.Overlap(trigger ? Probe : Grown, other.Shape)) return true;
            World.MarkPair(src, other, trigger, PairStamp);
            return true;
        }
    }

    private void MarkPair(Collider a, Collider b, bool trigger, int stamp)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        var key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        ref var pair = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var existed);
        if (existed && pair.Trigger == trigger)
        {
            pair.Seen = stamp;
            if (trigger) _events.Add(new ContactEvent(EventKind.TriggerStay, a, b));
            return;
        }
        if (existed) _events.Add(new ContactEvent(pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, pair.A, pair.B));
        pair = new Pair { A = a, B = b, Seen = stamp, Trigger = trigger };
        _events.Add(new ContactEvent(trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, a, b));
    }

    /// <summary>Calls the behaviours after the whole search, so callbacks that move, disable or destroy colliders see a finished step.</summary>
    private void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.Kind, e.A, e.B);
            Deliver(e.Kind, e.B, e.A);
        }
        _events.Clear();
    }

    /// <summary>Every enabled behaviour on the collider's object, and on its rigid body's object when that is another one.</summary>
    private void Deliver(EventKind kind, Collider self, Collider other)
    {
        if (!self.GameObject.IsAlive) return;
        Collect(self.GameObject, kind);
        var body = self.Body;
        if (body is not null && body.IsAlive && !ReferenceEquals(body.GameObject, self.GameObject)) Collect(body.GameObject, kind);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (!b.IsActiveAndEnabled) continue;
            CallbacksCalled++;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: b.OnTriggerExit(other); break;
                    case EventKind.CollisionEnter: b.OnCollisionEnter(other); break;
                    default: b.OnCollisionExit(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, b.GetType().Name + "." + kind); }
        }
        _receivers.Clear();
    }

    /// <summary>The behaviours on the object that listen for this kind of contact, in their order.</summary>
    private void Collect(GameObject go, EventKind kind)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Behaviour { IsAlive: true } b && ContactCallbacks.Listens(b, kind)) _receivers.Add(b);
    }
}
