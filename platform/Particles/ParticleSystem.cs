/*
 * Simulates billboard particles on the CPU, from emission to death, and leaves drawing to whoever
 * reads the live particles. Systems register with a per-engine world in Awake, and its update hook
 * calls Simulate on the active ones. Each Simulate step first ages and moves the live particles,
 * then emits new ones, then reports a stop once nothing plays and nothing lives. Live particles
 * fill the front of a fixed array, so the live count alone decides which slots are valid. Random
 * choices during emission draw from one seeded sequence held by the system, so the order of the
 * draws is part of how an effect looks for a given seed.
 */
using System.Numerics;
using Dornak.Platform.Animation;

namespace Dornak.Platform.Particles;

/// <summary>A constant or a random value between two constants.</summary>
[ContentType]
public struct MinMax
{
    public float min;
    public float max;

    public MinMax(float value) { min = value; max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }

    /// <summary>
    /// Gives the upper bound even when the two bounds differ.
    /// </summary>
    public readonly float constant => max;
    /// <summary>
    /// Equal bounds return at once and draw nothing, so turning a constant into a range shifts
    /// every later draw of the same seed. With min 2, max 4 and a draw of 0.25 the result is 2.5.
    /// </summary>
    public readonly float Sample(ref uint rng) => min == max ? min : min + (max - min) * Rng.Next01(ref rng);
}

[ContentType]
public struct Burst
{
    public float time;
    public int count;
    /// <summary>How many times the burst repeats (1: once).</summary>
    public int cycles;
    public float interval;

    /// <summary>
    /// A default Burst skips this constructor and has cycles 0, which the emission loop raises to
    /// one.
    /// </summary>
    public Burst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.interval = interval;
    }
}

public enum EmitShape { Cone, Sphere, Hemisphere, Box, Circle, MeshSurface }

/// <summary>
/// Local particles are stored relative to the object and move with it. World particles are
/// transformed once at birth and then ignore the object's moves.
/// </summary>
public enum SimulationSpace { Local, World }

/// <summary>
/// Carried out by RaiseStopped after the Stopped event, not at the moment Stop is called, unless no
/// particle is alive then.
/// </summary>
public enum StopAction { None, Disable, Destroy, Callback }

public enum StopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>One live particle. Positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    public float rotation;
    public uint randomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => startLifetime <= 0 ? 1f : 1f - remainingLifetime / startLifetime;
}

/// <summary>A small, fast, seedable random sequence for particles (the same seed gives the same effect).</summary>
internal static class Rng
{
    public static uint Next(ref uint s)
    {
        // Zero would map to itself under the shifts below and freeze the sequence, so it is
        // swapped for a fixed non-zero state.
        if (s == 0) s = 0x9E3779B9u;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s;
    }

    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, and scales by 1/2^24. The largest result
    /// is 16777215/16777216, so 1 is never returned; callers that scale to an index rely on that.
    /// </summary>
    public static float Next01(ref uint s) => (Next(ref s) >> 8) * (1f / 16777216f);
    public static float Signed(ref uint s) => Next01(ref s) * 2f - 1f;

