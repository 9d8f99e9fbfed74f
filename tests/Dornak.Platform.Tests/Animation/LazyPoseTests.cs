/*
 * Compares an eager figure, whose animator writes the parts in each frame, with a lazy one, whose
 * pose waits until a part is read. Make builds both alike, Act does the same outside change to
 * each before or after its Advance, and AssertSame compares them exactly. A read is not neutral
 * here: it makes the lazy figure write its waiting pose, so which frames are read, and what is
 * read first, is part of each test. Other tests count part writes and cover two animators on
 * shared parts, removal and copying.
 */
using System.Numerics;
using Dornak.Platform.Animation;

namespace Dornak.Platform.Tests.Animation;

/// <summary>
/// A pose written when its parts are read: two figures, one whose animator writes the parts in every frame and one
/// whose parts take the pose when read, go through the same frames and the same outside changes; whatever is read of
/// either (placements local and world, of the parts and of what hangs below them) is the same to the bit.
/// </summary>
public sealed class LazyPoseTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Walk comes first, so the figures start in it, and its speed follows the Speed parameter, 1
    /// unless a story changes it. Attack and Hit can be entered from any state, and each fades back
    /// to Walk at its end, so poses are blended on the way in and out.
    /// </summary>
    private static AnimatorController Controller() => new()
    {
        parameters =
        {
            new AnimatorParameterDef { name = "Strike", type = AnimatorParameterType.Trigger },
            new AnimatorParameterDef { name = "Hurt", type = AnimatorParameterType.Trigger },
            new AnimatorParameterDef { name = "Speed", type = AnimatorParameterType.Float, defaultFloat = 1f },
        },
        clips =
        {
            new AnimationClipDef { name = "Walk", length = 0.7f, loop = true, pose = PoseKind.Walk },
            new AnimationClipDef { name = "Attack", length = 0.5f, pose = PoseKind.Attack, amplitude = 1.3f },
            new AnimationClipDef { name = "Hit", length = 0.3f, pose = PoseKind.Hit },
        },
        states =
        {
            new AnimatorStateDef { name = "Walk", clip = "Walk", speedParameter = "Speed" },
            new AnimatorStateDef { name = "Attack", clip = "Attack" },
            new AnimatorStateDef { name = "Hit", clip = "Hit" },
        },
        transitions =
        {
            new AnimatorTransitionDef { from = "Any", to = "Attack", conditions = { new() { parameter = "Strike", mode = ConditionMode.If } }, duration = 0.2f },
            new AnimatorTransitionDef { from = "Any", to = "Hit", conditions = { new() { parameter = "Hurt", mode = ConditionMode.If } }, duration = 0.05f },
            new AnimatorTransitionDef { from = "Attack", to = "Walk", hasExitTime = true, exitTime = 1f, duration = 0.15f },
            new AnimatorTransitionDef { from = "Hit", to = "Walk", hasExitTime = true, exitTime = 1f, duration = 0.1f },
        },
    };

    private sealed class Figure
    {
        public required Animator Animator;
        public required Transform Root;
        public required Dictionary<string, Transform> Nodes;
        public required MeshRenderer Renderer;
        /// <summary>
        /// The body's local position from before the frame, kept for the story of the mover that
        /// puts it back.
        /// </summary>
        public Vector3 Kept;
    }

    // Body under the root; head and arms under the body; the legs under the root; an eye under the head and a sword
    // under the right arm (not parts: they hang below them).
    private static Figure Make(bool waits)
    {
        var root = new GameObject("Figure").Transform;
        // The root is moved and turned, so that world placements differ from local ones and a
        // parent left out of the sum would show.
        root.LocalPosition = new Vector3(3f, 0.5f, -2f);
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f);
        var nodes = new Dictionary<string, Transform>();
        // k gives each node its own placement, so that no two can be confused: k = 1 stands at
        // (0.1, 0.65, -0.03) and k = 8 at (0.8, 1, -0.24).
        Transform Node(string name, Transform parent, int k)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalPosition = new Vector3(0.1f * k, 0.6f + 0.05f * k, -0.03f * k);
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.11f * k, -0.07f * k, 0.05f);
            nodes[name] = t;
            return t;
        }
        var body = Node("Body", root, 1);
        var head = Node("Head", body, 2);
        var armR = Node("ArmR", body, 3);
        Node("ArmL", body, 4);
        Node("LegL", root, 5);
        Node("LegR", root, 6);
        Node("Eye", head, 7);
        Node("Sword", armR, 8);
        // Gives AssertSame a colour to compare besides the placements.
        var renderer = body.GameObject.AddComponent<MeshRenderer>();
        // Added when the parts are already in place under the root, and the way of writing is
        // chosen before the first frame runs.
        var a = root.GameObject.AddComponent<Animator>();
        a.manualUpdate = true;
        a.PoseWaitsForReads = waits;
        a.RuntimeAnimatorController = Controller();
        return new Figure { Animator = a, Root = root, Nodes = nodes, Renderer = renderer };
    }

    /// <summary>
    /// Compares with == and no tolerance, since both figures must do the same sums in the same
    /// order. World values are read before local ones; a story that needs another first read does
    /// it before calling this.
    /// </summary>
    private static void AssertSame(Figure eager, Figure lazy, string step)
    {
        foreach (var (name, e) in eager.Nodes)
        {
            var l = lazy.Nodes[name];
            var where = $"{name} after {step}";
            Assert.True(e.LocalToWorldMatrix == l.LocalToWorldMatrix, where + ": world matrix");
            Assert.True(e.Rotation == l.Rotation, where + ": world rotation");
            Assert.True(e.LocalPosition == l.LocalPosition, where + ": local position");
            Assert.True(e.LocalRotation == l.LocalRotation, where + ": local rotation");
        }
        // Compared last, when the reads above have already made a waiting pose be written.
        Assert.Equal(eager.Renderer.color, lazy.Renderer.color);
    }

    /// <summary>
    /// The names tie this list to the switches in Act and in the test. A name with no case in Act
    /// changes nothing on the figure and differs only in when it is read.
    /// </summary>
    public static TheoryData<string> Stories => new()
    {
        "read every frame",
        "read from below",
        "read locally first",
        "unread frames, then read",
        "root moved while unread",
        "root reparented while unread",
        "cross-fades and a hit",
        "a part moved from outside",
        "a part turned about from outside",
        "a part placed from outside",
        "a part turned from outside",
        "a part placed and turned from outside",
        "a part moved back by a mover",
        "a sword handed to the other arm",
        "restored",
        "disabled and enabled",
        "speed zero",
    };

    /// <summary>One step of a story on a figure: what it does to it before its animator's frame, or after it.</summary>
    private static void Act(string story, Figure f, int frame, Transform? holder, bool after)
    {
        switch (story)
        {
            // Frame 3 is read right after the restore; the restore at frame 8 is read only at
            // frame 13, after more frames have posed the parts again.
            case "restored" when after && frame is 3 or 8:
                f.Animator.RestorePose();
                break;
            // Off after frame 4 and on again before frame 7, so frames 5 and 6 are not advanced.
            // Frame 4 itself is read with the animator already off.
            case "disabled and enabled" when after && frame == 4:
                f.Animator.Enabled = false;
                break;
            // Written over the frame's pose without a read first.
            case "a part placed from outside" when after && frame is 4 or 9 or 13:
                // Only the position is written, so the rotation must still read as the frame's
                // pose has it. Frames 4, 9 and 13 are the ones the test reads, so each change is
                // compared at once.
                f.Nodes["Body"].LocalPosition = new Vector3(0.3f, 0.9f, 0f);
                break;
            case "a part turned from outside" when after && frame is 4 or 9 or 13:
                // The other half: the rotation is written and the position left to the pose.
                f.Nodes["ArmR"].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
                break;
            case "a part moved back by a mover" when after && frame is 4 or 9 or 13:
                // Back to where it stood before the frame: the mover skips an object already there.
                f.Nodes["Body"].MoveTo(f.Kept);
                break;
            case "a part placed and turned from outside" when after && frame is 4 or 9 or 13:
                // Both halves are replaced in one call.
                f.Nodes["LegR"].SetLocalPositionAndRotation(new Vector3(-0.2f, 0.1f, 0f), Quaternion.Identity);
                break;
        }
        // The cases above act after the animator's frame and those below before it, so one call
        // does only one of the two.
        if (after) return;
        switch (story)
        {
            case "a part moved back by a mover" when frame == 0:
                // With the root at the origin and unturned, the body's local and world positions
                // are equal, so Kept can be read as one and used as the other.
                f.Root.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                break;
            case "a part moved back by a mover":
                // This read also makes a pose waiting from the frame before be written. Frame 0
                // takes the case above, but Kept is first used at frame 4, when it has been set.
                f.Kept = f.Nodes["Body"].LocalPosition;
                break;
            case "root moved while unread":
                // The root is not a part, so moving it writes no pose, yet the world placement of
                // each part changes with it.
                f.Root.Position += new Vector3(0.05f * frame, 0f, 0.02f);
                f.Root.Rotate(new Vector3(0f, 3f, 0f));
                break;
            case "root reparented while unread" when frame == 4:
                // The holder is itself moved and turned, so the world placements now go through
                // one more parent.
                f.Root.SetParent(holder);
                break;
            case "cross-fades and a hit" when frame == 2:
                // Starts the fade into Attack. The hit at frame 9 comes 0.49 s later, close to the
                // end of the 0.5 s clip.
                f.Animator.SetTrigger("Strike");
                break;
            case "cross-fades and a hit" when frame == 9:
                f.Animator.SetTrigger("Hurt");
                break;
            case "a part moved from outside" when frame % 3 == 1:
                // Adding to a position reads it first, so the lazy figure must bring in the last
                // frame's pose before the sum, or the offset would start from an older place.
                f.Nodes["Head"].LocalPosition += new Vector3(0f, 0.2f, 0f);
                f.Nodes["LegL"].LocalPosition += new Vector3(0.1f, 0f, 0f);
                break;
            case "a part turned about from outside" when frame % 4 == 2:
                f.Nodes["ArmL"].Rotate(new Vector3(10f, 0f, 5f));
                // Sets a world rotation, which has to be turned into a local one through the
                // parent, here 0.4 of yaw at frame 2.
                f.Nodes["Body"].Rotation = Quaternion.CreateFromYawPitchRoll(0.2f * frame, 0f, 0f);
                break;
            case "a sword handed to the other arm" when frame == 5:
                // From here on the sword hangs below another part, so its world placement must
                // follow the left arm's pose.
                f.Nodes["Sword"].SetParent(f.Nodes["ArmL"]);
                break;
            case "disabled and enabled" when frame == 7:
                f.Animator.Enabled = true;
                break;
            case "speed zero" when frame == 3:
                // Walk stands still from frame 3 on while the animator is still advanced.
                f.Animator.SetFloat("Speed", 0f);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Stories))]
    public void A_pose_written_when_read_reads_as_the_pose_written_in_its_frame(string story)
    {
        var eager = Make(waits: false);
        var lazy = Make(waits: true);
        var holder = new GameObject("Holder").Transform;
        holder.LocalPosition = new Vector3(-1f, 2f, 0.5f);
        holder.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.3f, 0.1f, 0f);
        // Fourteen frames of 0.07 s make 0.98 s, more than one 0.7 s loop of the walk.
        for (var frame = 0; frame < 14; frame++)
        {
            foreach (var f in new[] { eager, lazy })
            {
                Act(story, f, frame, holder, after: false);
                // Skips the frames in which a story has the animator switched off.
                if (f.Animator.Enabled) f.Animator.Advance(0.07f);
                Act(story, f, frame, holder, after: true);
            }
            // Other stories are read at frames 4, 9 and 13, so up to four unread frames go by and
            // only the latest pose may count.
            var read = story switch
            {
                "read every frame" or "read from below" or "read locally first" => true,
                "unread frames, then read" => frame == 13,
                "restored" => frame is 3 or 6 or 13,
                _ => frame % 5 == 4 || frame == 13,
            };
            if (!read) continue;
            if (story == "read every frame")
            {
                // Versions read first: they count the writes as the pose made them in their frames.
                foreach (var (name, e) in eager.Nodes) Assert.Equal(e.Version, lazy.Nodes[name].Version);
            }
            if (story == "read locally first")
            {
                // A part's own local placement is the first thing read of the figure.
                if (frame % 2 == 0) Assert.True(eager.Nodes["ArmL"].LocalRotation == lazy.Nodes["ArmL"].LocalRotation, $"arm at frame {frame}");
                else Assert.True(eager.Nodes["Body"].LocalPosition == lazy.Nodes["Body"].LocalPosition, $"body at frame {frame}");
            }
            if (story == "read from below")
            {
                // The sword, under a part, is read before anything else of the figure.
                Assert.True(eager.Nodes["Sword"].Position == lazy.Nodes["Sword"].Position, $"sword at frame {frame}");
            }
            AssertSame(eager, lazy, $"frame {frame}");
        }
    }

    [Fact]
    public void Frames_nobody_reads_write_no_part_and_a_read_writes_the_last_frame_once()
    {
        var f = Make(waits: true);
        var body = f.Nodes["Body"];
        // Taken before any frame, to show below that the one read did move the body.
        var versionBefore = body.Version;
        var placed = body.LocalToWorldMatrix;
        for (var i = 0; i < 10; i++) f.Animator.Advance(0.05f);
        Assert.Equal(0, f.Animator.PosePartWrites);

        // The walk moves the body and the four limbs; the head rests.
        var moved = f.Nodes["Eye"].Position;
        // The eye hangs below head and body only, yet reading it writes all five moved parts, the
        // legs and arms too.
        Assert.Equal(5, f.Animator.PosePartWrites);
        Assert.NotEqual(versionBefore, body.Version);
        Assert.NotEqual(placed, body.LocalToWorldMatrix);
        _ = f.Nodes["LegR"].LocalRotation;
        // Reading another part finds the pose already written, so the count stays at 5.
        Assert.Equal(5, f.Animator.PosePartWrites);

        var eager = Make(waits: false);
        for (var i = 0; i < 10; i++) eager.Animator.Advance(0.05f);
        // Ten frames of five parts each: the eager figure pays 50 writes for the same last pose.
        Assert.Equal(50, eager.Animator.PosePartWrites);
        Assert.True(moved == eager.Nodes["Eye"].Position);
    }

    [Fact]
    public void A_part_another_pose_already_waits_on_is_written_by_the_second_in_its_frame_after_the_first()
    {
        // A second animator on the body finds the head and the arms, which the figure's own pose drives too: the
        // second writes in its frame, and the first one's waiting pose is written before it, as in frame order.
        Figure Rider(bool waits)
        {
            var f = Make(waits);
            var inner = f.Nodes["Body"].GameObject.AddComponent<Animator>();
            inner.manualUpdate = true;
            inner.PoseWaitsForReads = waits;
            inner.RuntimeAnimatorController = new AnimatorController
            {
                clips = { new AnimationClipDef { name = "Idle", length = 0.9f, loop = true, pose = PoseKind.Idle } },
                states = { new AnimatorStateDef { name = "Idle", clip = "Idle" } },
            };
            return f;
        }
        var eager = Rider(false);
        var lazy = Rider(true);
        for (var frame = 0; frame < 8; frame++)
        {
            foreach (var f in new[] { eager, lazy })
            {
                f.Animator.Advance(0.06f);
                // The inner animator always runs second, on both figures; the order decides whose
                // pose ends up on the head and the arms.
                f.Nodes["Body"].GetComponent<Animator>()!.Advance(0.06f);
            }
            // Reads at frames 2 and 5 only, so poses of both animators wait over unread frames in
            // between; the last frame is compared after the loop.
            if (frame % 3 == 2) AssertSame(eager, lazy, $"frame {frame}");
        }
        AssertSame(eager, lazy, "the last frame");
    }

    [Fact]
    public void An_animator_removed_leaves_its_last_pose_on_the_parts_and_a_new_one_drives_them_as_before()
    {
        var eager = Make(waits: false);
        var lazy = Make(waits: true);
        foreach (var f in new[] { eager, lazy })
        {
            for (var i = 0; i < 4; i++) f.Animator.Advance(0.05f);
            EngineObject.DestroyImmediate(f.Animator);
        }
        // The lazy figure was not read before its animator went, so this shows that the pose still
        // waiting was not lost with it.
        AssertSame(eager, lazy, "the animator removed");
        // A part that still named the removed animator would look to it for a pose.
        Assert.Null(lazy.Nodes["Body"].PosedBy);

        var next = lazy.Root.GameObject.AddComponent<Animator>();
        next.manualUpdate = true;
        next.RuntimeAnimatorController = Controller();
        for (var i = 0; i < 6; i++) next.Advance(0.05f);
        // PoseWaitsForReads is not set on this animator, so the 0 also shows that waiting is the
        // default.
        Assert.Equal(0, next.PosePartWrites);
        _ = lazy.Nodes["Sword"].Position;
        Assert.Equal(5, next.PosePartWrites);
    }

    [Fact]
    public void A_figure_copied_while_its_pose_waits_is_copied_as_posed()
    {
        var copies = new[] { Make(waits: false), Make(waits: true) }.Select(f =>
        {
            for (var i = 0; i < 5; i++) f.Animator.Advance(0.06f);
            // Nothing was read before the copy, so copying itself must take in the waiting pose.
            var copy = GameObject.Instantiate(f.Root.GameObject).Transform;
            return copy.GetComponentsInChildren<Transform>().Select(t => (t.Name, t.LocalPosition, t.LocalRotation, t.LocalToWorldMatrix)).ToList();
        }).ToList();
        // The root and its eight nodes; the check keeps two empty lists from passing as equal.
        Assert.Equal(9, copies[0].Count);
        // The entries are tuples compared by value, so names, order and placements must all agree
        // exactly.
        Assert.Equal(copies[0], copies[1]);
    }
}
