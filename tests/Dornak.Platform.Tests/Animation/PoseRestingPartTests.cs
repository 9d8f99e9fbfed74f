using System.Numerics;
using Dornak.Platform.Animation;

namespace Dornak.Platform.Tests.Animation;

/// <summary>
/// A procedural pose writes the parts it moves every frame and leaves the parts it does not move alone while
/// they sit at rest (their objects keep their versions); a resting part moved from outside is put back at
/// rest by the next frame, as before.
/// </summary>
public sealed class PoseRestingPartTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static readonly string[] PartNames = ["Body", "Head", "ArmL", "ArmR", "LegL", "LegR"];

    private static (Animator Animator, Dictionary<string, Transform> Parts) Figure(PoseKind pose)
    {
        var c = new AnimatorController
        {
            clips = { new AnimationClipDef { name = "Clip", length = 0.8f, loop = true, pose = pose } },
            states = { new AnimatorStateDef { name = "Clip", clip = "Clip" } },
        };
        var go = new GameObject("Figure");
        var parts = new Dictionary<string, Transform>();
        var k = 0;
        foreach (var name in PartNames)
        {
            var part = new GameObject(name).Transform;
            part.SetParent(go.Transform);
            // Rest placements that are not the identity, so resting means keeping these very numbers.
            part.LocalPosition = new Vector3(0.1f * k, 0.7f + 0.05f * k, -0.03f * k);
            part.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.11f * k, -0.07f * k, 0.05f);
            parts[name] = part;
            k++;
        }
        var a = go.AddComponent<Animator>();
        a.manualUpdate = true;
        a.RuntimeAnimatorController = c;
        return (a, parts);
    }

    [Theory]
    [InlineData(PoseKind.Idle, "Body Head ArmL ArmR", "LegL LegR")]
    [InlineData(PoseKind.Walk, "Body LegL LegR ArmL ArmR", "Head")]
    [InlineData(PoseKind.Attack, "Body ArmR", "Head ArmL LegL LegR")]
    public void Parts_the_pose_does_not_move_keep_their_versions_and_rest_placements(PoseKind pose, string moving, string resting)
    {
        var (a, parts) = Figure(pose);
        var rest = parts.ToDictionary(p => p.Key, p => (p.Value.LocalPosition, p.Value.LocalRotation));
        a.Advance(0.1f);
        var versions = parts.ToDictionary(p => p.Key, p => p.Value.Version);
        for (var i = 0; i < 5; i++)
        {
            a.Advance(0.13f);
            foreach (var name in moving.Split(' ')) Assert.NotEqual(versions[name], parts[name].Version);
            foreach (var name in resting.Split(' '))
            {
                Assert.Equal(versions[name], parts[name].Version);
                Assert.Equal(rest[name], (parts[name].LocalPosition, parts[name].LocalRotation));
            }
            versions = parts.ToDictionary(p => p.Key, p => p.Value.Version);
        }
    }

    [Fact]
    public void A_resting_part_moved_from_outside_is_put_back_at_rest()
    {
        var (a, parts) = Figure(PoseKind.Walk);
        var head = parts["Head"];
        var rest = (head.LocalPosition, head.LocalRotation);
        a.Advance(0.1f);
        head.LocalPosition += new Vector3(0, 0.2f, 0);
        head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        a.Advance(0.1f);
        Assert.Equal(rest, (head.LocalPosition, head.LocalRotation));
    }
}