    public static Vector3 InsideSphere(ref uint s)
    {
        // Draws points in the enclosing cube until one lands in the unit ball, which keeps the
        // spread even. About 52% of tries succeed, so 16 misses in a row are rare and end at the
        // centre. The number of draws used varies from call to call.
        for (var i = 0; i < 16; i++)
        {
            var v = new Vector3(Signed(ref s), Signed(ref s), Signed(ref s));
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    public static Vector3 OnSphere(ref uint s)
    {
        var v = InsideSphere(ref s);
        // Normalizing a near-zero vector would give NaN or noise, so such a point becomes straight
        // up.
        return v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);
    }
}

/// <summary>
/// An emitter of billboard particles: a rate over time and bursts, lifetime, speed, size and colour
/// (also over lifetime), gravity, an emission shape, local or world space, start rotation and a
/// seed. Simulated in the engine's update; the desktop draws what <see cref="GetParticles"/> gives.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // main
    [Authored] public float duration = 1f;
    [Authored] public bool looping = true;
    [Authored] public bool playOnAwake = true;
    /// <summary>
    /// Sampled once when Play starts a stopped system; later loops do not wait again.
    /// </summary>
    [Authored] public MinMax startDelay;
    [Authored] public MinMax startLifetime = new(1f);
    [Authored] public MinMax startSpeed = new(2f);
    [Authored] public MinMax startSize = new(0.2f);
    [Authored] public MinMax startRotation;
    [Authored] public Color startColor = Color.White;
    /// <summary>Second colour; each particle picks between the two when set.</summary>
    [Authored] public Color? startColor2;
    [Authored] public float gravityModifier;
    [Authored] public SimulationSpace simulationSpace = SimulationSpace.Local;
    /// <summary>
    /// Read when the buffer is made or checked, in Awake, Play and Emit(int). A change made while
    /// playing waits for the next of those calls.
    /// </summary>
    [Authored] public int maxParticles = 1000;
    [Authored] public bool useAutoRandomSeed = true;
    [Authored] public uint randomSeed;
    [Authored] public StopAction stopAction;
    [Authored] public bool unscaledTime;
    // emission
    [Authored] public float rateOverTime = 10f;
    [Authored] public List<Burst> bursts = new();
    // shape
    [Authored] public EmitShape shape = EmitShape.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    [Authored] public float angle = 25f;
    [Authored] public float radius = 0.5f;
    [Authored] public Vector3 boxSize = Vector3.One;
    /// <summary>Mesh surface shape: the renderer whose surface emits.</summary>
    [Authored] public MeshRenderer? meshRenderer;
    // over lifetime
    [Authored] public AnimationCurve? sizeOverLifetime;
    [Authored] public Gradient? colorOverLifetime;
    /// <summary>Degrees per second.</summary>
    [Authored] public float rotationSpeed;
    /// <summary>Velocity kept per second (1: no drag).</summary>
    [Authored] public float drag = 1f;
    // renderer
    [Authored] public string? texture;
    [Authored] public bool additive;

    private Particle[] _particles = [];
    private int _count;
    /// <summary>
    /// Seconds into the current loop, not since Play; it returns to 0 at each loop end.
    /// </summary>
    private float _time;
    private float _delay;
    /// <summary>
    /// The fraction of a particle still owed by the rate, carried between steps.
    /// </summary>
    private float _emitAccumulator;
    private int _loop;
    /// <summary>
    /// Zero means not seeded yet, which Emit(int) checks for.
    /// </summary>
    private uint _rng;
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    /// <summary>
    /// Starts true so that a system that has never played or emitted does not report a stop. Play
    /// and Emit(int) arm it again.
    /// </summary>
    private bool _stoppedRaised = true;

    /// <summary>Raised once when the system has stopped and its last particle died.</summary>
    public event Action<ParticleSystem>? Stopped;

