/*
 * Checks that world placements worked out lazily match a fresh computation, and that no more of
 * them are worked out than needed. Make builds one small hierarchy; Step applies a named pattern
 * of moves, reads and reparenting to it; AssertExact then compares what a transform reports with
 * WorldOf and RotationOf, which climb the parents from local values. The later tests compare
 * WorldRecomputes before and after instead. Caches are filled by a first read before the moves,
 * since an empty cache could not be stale.
 */
using System.Numerics;
using Dornak.Platform.Animation;

namespace Dornak.Platform.Tests.Core;

/// <summary>
/// A move marks only the transform moved; what lies below works its world placement out again when read. Whatever
/// the order of moves and reads, every read is to the bit what working the chain out from its local values gives,
/// and the work is only that of the chains read.
/// </summary>
public sealed class LazyPlacementTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Tree
    {
        public required Transform Root, Mid, Leaf, Side, Holder;
        public required Animator Animator;
        /// <summary>
        /// The named transforms stay listed even when a step moves them out from under Root; the
        /// search adds those without a field, such as Head. Distinct is needed because most named
        /// ones are also found by the search.
        /// </summary>
        public IEnumerable<Transform> All => new[] { Root, Mid, Leaf, Side, Holder }.Concat(Root.GetComponentsInChildren<Transform>()).Distinct();
    }

    // Root, a body part (posed) under it with a leaf below, a side branch, and a holder to move things under.
    private static Tree Make()
    {
        var root = new GameObject("Root").Transform;
        root.LocalPosition = new Vector3(3f, 0.5f, -2f);
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0f);
        root.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        // The factor k gives each node its own offset and turn, so using the wrong parent changes
        // the result: k = 2 stands at (0.2, 0.7, -0.06). Parenting comes first and keeps local
        // values, which are then written relative to the parent.
        Transform Node(string name, Transform parent, int k)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalPosition = new Vector3(0.1f * k, 0.6f + 0.05f * k, -0.03f * k);
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.11f * k, -0.07f * k, 0.05f);
            return t;
        }
        var body = Node("Body", root, 1);
        // The longest chain is Root, Body, Head, Eye. Tree calls Body Mid and Eye Leaf; Head is
        // reached through Leaf.Parent.
        var leaf = Node("Eye", Node("Head", body, 2), 3);
        var side = Node("Side", root, 4);
        var holder = new GameObject("Holder").Transform;
        holder.SetPositionAndRotation(new Vector3(-1f, 2f, 0.5f), Quaternion.CreateFromYawPitchRoll(-0.3f, 0f, 0.2f));
        var animator = root.GameObject.AddComponent<Animator>();
        // The steps pose the tree themselves through Advance.
        animator.manualUpdate = true;
        // One looping state of 0.7 seconds. Six steps of 0.07 reach 0.42, so no step comes back to
        // an earlier point of the clip.
        animator.RuntimeAnimatorController = new AnimatorController
        {
            clips = { new AnimationClipDef { name = "Walk", length = 0.7f, loop = true, pose = PoseKind.Walk } },
            states = { new AnimatorStateDef { name = "Walk", clip = "Walk" } },
        };
        return new Tree { Root = root, Mid = body, Leaf = leaf, Side = side, Holder = holder, Animator = animator };
    }

    // The world placement worked out from scratch, the same way the transform does.
    private static Matrix4x4 WorldOf(Transform t)
    {
        // System.Numerics uses row vectors, so scale comes first and the parent's matrix is
        // multiplied on the right. The grouping matters as well: float products rounded in another
        // order can differ in the last bits, and the comparison is bitwise.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * WorldOf(t.Parent);
    }

    /// <summary>
    /// Normalised at each level below the top one, not once at the end, because the rounding of
    /// each step carries into the bits compared.
    /// </summary>
    private static Quaternion RotationOf(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(Quaternion.Concatenate(t.LocalRotation, RotationOf(t.Parent)));

    /// <summary>
    /// Compares bits because == takes 0 and -0 as equal and NaN as different from itself.
    /// </summary>
    private static bool SameBits(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                if (BitConverter.SingleToInt32Bits(a[r, c]) != BitConverter.SingleToInt32Bits(b[r, c])) return false;
        return true;
    }

    /// <summary>
    /// Stricter than comparing rotations: q and -q turn things alike but fail here.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static void AssertExact(Transform t, string where)
    {
        // Read in the transform's own order first, and only then work it out from scratch (whose reads settle too).
        var world = t.LocalToWorldMatrix;
        var rotation = t.Rotation;
        Assert.True(SameBits(WorldOf(t), world), $"{t.Name} {where}: world matrix");
        Assert.True(SameBits(RotationOf(t), rotation), $"{t.Name} {where}: world rotation");
    }

    /// <summary>
    /// Each text must match a case in Step, apart from the last, which the default branch takes.
    /// </summary>
    public static TheoryData<string> Orders => new()
    {
        "parent moved, then child read",
        "child read, then parent moved",
        "parent moved twice, grandchild read",
        "parent turned and scaled, child read first",
        "child moved, then parent moved",
        "reparented keeping its place",
        "reparented as it is",
        "parent reparented under a moving holder",
        "disabled, moved, enabled",
        "posed, read from below",
        "posed and moved from outside",
        "moved back to where it stood",
    };

    private static void Step(string order, Tree t, int step)
    {
        // Counts from 1, so that amounts multiplied by it are not zero on the first step.
        var s = step + 1;
        switch (order)
        {
            case "parent moved, then child read":
                t.Root.Position += new Vector3(0.3f * s, 0f, -0.1f);
                break;
            case "child read, then parent moved":
                // Settles the whole chain from Root to Leaf, so the turn that follows has to make
                // a fresh cache stale.
                _ = t.Leaf.Position;
                t.Root.Rotate(new Vector3(0f, 7f * s, 0f));
                break;
            case "parent moved twice, grandchild read":
                // Two levels change with no read in between; the leaf must take in both.
                t.Mid.LocalPosition += new Vector3(0.1f, 0f, 0f);
                t.Root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f * s, 0f, 0f);
                t.Root.LocalPosition += new Vector3(0f, 0.05f, 0f);
                break;
            case "parent turned and scaled, child read first":
                _ = t.Side.Rotation;
                t.Root.LocalScale = new Vector3(1f + 0.1f * s, 1f, 1f);
                t.Root.Rotate(new Vector3(3f, 0f, 1f));
                break;
            case "child moved, then parent moved":
                // The leaf's own change is still unread when its parent is read and the root
                // moves, and it must not get lost on the way.
                t.Leaf.LocalPosition += new Vector3(0f, 0f, 0.2f);
                _ = t.Mid.Position;
                t.Root.Position += new Vector3(0f, 0.2f, 0f);
                break;
            case "reparented keeping its place" when step % 2 == 0:
                // Keeping the world place means new local values are worked out for the new
                // parent. Holder is then turned, so Mid must follow its new parent and no longer
                // Root.
                t.Mid.SetParent(t.Holder);
                t.Holder.Rotate(new Vector3(0f, 11f, 0f));
                break;
            case "reparented keeping its place":
                t.Mid.SetParent(t.Root);
                t.Root.Position += new Vector3(0.1f, 0f, 0f);
                break;
            case "reparented as it is":
                // Local values stay, so the world placement jumps: under Holder on steps 0, 2 and
                // 4, under Side on the others.
                t.Mid.SetParent(step % 2 == 0 ? t.Holder : t.Side, worldPositionStays: false);
                break;
            case "parent reparented under a moving holder":
                // On step 0 Holder moves alone; from step 1 on its moves must reach the whole tree
                // below Root.
                if (step == 1) t.Root.SetParent(t.Holder);
                t.Holder.Position += new Vector3(0.4f, 0f, 0.1f);
                break;
            case "disabled, moved, enabled":
                // Both an ancestor's move and its own turn happen while Mid is inactive, and both
                // must show once it is active again.
                t.Mid.GameObject.SetActive(false);
                t.Root.Position += new Vector3(0.2f, 0f, 0f);
                t.Mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f * s);
                t.Mid.GameObject.SetActive(true);
                break;
            case "posed, read from below":
                t.Animator.Advance(0.07f);
                t.Root.Rotate(new Vector3(0f, 5f, 0f));
                break;
            case "posed and moved from outside":
                t.Animator.Advance(0.07f);
                // Written on top of the pose just applied, so the read must give the pose with
                // this offset added.
                t.Mid.LocalPosition += new Vector3(0f, 0.1f, 0f);
                t.Root.Position += new Vector3(0f, 0f, 0.3f);
                break;
            default:
                var was = t.Root.Position;
                t.Root.Position = was + Vector3.UnitX;
                // Read while the root is one unit away, so Side caches a placement there. The way
                // back must make that stale too, although the root ends where it began.
                _ = t.Side.Position;
                t.Root.MoveTo(was);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_read_is_the_chain_worked_out_from_its_local_values(string order)
    {
        var t = Make();
        // Read once first, as a scene's first frame does, so that stale caches would show.
        foreach (var x in t.All) _ = x.LocalToWorldMatrix;
        // Six steps let the patterns that alternate by step go each way three times.
        for (var step = 0; step < 6; step++)
        {
            Step(order, t, step);
            // The deepest first on even steps, the root first on odd ones.
            var all = t.All.ToList();
            // Both directions matter: a deep transform read first has to bring its whole chain up
            // to date, while one read after its parents finds them ready.
            if (step % 2 == 0) all.Reverse();
            foreach (var x in all) AssertExact(x, $"after step {step}");
        }
    }

    [Fact]
    public void Moving_a_root_works_nothing_out_below_it_until_a_part_is_read_and_then_only_that_chain_once()
    {
        var t = Make();
        foreach (var x in t.All) _ = x.LocalToWorldMatrix;
        var before = t.All.ToDictionary(x => x, x => x.WorldRecomputes);
        // Local moves only, as an agent and its turning write them: nothing here reads a world placement.
        for (var i = 0; i < 10; i++)
        {
            t.Root.LocalPosition += new Vector3(0.1f, 0f, 0f);
            t.Root.Rotate(new Vector3(0f, 4f, 0f));
        }
        // Twenty writes to Root, and not one placement worked out, Root's own included.
        foreach (var x in t.All) Assert.Equal(before[x], x.WorldRecomputes);

        _ = t.Leaf.Position;
        _ = t.Leaf.Rotation;
        var head = t.Leaf.Parent!;
        // Position and Rotation were both read, yet each of the four in the chain goes up by 1,
        // not 2: one pass serves both.
        foreach (var x in new[] { t.Root, t.Mid, head, t.Leaf }) Assert.Equal(before[x] + 1, x.WorldRecomputes);
        // Side hangs under the moved Root as well, but was not read, so its work is still to be
        // done.
        Assert.Equal(before[t.Side], t.Side.WorldRecomputes);

        // Nothing changed since: reading again works nothing out.
        foreach (var x in t.All) _ = x.LocalToWorldMatrix;
        // A new snapshot, because the loop above had to work out the parts not read before, such
        // as Side.
        var read = t.All.ToDictionary(x => x, x => x.WorldRecomputes);
        foreach (var x in t.All) _ = x.Position;
        foreach (var x in t.All) Assert.Equal(read[x], x.WorldRecomputes);
    }

    [Fact]
    public void A_move_elsewhere_leaves_a_read_tree_as_it_was_worked_out()
    {
        var t = Make();
        var other = Make();
        foreach (var x in t.All) _ = x.LocalToWorldMatrix;
        var before = t.All.ToDictionary(x => x, x => x.WorldRecomputes);
        // Both trees live in the same engine. A single change mark shared by all transforms would
        // make the first tree work itself out again here.
        other.Root.Position += Vector3.UnitY;
        _ = other.Leaf.Position;
        foreach (var x in t.All) _ = x.LocalToWorldMatrix;
        foreach (var x in t.All) Assert.Equal(before[x], x.WorldRecomputes);
    }
}
