using System.Numerics;

namespace Dornak.Platform.Animation;

/// <summary>The procedural motion of an animated object's parts, blended between two states.</summary>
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

    public void EnsureBound(Transform root)
    {
        if (ReferenceEquals(_root, root)) return;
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

    public void Begin()
    {
        _pos.AsSpan().Clear();
        _rot.AsSpan().Clear();
        _flash = 0f;
    }

    public void Add(AnimationClipDef clip, float time, float weight)
    {
        if (weight <= 0f || clip.pose == PoseKind.None) return;
        var len = MathF.Max(clip.length, 1e-4f);
        var t = clip.loop ? MathUtil.Repeat(time, len) / len : MathUtil.Clamp01(time / len);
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
                _flash = MathF.Max(_flash, weight * push);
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

    public void Apply(Color flashColor)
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
        }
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
        for (var i = 0; i < _parts.Length; i++)
            if (_parts[i] is { IsAlive: true } t) t.SetLocalPositionAndRotation(_restPos[i], _restRot[i]);
        for (var i = 0; i < _renderers.Length; i++)
            if (_renderers[i].IsAlive) _renderers[i].color = _colors[i];
        _lastFlash = 0;
    }
}
