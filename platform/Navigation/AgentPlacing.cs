using System.Numerics;
using System.Runtime.InteropServices;

namespace Dornak.Platform.Navigation;

/// <summary>
/// Writes the agents' positions to their transforms as <see cref="Transform.MoveTo"/> does, with the parent's
/// inverse kept: a crowd stands under its spawner, which places it somewhere off the origin, and taking a world
/// position into the spawner's frame needs the spawner's placement inverted. That is one matrix for every agent
/// under it and for every frame the spawner stays put, so it is inverted once and kept by the placement's bits
/// (the same bits give the same inverse), not inverted again for each agent each frame.
/// </summary>
internal sealed class AgentPlacing
{
    private const int Kept = 8;
    private readonly Transform?[] _parents = new Transform?[Kept];
    private readonly Matrix4x4[] _placings = new Matrix4x4[Kept];
    private readonly Matrix4x4[] _inverses = new Matrix4x4[Kept];
    private int _next;

    /// <summary>Parent placements inverted (for tests of the work done).</summary>
    public int Inversions { get; private set; }

    public void Write(Transform t, Vector3 position)
    {
        // MoveTo's first step: a waiting pose of the transform writes itself before anything is read.
        _ = t.LocalPosition;
        var parent = t.Parent;
        if (parent is null || float.IsNaN(position.X) || float.IsNaN(position.Y) || float.IsNaN(position.Z))
        {
            t.MoveTo(position);
            return;
        }
        var placing = parent.LocalToWorldMatrix;
        // Under a parent that places nothing world is local, and a transform already there is left as it is.
        if (placing.IsIdentity)
        {
            t.MoveTo(position);
            return;
        }
        t.LocalPosition = Vector3.Transform(position, InverseOf(parent, placing));
    }

    private Matrix4x4 InverseOf(Transform parent, in Matrix4x4 placing)
    {
        for (var i = 0; i < Kept; i++)
            if (ReferenceEquals(_parents[i], parent) && SameBits(_placings[i], placing)) return _inverses[i];
        Matrix4x4.Invert(placing, out var inv);
        Inversions++;
        var slot = -1;
        for (var i = 0; i < Kept && slot < 0; i++)
            if (ReferenceEquals(_parents[i], parent)) slot = i;
        if (slot < 0)
        {
            slot = _next;
            _next = (_next + 1) % Kept;
        }
        _parents[slot] = parent;
        _placings[slot] = placing;
        _inverses[slot] = inv;
        return inv;
    }

    private static bool SameBits(in Matrix4x4 a, in Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));
}
