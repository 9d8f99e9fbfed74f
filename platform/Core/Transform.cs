using System.Numerics;

namespace Dornak.Platform;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent.
/// World values are cached and recomputed when this transform or an ancestor changes.
/// Axes: x right (east), y up, z forward (north); rotations follow yaw (y), pitch (x), roll (z) in degrees.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();
    /// <summary>The UI layout's rectangle transform of this object, once looked up.</summary>
    internal UI.RectTransform? UiRect;
    /// <summary>The animator pose that moves this part, when it writes its frames only once they are read: every
    /// read or write of this transform's placement lets it write first. While one waits, this part and everything
    /// below it are marked changed, so a read from below comes up through here.</summary>
    internal Animation.AnimatorPose? PosedBy;

    /// <summary>Changes whenever any object changes parent (and when UI parts that act on a subtree come or go):
    /// what is cached from the ancestors is looked up again after a change.</summary>
    internal static int HierarchyStamp => _hierarchyStamp;
    private static int _hierarchyStamp;
    internal static void TouchHierarchy() => Interlocked.Increment(ref _hierarchyStamp);

    // A move marks only the transform moved: what lies below finds out when it is read, by comparing the world
    // placement it was worked out from with its parent's (each recompute stamps the world placement with the
    // change count it was made at, and a child keeps its parent's stamp). So a turned root with forty parts costs
    // one mark, not forty, and parts nobody reads between moves are never visited.
    // The change count is shared by every transform and goes up once for each transform that turns from placed to
    // changed (and for each pose that starts to wait); a transform checked at the current count has had nothing
    // changed anywhere since, and returns at once. The world placement's stamp is this transform's own count of
    // placings: placing again needs a change of its own or of a parent's placement.
    private static long _changes;
    private bool _localChanged = true;
    private long _checkedAt = -1;
    private int _placings;
    private int _parentPlacing = -1;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>How many times this transform's world placement was worked out (for tests of the work done).</summary>
    internal int WorldRecomputes => _placings;

    /// <summary>Increases whenever the world placement changes (also through an ancestor).</summary>
    /// <remarks>Counted as this transform's own changes plus its parent's version, so a change high up in a tree
    /// need not visit every object below it to be seen there. An animator's parts count the poses written into
    /// them: the pose of a frame that nothing read before the next one is never written (see <see cref="PosedBy"/>).</remarks>
    public int Version
    {
        get
        {
            Settle();
            return _parent is null ? _ownVersion : unchecked(_ownVersion + _parent.Version);
        }
    }
    private int _ownVersion;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    public Vector3 LocalPosition
    {
        get { Settle(); return _localPosition; }
        set { Settle(); _localPosition = Check(value); MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get { Settle(); return _localRotation; }
        set
        {
            Settle();
            var q = Quaternion.Normalize(value);
            if (UiRect is { } ui && q != _localRotation) UI.UiChanges.Touch(ui);
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            var v = Check(value);
            if (UiRect is { } ui && v != _localScale) UI.UiChanges.Rescaled(ui);
            _localScale = v;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(LocalRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            Check(value);
            if (_parent is null) LocalPosition = value;
            else
            {
                var parent = _parent.LocalToWorldMatrix;
                // Under a parent that sits at the origin unturned and unscaled (the instances root), world is local.
                if (parent.IsIdentity) LocalPosition = value;
                else
                {
                    Matrix4x4.Invert(parent, out var inv);
                    LocalPosition = Vector3.Transform(value, inv);
                }
            }
        }
    }

    /// <summary>
    /// <see cref="Position"/> = <paramref name="value"/>, except that a transform already there (the same local
    /// position bit for bit, under no parent or one that places nothing) is left as it is: nothing below it is
    /// marked changed. Movers that write every object every frame (navigation agents) use it for those standing still.
    /// </summary>
    internal void MoveTo(Vector3 value)
    {
        Settle();
        if ((_parent is null || _parent.LocalToWorldMatrix.IsIdentity) && SameBits(_localPosition, value)) return;
        Position = value;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Concatenate(Quaternion.Normalize(value), Quaternion.Inverse(_parent.Rotation));
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The approximate world scale (exact without rotated, non-uniformly scaled ancestors).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Settle();
        _localPosition = Check(position);
        var q = Quaternion.Normalize(rotation);
        if (UiRect is { } ui && q != _localRotation) UI.UiChanges.Touch(ui);
        _localRotation = q;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, in local space unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (worldSpace) Rotation = Quaternion.Concatenate(Rotation, q);
        else LocalRotation = Quaternion.Concatenate(q, LocalRotation);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- hierarchy -------------------------------------------------------------------------------

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        Settle();
        if (parent is not null && (ReferenceEquals(parent, this) || parent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldRootScene = GameObject.Scene;

        // The UI trees it leaves and joins lay out again.
        TouchUiAround();
        TouchHierarchy();
        var before = Version;
        if (_parent is not null) _parent.ChildList.Remove(this);
        else oldRootScene?.RemoveRoot(GameObject);
        _parent = parent;
        // Under its new parent the count goes on from where it stood, one up: never back to a value seen before.
        _ownVersion = unchecked(before + 1 - (parent?.Version ?? 0));
        if (parent is not null) parent.ChildList.Add(this);
        else (oldRootScene ?? Engine.Current.Scenes.ActiveScene).AddRoot(GameObject);

        if (parent is not null) GameObject.SetSceneRecursive(parent.GameObject.Scene);
        if (worldPositionStays)
        {
            MarkDirty();
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.RefreshActiveInHierarchy();
        TouchUiAround();
    }

    /// <summary>The placing step of <see cref="SetParent"/> for a transform just made, with nothing on it yet but
    /// itself: it leaves no root list or UI tree, and keeps its local placement as it is.</summary>
    internal void PlaceNewUnder(Transform parent)
    {
        TouchHierarchy();
        _parent = parent;
        parent.ChildList.Add(this);
        MarkDirty();
        if (!parent.GameObject.Constructing && UI.UiChanges.RectOf(parent) is { } up) UI.UiChanges.Touch(up);
    }

    /// <summary>Counts a UI change on this element and on its parent, when either is a UI element.</summary>
    private void TouchUiAround()
    {
        if (UI.UiChanges.RectOf(this) is { } own) UI.UiChanges.Touch(own);
        if (_parent is not null && UI.UiChanges.RectOf(_parent) is { } up) UI.UiChanges.Touch(up);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    public int SiblingIndex
    {
        get => _parent?.ChildList.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
        set
        {
            var list = _parent?.ChildList;
            if (list is null)
            {
                GameObject.Scene?.SetRootIndex(GameObject, value);
                return;
            }
            var was = list.IndexOf(this);
            list.Remove(this);
            var at = Math.Clamp(value, 0, list.Count);
            list.Insert(at, this);
            if (at != was && UI.UiChanges.RectOf(_parent!) is { } up) UI.UiChanges.Touch(up);
            Engine.Current.GetModule<HierarchyChanges>()?.Touch();
        }
    }

    public int GetSiblingIndex() => SiblingIndex;
    public void SetSiblingIndex(int index) => SiblingIndex = index;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Finds a descendant by a name path such as "Panel/Button".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        foreach (var c in ChildList.ToArray()) c.SetParent(null);
    }

    // ---- caching -------------------------------------------------------------------------------

    /// <summary>Lets a waiting pose of this part write itself first: the one check on reads of a placement.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Settle()
    {
        if (PosedBy is not null) PosedBy.Settle();
    }

    /// <summary>A pose now waits for this part: reads at or below it check up the chain again, and so reach its
    /// <see cref="Settle"/> before they use a placement.</summary>
    internal void MarkPending() => Interlocked.Increment(ref _changes);

    private void MarkDirty()
    {
        unchecked { _ownVersion++; }
        // Already changed and unread: nothing checked since can rely on it, so the count need not move again
        // (an object moved several times a frame marks once).
        if (_localChanged) return;
        _localChanged = true;
        Interlocked.Increment(ref _changes);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_checkedAt != Volatile.Read(ref _changes)) Recheck();
    }

    private void Recheck()
    {
        Settle();
        if (_parent is null)
        {
            if (_localChanged)
            {
                _localToWorld = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _worldRotation = _localRotation;
                Placed();
            }
        }
        else
        {
            var parent = _parent;
            parent.Refresh();
            if (_localChanged || _parentPlacing != parent._placings)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = local * parent._localToWorld;
                _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, parent._worldRotation));
                _parentPlacing = parent._placings;
                Placed();
            }
        }
        _localChanged = false;
        _checkedAt = Volatile.Read(ref _changes);
    }

    private void Placed() { unchecked { _placings++; } }

    private static Vector3 Check(Vector3 v)
    {
        if (float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z))
            throw new ArgumentException("NaN in a transform value");
        return v;
    }
}

/// <summary>Counts changes to sibling order so that drawing can re-sort only when needed.</summary>
public sealed class HierarchyChanges
{
    public int Version { get; private set; }
    public void Touch() => Version++;
}
