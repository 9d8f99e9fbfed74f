using System.Numerics;

namespace Dornak.Platform.Animation;

/// <summary>The procedural motion of an animated object's parts, blended between two states.</summary>
/// <remarks>
/// The parts are written when something reads them, not every frame: a frame's pose keeps its clips, times and
/// weights, and the parts' transforms (linked to this pose) write it before any of their values, or any value below
/// them, is read or written. Headless nothing reads a walker's limbs between frames, so a crowd's poses cost next to
/// nothing there; the window's drawing reads every part once a frame and writes each pose then, as it was in its
/// frame. A pose of a frame nobody read is replaced by the next one unwritten: what any read sees is the same.
/// </remarks>
internal sealed class AnimatorPose
{
    private enum Part { Body, Head, ArmL, ArmR, LegL, LegR, Lid, Count }
    private static readonly string[] PartNames = ["Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Lid"];

    private readonly Transform?[] _parts = new Transform?[(int)Part.Count];
    private readonly Vector3[] _restPos = new Vector3[(int)Part.Count];
    private readonly Quaternion[] _restRot = new Quaternion[(int)Part.Count];
    private readonly Vector3[] _pos = new Vector3[(int)Part.Count];
    private readonly Vector3[] _rot = new Vector3[(int)Part.Count];
    private MeshRenderer[] _renderers = [];
    private Color[] _colors = [];
    private float _flash;
    private float _lastFlash;
    private Transform? _root;

    // The pose waiting to be written: the frame's two clips with their times and weights.
    private bool _pending;
    private AnimationClipDef? _clipA, _clipB;
    private float _timeA, _weightA, _timeB, _weightB;
    // Parts linked to this pose, so that they write it when read; false when a part cannot be (another pose
    // drives it, or it is a UI element whose layout must hear of each write when it is made).
    private bool _linked;
    private bool _boundWaiting;

    /// <summary>Whether a pose waits for a read instead of being written in its frame.</summary>
    public bool WaitsForReads { get; set; } = true;

    /// <summary>Part writes made so far (a part already where its pose puts it is not written).</summary>
    public long PartWrites { get; private set; }

    public void EnsureBound(Transform root)
    {
        if (ReferenceEquals(_root, root) && _boundWaiting == WaitsForReads) return;
        Settle();
        Unlink();
        _boundWaiting = WaitsForReads;
        if (!ReferenceEquals(_root, root))
        {
            _root = root;
            for (var i = 0; i < _parts.Length; i++)
            {
                var t = FindDeep(root, PartNames[i]);
                _parts[i] = t;
                if (t is null) continue;
                _restPos[i] = t.LocalPosition;
                _restRot[i] = t.LocalRotation;
            }
            _renderers = root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            _colors = _renderers.Select(r => r.color).ToArray();
        }
        if (WaitsForReads) Link();
    }

    /// <summary>Writes a waiting pose and unlinks the parts (the animator is gone).</summary>
    public void Release()
    {
        Settle();
        Unlink();
    }

    private void Link()
    {
        foreach (var t in _parts)
            if (t is not null && (t.PosedBy is not null || UI.UiChanges.RectOf(t) is not null)) return;
        foreach (var t in _parts)
            if (t is not null) t.PosedBy = this;
        _linked = true;
    }

