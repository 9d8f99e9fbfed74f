/*
 * Drives the pickups controller of a stage map by hand, with no frame loop except where an
 * object's destruction has to complete. The constructor registers a machine as the TankController
 * service, so a taken pickup has something to act on. Tests build a controller from a point count
 * and pickup kinds, switch it on, which lays the start pickups, and take one Step, which lays the
 * regular ones. Later Step calls move the respawn and effect timers by the given seconds, so
 * expected counts and stats follow from simple sums.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>A stage map's pickups: laid out, taken, coming back at free points, their effects timed on the driven machine.</summary>
public sealed class StageBonusesTests : IDisposable
{
    private readonly MachineWorld _w = new();
    private readonly TankController _machine;

    /// <summary>
    /// The machine is registered before a test takes a pickup, because modifiers and heals are
    /// checked on this same instance's stats and health.
    /// </summary>
    public StageBonusesTests()
    {
        _machine = _w.Machine();
        Service<TankController>.Set(_machine);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Points lie 10 apart on x, so positions are distinct and identify a point. Points("Start", 3,
    /// 50f) gives x 0, 10 and 20 at z 50.
    /// </summary>
    private static PositionsList Points(string name, int n, float z = 0f)
    {
        var go = new GameObject(name);
        var list = go.AddComponent<PositionsList>();
        for (var i = 0; i < n; i++)
        {
            var p = new GameObject(name + " " + i);
            p.Transform.Position = new Vector3(10f * i, 0f, z);
            list.transforms!.Add(p.Transform);
        }
        return list;
    }

    /// <summary>A pickup touched by hand.</summary>
    public sealed class TouchedBonus : WMBonus
    {
        /// <summary>
        /// Opens the protected trigger handler, so a test can choose the collider and call it twice
        /// in a row without physics.
        /// </summary>
        public void Enter(Collider c) => OnTriggerEnter(c);
    }

    /// <summary>A pickup kind as a scene holds one: an inactive object the controller copies.</summary>
    private static WMBonus Kind(IBonusApplier? applier, float duration = WMBonus.UntilReset, string name = "Kind")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var b = go.AddComponent<TouchedBonus>();
        b.name = name;
        b.applier = applier;
        b.effectDuration = duration;
        return b;
    }

    /// <summary>
    /// Regular points lie at z 0 and start points at z 50, so the two groups never share a
    /// position. With no kind given the regular pickup has no effect, and with no startKind the
    /// start list stays empty.
    /// </summary>
    private static WMBonusesController Controller(int points, int atMoment = WMBonusesController.NoLimit, int startPoints = 0,
        WMBonus? kind = null, WMBonus? startKind = null)
    {
        var c = new GameObject("Bonuses").AddComponent<WMBonusesController>();
        c.bonusesAtMoment = atMoment;
        c.spawnPoints = Points("Regular", points);
        c.startBonusSpawnPoints = Points("Start", startPoints, 50f);
        c.bonusPrefabs.Add(kind ?? Kind(null));
        if (startKind is not null) c.startBonusPrefabs.Add(startKind);
        return c;
    }

    /// <summary>
    /// Positions are copied out as values, so the set still describes the first layout after a
    /// pickup is taken. Two pickups on one point would collapse into one entry.
    /// </summary>
    private static HashSet<Vector3> At(IEnumerable<WMBonus> bonuses) => bonuses.Select(b => b.Transform.Position).ToHashSet();

    /// <summary>
    /// The percentage is in whole numbers: 50 turns the machine's attack of 15 into 22.5.
    /// </summary>
    private static ModifierBonus Attack(float percent) =>
        new() { modifier = new StatModifier(StatType.Attack, percent, StatModType.PercentAdd, null) };

    /// <summary>
    /// The two steps after the take add up to 20.1 s, just past the respawn time. With 8 points and
    /// a cap of 3, five points have been free longer than the one just vacated, so the new pickup
    /// avoids the whole first layout. With 4 points and a cap of -1 all are laid, and the vacated
    /// point is the only free one.
    /// </summary>
    [Theory]
    // regular points, the cap: how many lie after the first frame, and whether the one taken comes back at its own point
    [InlineData(8, 3, 3, false)]
    [InlineData(4, -1, 4, true)]
    public void Regular_bonuses_come_back_at_the_longest_free_point_twenty_seconds_after_being_taken(int points, int cap, int laid, bool samePoint)
    {
        var c = Controller(points, cap);
        c.IsActive = true;
        c.Step(0.016f);
        Assert.Equal(laid, c.currentBonuses.Count);
        var first = At(c.currentBonuses);
        var taken = c.currentBonuses[0];
        var takenAt = taken.Transform.Position;
        taken.Take();
        Assert.Equal(laid - 1, c.currentBonuses.Count);
        c.Step(19.9f);
        Assert.Equal(laid - 1, c.currentBonuses.Count);
        c.Step(0.2f);
        Assert.Equal(laid, c.currentBonuses.Count);
        var back = c.currentBonuses[^1].Transform.Position;
        if (samePoint) Assert.Equal(takenAt, back);
        else Assert.DoesNotContain(back, first);
        // The taken pickup stays in spawnedBonuses, so the list holds the first layout plus the
        // one that came back.
        Assert.Equal(laid + 1, c.spawnedBonuses.Count);
    }

    /// <summary>
    /// The custom pickup raises the map count to 3 while currentBonuses stays at its cap of 2.
    /// After it is taken, 30 s is well over the respawn time, so a timer started for it would have
    /// shown up as a third pickup.
    /// </summary>
    [Fact]
    public void A_full_map_holds_its_respawn_timers_and_a_custom_bonus_neither_counts_against_the_cap_nor_comes_back()
    {
        var c = Controller(4, 2);
        c.IsActive = true;
        c.Step(0.016f);
        c.SetCustomBonus(new Vector3(5, 0, 5));
        Assert.Equal(3, c.BonusesOnMapCount);
        Assert.Equal(2, c.currentBonuses.Count);
        var custom = c.spawnedBonuses[^1];
        custom.Take();
        c.Step(30f);
        Assert.Equal(2, c.BonusesOnMapCount);
        Assert.Empty(c.currentTimers);
    }

    /// <summary>
    /// Start pickups exist as soon as the controller is active, before any Step; the two regular
    /// ones need the first Step, giving 5. One start pickup taken leaves 4 even after a minute.
    /// </summary>
    [Fact]
    public void Switching_on_lays_a_start_bonus_on_every_start_point_which_never_comes_back_and_switching_off_clears_the_map()
    {
        var c = Controller(2, startPoints: 3, startKind: Kind(null, name: "Start"));
        c.IsActive = true;
        Assert.Equal(3, c.currentStartBonuses.Count);
        // A second list built with the same spacing gives the expected positions. Equal sets of
        // three also prove that no two pickups share a point.
        Assert.Equal(Points("Expected", 3, 50f).Get().Select(t => t!.Position).ToHashSet(), At(c.currentStartBonuses));
        c.Step(0.016f);
        Assert.Equal(5, c.BonusesOnMapCount);
        c.currentStartBonuses[0].Take();
        c.Step(60f);
        Assert.Equal(4, c.BonusesOnMapCount);
        c.IsActive = false;
        Assert.Equal(0, c.BonusesOnMapCount);
        Assert.Empty(c.currentBonuses);
        Assert.Empty(c.spawnedBonuses);
        Assert.Empty(c.currentStartBonuses);
    }

    /// <summary>
    /// 15 raised by 50 percent is 22.5. It still holds at 9.9 s and is gone at 10.01 s, when the
    /// effect also leaves the active list.
    /// </summary>
    [Fact]
    public void A_modifier_pickup_raises_the_machines_attack_for_its_ten_seconds()
    {
        var c = Controller(1, kind: Kind(Attack(50f), 10f));
        c.IsActive = true;
        c.Step(0.016f);
        var gathered = new List<WMBonus>();
        c.BonusGathered += gathered.Add;
        c.currentBonuses[0].Take();
        Assert.Single(gathered);
        Assert.Equal(22.5f, _machine.stats.Value(StatType.Attack), 3);
        c.Step(9.9f);
        Assert.Equal(22.5f, _machine.stats.Value(StatType.Attack), 3);
        c.Step(0.11f);
        Assert.Equal(15f, _machine.stats.Value(StatType.Attack), 3);
        Assert.Empty(c.activeBonusEffects);
    }

    /// <summary>
    /// With no points there are no pickups, so only the three effects added by hand are timed. A
    /// step of 1 s ends the first exactly at zero and the last at 0.5 s, around a survivor in the
    /// middle: removal while walking the list must not skip one. Only the 20 percent remains, so 15
    /// becomes 18.
    /// </summary>
    [Fact]
    public void Effects_running_out_in_the_same_frame_all_come_off_in_it_and_the_rest_keep_their_order()
    {
        var c = Controller(0);
        c.IsActive = true;
        var a = Attack(10f);
        var b = Attack(20f);
        var d = Attack(40f);
        foreach (var (applier, t) in new[] { (a, 1f), (b, 3f), (d, 0.5f) })
        {
            applier.Apply(_machine, 0);
            c.activeBonusEffects.Add(new WMBonusInfo(t, applier));
        }
        c.Step(1f);
        Assert.Equal([b], c.activeBonusEffects.Select(e => e.applier));
        Assert.Equal(18f, _machine.stats.Value(StatType.Attack), 3);
    }

    /// <summary>
    /// The kind keeps the default UntilReset duration, so an hour of steps does not end it.
    /// Switching the controller off does, and health falls by 120, from 420 to 300.
    /// </summary>
    [Fact]
    public void A_heal_pickup_keeps_its_heal_for_the_stage_and_gives_it_back_only_when_the_control_stops()
    {
        var c = Controller(1, kind: Kind(new HealBonus()));
        c.IsActive = true;
        c.Step(0.016f);
        _machine.ApplyDamage(300f, Dornak.Features.Equipment.Scripts.DamageType.Normal, null);
        c.currentBonuses[0].Take();
        Assert.Equal(420f, _machine.CurrentHealth, 3);
        c.Step(3600f);
        Assert.Equal(420f, _machine.CurrentHealth, 3);
        c.IsActive = false;
        Assert.Equal(300f, _machine.CurrentHealth, 3);
    }

    /// <summary>
    /// The tag decides: the "Player" collider is ignored, the machine's is accepted. The second
    /// machine touch comes before the frame that completes the destruction, so the pickup itself
    /// must remember that it was taken.
    /// </summary>
    [Fact]
    public void A_pickup_answers_only_the_machine_once_and_leaves_its_particles_behind()
    {
        var kind = Kind(null);
        kind.gatherParticles = ContentDatabase.For(_w.Engine).GetTemplate("HealEffect");
        var c = Controller(1, kind: kind);
        c.IsActive = true;
        c.Step(0.016f);
        var pickup = (TouchedBonus)c.currentBonuses[0];
        var entered = 0;
        pickup.MachineEntered += _ => entered++;
        var hero = new GameObject("Hero") { Tag = "Player" }.AddComponent<SphereCollider>();
        var machine = new GameObject("Body") { Tag = DestroyOnTouch.MachineTag }.AddComponent<SphereCollider>();
        pickup.Enter(hero);
        Assert.Equal(0, entered);
        pickup.Enter(machine);
        pickup.Enter(machine);
        Assert.Equal(1, entered);
        Assert.Empty(c.currentBonuses);
        _w.Frame();
        Assert.False(pickup.IsAlive);
        // The particles hang under the shared root rather than the pickup, which is how they
        // outlive it.
        Assert.Contains(Dornak.Features.Locations.InstancingUtil.root.Children, t => t.GameObject.Name.StartsWith("HealEffect", StringComparison.Ordinal));
    }

    public static TheoryData<bool, bool, int, bool, float, float> Rewards() => new()
    {
        // regular currency, start currency, stage, bonus stage: one pickup's reward, the stage's estimate (gold)
        { true, true, 0, false, 10f, 10f * 4 + 25f * 2 },
        { true, true, 4, false, 50f, 50f * 4 + 125f * 2 },
        { true, false, 4, true, 80f, 50f * 4 },     // a bonus stage scales by the campaign counter (7) + 1
        { false, true, 2, false, 75f, 75f * 2 },    // the start kind's when no regular kind pays
        { false, false, 2, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_pickups_reward_and_the_stages_estimate_scale_with_the_stage(bool regular, bool start, int stage, bool isBonus, float one, float estimate)
    {
        // The campaign counter is read from this window. At 7 it makes the bonus stage case 10 *
        // (7 + 1) = 80, whereas a normal stage 4 gives 10 * (4 + 1) = 50.
        new GameObject("Stage window").AddComponent<StartLevelWindow>().currentLevel.Value = 7;
        // Attack stands for a kind that pays no currency, so its row must fall through to the
        // start kind or to zero.
        var regularKind = Kind(regular ? new CurrenciesBonus { cost = new Cost(ResourceType.Gold, 10f) } : Attack(5f));
        var startKind = Kind(start ? new CurrenciesBonus { cost = new Cost(ResourceType.Gold, 25f) } : null);
        var c = Controller(4, startPoints: 2, kind: regularKind, startKind: startKind);
        Assert.Equal(one, c.GetBonusReward(stage, isBonus).GetResourceByType(ResourceType.Gold));
        Assert.Equal(estimate, c.GetBonusesPredictableReward(stage).GetResourceByType(ResourceType.Gold));
    }

    /// <summary>
    /// Two pickups are taken so that effects and respawn timers both run while measured. The 300
    /// frames of 1/60 s last 5 s, short of the 20 s respawn and far short of the effects' 1e6 s, so
    /// nothing is laid or removed in between; the counts at the end confirm it.
    /// </summary>
    [Fact]
    public void A_map_with_its_pickups_lying_and_effects_running_allocates_nothing_a_frame()
    {
        var c = Controller(8, 3, startPoints: 3, kind: Kind(Attack(10f), 1e6f), startKind: Kind(null));
        c.IsActive = true;
        c.Step(0.016f);
        c.currentBonuses[0].Take();
        c.currentBonuses[0].Take();
        var bytes = SteadyAllocation.Bytes(() => { c.Step(1f / 60f); _ = c.BonusesOnMapCount; }, 240, warmUp: 60);
        Assert.Equal(0, bytes);
        Assert.Equal(2, c.activeBonusEffects.Count);
        Assert.Equal(2, c.currentTimers.Count);
    }
}