    public int particleCount => _count;
    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;
    public bool isEmitting => _playing && _emitting;
    /// <summary>Not playing and no particle alive.</summary>
    public bool isStopped => !_playing && _count == 0;
    public float time => _time;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        // At least one slot, so a zero or negative maxParticles still gives a usable buffer.
        _particles = new Particle[Math.Max(1, maxParticles)];
        ParticleWorld.Of(Engine.Current).Systems.Add(this);
    }

    protected internal override void OnDestroy() => ParticleWorld.Of(Engine.Current).Systems.Remove(this);

    protected internal override void OnEnable()
    {
        // Runs at every enable, not only the first. Children are left out because each one's own
        // OnEnable decides for itself.
        if (playOnAwake) Play(withChildren: false);
    }

    protected internal override void OnDisable()
    {
        // Drops the live particles at once and does not raise Stopped here.
        _playing = false;
        _count = 0;
    }

    private void EnsureCapacity()
    {
        if (_particles.Length != Math.Max(1, maxParticles))
        {
            var n = new Particle[Math.Max(1, maxParticles)];
            // When the buffer shrinks, the particles in the first slots survive and the rest are
            // lost.
            _count = Math.Min(_count, n.Length);
            Array.Copy(_particles, n, _count);
            _particles = n;
        }
    }

    public void Play(bool withChildren = true)
    {
        EnsureCapacity();
        // Resuming only lifts the pause: clock, delay, seed and leftover emission stay as they
        // were.
        if (_paused) { _paused = false; goto Children; }
        // Playing a system that already plays must not rewind it, so the seed and clocks are set
        // only from the stopped state. The "| 1u" keeps an automatic seed from being zero; a fixed
        // seed of 0 uses a constant and so repeats the same effect.
        if (!_playing)
        {
            _rng = useAutoRandomSeed ? (uint)Engine.Current.Random.Next() | 1u : randomSeed == 0 ? 0x2545F491u : randomSeed;
            _time = 0;
            _loop = 0;
            _emitAccumulator = 0;
            _delay = startDelay.Sample(ref _rng);
        }
        _playing = true;
        _emitting = true;
        _stoppedRaised = false;
    Children:
        if (withChildren) foreach (var c in Children()) if (c != this) c.Play(false);
    }

    public void Pause(bool withChildren = true)
    {
        // A system that has stopped emitting cannot be paused, so its remaining particles go on
        // ageing.
        if (_playing) _paused = true;
        if (withChildren) foreach (var c in Children()) if (c != this) c.Pause(false);
    }

    public void Stop(bool withChildren = true, StopBehavior behavior = StopBehavior.StopEmitting)
    {
        _playing = false;
        // Simulate returns early while paused, so a pause left on would keep the last particles
        // from dying and Stopped from being raised.
        _paused = false;
        _emitting = false;
        if (behavior == StopBehavior.StopEmittingAndClear) _count = 0;
        if (withChildren) foreach (var c in Children()) if (c != this) c.Stop(false, behavior);
        // With particles still alive, the report is left to the Simulate step in which the last
        // one dies.
        if (_count == 0) RaiseStopped();
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) foreach (var c in Children()) if (c != this) c.Clear(false);
    }

    private ParticleSystem[] Children() => GameObject.GetComponentsInChildren<ParticleSystem>();

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        var n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the first particles (for example to change their remaining lifetime).</summary>
    public void SetParticles(ReadOnlySpan<Particle> from)
    {
        // The live count becomes the number copied: a span shorter than the current count drops
        // the remaining particles, and one longer than the buffer is cut off.
        var n = Math.Min(from.Length, _particles.Length);
        from[..n].CopyTo(_particles);
        _count = n;
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        // Only a system that has never been seeded gets here with zero; it takes the fixed seed
        // even when automatic seeding is on.
        if (_rng == 0) _rng = randomSeed == 0 ? 0x2545F491u : randomSeed;
        for (var i = 0; i < count; i++) EmitOne();
        // Lets Stopped be raised again when these particles die, even if the system never played.
        _stoppedRaised = false;
    }


    /// <summary>Advances the simulation; the particle world calls it every update step.</summary>
    public void Simulate(float dt)
    {
        if (_paused || dt <= 0f) return;
        // Age and move what lives.
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        // Raising drag to the power dt makes the loss independent of the step length: with 0.5,
        // two half-second steps each keep about 0.707 and together keep half. Values of 1 or more
        // mean no drag.
        var dragK = drag >= 1f ? 1f : MathF.Pow(MathF.Max(drag, 0f), dt);
        var spin = rotationSpeed * dt;
        var parts = _particles;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref parts[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // Fills the gap with the last live particle and leaves i in place, so the moved
                // one is aged in this same step. Removal is cheap, but the array does not stay in
                // order of birth.
                parts[i] = parts[--_count];
                continue;
            }
            // Velocity changes before position, so the move uses the new speed. Gravity points
            // down the Y axis of the simulation space, so in local space it turns with the object.
            p.velocity = (p.velocity + gravity * dt) * dragK;
            p.position += p.velocity * dt;
            p.rotation += spin;
            i++;
        }
        // Emission follows ageing, so new particles begin with their full lifetime.
        if (_playing && _emitting) Emit(dt);
        if (!_playing && _count == 0) RaiseStopped();
    }

    /// <summary>
    /// Takes seconds, while the public overload takes a count; an int argument would pick the other
    /// one.
    /// </summary>
    private void Emit(float dt)
    {
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f) return;
            // Time left over after the delay still emits: a delay of 0.05 with a step of 0.08
            // leaves 0.03.
            dt = -_delay;
            _delay = 0f;
        }
        var prev = _time;
        var now = prev + dt;
        // A zero or negative duration becomes a millisecond, so the loop below always has a
        // positive length.
        var end = duration <= 0 ? 1e-3f : duration;
        var stepEnd = MathF.Min(now, end);
        // Bursts whose time falls in [prev, now) of this loop.
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            var cycles = Math.Max(1, burst.cycles);
            for (var c = 0; c < cycles; c++)
            {
                var at = burst.time + c * burst.interval;
                // The start is included and the end is not, so a burst on a step boundary fires
                // once and one at time 0 fires in the first step. A burst at or after the loop's
                // end does not fire. Time 0.2 with 3 cycles and interval 0.1 fires at about 0.2,
                // 0.3 and 0.4.
                if (at >= prev && at < stepEnd) for (var k = 0; k < burst.count; k++) EmitOne();
            }
        }
        // At rate 10 and steps of 0.016 each step adds 0.16; the seventh reaches 1.12, emits one
        // particle and keeps 0.12.
        _emitAccumulator += rateOverTime * (stepEnd - prev);
        var whole = (int)_emitAccumulator;
        _emitAccumulator -= whole;
        for (var k = 0; k < whole; k++) EmitOne();
        _time = now;
        if (now >= end)
        {
            if (looping)
            {
                _loop++;
                _time = 0f;
                var rest = now - end;
                // Spends the overshoot in the next loop: a step ending at 1.03 of a 1 second loop
                // emits for another 0.03. Since the rest is shorter than a loop, the call cannot
                // recurse again; a rest of a whole loop or more is dropped.
                if (rest > 0f && rest < end) Emit(rest);
            }
            else
            {
                // Live particles carry on after a one-shot ends, and Simulate raises the stop when
                // none is left.
                _time = end;
                _playing = false;
                _emitting = false;
            }
        }
    }

    private void EmitOne()
    {
        // A full buffer drops the new particle silently, without using any random draws.
        if (_count >= _particles.Length) return;
        // The slot may hold a dead particle's values, so every field must be written before
        // returning.
        ref var p = ref _particles[_count++];
        var pos = Vector3.Zero;
        var dir = Vector3.UnitY;
        switch (shape)
        {
            case EmitShape.Cone:
            {
                var a = angle * MathUtil.Deg2Rad;
                var phi = Rng.Next01(ref _rng) * MathF.Tau;
                // The square root spreads points evenly over the disc; a plain draw would crowd
                // the centre.
                var r = MathF.Sqrt(Rng.Next01(ref _rng));
                var off = new Vector3(MathF.Cos(phi) * r, 0, MathF.Sin(phi) * r);
                pos = off * radius;
                // Tilt grows from straight up at the centre towards the rim. It uses the unit
                // offset rather than the scaled position, so a radius of 0 still gives a spread of
                // directions.
                dir = Vector3.Normalize(new Vector3(off.X * MathF.Sin(a), 1f, off.Z * MathF.Sin(a)));
                break;
            }
            case EmitShape.Sphere:
            case EmitShape.Hemisphere:
            {
                var v = Rng.InsideSphere(ref _rng);
                // Folds the lower half upwards instead of drawing again.
                if (shape == EmitShape.Hemisphere) v.Y = MathF.Abs(v.Y);
                pos = v * radius;
                dir = v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);
                break;
            }
            case EmitShape.Circle:
            {
                var phi = Rng.Next01(ref _rng) * MathF.Tau;
                dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                pos = dir * radius * MathF.Sqrt(Rng.Next01(ref _rng));
                break;
            }
            case EmitShape.Box:
                // Signed runs from -1 to 1, so halving makes boxSize the full extent: a size of 2
                // gives -1 to 1.
                pos = new Vector3(Rng.Signed(ref _rng) * boxSize.X, Rng.Signed(ref _rng) * boxSize.Y, Rng.Signed(ref _rng) * boxSize.Z) * 0.5f;
                dir = Vector3.UnitY;
                break;
            case EmitShape.MeshSurface:
                SampleMeshSurface(out pos, out dir);
                break;
        }
        if (simulationSpace == SimulationSpace.World)
        {
            var t = Transform;
            if (shape == EmitShape.MeshSurface && meshRenderer is not null) { /* already world */ }
            else
            {
                pos = t.TransformPoint(pos);
                dir = t.TransformDirection(dir);
            }
        }
        else if (shape == EmitShape.MeshSurface && meshRenderer is not null)
        {
            // The surface sample comes back in world space, so local simulation has to convert it.
            pos = Transform.InverseTransformPoint(pos);
            dir = Transform.InverseTransformDirection(dir);
        }
        p.position = pos;
        p.velocity = dir * startSpeed.Sample(ref _rng);
        // The 1 ms floor keeps a zero or negative lifetime from giving a particle that is born
        // dead.
        p.startLifetime = MathF.Max(1e-3f, startLifetime.Sample(ref _rng));
        p.remainingLifetime = p.startLifetime;
        p.startSize = startSize.Sample(ref _rng);
        p.rotation = startRotation.Sample(ref _rng);
        // The extra draw happens only when a second colour is set, so setting one changes the
        // later values for the same seed.
        p.startColor = startColor2 is { } c2 ? Color.Lerp(startColor, c2, Rng.Next01(ref _rng)) : startColor;
        p.randomSeed = Rng.Next(ref _rng);
    }

    /// <summary>A point on the surface of the emitting renderer's primitive, in world space, with its outward normal.</summary>
    private void SampleMeshSurface(out Vector3 pos, out Vector3 normal)
    {
        var r = meshRenderer;
        // A destroyed renderer still lends its mesh kind, but the system's own transform places
        // the point.
        var t = r is { IsAlive: true } ? r.Transform : Transform;
        var kind = r?.mesh ?? PrimitiveMesh.Box;
        Vector3 local;
        switch (kind)
        {
            case PrimitiveMesh.Sphere:
            case PrimitiveMesh.Capsule:
                normal = Rng.OnSphere(ref _rng);
                local = normal * 0.5f;
                break;
            case PrimitiveMesh.Cylinder:
            {
                var phi = Rng.Next01(ref _rng) * MathF.Tau;
                normal = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                // Covers the side wall only, at radius 0.5 and height 1; the end caps do not emit.
                local = normal * 0.5f + new Vector3(0, Rng.Signed(ref _rng) * 0.5f, 0);
                break;
            }
            case PrimitiveMesh.Plane:
                normal = Vector3.UnitY;
                local = new Vector3(Rng.Signed(ref _rng) * 5f, 0, Rng.Signed(ref _rng) * 5f);
                break;
            default:
            {
                // Picks one of six equal faces: face / 2 is the axis, and an even face is the
                // positive side. Face 3 gives axis 1 and sign -1, the side at y = -0.5.
                var face = (int)(Rng.Next01(ref _rng) * 6) % 6;
                var axis = face / 2;
                var sign = face % 2 == 0 ? 1f : -1f;
                var u = Rng.Signed(ref _rng) * 0.5f;
                var v = Rng.Signed(ref _rng) * 0.5f;
                normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
                local = axis == 0 ? new Vector3(sign * 0.5f, u, v) : axis == 1 ? new Vector3(u, sign * 0.5f, v) : new Vector3(u, v, sign * 0.5f);
                break;
            }
        }
        pos = t.TransformPoint(local);
        normal = Vector3.Normalize(t.TransformDirection(normal));
    }

    /// <summary>A particle's size now (start size times the size curve).</summary>
    public float SizeOf(in Particle p) => p.startSize * (sizeOverLifetime is { Length: > 0 } c ? c.Evaluate(p.Age01) : 1f);

    /// <summary>A particle's colour now (start colour times the colour gradient).</summary>
    public Color ColorOf(in Particle p) => colorOverLifetime is { } g ? p.startColor * g.Evaluate(p.Age01) : p.startColor;

    /// <summary>A particle's world position.</summary>
    public Vector3 WorldPosition(in Particle p) => simulationSpace == SimulationSpace.World ? p.position : Transform.TransformPoint(p.position);

    private void RaiseStopped()
    {
        if (_stoppedRaised) return;
        // Set before the handlers run, so one that calls Stop does not raise the event again.
        _stoppedRaised = true;
        try
        {
            // A throwing handler skips the stop action and is logged, so the exception does not
            // reach Simulate's caller. The stop action still runs if a handler has called Play.
            Stopped?.Invoke(this);
            switch (stopAction)
            {
                case StopAction.Disable: GameObject.SetActive(false); break;
                case StopAction.Destroy: Destroy(GameObject); break;
                case StopAction.Callback:
                    foreach (var c in GameObject.Components)
                        if (c is IParticleSystemStoppedHandler h && c.IsAlive) h.OnParticleSystemStopped(this);
                    break;
            }
        }
        catch (Exception e) { Log.Exception(e, "ParticleSystem.Stopped"); }
    }

    private static void Destroy(GameObject go) => EngineObject.Destroy(go);
}

