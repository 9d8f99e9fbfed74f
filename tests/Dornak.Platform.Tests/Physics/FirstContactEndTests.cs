/*
 * Moves forty kinematic walkers out of one trigger sphere between frames and measures the managed
 * bytes allocated by the frames that report the exits. Counter keeps plain integers, as building
 * log strings would allocate inside the measured stretch.
 */
using System.Numerics;
using Dornak.Platform.Physics;

namespace Dornak.Platform.Tests.Physics;

/// <summary>The first contacts to end in a world (a crowd leaving a trigger at once) are reported without growing anything.</summary>
public sealed class FirstContactEndTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Counter : Behaviour
    {
        public int enters, exits;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void A_crowd_leaving_a_trigger_for_the_first_time_allocates_nothing_and_every_exit_is_reported()
    {
        var zone = new GameObject("Zone");
        zone.AddComponent<SphereCollider>().radius = 3f;
        zone.GetComponent<SphereCollider>()!.isTrigger = true;
        var counter = zone.AddComponent<Counter>();
        var crowd = new List<Transform>();
        for (var i = 0; i < 40; i++)
        {
            var m = new GameObject("Walker" + i);
            // Cosine and sine put each walker 1.5 from the centre, inside the radius of 3,
            // whatever i is.
            m.Transform.Position = new Vector3(MathF.Cos(i) * 1.5f, 0, MathF.Sin(i) * 1.5f);
            m.AddComponent<CapsuleCollider>();
            m.AddComponent<Rigidbody>().isKinematic = true;
            crowd.Add(m.Transform);
        }
        _t.Frames(5);
        Assert.Equal(40, counter.enters);

        // A shift of 50 clears the radius for all of them at once, and it comes before the first
        // byte reading so that just the frames are measured.
        foreach (var t in crowd) t.Position += new Vector3(0, 0, 50);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _t.Frames(3);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(40, counter.exits);
        Assert.Equal(0, bytes);
    }
}
