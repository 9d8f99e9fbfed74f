using System.Globalization;
using Dornak.Platform;

namespace KorvelGames.Expeditions.Utils;

/// <summary>
/// Makes one skeleton follow another's pose: bones are paired by name, and after every frame while active each clone
/// bone takes its source bone's local position and rotation. Bones without a namesake are left alone.
/// </summary>
public sealed class CloneSkeletalMovement : Behaviour
{
    [Authored] public bool isAttachInEditor;
    [Authored] public Transform? cloneSkeletonRoot;
    [Authored] public Transform? sourceSkeletonRoot;
    [Authored] public bool isActivateOnAwake;
    public readonly List<Transform> cloneBones = new();
    public readonly List<Transform> sourceBones = new();
    public bool isActive;

    public bool IsValid => cloneSkeletonRoot is not null && sourceSkeletonRoot is not null;
    public bool IsActive => isActive;
    public string BonesCountInfo => "Attached bones count: " + cloneBones.Count.ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => isActive = isActivateOnAwake;

    public void Initialize(Transform source)
    {
        sourceSkeletonRoot = source;
        Attach();
    }

    public void ActivateCloning() => isActive = true;

    public void DeactivateCloning() => isActive = false;

    /// <summary>Pairs every clone transform (root included) with the source transform of the same name.</summary>
    public void Attach()
    {
        if (!IsValid) return;
        cloneBones.Clear();
        sourceBones.Clear();
        var clones = Collect(cloneSkeletonRoot!);
        var sources = Collect(sourceSkeletonRoot!);
        clones.Sort(TransformNamesComparer.Instance);
        sources.Sort(TransformNamesComparer.Instance);
        foreach (var clone in clones)
        {
            var i = sources.BinarySearch(clone, TransformNamesComparer.Instance);
            if (i < 0) continue;
            cloneBones.Add(clone);
            sourceBones.Add(sources[i]);
        }
    }

    protected override void LateUpdate()
    {
        if (!isActive || !IsValid) return;
        var n = Math.Min(cloneBones.Count, sourceBones.Count);
        for (var i = 0; i < n; i++)
        {
            cloneBones[i].LocalPosition = sourceBones[i].LocalPosition;
            cloneBones[i].LocalRotation = sourceBones[i].LocalRotation;
        }
    }

    private static List<Transform> Collect(Transform root)
    {
        var all = new List<Transform>();
        void Walk(Transform t)
        {
            all.Add(t);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root);
        return all;
    }
}

/// <summary>Orders transforms by their object's name, in the invariant culture.</summary>
public sealed class TransformNamesComparer : IComparer<Transform>
{
    public static readonly TransformNamesComparer Instance = new();

    public int Compare(Transform? x, Transform? y) =>
        string.Compare(x?.GameObject.Name, y?.GameObject.Name, CultureInfo.InvariantCulture, CompareOptions.None);
}
