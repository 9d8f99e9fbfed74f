/*
 * Exercises the target search against a real entity world. Target builds each candidate as an
 * entity with an attack-target component and, by default, an enemy; the tests then call the
 * distance or priority search and compare the returned entities with an expected order. The two
 * comparers are also called directly, for targets whose objects were destroyed. Entities live in
 * the HeroWorld created for each test.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The one target search: the radius, the ground plane, the two orders, and what it never returns.</summary>
public sealed class TargetSearchTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The target's transform and its Enemy sit on two separate objects, so a test can destroy one
    /// and leave the other alive.
    /// </summary>
    private Entity Target(Vector3 at, int priority = 0, bool enemy = true)
    {
        var go = new GameObject("Target");
        go.Transform.Position = at;
        var e = _w.World.NewEntity();
        e.Add(new AttackTargetComponent { transform = go.Transform, sceneObject = go, position = at });
        if (enemy)
        {
            var body = new GameObject("Enemy").AddComponent<Enemy>();
            body.attackPriority = priority;
            e.Add(new EnemyComponent { enemy = body });
        }
        return e;
    }

    /// <summary>
    /// Searches by distance into a new list, so no result carries over between calls.
    /// </summary>
    private static List<Entity> Near(Vector3 point, float radius) => EnemiesFindUtil.GetTargetsSortedList(point, radius, new List<Entity>());

    [Theory]
    // Ground distances 3, 5 and 9 with radius 5: only the one at 3 (5 is exactly on the radius).
    [InlineData(5f, new[] { 3f, 5f, 9f }, new[] { 3f })]
    [InlineData(5.01f, new[] { 9f, 5f, 3f }, new[] { 3f, 5f })]
    [InlineData(10f, new[] { 9f, 3f, 5f }, new[] { 3f, 5f, 9f })]
    [InlineData(3f, new[] { 3f, 5f }, new float[0])]
    [InlineData(0f, new[] { 0f }, new float[0])]
    public void Targets_strictly_inside_the_radius_come_nearest_first(float radius, float[] distances, float[] expected)
    {
        foreach (var d in distances) Target(new Vector3(d, 0, 0));
        // Targets are laid out along x from the origin, so the x position of each result is its
        // distance.
        var found = Near(Vector3.Zero, radius).Select(e => e.Get<AttackTargetComponent>().transform.Position.X);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Height_does_not_count_a_target_3_away_and_10_up_is_3_away()
    {
        // Measured in space this one would be about 10.4 away and outside the radius of 5; on the
        // ground it is 3 away and beats the one at 4.
        var high = Target(new Vector3(0, 10, 3));
        var low = Target(new Vector3(0, 0, 4));
        Assert.Equal([high, low], Near(new Vector3(0, 0, 0), 5f));
    }

    [Fact]
    public void The_priority_list_puts_the_lower_priority_first_whatever_the_distance_and_keeps_distance_among_equals()
    {
        // Distance alone would give 1, 2, 4; priority moves the one at 4 to the front and leaves 1
        // before 2.
        var nearTwo = Target(new Vector3(1, 0, 0), priority: 2);
        var farOne = Target(new Vector3(4, 0, 0), priority: 1);
        var midTwo = Target(new Vector3(2, 0, 0), priority: 2);
        Assert.Equal([farOne, nearTwo, midTwo], EnemiesFindUtil.GetTargetsPrioritySortedList(Vector3.Zero, 5f, new List<Entity>()));
    }

    [Fact]
    public void Dead_pooled_gone_and_non_enemy_targets_are_never_returned()
    {
        var alive = Target(new Vector3(1, 0, 0));
        Target(new Vector3(1.5f, 0, 0)).Add(new DisabledTargetMarker());
        Target(new Vector3(2, 0, 0)).Add(new InPoolMarker());
        Target(new Vector3(2.5f, 0, 0), enemy: false);
        // At 0.5 it would head the list if the search still returned it.
        var gone = Target(new Vector3(0.5f, 0, 0));
        EngineObject.Destroy(gone.Get<AttackTargetComponent>().transform.GameObject);
        // The destruction gets a frame to take effect before the search runs.
        _w.Frame();
        Assert.Equal([alive], Near(Vector3.Zero, 5f));
    }

    [Fact]
    public void The_distance_order_puts_a_target_whose_transform_is_gone_after_every_other()
    {
        var gone = Target(new Vector3(0.5f, 0, 0));
        var far = Target(new Vector3(40, 0, 0));
        EngineObject.Destroy(gone.Get<AttackTargetComponent>().transform.GameObject);
        _w.Frame();
        var order = new TargetsDistanceComparer(Vector3.Zero);
        // The lost target stood at 0.5 against 40, so only the missing transform can put it last.
        // The reversed and the self comparison check that the order stays consistent, which a sort
        // depends on.
        Assert.True(order.Compare(gone, far) > 0);
        Assert.True(order.Compare(far, gone) < 0);
        Assert.Equal(0, order.Compare(gone, gone));
    }

    [Fact]
    public void The_priority_order_puts_a_target_whose_enemy_is_gone_after_every_other()
    {
        // The numbers favour the lost one, 0 against 9, so its place at the end comes from the
        // missing enemy.
        var kept = Target(new Vector3(1, 0, 0), priority: 9);
        var lost = Target(new Vector3(2, 0, 0), priority: 0);
        EngineObject.Destroy(lost.Get<EnemyComponent>().enemy.GameObject);
        _w.Frame();
        Assert.True(new TargetsPriorityComparer().Compare(lost, kept) > 0);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(150)]
    public void Any_number_of_targets_come_in_the_order_of_a_plain_sort(int count)
    {
        // Seeded with the count, so each case gets the same layout on every run.
        var random = new Random(count);
        var all = new List<(Entity E, float D, int P)>();
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3((float)random.NextDouble() * 16f - 8f, (float)random.NextDouble() * 3f, (float)random.NextDouble() * 16f - 8f);
            // Only four priorities, 0 to 3, so larger counts must contain ties that distance has
            // to settle.
            var p = random.Next(0, 4);
            // The expected distance is squared and leaves out the random height.
            all.Add((Target(at, p), at.X * at.X + at.Z * at.Z, p));
        }
        // 36 is the search radius of 6 squared, compared strictly to match the search.
        var inside = all.Where(t => t.D < 36f).ToList();
        Assert.Equal(inside.OrderBy(t => t.D).Select(t => t.E), Near(Vector3.Zero, 6f));
        Assert.Equal(inside.OrderBy(t => t.P).ThenBy(t => t.D).Select(t => t.E),
            EnemiesFindUtil.GetTargetsPrioritySortedList(Vector3.Zero, 6f, new List<Entity>()));
    }

    [Fact]
    public void A_search_fills_the_callers_list_afresh_and_allocates_nothing()
    {
        for (var i = 0; i < 120; i++) Target(new Vector3(i * 0.1f, 0, i % 7), priority: i % 3);
        // Starts with two default entities, which must be gone after the search; the check on live
        // entities below would catch a leftover.
        var list = new List<Entity> { default, default };
        var bytes = SteadyAllocation.Bytes(() => EnemiesFindUtil.GetTargetsPrioritySortedList(new Vector3(5, 0, 2), 6f, list), 100);
        Assert.Equal(0, bytes);
        Assert.All(list, e => Assert.True(e.IsAlive));
    }
}
