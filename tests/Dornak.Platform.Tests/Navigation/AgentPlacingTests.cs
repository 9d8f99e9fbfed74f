/*
 * Tests AgentPlacing, which writes agents' world positions under their parents. The first test
 * keeps two equal sets of transforms: one is written through AgentPlacing, the other, the twins,
 * through MoveTo, and after every write the two must agree in bits and in version steps. The
 * second test runs real agents in an engine and counts parent inversions through NavMeshWorld. In
 * both, parents are placed before the writes that depend on them.
 */
using System.Numerics;
using Dornak.Platform.Navigation;

namespace Dornak.Platform.Tests.Navigation;

/// <summary>
/// An agent's position is written under its parent with the parent's inverse kept from earlier writes: each
/// write leaves the transform bit for bit where writing its world position from scratch leaves it, whatever the
/// parents do between writes, and a crowd under one spawner that stays put inverts the spawner once.
/// </summary>
public sealed class AgentPlacingTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Comparing raw bits is stricter than ==, which takes 0 and -0 for equal.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static void AssertSameBits(Vector3 expected, Vector3 actual, string where) =>
        Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z),
            $"{where}: {actual}, written from scratch {expected}");

    public enum Parents { None, AtOrigin, Moved, Turned, ScaledAndTurned, MovesEveryWrite, TwoAlternating, TwelveInTurn, BecomesOrigin }

    [Theory]
    [InlineData(Parents.None)]
    [InlineData(Parents.AtOrigin)]
    [InlineData(Parents.Moved)]
    [InlineData(Parents.Turned)]
    [InlineData(Parents.ScaledAndTurned)]
    [InlineData(Parents.MovesEveryWrite)]
    [InlineData(Parents.TwoAlternating)]
    [InlineData(Parents.TwelveInTurn)]
    [InlineData(Parents.BecomesOrigin)]
    public void A_written_position_is_where_writing_it_from_scratch_puts_it(Parents kind)
    {
        // The seed depends only on the kind, so a failing case fails the same way again.
        var rng = new Random((int)kind + 3);
        var count = kind == Parents.TwelveInTurn ? 12 : 2;
        var parents = new Transform[count];
        var twins = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            parents[i] = new GameObject("Spawner").Transform;
            twins[i] = new GameObject("Spawner twin").Transform;
        }
        // Gives a parent and its twin the same placement, so a difference between the agents can
        // only come from how they were written. None and AtOrigin have no case and leave the
        // parents as they were made.
        void Place(int i, int step)
        {
            foreach (var p in new[] { parents[i], twins[i] })
            {
                switch (kind)
                {
                    case Parents.Moved or Parents.TwoAlternating or Parents.TwelveInTurn:
                        p.Position = new Vector3(-5 + i * 1.3f, 0.2f * i, -4 + i * 0.7f);
                        break;
                    case Parents.Turned:
                        p.Position = new Vector3(2.5f, 0, -1.25f);
                        p.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
                        break;
                    case Parents.ScaledAndTurned:
                        p.Position = new Vector3(1.1f, 0.3f, 7.9f);
                        p.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.2f, 1, 0.1f)), -1.1f);
                        p.LocalScale = new Vector3(1.5f, 0.75f, 2f);
                        break;
                    case Parents.MovesEveryWrite:
                        // Position and turn both change with the step, so an inverse kept from the
                        // step before is out of date each time.
                        p.Position = new Vector3(step * 0.37f, 0, -step * 0.11f);
                        p.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 0.05f);
                        break;
                    case Parents.BecomesOrigin:
                        // Steps 0 to 9 use an offset parent and steps 10 to 19 one at the origin,
                        // so an inverse kept from the first half must not be used in the second.
                        p.Position = step < 10 ? new Vector3(3, 0, 3) : Vector3.Zero;
                        break;
                }
            }
        }
        var agents = new Transform[6];
        var agentTwins = new Transform[6];
        for (var k = 0; k < agents.Length; k++)
        {
            agents[k] = new GameObject("Agent").Transform;
            agentTwins[k] = new GameObject("Agent twin").Transform;
            if (kind == Parents.None) continue;
            // Neighbouring agents get different parents, so writes in agent order switch parent
            // from one to the next.
            agents[k].SetParent(parents[k % count]);
            agentTwins[k].SetParent(twins[k % count]);
        }
        // One instance serves all steps and agents, since what it keeps between writes is the
        // thing under test.
        var placing = new AgentPlacing();
        for (var step = 0; step < 20; step++)
        {
            for (var i = 0; i < count; i++) Place(i, step);
            for (var k = 0; k < agents.Length; k++)
            {
                // Targets lie between -10 and 10 along x and z and between 0 and 1 in height.
                var at = new Vector3((float)rng.NextDouble() * 20 - 10, (float)rng.NextDouble(), (float)rng.NextDouble() * 20 - 10);
                // Now and then the very position it stands at, which a transform under no parent keeps as it is.
                if (step % 5 == 4) at = agentTwins[k].Position;
                // Versions are read before either write, so that the steps they take can be
                // compared even if the two transforms started at different numbers.
                var (was, twinWas) = (agents[k].Version, agentTwins[k].Version);
                placing.Write(agents[k], at);
                agentTwins[k].MoveTo(at);
                AssertSameBits(agentTwins[k].LocalPosition, agents[k].LocalPosition, $"step {step}, agent {k}, local");
                AssertSameBits(agentTwins[k].Position, agents[k].Position, $"step {step}, agent {k}, world");
                // Marked moved exactly when writing from scratch marks it (a standing agent under no parent is not).
                Assert.Equal(agentTwins[k].Version - twinWas, agents[k].Version - was);
            }
        }
    }

    [Fact]
    public void A_crowd_under_a_spawner_that_stays_put_inverts_its_placement_once()
    {
        var ground = new GameObject("Ground").AddComponent<NavMeshSurface>();
        // The surface is off while it is set up, so that it is switched on with its cell size and
        // area in place.
        ground.Enabled = false;
        ground.cellSize = 0.5f;
        ground.areas.Add(new NavArea { points = [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)] });
        ground.Enabled = true;
        var spawner = new GameObject("Spawner").Transform;
        spawner.Position = new Vector3(-5, 0, -4);
        var agents = new List<NavMeshAgent>();
        for (var k = 0; k < 30; k++)
        {
            var go = new GameObject("Enemy");
            go.Transform.SetParent(spawner);
            // Six columns and five rows, 1.5 apart: x runs from -4 to 3.5 and z from -4 to 2.
            // These are world positions, set after the parent.
            go.Transform.Position = new Vector3(k % 6 * 1.5f - 4, 0, k / 6 * 1.5f - 4);
            agents.Add(go.AddComponent<NavMeshAgent>());
        }
        _t.Frames(1);
        foreach (var a in agents) a.SetDestination(new Vector3(12, 0, 9));
        var world = NavMeshWorld.Of(_t.Engine);
        // Read after the first frame, so an inversion made while the crowd was being set up is not
        // counted.
        var before = world.ParentInversions;
        _t.Frames(20);
        Assert.True(agents.TrueForAll(a => a.Transform.Position != default));
        // The spawner has not moved, so 20 frames with 30 agents must get by with the inverse
        // already kept.
        Assert.Equal(0, world.ParentInversions - before);

        // The spawner moves: the next write inverts it again, once.
        spawner.Position = new Vector3(-4, 0, -4);
        _t.Frames(5);
        // Still counted from the same start: none before the move and one after it, though five
        // frames of writes follow.
        Assert.Equal(1, world.ParentInversions - before);
    }
}