/// <summary>Components next to a particle system with stop action <c>Callback</c> hear when it stopped.</summary>
public interface IParticleSystemStoppedHandler
{
    void OnParticleSystemStopped(ParticleSystem system);
}

/// <summary>The engine's particle systems, simulated in one update hook and drawn by the desktop.</summary>
public sealed class ParticleWorld
{
    public readonly List<ParticleSystem> Systems = new();

    /// <summary>
    /// The constructor is private and adds the hook, so a world is made through Of and stepping
    /// comes with it.
    /// </summary>
    private ParticleWorld(Engine engine) => engine.AddHook(FramePhase.Update, Step, 100, "Particles");

    public static ParticleWorld Of(Engine engine) => engine.GetOrAddModule(e => new ParticleWorld(e));

    public int LiveParticles
    {
        get
        {
            var n = 0;
            foreach (var s in Systems) n += s.particleCount;
            return n;
        }
    }

    private void Step()
    {
        var t = Engine.Current.Time;
        // Handlers run inside Simulate and may add or remove systems; an indexed loop tolerates
        // that, where foreach would throw.
        for (var i = 0; i < Systems.Count; i++)
        {
            var s = Systems[i];
            // Disabled systems stay in the list until they are destroyed, so they are passed over
            // here.
            if (!s.IsActiveAndEnabled) continue;
            // Unscaled time is capped so that a long stall does not become one huge step.
            s.Simulate(s.unscaledTime ? MathF.Min(t.UnscaledDeltaTime, t.MaximumDeltaTime) : t.DeltaTime);
        }
    }
}