    private void Unlink()
    {
        if (!_linked) return;
        foreach (var t in _parts)
            if (t is not null && ReferenceEquals(t.PosedBy, this)) t.PosedBy = null;
        _linked = false;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Name == name) return c;
            var found = FindDeep(c, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The pose of this frame: clip <paramref name="a"/> and, cross-fading in, <paramref name="b"/>
    /// (null when none). The hit flash colours the renderers now; the parts take the pose when next read.</summary>
    public void Pose(AnimationClipDef a, float timeA, float weightA, AnimationClipDef? b, float timeB, float weightB, Color flashColor)
    {
        _flash = 0f;
        Flash(a, timeA, weightA);
        if (b is not null) Flash(b, timeB, weightB);
        ApplyFlash(flashColor);
        _clipA = a;
        _timeA = timeA;
        _weightA = weightA;
        _clipB = b;
        _timeB = timeB;
        _weightB = weightB;
        if (!_linked)
        {
            Write();
            return;
        }
        if (_pending) return;
        _pending = true;
        // Whatever lies below a part is refreshed through it (and so writes the pose first) from now on.
        foreach (var t in _parts)
            if (t is not null && t.IsAlive) t.MarkPending();
    }

    /// <summary>Writes the waiting pose into the parts (what a linked part does before it is read or written).</summary>
    public void Settle()
    {
        if (!_pending) return;
        _pending = false;
        Write();
    }

    private void Write()
    {
        _pos.AsSpan().Clear();
        _rot.AsSpan().Clear();
        Add(_clipA!, _timeA, _weightA);
        if (_clipB is not null) Add(_clipB, _timeB, _weightB);
        WriteParts();
    }

    private static float Phase(AnimationClipDef clip, float time)
    {
        var len = MathF.Max(clip.length, 1e-4f);
        return clip.loop ? MathUtil.Repeat(time, len) / len : MathUtil.Clamp01(time / len);
    }

    private void Flash(AnimationClipDef clip, float time, float weight)
    {
        if (weight <= 0f || clip.pose != PoseKind.Hit) return;
        _flash = MathF.Max(_flash, weight * (1f - Phase(clip, time)));
    }

    private void Add(AnimationClipDef clip, float time, float weight)
    {
        if (weight <= 0f || clip.pose == PoseKind.None) return;
        var t = Phase(clip, time);
        var k = weight * clip.amplitude;
        var phase = t * MathF.Tau;
        switch (clip.pose)
        {
            case PoseKind.Idle:
                Move(Part.Body, new Vector3(0, 0.05f * MathF.Sin(phase), 0), k);
                Turn(Part.Head, new Vector3(4f * MathF.Sin(phase), 0, 0), k);
                Turn(Part.ArmL, new Vector3(0, 0, 4f * MathF.Sin(phase)), k);
                Turn(Part.ArmR, new Vector3(0, 0, -4f * MathF.Sin(phase)), k);
                break;
            case PoseKind.Walk:
                var swing = MathF.Sin(phase);
                Move(Part.Body, new Vector3(0, 0.08f * MathF.Abs(MathF.Cos(phase)), 0), k);
                Turn(Part.LegL, new Vector3(30f * swing, 0, 0), k);
                Turn(Part.LegR, new Vector3(-30f * swing, 0, 0), k);
                Turn(Part.ArmL, new Vector3(-25f * swing, 0, 0), k);
                Turn(Part.ArmR, new Vector3(25f * swing, 0, 0), k);
                break;
            case PoseKind.Attack:
                // Wind up, strike, recover.
                float arm;
                if (t < 0.35f) arm = -110f * Ease(t / 0.35f);
                else if (t < 0.55f) arm = -110f + 190f * Ease((t - 0.35f) / 0.2f);
                else arm = 80f * (1f - Ease((t - 0.55f) / 0.45f));
                Turn(Part.ArmR, new Vector3(arm, 0, 0), k);
                Turn(Part.Body, new Vector3(0, -arm * 0.15f, 0), k);
                Move(Part.Body, new Vector3(0, 0, t is > 0.35f and < 0.7f ? 0.15f : 0f), k);
                break;
            case PoseKind.Hit:
                var push = 1f - t;
                Turn(Part.Body, new Vector3(-18f * push, 0, 0), k);
                Turn(Part.Head, new Vector3(-12f * push, 0, 0), k);
                break;
            case PoseKind.Death:
                var fall = Ease(t);
                Turn(Part.Body, new Vector3(-85f * fall, 0, 0), k);
                Move(Part.Body, new Vector3(0, -0.4f * fall, 0), k);
                Turn(Part.ArmL, new Vector3(0, 0, 40f * fall), k);
                Turn(Part.ArmR, new Vector3(0, 0, -40f * fall), k);
                break;
            case PoseKind.ChestOpen:
                Turn(Part.Lid, new Vector3(-105f * Ease(t), 0, 0), k);
                break;
            case PoseKind.Spin:
                Turn(Part.Body, new Vector3(0, 360f * t, 0), k);
                break;
        }
    }

    private static float Ease(float x)
    {
        x = MathUtil.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    private void Move(Part p, Vector3 d, float k) => _pos[(int)p] += d * k;
    private void Turn(Part p, Vector3 euler, float k) => _rot[(int)p] += euler * k;

    private void WriteParts()
    {
        for (var i = 0; i < _parts.Length; i++)
        {
            var t = _parts[i];
            if (t is null || !t.IsAlive) continue;
            var rot = _rot[i] == Vector3.Zero ? _restRot[i] : Quaternion.Concatenate(MathUtil.Euler(_rot[i]), _restRot[i]);
            var pos = _restPos[i] + _pos[i];
            // A part this pose leaves where it already is (the head of a walker, the legs of a striker: every part
            // a pose does not move sits at rest frame after frame) is not written again, so nothing below it is
            // marked moved.
            if (SameBits(t.LocalPosition, pos) && SameBits(t.LocalRotation, Quaternion.Normalize(rot))) continue;
            t.SetLocalPositionAndRotation(pos, rot);
            PartWrites++;
        }
    }

    private void ApplyFlash(Color flashColor)
    {
        if (_flash > 0f || _lastFlash > 0f)
        {
            for (var i = 0; i < _renderers.Length; i++)
                if (_renderers[i].IsAlive) _renderers[i].color = Color.Lerp(_colors[i], flashColor, _flash);
            _lastFlash = _flash;
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public void Restore()
    {
        if (_root is null) return;
        Settle();
        for (var i = 0; i < _parts.Length; i++)
            if (_parts[i] is { IsAlive: true } t) t.SetLocalPositionAndRotation(_restPos[i], _restRot[i]);
        for (var i = 0; i < _renderers.Length; i++)
            if (_renderers[i].IsAlive) _renderers[i].color = _colors[i];
        _lastFlash = 0;
    }
}
