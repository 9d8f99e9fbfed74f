/*
 * Drives a Turret by hand through Process, with enemies made as bare entities in the hero world,
 * and follows its target, its shot count and its end. A Process call that finds the turret without
 * a live target goes to taking one; later calls add the time towards a shot. That is why a short
 * first call comes before the one that should fire. LookNearbyEnemy is also tested alone, without
 * time.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Skills.Source;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.ActiveSkills;

/// <summary>The skill's turret: which enemy it takes, when it shoots, and what it leaves alone.</summary>
public sealed class TurretTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The duration of 100 keeps a turret from expiring in tests about something else. Without an
    /// arrow template shots still counts up, so arrows are asked for only where they are looked at.
    /// </summary>
    private Turret AddTurret(float range = 4f, float rate = 0.5f, float duration = 100f, bool arrows = false)
    {
        var go = new GameObject("Turret");
        var t = go.AddComponent<Turret>();
        t.attackRange = range;
        t.attackRate = rate;
        t.duration = duration;
        if (arrows) t.arrow = ContentDatabase.For(_w.Engine).GetTemplate("Arrow");
        t.Init();
        return t;
    }

    private Entity Enemy(float x, float y = 0f, float z = 0f, bool dead = false, bool pooled = false)
    {
        var e = _w.World.NewEntity();
        e.Add(new AttackTargetComponent { position = new Vector3(x, y, z) });
        e.Add(new EnemyComponent());
        // The markers come on top of the enemy components, so a dead or pooled entity still looks
        // like an enemy and only its marker rules it out.
        if (dead) e.Add(new DisabledTargetMarker());
        if (pooled) e.Add(new InPoolMarker());
        return e;
    }

    /// <summary>
    /// Distance is measured on x and z alone. In the height case the first enemy is 3.5 away on the
    /// ground and beats 3.9, although its full distance of about 9.7 would be out of range. The
    /// range itself is included, and in a tie the enemy made first wins.
    /// </summary>
    public static TheoryData<string, (float x, float y, float z, bool dead, bool pooled)[], int> Choices => new()
    {
        // case, enemies (x, y, z, dead, pooled), index taken or -1
        { "nearer of 3 and 5", [(3, 0, 0, false, false), (0, 0, 5, false, false)], 0 },
        { "5 alone is out of a range of 4", [(0, 0, 5, false, false)], -1 },
        { "exactly on the range", [(0, 0, 4, false, false)], 0 },
        { "height does not count", [(0, 9, 3.5f, false, false), (0, 0, 3.9f, false, false)], 0 },
        { "first of a tie", [(3, 0, 0, false, false), (-3, 0, 0, false, false)], 0 },
        { "a dead enemy is passed over", [(1, 0, 0, true, false), (3, 0, 0, false, false)], 1 },
        { "a pooled enemy is passed over", [(1, 0, 0, false, true), (3, 0, 0, false, false)], 1 },
        { "only dead and pooled ones", [(1, 0, 0, true, false), (2, 0, 0, false, true)], -1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_turret_takes_the_nearest_live_enemy_within_its_range_on_the_ground(string name, (float x, float y, float z, bool dead, bool pooled)[] enemies, int taken)
    {
        _ = name;
        var turret = AddTurret(range: 4f);
        var made = enemies.Select(e => Enemy(e.x, e.y, e.z, e.dead, e.pooled)).ToList();
        var found = turret.LookNearbyEnemy();
        if (taken < 0) Assert.False(found.IsAlive);
        else Assert.Equal(made[taken], found);
    }

    [Fact]
    public void With_an_attack_rate_of_half_a_second_it_fires_each_time_the_time_reaches_a_multiple_never_twice_a_frame()
    {
        var turret = AddTurret(rate: 0.5f);
        Enemy(2f);
        var fired = new List<int>();
        for (var frame = 1; frame <= 13; frame++)
        {
            var before = turret.shots;
            // 0.125 is exact in binary, so the sums meet 0.5, 1.0 and 1.5 without rounding.
            turret.Process(0.125f);
            if (turret.shots > before) fired.Add(frame);
        }
        // Frame 1 takes the target; from frame 2 on the time adds up: 0.5 at frame 5, 1.0 at frame 9, 1.5 at frame 13.
        Assert.Equal([5, 9, 13], fired);

        var slow = AddTurret(rate: 0.5f);
        slow.Process(0.1f);
        // This step passes three multiples, 0.5, 1.0 and 1.5, but fires once. The next frame,
        // though only 0.01 long, fires a shot still owed.
        slow.Process(1.7f);
        Assert.Equal(1, slow.shots);
        slow.Process(0.01f);
        Assert.Equal(2, slow.shots);
    }

    [Fact]
    public void Its_arrows_fly_in_the_heros_mode_towards_the_target()
    {
        var turret = AddTurret(rate: 0.5f, arrows: true);
        Enemy(0f, 0f, 3f);
        turret.Process(0.1f);
        turret.Process(0.5f);
        var arrow = Assert.Single(GameObject.FindObjectsOfType<Arrow>());
        Assert.Equal(ArrowMode.Player, arrow.arrowMode);
        Assert.Equal(Vector3.UnitZ, Vector3.Normalize(arrow.direction));
        Assert.Equal(turret.damage, arrow.damage);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_target_that_dies_goes_to_its_pool_or_is_gone_is_dropped_for_a_live_one(bool dies, bool pooled)
    {
        var turret = AddTurret(rate: 0.5f);
        var first = Enemy(1f);
        var second = Enemy(3f);
        turret.Process(0.1f);
        Assert.Equal(first, turret.target);
        // The rows cover a dead marker, a pool marker and, with both false, an entity destroyed
        // outright while the turret holds it as its target.
        if (dies) first.Add(new DisabledTargetMarker());
        else if (pooled) first.Add(new InPoolMarker());
        else first.Destroy();

        var shots = turret.shots;
        // 0.6 is enough for a shot, but the call goes to taking the second enemy, so the count
        // stays.
        turret.Process(0.6f);
        Assert.Equal(shots, turret.shots);
        Assert.Equal(second, turret.target);
    }

    [Fact]
    public void A_turret_whose_time_ran_out_does_nothing_more_and_goes()
    {
        // The running time goes 0.1, 0.6 and then 1.1, past the duration of 1. The attack time
        // leaves out the first call and reaches 1.0 on that same step, so a shot would go off if
        // expiry did not come first.
        var turret = AddTurret(rate: 0.5f, duration: 1f);
        Enemy(2f);
        turret.Process(0.1f);
        turret.Process(0.5f);
        Assert.Equal(1, turret.shots);
        var go = turret.GameObject;
        // Its time runs out on a frame where its next shot is due: it shoots no more.
        turret.Process(0.5f);
        Assert.True(turret.Expired);
        Assert.Equal(1, turret.shots);
        turret.Process(0.5f);
        Assert.Equal(1, turret.shots);
        _w.Frame();
        Assert.False(go.IsAlive);
    }
}
